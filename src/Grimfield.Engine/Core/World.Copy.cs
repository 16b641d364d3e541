using System.Reflection;
using System.Reflection.Emit;

namespace Grimfield.Engine;

public sealed partial class World
{
    /// <summary>
    /// Copies an object with its children and components. References inside the copied tree (fields holding
    /// objects, components, collections of them and delegates bound to them, whatever the field's declared type)
    /// point at the copies; references to anything outside stay as they are. Every list, array, dictionary and set
    /// gets a container of its own, and plain objects marked <see cref="ICopyOwned"/> a copy of their own; other
    /// plain objects (meshes, clips, settings) are shared. Children and components being removed are left out.
    /// The fix-up of each component type is worked out once, so copying from a pool runs no reflection.
    /// </summary>
    public GameObject Copy(GameObject source, GameObject? parent = null)
    {
        // The map is made at the tree's size, so it never grows; the list of clones is kept for the next copy (a
        // copy made inside another, from an Awake, takes a list of its own).
        var map = new CopyMap(CountEntries(source));
        var pending = _spareClones.Count > 0 ? _spareClones.Pop() : new List<(Component, Component)>();
        try
        {
            var copy = CloneTree(source, parent, map);
            CloneComponents(source, map, pending);
            for (var i = 0; i < pending.Count; i++) RemapFields(pending[i].Item2, map);
            for (var i = 0; i < pending.Count; i++) pending[i].Item2.OnCopied(map);
            for (var i = 0; i < pending.Count; i++)
            {
                var (original, clone) = pending[i];
                map.Get(original.GameObject).AttachCopied(clone);
            }
            // Shown state is settled once the whole tree exists, so OnShown sees complete siblings
            // (a fresh copy's flags start out as hidden).
            for (var i = 0; i < pending.Count; i++) Register(pending[i].Item2, notifyShown: false);
            copy.RefreshActive();
            return copy;
        }
        finally
        {
            pending.Clear();
            _spareClones.Push(pending);
        }
    }

    private readonly Stack<List<(Component, Component)>> _spareClones = new();

    /// <summary>Objects and components in a tree: the entries its copy's map will hold.</summary>
    private static int CountEntries(GameObject go)
    {
        var n = 1 + go.Components.Count;
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) n += CountEntries(children[i]);
        return n;
    }

    /// <summary>
    /// Works out now how each component type in the world not seen before is copied, with the containers its first
    /// instance holds, so the first body, drop or spawn copied in play makes no code and runs no reflection. Each
    /// new type's first instance is copied once and thrown away (it joins nothing). Called once a scene is built.
    /// </summary>
    public void PrepareCopies()
    {
        CopyMap? map = null;
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.IsAlive || !CopyPlan.Unknown(c.GetType())) continue;
            map ??= new CopyMap();
            RemapFields(c.CloneRaw(), map);
            map.Clear();
        }
    }

    private GameObject CloneTree(GameObject source, GameObject? parent, CopyMap map)
    {
        var go = new GameObject(this, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        go.SetActiveSelfInternal(source.ActiveSelf);
        map.Add(source, go);
        if (parent is null) _roots.Add(go);
        else
        {
            go.SetParentInternal(parent);
            parent.AddChildInternal(go);
        }
        var children = source.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsRemovalPending) continue;
            CloneTree(children[i], go, map);
        }
        return go;
    }

    private static void CloneComponents(GameObject source, CopyMap map, List<(Component, Component)> into)
    {
        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemovalPending) continue;
            var clone = c.CloneRaw();
            map.Add(c, clone);
            into.Add((c, clone));
        }
        var children = source.Children;
        for (var i = 0; i < children.Count; i++)
            if (!children[i].IsRemovalPending) CloneComponents(children[i], map, into);
    }

    private static void RemapFields(Component clone, CopyMap map) => CopyPlan.Of(clone.GetType())(clone, map);
}

/// <summary>
/// Implemented by a plain object held in a component's field that is state of its own (a timer, a plan, a
/// memory): each copy of the component gets its own through <see cref="CopyFor"/>. Other plain objects are shared.
/// </summary>
public interface ICopyOwned
{
    object CopyFor(CopyMap map);
}

/// <summary>
/// How to fix up the fields of one component type after a raw copy: a method made once per type that passes every
/// reference-typed field through <see cref="CopyMap.Remap"/>.
/// </summary>
internal static class CopyPlan
{
    private static readonly Dictionary<Type, Action<Component, CopyMap>> Cache = new();
    private static readonly MethodInfo RemapField = typeof(CopyPlan).GetMethod(nameof(Field), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>True while no copy plan has been made for the type (see <see cref="World.PrepareCopies"/>).</summary>
    public static bool Unknown(Type type)
    {
        lock (Cache) return !Cache.ContainsKey(type);
    }

    public static Action<Component, CopyMap> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var plan)) return plan;
            plan = Build(type);
            Cache[type] = plan;
            return plan;
        }
    }

    private static Action<Component, CopyMap> Build(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) fields.Add(f);
        if (fields.Count == 0) return static (_, _) => { };
        // Written as IL so read-only fields (a "readonly List" a component fills) get their own containers too.
        var method = new DynamicMethod($"CopyFields_{type.Name}", null, [typeof(Component), typeof(CopyMap)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, RemapField.MakeGenericMethod(f.FieldType));
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, CopyMap>>();
    }

    private static T? Field<T>(T? value, CopyMap map) where T : class =>
        value is null ? null : (T)map.Remap(value);
}

/// <summary>Originals to copies, for one <see cref="World.Copy"/> call.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map;

    public CopyMap() : this(0) { }

    internal CopyMap(int capacity) => _map = new Dictionary<object, object>(capacity, ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    internal void Clear() => _map.Clear();

    public T Get<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>
    /// The copy's value for a field's value: a copied object or component, a rebound delegate, a fresh container
    /// (with its contents remapped), an owned state's own copy, or the value itself.
    /// </summary>
    public object Remap(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        switch (value)
        {
            case GameObject or Component:
                return Get(value);
            case Delegate d:
                return RemapDelegate(d);
            case string:
                return value;
            case Array array:
            {
                var fresh = (Array)array.Clone();
                // Arrays of a reference type read as object arrays; their items are remapped in place.
                if (fresh is object?[] items && items.GetType().GetElementType() != typeof(string))
                {
                    for (var i = 0; i < items.Length; i++)
                        if (items[i] is { } item) items[i] = Remap(item);
                }
                return fresh;
            }
            case ICopyOwned owned:
                return Contains(owned) ? Get<object>(owned) : Remember(owned, owned.CopyFor(this));
            default:
                return Containers.TryCopy(value, this, out var copy) ? copy : value;
        }
    }

    private object Remember(object original, object copy)
    {
        _map[original] = copy;
        return copy;
    }

    private Delegate RemapDelegate(Delegate d)
    {
        if (d.HasSingleTarget)
            return d.Target is { } only && Contains(only) ? Delegate.CreateDelegate(d.GetType(), Get(only), d.Method) : d;
        Delegate? result = null;
        foreach (var piece in d.GetInvocationList())
        {
            var target = piece.Target;
            var mapped = target is not null && Contains(target)
                ? Delegate.CreateDelegate(piece.GetType(), Get(target), piece.Method)
                : piece;
            result = Delegate.Combine(result, mapped);
        }
        return result!;
    }
}

/// <summary>
/// Fresh copies of the standard containers (exactly <see cref="List{T}"/>, <see cref="Dictionary{TKey, TValue}"/>,
/// <see cref="HashSet{T}"/>, <see cref="Queue{T}"/> and <see cref="Stack{T}"/>; a class of one's own that derives
/// from them is shared, as a journal two copies write into). Each closed type's copier is made once.
/// </summary>
internal static class Containers
{
    private static readonly Dictionary<Type, Func<object, CopyMap, object>?> Copiers = new();
    private static readonly Dictionary<Type, bool> MayNeedRemap = new();

    public static bool TryCopy(object value, CopyMap map, out object copy)
    {
        var type = value.GetType();
        Func<object, CopyMap, object>? copier;
        lock (Copiers)
        {
            if (!Copiers.TryGetValue(type, out copier))
            {
                copier = Make(type);
                Copiers[type] = copier;
            }
        }
        copy = copier is null ? value : copier(value, map);
        return copier is not null;
    }

    /// <summary>Whether items of this declared type might hold something the copy must change.</summary>
    public static bool ElementsMayNeedRemap(Type t)
    {
        lock (MayNeedRemap)
        {
            if (MayNeedRemap.TryGetValue(t, out var yes)) return yes;
            // Numbers, vectors, colours and text never hold anything to remap.
            yes = !t.IsValueType && t != typeof(string);
            MayNeedRemap[t] = yes;
            return yes;
        }
    }

    private static Func<object, CopyMap, object>? Make(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        string? name = definition == typeof(List<>) ? nameof(CopyList)
            : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : definition == typeof(HashSet<>) ? nameof(CopySet)
            : definition == typeof(Queue<>) ? nameof(CopyQueue)
            : definition == typeof(Stack<>) ? nameof(CopyStack)
            : null;
        if (name is null) return null;
        var method = typeof(Containers).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
        return method.CreateDelegate<Func<object, CopyMap, object>>();
    }

    private static T Item<T>(T item, CopyMap map, bool remap) => remap && item is not null ? (T)map.Remap(item) : item;

    private static object CopyList<T>(object value, CopyMap map)
    {
        var list = (List<T>)value;
        var fresh = new List<T>(list);
        if (ElementsMayNeedRemap(typeof(T)))
            for (var i = 0; i < fresh.Count; i++) fresh[i] = Item(fresh[i], map, true);
        return fresh;
    }

    private static object CopyDictionary<TKey, TValue>(object value, CopyMap map) where TKey : notnull
    {
        var dict = (Dictionary<TKey, TValue>)value;
        var keys = ElementsMayNeedRemap(typeof(TKey));
        var values = ElementsMayNeedRemap(typeof(TValue));
        var fresh = new Dictionary<TKey, TValue>(dict.Count, dict.Comparer);
        foreach (var (k, v) in dict) fresh[Item(k, map, keys)] = Item(v, map, values);
        return fresh;
    }

    private static object CopySet<T>(object value, CopyMap map)
    {
        var set = (HashSet<T>)value;
        var remap = ElementsMayNeedRemap(typeof(T));
        var fresh = new HashSet<T>(set.Count, set.Comparer);
        foreach (var item in set) fresh.Add(Item(item, map, remap));
        return fresh;
    }

    private static object CopyQueue<T>(object value, CopyMap map)
    {
        var queue = (Queue<T>)value;
        var remap = ElementsMayNeedRemap(typeof(T));
        var fresh = new Queue<T>(queue.Count);
        foreach (var item in queue) fresh.Enqueue(Item(item, map, remap));
        return fresh;
    }

    private static object CopyStack<T>(object value, CopyMap map)
    {
        var stack = (Stack<T>)value;
        var remap = ElementsMayNeedRemap(typeof(T));
        var items = stack.ToArray();
        var fresh = new Stack<T>(items.Length);
        for (var i = items.Length - 1; i >= 0; i--) fresh.Push(Item(items[i], map, remap));
        return fresh;
    }
}
