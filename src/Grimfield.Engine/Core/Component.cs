namespace Grimfield.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The world calls its steps in a fixed order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added (or copied), even on a hidden object;</item>
/// <item><see cref="OnShown"/> each time it becomes shown (object active in hierarchy and component enabled);</item>
/// <item><see cref="Start"/> once, in the start phase of the first frame after it was first shown, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> and then <see cref="LateUpdate"/> each frame while shown (whatever the time scale);</item>
/// <item><see cref="OnHidden"/> when it stops being shown, and at once when it (or its object) is removed;</item>
/// <item><see cref="OnRemoved"/> once, at the end of the frame in which it (or its object) was removed, or when its scene unloads.</item>
/// </list>
/// Updates run in <see cref="UpdateOrder"/> (player, then weapons, then enemies, then everything else).
/// Within a frame every due Start runs before any Update, and every Update before any LateUpdate.
/// Components added during a frame start in the next frame; hidden ones get no Start, Update or LateUpdate.
/// A removed component gets no further steps, timer calls or routine steps, but it still counts as present
/// (<see cref="IsAlive"/> true) until the end of the frame. A component added to an object that is being
/// removed goes with it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public World World => GameObject.World;

    /// <summary>True when the component is enabled, its object is shown in hierarchy and it is not being removed.</summary>
    public bool IsShown => _enabled && GameObject.ActiveInHierarchy && !IsRemovalPending;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Not attached yet (set in an initialiser): the flag is read when it is added.
            if (GameObject is null || !GameObject.ActiveInHierarchy || IsRemovalPending) return;
            if (value) World.NotifyShown(this); else World.NotifyHidden(this);
        }
    }

    public bool IsRemovalPending { get; internal set; }

    /// <summary>False once removed for good (after the end of its frame, or when its scene unloaded).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>
    /// Where this component's per-frame and late steps run in the frame: lower first, equal ones in the order they
    /// were added. Read once, when the component is added. See <see cref="UpdateOrders"/>.
    /// </summary>
    public virtual int UpdateOrder => UpdateOrders.Default;

    internal int Order;
    internal long Registration;
    internal bool Awoken;
    internal bool Started;
    internal bool InStartQueue;
    internal bool ShownNotified;

    protected internal virtual void Awake() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnRemoved() { }

    /// <summary>Called on the fresh copy after <see cref="World.Copy"/> has remapped references, before its Awake.</summary>
    protected internal virtual void OnCopied(CopyMap map) { }

    internal Component CloneRaw()
    {
        var clone = (Component)MemberwiseClone();
        clone.GameObject = null!;
        clone.Awoken = clone.Started = clone.InStartQueue = clone.ShownNotified = false;
        clone.IsRemovalPending = false;
        clone.IsAlive = true;
        clone.ForgetMemberships();
        return clone;
    }

    /// <summary>A fresh copy belongs to no engine list yet (physics, grids); whatever the original joined, it joins itself.</summary>
    internal virtual void ForgetMemberships() { }

    public Log Log => World.Log;
    public GameTime Time => World.Time;
}

/// <summary>The usual places in the per-frame order; anything in between works too.</summary>
public static class UpdateOrders
{
    public const int Input = -500;
    public const int Player = -400;
    public const int Weapons = -300;
    public const int Enemies = -200;
    public const int Controllers = -100;
    public const int Default = 0;
    public const int Cameras = 200;
}
