using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>
/// One line across the top of a screen for what the player must know: saving fails (red, for as long as it
/// lasts), a damaged save was set aside, a mission could not start (amber). Hidden while there is nothing to say.
/// The store's warning is looked at every frame, but the text is only rebuilt when something changed.
/// </summary>
public sealed class StatusStrip : Component
{
    public const float Height = 60;
    private const float Margin = 24;
    private const float TextInset = 34;
    private const float LargestFont = 30;
    private const float SmallestFont = 24;
    private const string Separator = "   ·   ";

    public static readonly Rgba WarningColor = new(214, 64, 52);

    private string? _storeNotice;
    private string? _menuMessage;
    private string? _shownWarning;
    private float _shownWidth = -1;
    private bool _dirty = true;

    public GameObject Bar { get; private set; } = null!;
    public UiText Label { get; private set; } = null!;
    public UiImage Edge { get; private set; } = null!;
    private RectTransform _labelRect = null!;

    /// <summary>What the strip says now; empty when it is hidden.</summary>
    public string Message { get; private set; } = "";
    public bool IsWarning { get; private set; }
    public bool IsVisible => Bar.ActiveSelf;

    /// <summary>The store's one line about a damaged save that was set aside.</summary>
    public string? StoreNotice
    {
        get => _storeNotice;
        set { _storeNotice = value; _dirty = true; }
    }

    /// <summary>Messages handed over from another scene, one per line.</summary>
    public string? MenuMessage
    {
        get => _menuMessage;
        set { _menuMessage = value; _dirty = true; }
    }

    /// <summary>Makes the strip along the top edge of <paramref name="parent"/> (a stretched canvas object).</summary>
    public static StatusStrip Build(GameObject parent)
    {
        var rt = UiBuilder.Rect(parent, "StatusStrip", new Vector2(0, Margin), new Vector2(-2 * Margin, Height), new Vector2(0.5f, 0));
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        var strip = rt.GameObject.AddComponent<StatusStrip>();

        var bar = UiBuilder.Panel(rt.GameObject, "Bar", Vector2.Zero, Vector2.Zero);
        bar.GameObject.GetComponent<RectTransform>()!.Stretch();
        bar.BlocksPointer = false;
        var edge = UiBuilder.Image(bar.GameObject, "Edge", new Vector2(10, 0), new Vector2(8, Height - 20), UiSkin.Accent, anchor: new Vector2(0, 0.5f));
        var label = UiBuilder.Text(bar.GameObject, "Text", "", Vector2.Zero, Vector2.Zero, LargestFont, TextAlign.Left);
        var labelRect = label.GameObject.GetComponent<RectTransform>()!;
        labelRect.Stretch();
        labelRect.AnchoredPosition = new Vector2(TextInset / 2 - 8, 0);
        labelRect.SizeDelta = new Vector2(-TextInset - 16, 0);
        label.Wrap = false;

        strip.Bar = bar.GameObject;
        strip.Label = label;
        strip.Edge = edge;
        strip._labelRect = labelRect;
        bar.GameObject.SetActive(false);
        return strip;
    }

    protected override void Update()
    {
        var warning = (World.Prefs as IPrefsStore)?.Warning;
        var width = _labelRect.CanvasRect.Width;
        if (!_dirty && ReferenceEquals(warning, _shownWarning) && width == _shownWidth) return;
        _dirty = false;
        _shownWarning = warning;
        _shownWidth = width;
        Refresh(warning, width);
    }

    private void Refresh(string? warning, float width)
    {
        var text = Join(warning, _menuMessage, _storeNotice);
        Message = text;
        IsWarning = warning is not null;
        Bar.SetActive(text.Length > 0);
        if (text.Length == 0) return;

        var color = IsWarning ? WarningColor : UiSkin.Accent;
        Edge.Color = color;
        Label.Color = IsWarning ? new Rgba(255, 214, 206) : UiSkin.TextColor;
        Fit(text, width);
    }

    /// <summary>Shrinks the text to one line; what still does not fit ends in an ellipsis (the log keeps the whole line).</summary>
    private void Fit(string text, float width)
    {
        var size = LargestFont;
        while (size > SmallestFont && TextLayout.Measure(text, size) > width) size -= 2;
        Label.FontSize = size;
        if (width <= 0 || TextLayout.Measure(text, size) <= width)
        {
            Label.Text = text;
            return;
        }
        var lo = 0;
        var hi = text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (TextLayout.Measure(string.Concat(text.AsSpan(0, mid), "…"), size) <= width) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1])) lo--;
        Label.Text = string.Concat(text.AsSpan(0, lo).TrimEnd(), "…");
    }

    private static string Join(params string?[] parts)
    {
        var result = "";
        foreach (var message in parts)
        {
            if (string.IsNullOrWhiteSpace(message)) continue;
            foreach (var line in message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                result = result.Length == 0 ? line : result + Separator + line;
        }
        return result;
    }
}
