/*
 * Writes a tiny clip to memory and checks the WAV bytes field by field, from the 44-byte header to
 * the little-endian samples.
 */
using System.Buffers.Binary;
using Grimfield.Art.Sound;
using Grimfield.Engine;

namespace Grimfield.Art.Tests.Sound;

public sealed class WavTests
{
    [Fact]
    public void Writes_a_mono_16_bit_header_and_clamped_samples()
    {
        // The last two samples lie outside -1 to 1 to exercise the clamp. Full scale is 32767 both
        // ways, so -1 gives -32767, and 0.5 gives 16383.5, rounded to 16384.
        var clip = new SoundClip("t", 22050, [0f, 0.5f, -1f, 2f, -3f]);
        using var stream = new MemoryStream();
        Wav.Write(stream, clip);
        var b = stream.ToArray();

        Assert.Equal(44 + 10, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the first eight bytes, its own field included.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        short[] expected = [0, 16384, -32767, 32767, -32767];
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2)));
    }
}
