namespace Grimfield.Engine;

internal enum PrefKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One stored value; a struct so that rewriting a key does not allocate.</summary>
internal readonly struct PrefValue : IEquatable<PrefValue>
{
    private PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public PrefKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }

    public static PrefValue Of(int value) => new(PrefKind.Int, value, 0f, null);
    public static PrefValue Of(float value) => new(PrefKind.Float, 0, value, null);
    public static PrefValue Of(string value) => new(PrefKind.String, 0, 0f, value);

    // Floats compare by their bits so that NaN equals itself and -0 differs from 0: a rewrite
    // of the same bits is no change, any other value is.
    public bool Equals(PrefValue other) =>
        Kind == other.Kind
        && Int == other.Int
        && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
        && string.Equals(String, other.String, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PrefValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String);

    public static bool operator ==(PrefValue left, PrefValue right) => left.Equals(right);
    public static bool operator !=(PrefValue left, PrefValue right) => !left.Equals(right);
}
