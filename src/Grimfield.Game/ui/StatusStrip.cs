using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>
/// A strip across the top of a screen for what the player must know: saving fails (red, for as long as it
/// lasts), a damaged save was set aside, a mission could not start (amber). Hidden while there is nothing to say.
/// One line when that is enough; a longer message wraps onto up to three, the strip growing down with it
/// (still above the title), so the player can read all of it. The store's warning is looked at every frame,
/// but the text is only rebuilt when something changed.
/// </summary>
public sealed class StatusStrip : Component
{
    public const float Height = 60;
    /// <summary>The tallest the strip grows: three lines of the smallest text.</summary>
    public const float MaxHeight = 104;
    public const int MaxLines = 3;
    private const float Margin = 24;
    private const float TextInset = 34;
    private const float VerticalPadding = 8;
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
    private RectTransform _stripRect = null!;
    private RectTransform _edgeRect = null!;
    private readonly List<TextLine> _lines = new();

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
        label.Wrap = true;

        strip._stripRect = rt;
        strip._edgeRect = edge.GameObject.GetComponent<RectTransform>()!;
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

    /// <summary>
    /// The largest text that fits in one line, else in as many lines as the strip's height allows; only what
    /// still does not fit in three lines of the smallest text ends in an ellipsis (the log keeps the whole line).
    /// </summary>
    private void Fit(string text, float width)
    {
        if (width <= 0)
        {
            Show(text, LargestFont, 1);
            return;
        }
        for (var size = LargestFont; size >= SmallestFont; size -= 2)
        {
            var lines = LineCount(text, size, width);
            if (lines <= LinesThatFit(size))
            {
                Show(text, size, lines);
                return;
            }
        }
        var lo = 0;
        var hi = text.Length;
        var most = LinesThatFit(SmallestFont);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (LineCount(string.Concat(text.AsSpan(0, mid), "…"), SmallestFont, width) <= most) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1])) lo--;
        Show(string.Concat(text.AsSpan(0, lo).TrimEnd(), "…"), SmallestFont, most);
    }

    private void Show(string text, float size, int lines)
    {
        Label.Text = text;
        Label.FontSize = size;
        var height = lines <= 1 ? Height : MathF.Min(MaxHeight, lines * UiSystem.TextMeasurer.LineHeight(size) + 2 * VerticalPadding);
        _stripRect.SizeDelta = new Vector2(_stripRect.SizeDelta.X, height);
        _edgeRect.SizeDelta = new Vector2(_edgeRect.SizeDelta.X, height - 20);
    }

    private int LinesThatFit(float size) =>
        Math.Clamp((int)((MaxHeight - 2 * VerticalPadding) / UiSystem.TextMeasurer.LineHeight(size)), 1, MaxLines);

    private int LineCount(string text, float size, float width)
    {
        TextLayout.Wrap(text, size, false, width, true, _lines);
        return _lines.Count;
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
