/*
 * Builds a complete WAV file in one byte array, a 44-byte header followed by little-endian
 * samples, and sends it to the stream in a single write. The path overload only opens the file and
 * delegates.
 */
using System.Buffers.Binary;
using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>Writes a clip as 16-bit mono PCM WAV, for listening to what the synthesiser makes.</summary>
public static class Wav
{
    /// <summary>
    /// The stream is left open for the caller to close.
    /// </summary>
    public static void Write(Stream stream, SoundClip clip)
    {
        const int headerSize = 44;
        var dataSize = clip.Samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 data bytes, a
        // 2044-byte file and 2036 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping keeps the scaled value within ±32767, so the cast to short cannot overflow.
            var s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        stream.Write(bytes);
    }

    /// <summary>
    /// Replaces an existing file at that path.
    /// </summary>
    public static void Write(string path, SoundClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip);
    }
}
