using System.Collections;
using System.Reflection;

namespace Grimfield.Engine;

public sealed partial class World
{
    /// <summary>
    /// Copies an object with its children and components. References inside the copied tree
    /// (fields holding objects, components, lists and arrays of them and delegates bound to them) point at
    /// the copies; references to anything outside stay as they are. Every list and array field gets a
    /// container of its own; other field values are shared as they are. Children and components being removed are left out.
    /// </summary>
    public GameObject Copy(GameObject source, GameObject? parent = null)
    {
        var map = new CopyMap();
        var copy = CloneTree(source, parent, map);
        var pending = new List<(Component original, Component clone)>();
        CloneComponents(source, map, pending);
        foreach (var (_, clone) in pending) RemapFields(clone, map);
        foreach (var (_, clone) in pending) clone.OnCopied(map);
        foreach (var (original, clone) in pending)
        {
            var owner = map.Get(original.GameObject);
            owner.AttachCopied(clone);
        }
        // Shown state is settled once the whole tree exists, so OnShown sees complete siblings
        // (a fresh copy's flags start out as hidden).
        foreach (var (_, clone) in pending) Register(clone, notifyShown: false);
        copy.RefreshActive();
        return copy;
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
        foreach (var child in source.Children)
        {
            if (child.IsRemovalPending) continue;
            CloneTree(child, go, map);
        }
        return go;
    }

    private static void CloneComponents(GameObject source, CopyMap map, List<(Component, Component)> into)
    {
        foreach (var c in source.Components)
        {
            if (c.IsRemovalPending) continue;
            var clone = c.CloneRaw();
            map.Add(c, clone);
            into.Add((c, clone));
        }
        foreach (var child in source.Children)
            if (!child.IsRemovalPending) CloneComponents(child, map, into);
    }

    private static void RemapFields(Component clone, CopyMap map)
    {
        foreach (var field in CopyFields.Of(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value is null) continue;
            field.SetValue(clone, map.Remap(value, field.FieldType));
        }
    }

    internal static bool CopyFieldsIsList(Type t) => CopyFields.IsList(t);

    private static class CopyFields
    {
        private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

        public static FieldInfo[] Of(Type type)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var fields)) return fields;
                var list = new List<FieldInfo>();
                for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (NeedsRemap(f.FieldType)) list.Add(f);
                    }
                }
                fields = list.ToArray();
                Cache[type] = fields;
                return fields;
            }
        }

        // Lists and arrays are always given a container of their own, so the copy and the original
        // never grow or change each other's contents.
        private static bool NeedsRemap(Type t) =>
            CopyMap.HoldsReference(t) || t.IsArray || IsList(t);

        internal static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    }
}

/// <summary>Originals to copies, for one <see cref="World.Copy"/> call.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    public T Get<T>(T original) where T : class =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    internal static bool HoldsReference(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t);

    private static bool ElementsNeedRemap(Type element) =>
        HoldsReference(element) || element == typeof(object) || element.IsArray || World.CopyFieldsIsList(element);

    internal object Remap(object value, Type declared)
    {
        switch (value)
        {
            case GameObject or Component:
                return Get(value);
            case Delegate d:
                return RemapDelegate(d);
            case Array array:
            {
                var fresh = (Array)array.Clone();
                if (array.Rank == 1 && ElementsNeedRemap(array.GetType().GetElementType()!))
                {
                    for (var i = 0; i < fresh.Length; i++)
                        if (fresh.GetValue(i) is { } item) fresh.SetValue(Remap(item, item.GetType()), i);
                }
                return fresh;
            }
            case IList list when World.CopyFieldsIsList(value.GetType()):
            {
                var fresh = (IList)Activator.CreateInstance(value.GetType(), list)!;
                if (ElementsNeedRemap(value.GetType().GetGenericArguments()[0]))
                {
                    for (var i = 0; i < fresh.Count; i++)
                        if (fresh[i] is { } item) fresh[i] = Remap(item, item.GetType());
                }
                return fresh;
            }
            default:
                return value;
        }
    }

    private Delegate RemapDelegate(Delegate d)
    {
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
