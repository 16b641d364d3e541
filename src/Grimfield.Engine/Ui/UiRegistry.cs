namespace Grimfield.Engine.Ui;

/// <summary>The shown canvases of a world, kept in draw order (lowest <see cref="Canvas.SortOrder"/> first).</summary>
public sealed class UiRegistry
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly List<UiModal> _modals = new();

    /// <summary>The newest shown modal panel, or null.</summary>
    public UiModal? TopModal => _modals.Count > 0 ? _modals[^1] : null;

    /// <summary>Shown world-space labels.</summary>
    public IReadOnlyList<TextLabel3D> Labels => _labels;

    internal UiRegistry()
    {
    }

    /// <summary>The world's own (kept by the world, never shared between worlds).</summary>
    public static UiRegistry For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Ui;
    }

    private ITextMeasurer? _measurer;

    /// <summary>Glyph widths for this world's layout; until the window sets its font's, the shared default.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer ?? UiSystem.TextMeasurer;
        set => _measurer = value;
    }

    /// <summary>Shown canvases in draw order; re-sorted on each read so order changes take effect at once.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Insertion sort: stable (earlier-shown first among equals) and free of garbage.
            for (var i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                var j = i - 1;
                while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
                {
                    _canvases[j + 1] = _canvases[j];
                    j--;
                }
                _canvases[j + 1] = c;
            }
            return _canvases;
        }
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void Add(UiModal m)
    {
        _modals.Remove(m);
        _modals.Add(m);
    }

    internal void Remove(UiModal m) => _modals.Remove(m);

    internal void Add(TextLabel3D l)
    {
        if (!_labels.Contains(l)) _labels.Add(l);
    }

    internal void Remove(TextLabel3D l) => _labels.Remove(l);
}
