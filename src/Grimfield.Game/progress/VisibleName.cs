using System.Globalization;
using System.Text;

namespace Grimfield.Game.Progress;

/// <summary>What a player name needs before it can go on a leaderboard: something a person can see.</summary>
public static class VisibleName
{
    /// <summary>
    /// True when the name holds at least one character that draws as something: not a space, a control or
    /// format character (zero-width space U+200B, Mongolian vowel separator U+180E, byte order mark U+FEFF…),
    /// a lone combining mark, or one of the letters that are blank by design (Hangul fillers, the blank
    /// braille pattern).
    /// </summary>
    public static bool HasVisibleCharacter(string name)
    {
        foreach (var rune in name.EnumerateRunes())
        {
            if (IsBlankByDesign(rune.Value)) continue;
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.EnclosingMark:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }

    // U+180E is a format character in current Unicode but a space in older tables; listed so either way it is blank.
    private static bool IsBlankByDesign(int c) =>
        c is 0x180E or 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F or 0x17B4 or 0x17B5
        || c is >= 0xFE00 and <= 0xFE0F // variation selectors
        || c is >= 0xE0100 and <= 0xE01EF
        || c is >= 0x1D173 and <= 0x1D17A; // musical formatting
}
