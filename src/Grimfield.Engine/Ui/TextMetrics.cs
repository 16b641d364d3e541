using System.Globalization;
using System.Text;

namespace Grimfield.Engine.Ui;

/// <summary>Glyph widths for layout. The window backend installs the real font's; headless uses an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after drawing <paramref name="codePoint"/> at <paramref name="fontSize"/>.</summary>
    float Advance(int codePoint, float fontSize, bool bold);

    /// <summary>Distance between two lines' tops.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A rough sans-serif estimate, good enough for headless layout and tests.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(int codePoint, float fontSize, bool bold)
    {
        if (codePoint < 0x20) return 0;
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) return 0;
        if (codePoint == ' ') return fontSize * 0.32f;
        // Wide scripts and pictographs take a full em.
        if (codePoint >= 0x1100 && (codePoint <= 0x115F || (codePoint >= 0x2E80 && codePoint <= 0xA4CF)
            || (codePoint >= 0xAC00 && codePoint <= 0xD7A3) || (codePoint >= 0xF900 && codePoint <= 0xFAFF)
            || codePoint >= 0x1F000)) return fontSize;
        return fontSize * (bold ? 0.62f : 0.58f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>One laid-out line: a slice of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Measuring and line breaking on UTF-16 text without splitting surrogate pairs.</summary>
public static class TextLayout
{
    /// <summary>Reads the code point at <paramref name="i"/>; a lone surrogate reads as U+FFFD, one unit long.</summary>
    public static int CodePointAt(ReadOnlySpan<char> s, int i, out int units)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        units = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    public static float Measure(ReadOnlySpan<char> s, float fontSize, bool bold = false, ITextMeasurer? m = null)
    {
        m ??= UiSystem.TextMeasurer;
        var w = 0f;
        for (var i = 0; i < s.Length;)
        {
            var cp = CodePointAt(s, i, out var n);
            w += m.Advance(cp, fontSize, bold);
            i += n;
        }
        return w;
    }

    public static int CountCodePoints(ReadOnlySpan<char> s)
    {
        var count = 0;
        for (var i = 0; i < s.Length;)
        {
            CodePointAt(s, i, out var n);
            i += n;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/> (at spaces where it can, inside a word
    /// when a word alone is too wide) and at line breaks. Without wrapping only line breaks split lines.
    /// </summary>
    public static void Wrap(string text, float fontSize, bool bold, float maxWidth, bool wrap, List<TextLine> into, ITextMeasurer? m = null) =>
        Wrap(text.AsSpan(), fontSize, bold, maxWidth, wrap, into, m);

    /// <inheritdoc cref="Wrap(string, float, bool, float, bool, List{TextLine}, ITextMeasurer?)"/>
    public static void Wrap(ReadOnlySpan<char> s, float fontSize, bool bold, float maxWidth, bool wrap, List<TextLine> into, ITextMeasurer? m = null)
    {
        m ??= UiSystem.TextMeasurer;
        into.Clear();
        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = 0;
        while (i < s.Length)
        {
            var cp = CodePointAt(s, i, out var n);
            if (cp == '\n')
            {
                into.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                i += n;
                lineStart = i;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            var adv = cp == '\r' ? 0 : m.Advance(cp, fontSize, bold);
            if (wrap && maxWidth > 0 && lineWidth + adv > maxWidth && i > lineStart && cp != ' ')
            {
                if (lastSpace > lineStart)
                {
                    into.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(s[lineStart..i], fontSize, bold, m);
                }
                else
                {
                    into.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastSpace = -1;
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            lineWidth += adv;
            i += n;
        }
        into.Add(new TextLine(lineStart, s.Length - lineStart, lineWidth));
    }

    /// <summary>Cleans text meant for a single-line field: line breaks and tabs become spaces, other control
    /// characters go, lone surrogates become U+FFFD.</summary>
    public static string CleanSingleLine(string text)
    {
        StringBuilder? sb = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var keep = true;
            char replacement = default;
            if (c is '\n' or '\t' or '\r')
            {
                // A Windows line break is one space, not two.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') { keep = false; }
                else replacement = ' ';
            }
            else if (char.IsControl(c)) keep = false;
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            else if (char.IsSurrogate(c)) replacement = '\uFFFD';

            if (keep && replacement == default)
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(text.Length).Append(text, 0, i);
            if (keep) sb.Append(replacement);
        }
        return sb?.ToString() ?? text;
    }
}
