using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Grimfield.Engine;

/// <summary>
/// The saved progress store on disk: one file in the data folder (see <see cref="ProgressFile"/>), its
/// previous generation kept as a backup, and a lock file that keeps a second copy of the game out.
/// Memory is the truth while playing. <see cref="EndFrame"/> hands a copy of the values to a background
/// writer at most every <see cref="FilePrefsOptions.SaveInterval"/>; <see cref="SaveNow"/> writes at once.
/// Each save goes to a fresh temporary file that is flushed to disk and then renamed over the store, so a
/// crash at any moment leaves either the old or the new file, never a mix. Saving problems never stop the
/// game: they show in <see cref="Warning"/> and the store keeps trying. A damaged file (or a pipe, device or
/// folder in a file's place) is set aside; one the game may not read is left alone, and then nothing is saved
/// this run so that nothing replaces it. A lock that cannot be held where saving would work stops the game.
/// </summary>
public sealed class FilePrefs : IPrefsStore, IDisposable
{
    public const string StoreFileName = "progress.dat";
    public const string BackupFileName = "progress.dat.bak";
    public const string LockFileName = "progress.lock";
    private const string TemporarySuffix = ".tmp";

    private static readonly Comparison<KeyValuePair<string, PrefValue>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly FilePrefsOptions _options;
    private readonly IClock _clock;
    private readonly Log? _log;
    private readonly FileStream? _lock;
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly Thread _writer;

    // Main thread only.
    private long _version;
    private bool _disposed;
    private readonly List<KeyValuePair<string, PrefValue>> _saveNowEntries = new();

    // Hand-over to the writer, under _gate. The writer's list is filled only while the writer is idle.
    private readonly object _gate = new();
    private readonly List<KeyValuePair<string, PrefValue>> _writerEntries = new();
    /// <summary>Room kept for keys not yet in the store (a fresh store holds none of the game's keys).</summary>
    private const int SpareKeys = 256;
    private long _writerVersion;
    private bool _writerBusy;
    private bool _stopping;

    // One disk write at a time, under _diskGate; read elsewhere with Volatile.
    private readonly object _diskGate = new();
    private readonly ArrayBufferWriter<byte> _encoded = new(4096);
    private long _generation;
    private long _savedVersion;
    private long _nextAttemptAt;
    private string? _warning;

    // Set at load when a file the store needs could not be read (no permission, say): saving would replace it,
    // so nothing is written this run. Never changes after the constructor.
    private string? _readBlocked;

    private FilePrefs(string folder, FilePrefsOptions options, FileStream? lockStream, string? warning)
    {
        Folder = folder;
        StorePath = Path.Combine(folder, StoreFileName);
        BackupPath = Path.Combine(folder, BackupFileName);
        _options = options;
        _clock = options.Clock ?? new SystemClock();
        _log = options.Log;
        _lock = lockStream;

        // Holding the lock means no other copy is mid-save, so leftovers are from a crash.
        if (lockStream is not null) RemoveTemporaryFiles();
        Notice = Load();
        // A key first written in play (the first item of a kind picked up) then finds room instead of growing the table.
        _values.EnsureCapacity(_values.Count + SpareKeys);
        _writerEntries.EnsureCapacity(_values.Count + SpareKeys);
        if (Notice is not null) _log?.Warning(Notice);
        _warning = _readBlocked ?? warning;
        if (_warning is not null) _log?.Warning(_warning);

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "progress writer" };
        _writer.Start();
    }

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (created when missing) and loads it: the store, else its
    /// backup, else defaults. Throws <see cref="DataFolderInUseException"/> when another running copy holds it.
    /// </summary>
    public static FilePrefs Open(string folder, FilePrefsOptions? options = null)
    {
        options ??= new FilePrefsOptions();
        folder = Path.GetFullPath(folder);
        string? warning = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = CannotSave(folder, e.Message);
        }

        var lockStream = TakeLock(folder, ref warning);
        try
        {
            return new FilePrefs(folder, options, lockStream, warning);
        }
        catch
        {
            lockStream?.Dispose();
            throw;
        }
    }

    public string Folder { get; }
    public string StorePath { get; }
    public string BackupPath { get; }

    /// <summary>The generation of the file last written or loaded; each save writes the next one.</summary>
    public long Generation
    {
        get { lock (_diskGate) return _generation; }
    }

    public string? Notice { get; }

    public string? Warning => Volatile.Read(ref _warning);

    /// <summary>True while changes are held in memory that are not yet on disk.</summary>
    public bool HasUnsavedChanges => _version != Volatile.Read(ref _savedVersion);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && slot == value) return;
        slot = value;
        _version++;
    }

    /// <summary>Saves whenever a scene is about to unload.</summary>
    public void SaveOnSceneChange(SceneManager scenes) => scenes.Unloading += _ => SaveNow();

    public void EndFrame()
    {
        // Nothing changed, or the last change is on disk: no work and no allocation.
        if (_disposed || _readBlocked is not null || _version == Volatile.Read(ref _savedVersion)) return;
        var now = Stopwatch.GetTimestamp();
        if (now < Volatile.Read(ref _nextAttemptAt)) return;
        lock (_gate)
        {
            if (_writerBusy || _stopping) return;
            _writerEntries.Clear();
            foreach (var entry in _values) _writerEntries.Add(entry);
            _writerVersion = _version;
            Volatile.Write(ref _nextAttemptAt, now + Ticks(_options.SaveInterval));
            _writerBusy = true;
            Monitor.Pulse(_gate);
        }
    }

    public void SaveNow()
    {
        if (_disposed || _readBlocked is not null) return;
        lock (_diskGate)
        {
            if (_version == _savedVersion) return;
            _saveNowEntries.Clear();
            foreach (var entry in _values) _saveNowEntries.Add(entry);
            WriteIfNewer(_saveNowEntries, _version);
        }
    }

    /// <summary>Stops the writer, saves what is left and lets go of the data folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        lock (_gate)
        {
            _stopping = true;
            Monitor.Pulse(_gate);
        }
        _writer.Join();
        SaveNow();
        _disposed = true;
        _lock?.Dispose();
    }

    private void WriterLoop()
    {
        while (true)
        {
            long version;
            lock (_gate)
            {
                while (!_writerBusy && !_stopping) Monitor.Wait(_gate);
                if (!_writerBusy) return;
                version = _writerVersion;
            }
            try
            {
                lock (_diskGate) WriteIfNewer(_writerEntries, version);
            }
            catch (Exception e)
            {
                // A fault in saving must not take the game down; it shows as a warning like a full disk.
                _log?.Error($"Saving progress failed: {e}");
                Volatile.Write(ref _warning, CannotSave(Folder, e.Message));
            }
            lock (_gate) _writerBusy = false;
        }
    }

    /// <summary>Under _diskGate. A copy older than what is already on disk is dropped.</summary>
    private void WriteIfNewer(List<KeyValuePair<string, PrefValue>> entries, long version)
    {
        if (version <= _savedVersion) return;
        if (_readBlocked is not null) return;
        entries.Sort(ByKey);
        ProgressFile.Write(_encoded, NextGeneration(_generation), entries);
        var problem = _encoded.WrittenCount > _options.MaxFileBytes
            ? $"the progress has grown past {_options.MaxFileBytes} bytes"
            : WriteReplacingStore(_encoded.WrittenSpan);
        if (problem is null)
        {
            _generation = NextGeneration(_generation);
            Volatile.Write(ref _savedVersion, version);
            if (Volatile.Read(ref _warning) is not null)
            {
                Volatile.Write(ref _warning, null);
                _log?.Info($"Progress is saved to {Folder} again.");
            }
            return;
        }
        var warning = CannotSave(Folder, problem);
        // The same trouble again is not news: logged once, and the strip keeps the text it shows.
        if (Volatile.Read(ref _warning) != warning)
        {
            _log?.Warning(warning);
            Volatile.Write(ref _warning, warning);
        }
        Volatile.Write(ref _nextAttemptAt, Stopwatch.GetTimestamp() + Ticks(_options.RetryInterval));
    }

    /// <summary>
    /// Temporary file, flushed to disk; the store hard-linked to a temporary name and that renamed over the
    /// backup (so a backup exists at every moment); the temporary file renamed over the store; folder flushed.
    /// Returns null on success, else the reason; a failed attempt leaves no temporary file.
    /// </summary>
    private string? WriteReplacingStore(ReadOnlySpan<byte> data)
    {
        var temp = TemporaryName(StoreFileName);
        string? backupTemp = null;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(StorePath))
            {
                if (OperatingSystem.IsWindows())
                {
                    // ReplaceFile keeps the backup in one step there.
                    File.Replace(temp, StorePath, BackupPath, ignoreMetadataErrors: true);
                    return null;
                }
                backupTemp = TemporaryName(BackupFileName);
                HardLink.CreateOrCopy(StorePath, backupTemp);
                File.Move(backupTemp, BackupPath, overwrite: true);
                backupTemp = null;
            }
            File.Move(temp, StorePath, overwrite: true);
            FolderFlush.Flush(Folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (backupTemp is not null) TryDelete(backupTemp);
            // The temporary names are new on every attempt; the reason must read the same each time.
            var reason = e.Message.Replace(temp, Path.Combine(Folder, StoreFileName + ".*" + TemporarySuffix), StringComparison.Ordinal);
            if (backupTemp is not null)
                reason = reason.Replace(backupTemp, Path.Combine(Folder, BackupFileName + ".*" + TemporarySuffix), StringComparison.Ordinal);
            return reason;
        }
    }

    // "progress.dat.<random>.tmp": matched by the tidy-up at the next start, whatever it was for.
    private string TemporaryName(string fileName) => Path.Combine(Folder, $"{fileName}.{Guid.NewGuid():N}{TemporarySuffix}");

    // The reader takes generations up to long.MaxValue; at the very top the number stays, it never wraps.
    private static long NextGeneration(long generation) => generation == long.MaxValue ? generation : generation + 1;

    private string? Load()
    {
        var store = ReadFile(StorePath);
        if (store.Problem is null && store.Values is not null)
        {
            Adopt(store);
            return null;
        }
        if (store.Unreadable) Block(StorePath, store.Problem!);
        var storeAside = store.Exists && !store.Unreadable ? SetAside(StorePath, store) : null;

        var backup = ReadFile(BackupPath);
        if (backup.Problem is null && backup.Values is not null)
        {
            Adopt(backup);
            _generation = Math.Max(_generation, store.ClaimedGeneration ?? 0);
            if (!store.Exists)
            {
                _log?.Info($"No {StoreFileName} in {Folder}; loaded its backup.");
                return null;
            }
            if (store.Unreadable) return null; // the warning says it all
            return $"Your saved progress could not be used ({store.Problem}) and was {Kept(storeAside)}; the save before it was loaded.";
        }
        if (backup.Unreadable) Block(BackupPath, backup.Problem!);
        var backupAside = backup.Exists && !backup.Unreadable ? SetAside(BackupPath, backup) : null;
        _generation = Math.Max(store.ClaimedGeneration ?? 0, backup.ClaimedGeneration ?? 0);
        if (store.Unreadable || backup.Unreadable) return null;

        if (store.Exists)
            return $"Your saved progress could not be used ({store.Problem}) and was {Kept(storeAside)}"
                + (backup.Exists ? $", nor could its backup ({backup.Problem})" : "")
                + "; the game starts with fresh progress.";
        if (backup.Exists)
            return $"The backup of your saved progress could not be used ({backup.Problem}) and was {Kept(backupAside)}; the game starts with fresh progress.";
        return null; // a fresh install
    }

    /// <summary>A file that may hold the newest progress cannot be read: it is left alone and nothing overwrites it.</summary>
    private void Block(string path, string problem)
    {
        _readBlocked ??= $"Your saved progress {path} cannot be read ({problem.TrimEnd('.')}); it is left as it is and "
            + "nothing is saved until the game may read it. Fix its permissions and start the game again.";
    }

    private static string Kept(string? asideName) => asideName is null ? "left in place" : $"kept as {asideName}";

    private void Adopt(FileRead read)
    {
        foreach (var entry in read.Values!) _values.Add(entry.Key, entry.Value);
        _generation = read.Generation;
    }

    private FileRead ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > _options.MaxFileBytes) return FileRead.Damaged($"it is far too large ({stream.Length} bytes)", null);
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return default;
        }
        catch (NotARegularFileException e)
        {
            return FileRead.Damaged($"it is {e.Kind}, not a file", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is wrong with what it holds as far as anyone knows: not damaged, only out of reach.
            var reason = e is UnauthorizedAccessException ? "the game has no permission to read it" : e.Message.TrimEnd('.');
            return new FileRead(true, reason, null, 0, null, Unreadable: true);
        }

        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var problem = ProgressFile.TryRead(bytes, values, out var generation);
        return problem is null
            ? new FileRead(true, null, values, generation, generation)
            : FileRead.Damaged(problem, ProgressFile.PeekGeneration(bytes));
    }

    /// <summary>Renames a damaged file so the player keeps it and the next save cannot overwrite it.</summary>
    private string? SetAside(string path, FileRead read)
    {
        var stamp = read.ClaimedGeneration is { } g ? g.ToString(CultureInfo.InvariantCulture) : DamagedFile.TimeStamp(_clock);
        var name = DamagedFile.SetAside(path, stamp, out var problem);
        if (name is null) _log?.Warning($"Cannot set aside the damaged {path}: {problem}");
        return name;
    }

    private void RemoveTemporaryFiles()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, StoreFileName + ".*" + TemporarySuffix))
                TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Cannot tidy {Folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Holds the data folder's lock file. Without it two copies could save over each other, so a lock that
    /// cannot be had where saving works stops the game; only a folder that cannot be written at all (where
    /// nothing will be saved anyway) runs without one, with the warning that saving fails.
    /// </summary>
    private static FileStream? TakeLock(string folder, ref string? warning)
    {
        var path = Path.Combine(folder, LockFileName);
        if (RegularFile.OtherKind(path) is { } kind)
            throw new DataFolderUnusableException(folder, $"its lock file {path} is {kind}, not a file; remove it and start again");
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: a lock file from an earlier run can still be held for reading.
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (IOException again) when (IsHeldByAnother(again))
            {
                throw new DataFolderInUseException(folder, again);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(path) || CanWrite(folder))
                    throw new DataFolderUnusableException(folder, $"its lock file {path} cannot be opened ({again.Message.TrimEnd('.')})", again);
                warning ??= CannotSave(folder, e.Message);
                return null;
            }
        }
    }

    /// <summary>Whether a file can be made in the folder (a probe, removed again).</summary>
    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, $"{StoreFileName}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // FileShare.None is a sharing violation on Windows and a failed flock (EWOULDBLOCK) elsewhere.
    private static bool IsHeldByAnother(IOException e) =>
        OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11);

    private static string CannotSave(string folder, string reason) =>
        $"Progress cannot be saved in {folder} ({reason.TrimEnd('.')}); playing on, and saving again once it can.";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the next start tidies it.
        }
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private readonly record struct FileRead(
        bool Exists, string? Problem, Dictionary<string, PrefValue>? Values, long Generation, long? ClaimedGeneration, bool Unreadable = false)
    {
        public static FileRead Damaged(string problem, long? claimed) => new(true, problem, null, 0, claimed);
    }
}
