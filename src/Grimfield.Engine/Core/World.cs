using System.Reflection;
using System.Runtime.CompilerServices;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine;

/// <summary>
/// Everything a running game holds: objects and their components, the clocks, timers, routines,
/// scenes, the saved store, input, resources, the log and the platform. <see cref="Step"/> runs one
/// frame in a fixed order, the same headless and in a window:
/// 1 poll input (then run work posted from other threads), 2 start steps, 3 per-frame steps (in
/// <see cref="Component.UpdateOrder"/>), 4 physics in fixed steps of game time, then the queued trigger and contact
/// events, 5 due timers (game time), 6 routines, 7 late per-frame steps, 8 removals (then a pending scene switch),
/// 9 hand changes to the store's writer. Drawing (10) is the backend's, after <see cref="Step"/> returns; it may
/// place moving things between the last two physics steps with <see cref="PhysicsWorld.Interpolation"/>.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _newUpdaters = new();
    private readonly List<Component> _newLateUpdaters = new();
    private int _transformVersion;
    private readonly Dictionary<Type, object> _singletons = new();
    private long _registrations;
    private List<Component> _startQueue = new();
    private List<Component> _startRunning = new();
    // Room for a busy frame's removals from the start, so the first kill of play does not grow them.
    private readonly List<GameObject> _pendingObjects = new(32);
    private readonly List<Component> _pendingComponents = new(32);
    private readonly List<GameObject> _scratchObjects = new(32);
    private static readonly Predicate<Component> IsDead = c => !c.IsAlive;
    // The life-cycle steps as delegates made once with the type, not at each step's first use (for removal, the
    // first kill of play).
    private static readonly Action<Component> StartStep = static x => x.Start();
    private static readonly Action<Component> AwakeStep = static x => x.Awake();
    private static readonly Action<Component> ShownStep = static x => x.OnShown();
    private static readonly Action<Component> HiddenStep = static x => x.OnHidden();
    private static readonly Action<Component> RemovedStep = static x => x.OnRemoved();
    // An explicit type initialiser runs before the first world is made, so the fields above are never made lazily.
    static World() { }

    public World(WorldServices? services = null)
    {
        services ??= new WorldServices();
        Log = services.Log ?? new Log();
        Prefs = services.Prefs ?? new MemoryPrefs();
        Platform = services.Platform ?? new HeadlessPlatform();
        Resources = services.Resources ?? new TextResources(Path.Combine(AppContext.BaseDirectory, "content"));
        Clock = services.Clock ?? new SystemClock();
        InputSource = services.InputSource;
        Time = new GameTime();
        Timers = new Timers(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Faults = new FaultLog(Log);
        Physics = new PhysicsWorld(this);
        Navigation = new Navigator(this);
    }

    /// <summary>Collision, ray casts, movers, bodies and trigger volumes of this world.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The walk grid of the loaded stage, paths on it and the agents walking them.</summary>
    public Navigator Navigation { get; }

    /// <summary>What this world shows: cameras, renderers, lights, looks.</summary>
    public RenderScene Render { get; } = new();

    /// <summary>Volumes, the effects pause, the listener, sources and one-shot voices of this world.</summary>
    public AudioMixer Audio { get; } = new();

    /// <summary>Shown canvases, labels and modal panels of this world, and its text measurer.</summary>
    public UiRegistry Ui { get; } = new();

    /// <summary>
    /// One object of a type per world (a service SDK, a game-wide manager): set it here rather than in a static
    /// field, so two worlds (a test and a bench, a sandbox and a replay) never share it.
    /// </summary>
    public T? Get<T>() where T : class => _singletons.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) _singletons.Remove(typeof(T));
        else _singletons[typeof(T)] = value;
    }

    internal int NextTransformVersion() => ++_transformVersion;

    /// <summary>Counts moves of objects whose colliders sit in the physics grid.</summary>
    internal int StillMoved;

    public Log Log { get; }
    public IPrefs Prefs { get; }
    public IPlatform Platform { get; }
    public TextResources Resources { get; }
    public IClock Clock { get; }
    public GameTime Time { get; }
    public Timers Timers { get; }
    public Routines Routines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();

    /// <summary>Named actions bound to controls, worked out right after input is polled.</summary>
    public InputActions Actions { get; } = new();
    public IInputSource? InputSource { get; set; }

    /// <summary>Faults of steps that go on running, each kind logged once in full and then counted.</summary>
    public FaultLog Faults { get; }

    /// <summary>When true, an exception in a component step is rethrown (tests); otherwise it is logged and play goes on.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Runs on the main thread at the start of the next frame; safe to call from any thread.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public IReadOnlyList<GameObject> Roots => _roots;
    public int ComponentCount => _all.Count;
    public bool InFrame { get; private set; }

    public GameObject Create(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is null) _roots.Add(go);
        else
        {
            go.SetParentInternal(parent);
            parent.AddChildInternal(go);
            go.IsRemovalPending = parent.IsRemovalPending;
        }
        go.RefreshActive();
        return go;
    }

    /// <summary>Keeps a root object (and everything under it) when the scene changes.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        var root = go;
        while (root.Parent is not null) root = root.Parent;
        root.KeptAcrossScenes = true;
    }

    /// <summary>Queues an object for removal at the end of the frame; it stays present until then.</summary>
    public void Remove(GameObject go)
    {
        if (!go.IsAlive || go.IsRemovalPending) return;
        MarkPending(go);
        _pendingObjects.Add(go);
    }

    public void Remove(Component component)
    {
        if (!component.IsAlive || component.IsRemovalPending) return;
        if (component.ShownNotified) NotifyHidden(component);
        component.IsRemovalPending = true;
        _pendingComponents.Add(component);
    }

    private void MarkPending(GameObject go)
    {
        go.IsRemovalPending = true;
        // Index loops over the object's lists: no enumerator is boxed, and removal steps may add to them.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemovalPending) continue;
            if (c.ShownNotified) NotifyHidden(c);
            c.IsRemovalPending = true;
        }
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) MarkPending(children[i]);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == tag) return go;
        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        foreach (var root in _roots) CollectTag(root, tag, into);
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Tag == tag) into.Add(go);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) CollectTag(children[i], tag, into);
    }

    /// <summary>All components of a type on live objects, shown or not (setup and tests; not for every frame).</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var c in _all)
            if (c.IsAlive && KindOf<T>.Matches(c)) into.Add(Unsafe.As<T>(c));
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _all)
            if (c.IsAlive && !c.IsRemovalPending && KindOf<T>.Matches(c)) return Unsafe.As<T>(c);
        return null;
    }

    /// <summary>
    /// Whether a component is a <typeparamref name="T"/>, answered once per component type. A search checks every
    /// component of the scene; asked of the runtime in shared generic code, each type met goes into its cast
    /// cache, whose table is regrown (a managed allocation) in the middle of play.
    /// </summary>
    private static class KindOf<T> where T : class
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Known = new();

        public static bool Matches(Component c)
        {
            var type = c.GetType();
            return Known.TryGetValue(type, out var yes) ? yes : Known.GetOrAdd(type, typeof(T).IsAssignableFrom(type));
        }
    }

    /// <summary>Runs one frame. <paramref name="realDelta"/> is the real time since the last frame in seconds.</summary>
    public void Step(float realDelta)
    {
        InFrame = true;
        try
        {
            Time.Advance(realDelta);
            Input.BeginFrame();
            InputSource?.Poll(Input);
            Actions.Update(Input);
            MainThread.RunPending(this);

            RunStarts();
            RunUpdates(_updaters, _newUpdaters, late: false);
            Physics.RunFrame(Time.Delta);
            Timers.RunDue(Time.Now);
            Routines.Run();
            RunUpdates(_lateUpdaters, _newLateUpdaters, late: true);
            Audio.Update(Time.RealDelta);
            FlushRemovals();
            Scenes.ApplyPendingSwitch();
            (Prefs as IPrefsStore)?.EndFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunStarts()
    {
        (_startRunning, _startQueue) = (_startQueue, _startRunning);
        for (var i = 0; i < _startRunning.Count; i++)
        {
            var c = _startRunning[i];
            c.InStartQueue = false;
            if (c.Started || !c.IsAlive || !c.IsShown) continue;
            c.Started = true;
            Guard(c, StartStep);
        }
        _startRunning.Clear();
    }

    private void RunUpdates(List<Component> list, List<Component> joining, bool late)
    {
        // Components added since the last pass take their place in the order now, not in mid-pass.
        if (joining.Count > 0)
        {
            for (var i = 0; i < joining.Count; i++) InsertInOrder(list, joining[i]);
            joining.Clear();
        }
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsShown) continue;
            if (RethrowErrors)
            {
                if (late) c.LateUpdate(); else c.Update();
                continue;
            }
            try
            {
                if (late) c.LateUpdate(); else c.Update();
            }
            catch (Exception e)
            {
                ReportError(c, e);
            }
        }
    }

    internal void Guard(Component c, Action<Component> step)
    {
        if (RethrowErrors) { step(c); return; }
        try { step(c); }
        catch (Exception e) { ReportError(c, e); }
    }

    internal void ReportError(object? owner, Exception e)
    {
        var where = owner is Component c ? $"{c.GetType().Name} on '{c.GameObject.Name}'" : owner?.ToString() ?? "engine";
        Faults.Report(where, e);
    }

    /// <summary>Takes a freshly attached component into the frame. A copied tree settles its shown state
    /// itself once complete, so it asks for no notice here.</summary>
    internal void Register(Component c, bool notifyShown = true)
    {
        _all.Add(c);
        var info = ComponentTypeInfo.Of(c.GetType());
        c.Order = c.UpdateOrder;
        c.Registration = ++_registrations;
        if (info.HasUpdate) _newUpdaters.Add(c);
        if (info.HasLateUpdate) _newLateUpdaters.Add(c);
        c.Awoken = true;
        Guard(c, AwakeStep);
        if (notifyShown && c.IsShown) NotifyShown(c);
    }

    /// <summary>Keeps the list sorted by update order, then by when each component was added.</summary>
    private static void InsertInOrder(List<Component> list, Component c)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].Order <= c.Order) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    internal void NotifyShown(Component c)
    {
        if (!c.Enabled || c.ShownNotified || !c.IsAlive || c.IsRemovalPending) return;
        c.ShownNotified = true;
        Guard(c, ShownStep);
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    internal void NotifyHidden(Component c)
    {
        if (!c.ShownNotified) return;
        c.ShownNotified = false;
        Guard(c, HiddenStep);
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.RemoveSame(go);

    /// <summary>Takes away everything that was removed during the frame (step 7). Also used by scene changes.</summary>
    internal void FlushRemovals()
    {
        if (_pendingObjects.Count == 0 && _pendingComponents.Count == 0) return;
        // Removal steps may remove more; keep going until nothing is left.
        var guard = 0;
        while ((_pendingObjects.Count > 0 || _pendingComponents.Count > 0) && guard++ < 64)
        {
            _scratchObjects.Clear();
            _scratchObjects.AddRange(_pendingObjects);
            _pendingObjects.Clear();
            foreach (var go in _scratchObjects) Destroy(go);
            for (var i = 0; i < _pendingComponents.Count; i++)
            {
                var c = _pendingComponents[i];
                if (!c.IsAlive) continue;
                DestroyComponent(c);
                c.GameObject.RemoveComponentInternal(c);
            }
            _pendingComponents.Clear();
        }
        _all.RemoveAll(IsDead);
        _updaters.RemoveAll(IsDead);
        _lateUpdaters.RemoveAll(IsDead);
        _newUpdaters.RemoveAll(IsDead);
        _newLateUpdaters.RemoveAll(IsDead);
        _scratchObjects.Clear();
    }

    private void Destroy(GameObject go)
    {
        if (!go.IsAlive) return;
        if (go.Parent is not null)
        {
            go.Parent.RemoveChildInternal(go);
            go.ClearParentInternal();
        }
        else _roots.RemoveSame(go);
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        go.IsRemovalPending = true;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) DestroyComponent(components[i]);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i]);
        go.IsAlive = false;
        Timers.CancelAll(go);
        Routines.StopAll(go);
        go.RefreshActive();
    }

    private void DestroyComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (c.ShownNotified) NotifyHidden(c);
        c.IsRemovalPending = true;
        c.IsAlive = false;
        Timers.CancelAll(c);
        Routines.StopAll(c);
        Guard(c, RemovedStep);
    }

    /// <summary>Removes every root that is not kept across scenes, at once (scene change).</summary>
    internal void UnloadSceneObjects()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            if (!root.KeptAcrossScenes) Remove(root);
        }
        FlushRemovals();
        Navigation.Clear();
    }

    private sealed class ComponentTypeInfo
    {
        private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
        public bool HasUpdate;
        public bool HasLateUpdate;

        public static ComponentTypeInfo Of(Type type)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var info)) return info;
                info = new ComponentTypeInfo
                {
                    HasUpdate = Overrides(type, nameof(Component.Update)),
                    HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                };
                Cache[type] = info;
                return info;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}

/// <summary>What a world is made with; anything left null gets its headless default.</summary>
public sealed class WorldServices
{
    public Log? Log { get; init; }
    public IPrefs? Prefs { get; init; }
    public IPlatform? Platform { get; init; }
    public TextResources? Resources { get; init; }
    public IClock? Clock { get; init; }
    public IInputSource? InputSource { get; init; }
}
