namespace Grimfield.Game.Gallery;

/// <summary>
/// Which section and which entry of it the gallery shows. Each section remembers its own place; stepping
/// and switching wrap around at both ends.
/// </summary>
public sealed class GalleryBrowser
{
    private static readonly int SectionCount = Enum.GetValues<GallerySection>().Length;
    private readonly int[] _counts;
    private readonly int[] _index;

    public GalleryBrowser(Func<GallerySection, int> countOf)
    {
        ArgumentNullException.ThrowIfNull(countOf);
        _counts = new int[SectionCount];
        _index = new int[SectionCount];
        for (var i = 0; i < SectionCount; i++) _counts[i] = Math.Max(0, countOf((GallerySection)i));
    }

    public GallerySection Section { get; private set; }

    /// <summary>The entry of the current section (0 when it is empty).</summary>
    public int Index => _index[(int)Section];

    public int Count => _counts[(int)Section];

    public int CountOf(GallerySection section) => _counts[(int)section];

    /// <summary>Bumped on every change of section or entry, so the screen redraws its labels only then.</summary>
    public int Version { get; private set; }

    public void Step(int by)
    {
        var n = Count;
        if (n == 0 || by == 0) return;
        _index[(int)Section] = ((Index + by) % n + n) % n;
        Version++;
    }

    public void SwitchSection(int by)
    {
        if (by == 0) return;
        Section = (GallerySection)((((int)Section + by) % SectionCount + SectionCount) % SectionCount);
        Version++;
    }

    public void Show(GallerySection section, int index)
    {
        var n = _counts[(int)section];
        Section = section;
        _index[(int)section] = n == 0 ? 0 : Math.Clamp(index, 0, n - 1);
        Version++;
    }
}
