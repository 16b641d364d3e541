using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>Shows another label's text (a screen's own copy of the menu's coin balance), prefixed once it changes.</summary>
public sealed class TextMirror : Component
{
    public UiText? source;
    public UiText? target;
    public string prefix = "";

    private string? _shown;

    protected override void Update()
    {
        var text = source?.Text;
        if (target is null || ReferenceEquals(text, _shown)) return;
        _shown = text;
        target.Text = prefix + text;
    }
}
