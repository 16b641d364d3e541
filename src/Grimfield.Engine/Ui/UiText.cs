namespace Grimfield.Engine.Ui;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Text on a rectangle.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 36;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>A dark copy drawn a little offset behind the text, for reading over busy backgrounds.</summary>
    public bool Shadow { get; set; }
}
