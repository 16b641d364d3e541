namespace Grimfield.Engine;

/// <summary>How a <see cref="FilePrefs"/> paces and bounds its saving; the defaults are the game's.</summary>
public sealed class FilePrefsOptions
{
    /// <summary>The background writer saves at most this often; changes in between are written together.</summary>
    public TimeSpan SaveInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>After a failed save (read-only or full disk) the writer waits this long before trying again.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A larger file is not read (it cannot be ours) and a larger save is refused.</summary>
    public long MaxFileBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Names a damaged file set aside when its generation cannot be read.</summary>
    public IClock? Clock { get; init; }

    public Log? Log { get; init; }
}
