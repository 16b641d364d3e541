/*
 * Turns a list of entries into the bytes of a progress file and back, without touching the disk
 * itself. Write builds the file in one buffer, hashes what the buffer holds and appends the digest
 * as the closing line. TryRead works from the outside in (header, closing line, checksum, text,
 * generation, then the entries through ReadEntry) and stops at the first problem with a reason.
 * PeekGeneration skips those checks and looks at the second line alone. No state is kept between
 * calls; the two halves are tied only by the layout, so a change to one needs the matching change
 * in the other.
 */
using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Grimfield.Engine;

/// <summary>
/// The layout of the progress file, plain text so a player can look at it:
/// <code>
/// grimfield-progress 1
/// generation 42
/// i Coins 500
/// f snesi 3.5
/// s player_name Rook%20Hale
/// end 3f1c...   (SHA-256 of every byte above, lower-case hex)
/// </code>
/// Keys and strings escape '%', space and control characters as %XX so every entry splits into exactly
/// three fields on spaces. Numbers are written and read culture-invariant. Any deviation is a damaged file.
/// </summary>
internal static class ProgressFile
{
    /// <summary>
    /// TryRead accepts this exact number only, so raising it makes files written with the earlier
    /// number unreadable unless TryRead learns to handle both.
    /// </summary>
    public const int FormatVersion = 1;

    private static ReadOnlySpan<byte> MagicSpace => "grimfield-progress "u8;
    private static ReadOnlySpan<byte> GenerationSpace => "generation "u8;
    private static ReadOnlySpan<byte> EndSpace => "end "u8;
    private const int HashHexLength = SHA256.HashSizeInBytes * 2;
    /// <summary>
    /// For reading only. Invalid bytes throw, which TryRead turns into a reason, instead of
    /// becoming U+FFFD inside a key or value.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes a whole file into <paramref name="output"/> (cleared first), entries in the order given.</summary>
    public static void Write(ArrayBufferWriter<byte> output, long generation, List<KeyValuePair<string, PrefValue>> entries)
    {
        output.ResetWrittenCount();
        WriteRaw(output, MagicSpace);
        WriteNumber(output, FormatVersion);
        WriteRaw(output, "\n"u8);
        WriteRaw(output, GenerationSpace);
        // The generation must not be negative: the minus sign would be written here but refused by
        // TryRead, which parses with NumberStyles.None.
        WriteNumber(output, generation);
        WriteRaw(output, "\n"u8);
        // Keys must be distinct. Nothing checks that here, yet ReadEntry rejects a file in which a
        // key appears twice.
        foreach (var (key, value) in entries)
        {
            WriteRaw(output, value.Kind switch { PrefKind.Int => "i "u8, PrefKind.Float => "f "u8, _ => "s "u8 });
            WriteEscaped(output, key);
            WriteRaw(output, " "u8);
            switch (value.Kind)
            {
                case PrefKind.Int: WriteNumber(output, value.Int); break;
                case PrefKind.Float: WriteFloat(output, value.Float); break;
                default: WriteEscaped(output, value.String ?? ""); break;
            }
            WriteRaw(output, "\n"u8);
        }

        // The digest has to be taken before "end " is written, because WrittenSpan grows with each
        // write and TryRead hashes only the bytes before the closing line.
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(output.WrittenSpan, hash);
        WriteRaw(output, EndSpace);
        var hex = output.GetSpan(HashHexLength);
        WriteHex(hash, hex);
        output.Advance(HashHexLength);
        WriteRaw(output, "\n"u8);
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>. Returns null when the file is sound, otherwise a
    /// short reason (and <paramref name="into"/> may hold part of the entries).
    /// </summary>
    public static string? TryRead(ReadOnlySpan<byte> bytes, Dictionary<string, PrefValue> into, out long generation)
    {
        generation = 0;
        if (bytes.Length == 0) return "the file is empty";

        var firstEnd = bytes.IndexOf((byte)'\n');
        var first = firstEnd < 0 ? bytes : bytes[..firstEnd];
        if (!first.StartsWith(MagicSpace) || !TryParseAscii(first[MagicSpace.Length..], out var version))
            return "it is not a progress file";
        // Checked before the checksum, so a file in another version's layout is reported as that
        // and not as damaged.
        if (version != FormatVersion) return $"its format version {version} is not one this build reads";

        if (bytes[^1] != (byte)'\n') return "the file is cut short";
        // The final newline is left out of the search to find the one before the closing line.
        // With a header line alone the search gives -1, lastStart becomes 0, and the header then
        // fails the "end " test.
        var lastStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        var last = bytes[lastStart..^1];
        if (!last.StartsWith(EndSpace) || last.Length != EndSpace.Length + HashHexLength) return "the file is cut short";

        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        Span<byte> hex = stackalloc byte[HashHexLength];
        SHA256.HashData(bytes[..lastStart], hash);
        WriteHex(hash, hex);
        // Compares text, not hash bytes, so a digest in upper-case hex does not match.
        if (!hex.SequenceEqual(last[EndSpace.Length..])) return "its checksum does not match its contents";

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes[..lastStart]);
        }
        catch (DecoderFallbackException)
        {
            return "its text is not UTF-8";
        }

        var lines = text.Split('\n');
        // lines[0] is the header checked above; the text ends with '\n', so the last element is empty.
        if (lines.Length < 3 || !lines[1].StartsWith("generation ", StringComparison.Ordinal)
            || !long.TryParse(lines[1].AsSpan("generation ".Length), NumberStyles.None, CultureInfo.InvariantCulture, out generation))
            return "line 2 is not its generation number";

        // Entries start at the third line, hence i = 2, and i + 1 is the line number a text editor
        // shows. A blank line among them is an error.
        for (var i = 2; i < lines.Length - 1; i++)
        {
            var problem = ReadEntry(lines[i], into);
            if (problem is not null) return $"line {i + 1}: {problem}";
        }
        return null;
    }

    /// <summary>The generation a file claims on its second line, trusted or not (to name a damaged copy).</summary>
    public static long? PeekGeneration(ReadOnlySpan<byte> bytes)
    {
        var firstEnd = bytes.IndexOf((byte)'\n');
        if (firstEnd < 0) return null;
        var rest = bytes[(firstEnd + 1)..];
        var lineEnd = rest.IndexOf((byte)'\n');
        if (lineEnd < 0 || !rest.StartsWith(GenerationSpace)) return null;
        return TryParseAscii(rest[GenerationSpace.Length..lineEnd], out var g) ? g : null;
    }

    private static string? ReadEntry(string line, Dictionary<string, PrefValue> into)
    {
        // Empty fields are kept, which lets an empty string survive: "s name " splits into "s",
        // "name" and "".
        var parts = line.Split(' ');
        if (parts.Length != 3 || parts[0].Length != 1) return "an entry must be a type, a key and a value";
        if (!TryUnescape(parts[1], out var key)) return "the key has a broken % escape";
        if (into.ContainsKey(key)) return $"the key \"{key}\" appears twice";

        PrefValue value;
        switch (parts[0][0])
        {
            case 'i':
                // A number outside the int range, such as 2147483648, fails here and makes the
                // whole file unreadable; it is not clamped.
                if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    return $"the value of \"{key}\" is not a whole number";
                value = PrefValue.Of(i);
                break;
            case 'f':
                // NumberStyles.Float admits the exponent that WriteFloat produces for large and
                // small values, such as 1E+10.
                if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                    return $"the value of \"{key}\" is not a number";
                value = PrefValue.Of(f);
                break;
            case 's':
                if (!TryUnescape(parts[2], out var s)) return $"the value of \"{key}\" has a broken % escape";
                value = PrefValue.Of(s);
                break;
            default:
                return $"\"{parts[0]}\" is not a value type";
        }
        into.Add(key, value);
        return null;
    }

    /// <summary>
    /// '%' is included so that a literal "%20" is written as "%2520" and reads back unchanged.
    /// Every character chosen here is below 0x80, so two hex digits are enough.
    /// </summary>
    private static bool NeedsEscape(char c) => c <= ' ' || c == '%' || c == '\u007f';

    private static void WriteEscaped(IBufferWriter<byte> output, string text)
    {
        // Start marks the first character not yet written. "Rook Hale" writes the run "Rook", then
        // "%20", sets start to 5, and the call after the loop writes "Hale". Surrogate pairs stay
        // whole because runs break only at ASCII characters.
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c)) continue;
            WriteUtf8(output, text.AsSpan(start, i - start));
            var span = output.GetSpan(3);
            span[0] = (byte)'%';
            span[1] = HexDigit(c >> 4);
            span[2] = HexDigit(c & 0xF);
            output.Advance(3);
            start = i + 1;
        }
        WriteUtf8(output, text.AsSpan(start));
    }

    private static bool TryUnescape(string token, out string text)
    {
        if (!token.Contains('%', StringComparison.Ordinal))
        {
            text = token;
            return true;
        }
        var sb = new StringBuilder(token.Length);
        for (var i = 0; i < token.Length; i++)
        {
            var c = token[i];
            if (c != '%')
            {
                sb.Append(c);
                continue;
            }
            // Both digits must lie inside the token: in "ab%4" i is 2 and i + 2 equals the length
            // 4, so it is refused.
            if (i + 2 >= token.Length || !IsHex(token[i + 1]) || !IsHex(token[i + 2]))
            {
                text = "";
                return false;
            }
            var code = (HexValue(token[i + 1]) << 4) | HexValue(token[i + 2]);
            // WriteEscaped leaves non-ASCII text as plain UTF-8, so an escape of 0x80 or above
            // cannot come from it.
            if (code >= 0x80)
            {
                text = "";
                return false;
            }
            sb.Append((char)code);
            i += 2;
        }
        text = sb.ToString();
        return true;
    }

    private static void WriteUtf8(IBufferWriter<byte> output, ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return;
        // Encoding.UTF8 replaces a lone surrogate with U+FFFD instead of failing the save.
        var span = output.GetSpan(Encoding.UTF8.GetMaxByteCount(chars.Length));
        output.Advance(Encoding.UTF8.GetBytes(chars, span));
    }

    private static void WriteRaw(IBufferWriter<byte> output, ReadOnlySpan<byte> bytes) => output.Write(bytes);

    private static void WriteNumber(IBufferWriter<byte> output, long value)
    {
        // The longest long, with its sign, takes 20 bytes, so TryFormat always fits and its result
        // can be ignored.
        var span = output.GetSpan(24);
        value.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        output.Advance(written);
    }

    private static void WriteFloat(IBufferWriter<byte> output, float value)
    {
        var span = output.GetSpan(32);
        // "R" writes digits that parse back to the same float, so a value does not drift over
        // repeated saves and loads.
        value.TryFormat(span, out var written, "R", CultureInfo.InvariantCulture);
        output.Advance(written);
    }

    private static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> into)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            into[2 * i] = HexDigit(bytes[i] >> 4);
            into[2 * i + 1] = HexDigit(bytes[i] & 0xF);
        }
    }

    private static bool TryParseAscii(ReadOnlySpan<byte> digits, out long value)
    {
        value = 0;
        // Eighteen nines are below long.MaxValue, so the sum cannot overflow and needs no check; a
        // 19-digit number is refused even where it would fit.
        if (digits.IsEmpty || digits.Length > 18) return false;
        foreach (var b in digits)
        {
            if (b is < (byte)'0' or > (byte)'9') return false;
            value = value * 10 + (b - '0');
        }
        return true;
    }

    private static byte HexDigit(int nibble) => (byte)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);
    private static bool IsHex(char c) => c is (>= '0' and <= '9') or (>= 'a' and <= 'f') or (>= 'A' and <= 'F');
    /// <summary>
    /// Call only after IsHex. Setting bit 0x20 folds upper case to lower: 'F' becomes 'f', giving 5
    /// + 10 = 15.
    /// </summary>
    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
