namespace Grimfield.Engine.Ui;

/// <summary>Setup of the user interface for a world.</summary>
public static class UiSystem
{
    /// <summary>Glyph widths used for layout everywhere; the window backend replaces the estimate with its font's.</summary>
    public static ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The world's one event system, created on first use and kept across scenes.</summary>
    public static UiEventSystem Ensure(World world)
    {
        var existing = world.FindFirst<UiEventSystem>();
        if (existing is not null) return existing;
        var go = world.Create("UiEventSystem");
        world.KeepAcrossScenes(go);
        return go.AddComponent<UiEventSystem>();
    }
}
