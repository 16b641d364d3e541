namespace Grimfield.Engine.Ui;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Text on a rectangle.</summary>
public sealed class UiText : Component
{
    private string _text = "";
    private char[] _buffer = [];
    private int _length;
    private bool _inBuffer;

    /// <summary>The text. Read after <see cref="SetText"/>, it is made into a string once.</summary>
    public string Text
    {
        get
        {
            if (_inBuffer)
            {
                _text = new string(_buffer, 0, _length);
                _inBuffer = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _inBuffer = false;
        }
    }

    /// <summary>The text's characters, as drawn, without making a string of text set from a buffer.</summary>
    public ReadOnlySpan<char> Chars => _inBuffer ? _buffer.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>
    /// Sets the text from characters put together elsewhere (a counter built on the stack): kept in a buffer of
    /// the label's own, so text that changes every few frames makes no string until something reads <see cref="Text"/>.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_buffer.Length < chars.Length) _buffer = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(_buffer);
        _length = chars.Length;
        _inBuffer = true;
    }

    public float FontSize { get; set; } = 36;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>A dark copy drawn a little offset behind the text, for reading over busy backgrounds.</summary>
    public bool Shadow { get; set; }
}
