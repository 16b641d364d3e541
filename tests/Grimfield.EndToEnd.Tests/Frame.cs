using System.Text;

namespace Grimfield.EndToEnd.Tests;

/// <summary>An RGB picture read back from the window.</summary>
public sealed class Frame
{
    private Frame(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>Spread of brightness over the picture; a blank or single-colour window is near 0.</summary>
    public double BrightnessVariance()
    {
        double sum = 0, sumSq = 0;
        var n = Width * Height;
        for (var i = 0; i < n; i++)
        {
            var l = 0.299 * Rgb[i * 3] + 0.587 * Rgb[i * 3 + 1] + 0.114 * Rgb[i * 3 + 2];
            sum += l;
            sumSq += l * l;
        }
        var mean = sum / n;
        return sumSq / n - mean * mean;
    }

    /// <summary>Reads a binary PPM (P6, 8 bits per channel), the plainest thing ImageMagick writes.</summary>
    public static Frame ReadPpm(byte[] data)
    {
        var pos = 0;
        var magic = Token(data, ref pos);
        if (magic != "P6") throw new InvalidDataException($"Not a binary PPM (starts with '{magic}').");
        var width = int.Parse(Token(data, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(Token(data, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        var max = int.Parse(Token(data, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        if (max != 255) throw new InvalidDataException($"Only 8-bit PPM is read, not max {max}.");
        pos++; // the single whitespace after the header
        var size = width * height * 3;
        if (data.Length - pos < size) throw new InvalidDataException("The PPM is cut short.");
        return new Frame(width, height, data.AsSpan(pos, size).ToArray());
    }

    private static string Token(byte[] data, ref int pos)
    {
        while (pos < data.Length)
        {
            if (data[pos] == '#') { while (pos < data.Length && data[pos] != '\n') pos++; }
            else if (char.IsWhiteSpace((char)data[pos])) pos++;
            else break;
        }
        var start = pos;
        while (pos < data.Length && !char.IsWhiteSpace((char)data[pos])) pos++;
        return Encoding.ASCII.GetString(data, start, pos - start);
    }
}
