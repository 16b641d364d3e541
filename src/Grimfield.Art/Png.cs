/*
 * Turns a picture into PNG bytes in memory, and Save writes them to disk. Encode lays out the
 * rows, compresses them, then emits the signature and the header, data and end chunks in the order
 * the format demands. WriteChunk frames each one with its length and a CRC taken from the
 * precomputed table.
 */
using System.IO.Compression;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>Writes a picture as an 8-bit RGBA PNG: one IDAT chunk, filter 0 rows, zlib from the framework.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        // One extra byte per row holds the filter type: a 2 by 2 picture needs (8 + 1) * 2 = 18
        // bytes.
        var raw = new byte[(image.Width * 4 + 1) * image.Height];
        var o = 0;
        for (var y = 0; y < image.Height; y++)
        {
            raw[o++] = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var p = image.Pixels[y * image.Width + x];
                raw[o++] = p.R; raw[o++] = p.G; raw[o++] = p.B; raw[o++] = p.A;
            }
        }

        using var compressed = new MemoryStream();
        // The inner using must end before the bytes are read, because closing the zlib stream
        // writes its last block and checksum. leaveOpen keeps the memory stream open past that.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0, which means standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)image.Width);
        WriteBigEndian(header, 4, (uint)image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Replaces an existing file; the folder must already exist.
    /// </summary>
    public static void Save(PixelImage image, string path) => File.WriteAllBytes(path, Encode(image));

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the CRC covers type and data but not the length.
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The starting value and the final inversion belong here and not in Update, so the CRC can
        // run on across the two arrays.
        var crc = 0xFFFFFFFFu;
        crc = Update(crc, typeBytes);
        crc = Update(crc, data);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFFu);
        s.Write(crcBytes);
    }

    private static uint Update(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void WriteBigEndian(byte[] buffer, int at, uint v)
    {
        // PNG numbers put the high byte first: 640 is written as 0, 0, 2, 128.
        buffer[at] = (byte)(v >> 24); buffer[at + 1] = (byte)(v >> 16);
        buffer[at + 2] = (byte)(v >> 8); buffer[at + 3] = (byte)v;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit of the index with the reflected CRC-32 polynomial, which lets
            // Update handle a whole byte with one lookup.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
