/*
 * Serves two concurrent dictionaries as one read-only lookup, without copying either. Listing or
 * counting keys builds nothing, while reading a value from the on-demand side runs its Lazy on
 * first use and reuses the result. The two key sets must not overlap, since counts and enumeration
 * simply add them together.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>The library's pictures as one set: those made at start-up, and those made the first time they are asked for.</summary>
internal sealed class PictureSet(
    ConcurrentDictionary<string, PixelImage> made, ConcurrentDictionary<string, Lazy<PixelImage>> onDemand) : IReadOnlyDictionary<string, PixelImage>
{
    public PixelImage this[string key] => TryGetValue(key, out var p) ? p : throw new KeyNotFoundException($"No generated picture named '{key}'.");

    public IEnumerable<string> Keys => made.Keys.Concat(onDemand.Keys);

    public IEnumerable<PixelImage> Values => this.Select(e => e.Value);

    public int Count => made.Count + onDemand.Count;

    public bool ContainsKey(string key) => made.ContainsKey(key) || onDemand.ContainsKey(key);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out PixelImage value)
    {
        if (made.TryGetValue(key, out value)) return true;
        if (onDemand.TryGetValue(key, out var later))
        {
            value = later.Value;
            return true;
        }
        return false;
    }

    public IEnumerator<KeyValuePair<string, PixelImage>> GetEnumerator()
    {
        // Walking the entries, or Values, which comes through here, forces every on-demand picture
        // to be built as it is reached; use Keys when only names are needed.
        foreach (var e in made) yield return e;
        foreach (var (key, later) in onDemand) yield return new(key, later.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
