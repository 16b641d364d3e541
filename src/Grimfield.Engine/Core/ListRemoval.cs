namespace Grimfield.Engine;

/// <summary>
/// Removal by identity, for the registries of objects and components. <c>List.Remove</c> asks the element type's
/// default equality comparer, which the runtime makes on first use: a small allocation in the middle of play (the
/// first kill) for every registry's type. Nothing registered overrides equality, so identity is the same answer.
/// </summary>
public static class ListRemoval
{
    /// <summary>Removes the first element that is <paramref name="item"/> itself; false when it is not there.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
