/*
 * Checks how TextLayout.Wrap splits text into lines, using a measurer that makes widths equal to
 * character counts. Each case gives the text, the width limit and the expected pieces, which the
 * test cuts out of the source by each line's Start and Length.
 */
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class TextLayoutTests
{
    /// <summary>Every code point one unit wide, so widths count characters.</summary>
    private sealed class Monospace : ITextMeasurer
    {
        public float Advance(int codePoint, float fontSize, bool bold) => 1;
        public float LineHeight(float fontSize) => 1;
    }

    [Theory]
    [InlineData("hold the line", 9, true, new[] { "hold the", "line" })]
    [InlineData("unbreakable", 4, true, new[] { "unbr", "eaka", "ble" })]
    [InlineData("one\ntwo three", 20, true, new[] { "one", "two three" })]
    [InlineData("no wrap here at all", 5, false, new[] { "no wrap here at all" })]
    [InlineData("🧟🧟🧟", 2, true, new[] { "🧟🧟", "🧟" })]
    [InlineData("", 10, true, new[] { "" })]
    public void Lines_break_at_spaces_inside_long_words_and_never_inside_a_pair(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, 1, false, width, wrap, lines, new Monospace());
        // Start and Length count UTF-16 units, whereas width counts code points: the first emoji
        // line is 2 wide but 4 units long.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        // With wrapping off a line may exceed the limit, as the 19 characters against a width of 5
        // do.
        Assert.All(lines, l => Assert.True(!wrap || l.Width <= width));
    }
}
