namespace Grimfield.Engine;

/// <summary>
/// Replaces a small file so that a crash or a power cut leaves either the old or the new contents, never half
/// of one: a unique temporary file in the same folder, flushed to disk, renamed over the target, and the folder
/// flushed so the rename itself is on disk. (The progress store does the same with a backup generation kept.)
/// </summary>
public static class DurableFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $"{TemporaryPrefix(path)}{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(contents);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            FolderFlush.Flush(folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that a crash in the middle of writing <paramref name="path"/> left behind.
    /// Only while no write of that file can be running (at start-up, with the data folder's lock held).
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, TemporaryPrefix(path) + "*.tmp")) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable folder: nothing can be written there either
        }
    }

    private static string TemporaryPrefix(string path) => $".{Path.GetFileName(path)}.";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* leave the stray temp file */ }
    }
}
