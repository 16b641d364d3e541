namespace Grimfield.Engine;

/// <summary>Another running copy of the game holds the data folder; the app shows <see cref="Exception.Message"/> and stops.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException()
    {
        Folder = "";
    }

    public DataFolderInUseException(string folder)
        : base($"Grimfield is already running with the data folder {folder}.")
    {
        Folder = folder;
    }

    public DataFolderInUseException(string folder, Exception innerException)
        : base($"Grimfield is already running with the data folder {folder}.", innerException)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
