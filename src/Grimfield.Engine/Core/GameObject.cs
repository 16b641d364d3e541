using System.Numerics;

namespace Grimfield.Engine;

/// <summary>
/// An object of a scene: a node with a transform, children in order and components.
/// Objects are made through <see cref="World.Create"/> so the world can run their steps.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _transformDirty = true;
    private int _worldVersion;

    /// <summary>How many of its colliders sit in the physics grid.</summary>
    internal int GridColliders;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>True when the object sits on a layer in <paramref name="mask"/>.</summary>
    public bool InLayers(int mask) => (mask & (1 << (Layer & 31))) != 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            MarkTransformChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value) return;
            _localRotation = value;
            MarkTransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            MarkTransformChanged();
        }
    }

    /// <summary>
    /// Set whenever this object's place in the world changes (its own transform, a parent's, or its parent);
    /// whoever watches it clears it. Physics and drawing use <see cref="WorldVersion"/> instead, which nobody clears.
    /// </summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Changes each time the world transform is worked out anew after a change; equal values mean an unmoved object.</summary>
    public int WorldVersion
    {
        get
        {
            Refresh();
            return _worldVersion;
        }
    }
    /// <summary>True once the object was asked to be removed; it is taken away at the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    /// <summary>False once the object has actually been taken out of the world.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Kept when the scene changes (set on a root through <see cref="World.KeepAcrossScenes"/>).</summary>
    public bool KeptAcrossScenes { get; internal set; }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world; worked out once after each change and kept.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldMatrix.Translation;
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Hamilton order: the right-hand turn applies first, so the child's own turn sits on the right.
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Scale in the world: the local scales multiplied up the chain (exact while rotations are
    /// multiples of right angles, close enough otherwise for sizing effects).</summary>
    public Vector3 WorldScale
    {
        get
        {
            Refresh();
            return _worldScale;
        }
    }

    private void MarkTransformChanged()
    {
        // A dirty object's children are dirty already (cleaning a child cleans its parents first).
        if (_transformDirty && HasChanged) return;
        _transformDirty = true;
        HasChanged = true;
        // Still colliders sit in the physics grid; the grid looks again before its next query.
        if (GridColliders > 0) World.StillMoved++;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkTransformChanged();
    }

    private void Refresh()
    {
        if (!_transformDirty) return;
        if (_parent is null)
        {
            _worldMatrix = LocalMatrix;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldMatrix = LocalMatrix * _parent._worldMatrix;
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = _localScale * _parent._worldScale;
        }
        _transformDirty = false;
        _worldVersion = World.NextTransformVersion();
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (component.GameObject is not null)
            throw new InvalidOperationException($"Component {component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        component.GameObject = this;
        // Added to an object already on its way out (a duplicate service removed in Awake): it goes too.
        component.IsRemovalPending = IsRemovalPending;
        _components.Add(component);
        World.Register(component);
    }

    internal void AttachCopied(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeHidden);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && c.IsAlive) into.Add(t);
        foreach (var child in _children)
            child.GetComponentsInChildren(into, includeHidden);
    }

    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>Shows or hides the object; its own flag, its children follow in hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public void SetParent(GameObject? parent, int index = -1)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{parent!.Name}' is inside '{Name}'; it cannot become its parent.");
        if (parent is not null && parent.World != World) throw new InvalidOperationException("Parent belongs to another world.");

        if (_parent is not null) _parent._children.RemoveSame(this);
        else World.RemoveRoot(this);

        _parent = parent;
        MarkTransformChanged();
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        else World.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Moves this object to the end of its parent's children, so it draws above its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent._children.RemoveSame(this);
        _parent._children.Add(this);
    }

    internal void RefreshActive()
    {
        var now = _activeSelf && (_parent?._activeInHierarchy ?? true) && IsAlive;
        if (now == _activeInHierarchy)
        {
            // Still walk the children: their own state may differ from ours.
            foreach (var child in _children) child.RefreshActive();
            return;
        }
        _activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsRemovalPending) continue;
            if (now) World.NotifyShown(c); else World.NotifyHidden(c);
        }
        for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    internal void RemoveChildInternal(GameObject child) => _children.RemoveSame(child);
    internal void RemoveComponentInternal(Component component) => _components.RemoveSame(component);
    internal void ClearParentInternal()
    {
        _parent = null;
        MarkTransformChanged();
    }

    internal void SetParentInternal(GameObject? parent)
    {
        _parent = parent;
        MarkTransformChanged();
    }
    internal void AddChildInternal(GameObject child) => _children.Add(child);
    internal void SetActiveSelfInternal(bool active) => _activeSelf = active;

    public override string ToString() => $"GameObject '{Name}'";
}
