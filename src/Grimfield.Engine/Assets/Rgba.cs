/*
 * Blends and tints colours channel by channel, alpha included, returning new values.
 */
namespace Grimfield.Engine;

/// <summary>An 8-bit-per-channel colour, the one colour type of meshes, pictures and the UI.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>
    /// Nothing clamps t, so keep it within 0 to 1; fractions are dropped, so 0 to 255 at 0.5 gives
    /// 127.
    /// </summary>
    public static Rgba Lerp(Rgba x, Rgba y, float t) => new(
        (byte)(x.R + (y.R - x.R) * t), (byte)(x.G + (y.G - x.G) * t),
        (byte)(x.B + (y.B - x.B) * t), (byte)(x.A + (y.A - x.A) * t));

    /// <summary>
    /// 255 counts as one, so White changes nothing and 128 times 128 gives 64.
    /// </summary>
    public static Rgba operator *(Rgba x, Rgba y) => new(
        (byte)(x.R * y.R / 255), (byte)(x.G * y.G / 255), (byte)(x.B * y.B / 255), (byte)(x.A * y.A / 255));

    /// <summary>
    /// Clamped after rounding: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
