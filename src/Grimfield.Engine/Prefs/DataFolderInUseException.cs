namespace Grimfield.Engine;

/// <summary>The game cannot safely use its data folder; the app shows <see cref="Exception.Message"/> and stops.</summary>
public class DataFolderUnusableException : Exception
{
    public DataFolderUnusableException()
    {
        Folder = "";
    }

    public DataFolderUnusableException(string message)
        : base(message)
    {
        Folder = "";
    }

    public DataFolderUnusableException(string message, Exception innerException)
        : base(message, innerException)
    {
        Folder = "";
    }

    public DataFolderUnusableException(string folder, string reason, Exception? innerException = null)
        : base($"Grimfield cannot use the data folder {folder}: {reason}.", innerException)
    {
        Folder = folder;
    }

    /// <summary>For a kind of refusal with a message of its own.</summary>
    protected DataFolderUnusableException(Exception? innerException, string folder, string message)
        : base(message, innerException)
    {
        Folder = folder;
    }

    public string Folder { get; }
}

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : DataFolderUnusableException
{
    public DataFolderInUseException()
    {
    }

    public DataFolderInUseException(string folder)
        : base(null, folder, InUse(folder))
    {
    }

    public DataFolderInUseException(string folder, Exception innerException)
        : base(innerException, folder, InUse(folder))
    {
    }

    private static string InUse(string folder) => $"Grimfield is already running with the data folder {folder}.";
}
