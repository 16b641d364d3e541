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
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* leave the stray temp file */ }
    }
}
