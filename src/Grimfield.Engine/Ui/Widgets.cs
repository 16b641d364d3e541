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
}

public enum FillMethod { None, Horizontal, Radial }

/// <summary>A picture or a plain colour, optionally only partly filled (bars and round timers).</summary>
public sealed class UiImage : Component
{
    public PixelImage? Picture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    public float FillAmount { get; set; } = 1f;

    /// <summary>Whether a pointer over this image stops reaching things behind it.</summary>
    public bool BlocksPointer { get; set; } = true;
}

/// <summary>A clickable rectangle; its looks are tints of the image on the same object.</summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;
    public Action? OnClick { get; set; }
}

public sealed class UiSlider : Component
{
    public float Min { get; set; }
    public float Max { get; set; } = 1;
    public float Value { get; set; }
    public Action<float>? OnValueChanged { get; set; }
}

public sealed class UiDropdown : Component
{
    public List<string> Options { get; set; } = new();
    public int Value { get; set; }
    public Action<int>? OnValueChanged { get; set; }
}

public sealed class UiInputField : Component
{
    public string Text { get; set; } = "";
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }
}

/// <summary>Text standing in the 3D world (over an object or on a sign).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.3f;
    public Rgba Color { get; set; } = Rgba.White;
    public bool FacesCamera { get; set; } = true;
}
