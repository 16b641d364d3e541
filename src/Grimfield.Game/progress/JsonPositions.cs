using System.Text.Json;

namespace Grimfield.Game.Progress;

/// <summary>
/// Where things are in a JSON text, as a person looking at the file counts: lines from 1, and columns from 1
/// in characters, not in the bytes the reader counts (an "é" or an emoji is one column).
/// </summary>
public sealed class JsonPositions
{
    private readonly byte[] _utf8;
    private readonly List<int> _lineStarts = [0];

    /// <param name="utf8">The text exactly as it was given to the parser.</param>
    public JsonPositions(byte[] utf8)
    {
        _utf8 = utf8;
        for (var i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') _lineStarts.Add(i + 1);
    }

    /// <summary>Line and column of a byte offset into the text.</summary>
    public (int Line, int Column) At(long offset)
    {
        var index = _lineStarts.BinarySearch((int)offset);
        var line = index >= 0 ? index : ~index - 1;
        return (line + 1, Column(line, offset - _lineStarts[line]));
    }

    /// <summary>Line and column where the parser stopped (its 0-based line and byte position in that line).</summary>
    public (int Line, int Column) Of(JsonException e)
    {
        var line = (int)Math.Clamp(e.LineNumber ?? 0, 0, _lineStarts.Count - 1);
        return (line + 1, Column(line, e.BytePositionInLine ?? 0));
    }

    /// <summary>The byte offset where each element of the root array begins, first to last (empty when the root is not an array).</summary>
    public List<long> RootElementStarts()
    {
        var starts = new List<long>();
        var reader = new Utf8JsonReader(_utf8);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return starts;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                starts.Add(reader.TokenStartIndex);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            }
        }
        catch (JsonException)
        {
            // the parser has said what is wrong already
        }
        return starts;
    }

    private int Column(int line, long bytesIntoLine)
    {
        var start = _lineStarts[line];
        var end = (int)Math.Min(_utf8.Length, start + Math.Max(0, bytesIntoLine));
        var characters = 0;
        for (var i = start; i < end; i++)
            if ((_utf8[i] & 0xC0) != 0x80) characters++; // continuation bytes belong to the character before
        return characters + 1;
    }
}
