/*
 * Holds a picture as raw RGB bytes and measures it, so tests can judge what a window shows.
 * Pictures come in as binary PPM through ReadPpm; ReadPng has ImageMagick turn a PNG into that
 * format first.
 */
using System.Diagnostics;
using System.Text;

namespace Grimfield.EndToEnd.Tests;

/// <summary>An RGB picture read back from the window.</summary>
public sealed class Frame
{
    /// <summary>
    /// Private so that pictures are made through ReadPpm, which guarantees exactly Width × Height ×
    /// 3 bytes.
    /// </summary>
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
            // Rows follow one another, three bytes to a pixel: in a picture 1280 wide, (2, 1)
            // starts at (1280 + 2) × 3 = 3846. Keep x below Width, or the index runs into the next
            // row.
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
            // The weights add up to 1, so brightness stays within 0 to 255.
            var l = 0.299 * Rgb[i * 3] + 0.587 * Rgb[i * 3 + 1] + 0.114 * Rgb[i * 3 + 2];
            sum += l;
            sumSq += l * l;
        }
        var mean = sum / n;
        // Mean of the squares less the square of the mean. A picture half black and half white
        // gives 32512.5 - 16256.25 = 16256.25.
        return sumSq / n - mean * mean;
    }

    /// <summary>Reads a PNG through ImageMagick's convert.</summary>
    public static Frame ReadPng(string png)
    {
        var info = new ProcessStartInfo(WindowNeeds.ImageMagick("convert")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { png, "-depth", "8", "ppm:-" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("convert did not start.");
        using var bytes = new MemoryStream();
        // Errors are drained alongside the picture, and both before the wait for exit; a full pipe
        // would otherwise leave convert and this method waiting on each other.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"convert {png} failed: {errors.Result}");
        return ReadPpm(bytes.ToArray());
    }

    /// <summary>Mean difference per channel (0 to 255) from a picture of the same size.</summary>
    public double MeanDifference(Frame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // The loop below pairs bytes by index, which means the same pixel only when both sizes
        // match.
        if ((other.Width, other.Height) != (Width, Height)) throw new ArgumentException($"{other.Width}x{other.Height} is not {Width}x{Height}.");
        long sum = 0;
        for (var i = 0; i < Rgb.Length; i++) sum += Math.Abs(Rgb[i] - other.Rgb[i]);
        return sum / (double)Rgb.Length;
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
        // Missing bytes are refused, while bytes past the expected size are ignored.
        if (data.Length - pos < size) throw new InvalidDataException("The PPM is cut short.");
        return new Frame(width, height, data.AsSpan(pos, size).ToArray());
    }

    /// <summary>
    /// Returns the next header word, skipping whitespace and # comments before it. It stops on the
    /// whitespace after the word without consuming it, which is why ReadPpm steps over one byte
    /// before the pixels.
    /// </summary>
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
