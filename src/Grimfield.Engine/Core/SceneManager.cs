namespace Grimfield.Engine;

/// <summary>
/// Builds one scene. <see cref="Prepare"/> may run on a worker thread during a background load: it does
/// data work only (parse content, generate meshes) and reports progress 0..1. <see cref="Build"/> runs on
/// the main thread and creates the scene's objects.
/// </summary>
public abstract class SceneBuilder
{
    public virtual void Prepare(IProgress<float> progress) { }
    public abstract void Build(World world);
}

/// <summary>A background scene load. Progress climbs to 0.9 while preparing and holds there until
/// <see cref="AllowSceneActivation"/> is true; the switch then happens at the end of a frame.</summary>
public sealed class SceneLoadOperation : IProgress<float>
{
    private float _progress;
    private volatile bool _prepared;
    private volatile bool _allow = true;

    internal SceneLoadOperation(int index) => SceneIndex = index;

    public int SceneIndex { get; }
    public float Progress => Volatile.Read(ref _progress);
    public bool IsDone { get; internal set; }
    public Exception? Error { get; internal set; }

    public bool AllowSceneActivation
    {
        get => _allow;
        set => _allow = value;
    }

    internal bool Prepared => _prepared;
    internal SceneBuilder? Builder;

    void IProgress<float>.Report(float value)
    {
        var clamped = Math.Clamp(value, 0f, 1f) * 0.9f;
        if (clamped > _progress) Volatile.Write(ref _progress, clamped);
    }

    internal void MarkPrepared()
    {
        Volatile.Write(ref _progress, 0.9f);
        _prepared = true;
    }

    internal void MarkDone()
    {
        Volatile.Write(ref _progress, 1f);
        IsDone = true;
    }
}

/// <summary>
/// Scenes by build index. A switch unloads every object not kept across scenes, then builds the next. A scene
/// whose builder throws is logged and its half-built objects removed; the manager then opens scene
/// <see cref="FallbackIndex"/> (the menu). When that one fails too, <see cref="Failure"/> says why and the
/// platform is asked to quit.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The scene opened in place of one that could not be built.</summary>
    public const int FallbackIndex = 0;

    private readonly World _world;
    private readonly Dictionary<int, (string Name, Func<SceneBuilder> Factory)> _scenes = new();
    private int? _pendingIndex;
    private SceneLoadOperation? _loading;
    private bool _switching;

    internal SceneManager(World world) => _world = world;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => _scenes.TryGetValue(ActiveIndex, out var s) ? s.Name : "";
    public int Count => _scenes.Count;

    /// <summary>What the fallback scene threw when not even it could be built: nothing playable is left.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>The background load now running, if any.</summary>
    public SceneLoadOperation? BackgroundLoad => _loading;

    /// <summary>Raised on the main thread just before the old scene's objects go (the store saves here).</summary>
    public event Action<int>? Unloading;

    /// <summary>Raised on the main thread once the old scene's objects are gone and before the next is built: what
    /// only the old scene used can be let go here, so the two are never held at once.</summary>
    public event Action<int>? Unloaded;

    /// <summary>Raised after a new scene was built.</summary>
    public event Action<int>? Loaded;

    /// <summary>Raised when a scene's builder threw (build index, scene name, what it threw), before the fallback opens.</summary>
    public event Action<int, string, Exception>? BuildFailed;

    public void Register(int index, string name, Func<SceneBuilder> factory) => _scenes[index] = (name, factory);

    public bool Has(int index) => _scenes.ContainsKey(index);

    public string NameOf(int index) => _scenes.TryGetValue(index, out var s) ? s.Name : $"scene {index}";

    /// <summary>Switches at the end of the current frame (at once when called outside a frame). Asked for
    /// while a scene is being built, the switch waits until that build has finished.</summary>
    public void Load(int index)
    {
        Require(index);
        if (_world.InFrame || _switching) { _pendingIndex = index; return; }
        Switch(index, null);
        while (_pendingIndex is { } next)
        {
            _pendingIndex = null;
            Switch(next, null);
        }
    }

    /// <summary>
    /// Prepares the scene on a worker thread; the switch waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.
    /// One background load runs at a time: asked for while one runs, the new one is refused (not queued). It
    /// comes back done at once with <see cref="SceneLoadOperation.Error"/> set and changes nothing, and the
    /// running load goes on to report its own end.
    /// </summary>
    public SceneLoadOperation LoadInBackground(int index)
    {
        Require(index);
        if (_loading is { } running)
        {
            var refused = new SceneLoadOperation(index)
            {
                Error = new InvalidOperationException($"{NameOf(running.SceneIndex)} is still loading; {NameOf(index)} was not started."),
            };
            refused.MarkDone();
            _world.Log.Warning(refused.Error.Message);
            return refused;
        }
        var op = new SceneLoadOperation(index) { Builder = _scenes[index].Factory() };
        _loading = op;
        Task.Run(() =>
        {
            try
            {
                op.Builder.Prepare(op);
            }
            catch (Exception e)
            {
                op.Error = e;
            }
            op.MarkPrepared();
        });
        return op;
    }

    private void Require(int index)
    {
        if (!_scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene has build index {index}.");
    }

    internal void ApplyPendingSwitch()
    {
        if (_loading is { Prepared: true, AllowSceneActivation: true } op)
        {
            _loading = null;
            if (op.Error is not null)
            {
                _world.Log.Error($"Loading scene {op.SceneIndex} failed: {op.Error.Message}");
            }
            else
            {
                op.Error = Switch(op.SceneIndex, op.Builder);
            }
            op.MarkDone();
            return;
        }
        if (_pendingIndex is { } index)
        {
            _pendingIndex = null;
            Switch(index, null);
        }
    }

    /// <summary>Unloads the current scene and builds the next; what its builder threw comes back (null when it was built).</summary>
    private Exception? Switch(int index, SceneBuilder? prepared)
    {
        _switching = true;
        try
        {
            var leaving = ActiveIndex;
            if (leaving >= 0) Unloading?.Invoke(leaving);
            _world.UnloadSceneObjects();
            if (leaving >= 0) Unloaded?.Invoke(leaving);
            var error = TryBuild(index, prepared);
            if (error is null) return null;
            // A load the broken scene asked for while it was being built goes with it.
            _pendingIndex = null;
            var fallbackError = index != FallbackIndex && _scenes.ContainsKey(FallbackIndex) ? TryBuild(FallbackIndex, null) : error;
            if (fallbackError is null) return error;
            Failure = fallbackError;
            _world.Platform.Quit();
            return error;
        }
        finally
        {
            _switching = false;
        }
    }

    private Exception? TryBuild(int index, SceneBuilder? prepared)
    {
        try
        {
            var builder = prepared;
            if (builder is null)
            {
                builder = _scenes[index].Factory();
                builder.Prepare(IgnoredProgress.Instance);
            }
            ActiveIndex = index;
            builder.Build(_world);
            _world.PrepareCopies();
        }
        catch (Exception e)
        {
            var name = NameOf(index);
            _world.Log.Error($"{name} (scene {index}) could not be built: {e}");
            ActiveIndex = -1;
            _world.UnloadSceneObjects();
            BuildFailed?.Invoke(index, name, e);
            return e;
        }
        Loaded?.Invoke(index);
        return null;
    }

    private sealed class IgnoredProgress : IProgress<float>
    {
        public static readonly IgnoredProgress Instance = new();
        public void Report(float value) { }
    }
}
