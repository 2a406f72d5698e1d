/*
 * Holds a colour as four floats and builds it from floats, bytes or hex text, with blending,
 * comparison and Vector4 conversion. Hex text is split into bytes, which are scaled to 0..1 and
 * passed to the constructor. Equality is exact, while Approximately allows a small difference and
 * suits computed colours better.
 */
using System.Numerics;

namespace Beatstair.Engine.Maths;

/// <summary>A colour of four 32-bit float channels, 0..1 (not clamped: tweens may overshoot).</summary>
public struct Color4 : IEquatable<Color4>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha is opaque unless given, but new Color4() without arguments skips this constructor and
    /// equals Clear.
    /// </summary>
    public Color4(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color4 White => new(1f, 1f, 1f, 1f);
    public static Color4 Black => new(0f, 0f, 0f, 1f);
    public static Color4 Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From 0..255 channels, for readable palettes.</summary>
    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color4 FromHex(string hex)
    {
        // The '#' is optional, as only the digits left after trimming are counted.
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Reads the pair at characters 2i and 2i + 1; a non-hex digit throws FormatException. For
        // "#FF800040", Part(1) is 0x80 = 128, which becomes about 0.502, and Part(3) is 64, an
        // alpha of about 0.251.
        byte Part(int i) => byte.Parse(s.AsSpan(i * 2, 2), System.Globalization.NumberStyles.HexNumber);
        return FromBytes(Part(0), Part(1), Part(2), s.Length == 8 ? Part(3) : (byte)255);
    }

    public Color4 WithAlpha(float a) => new(R, G, B, a);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color4 FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Per-channel lerp with t clamped to [0, 1], alpha included.</summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        t = MathUtil.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 a channel reaches 1.5.
    /// </summary>
    public static Color4 LerpUnclamped(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The game's equality rule: squared channel differences summed below 1e-10.</summary>
    public static bool Approximately(Color4 a, Color4 b) => MathUtil.Approximately(a.ToVector4(), b.ToVector4());

    /// <summary>
    /// A colour with a NaN channel is not equal even to itself.
    /// </summary>
    public readonly bool Equals(Color4 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color4 c && Equals(c);
    /// <summary>
    /// The channels can be changed, so a colour altered while it is a dictionary key may no longer
    /// be found.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color4 left, Color4 right) => left.Equals(right);

    public static bool operator !=(Color4 left, Color4 right) => !left.Equals(right);
    /// <summary>
    /// Rounded to three decimals, so unequal colours can print alike.
    /// </summary>
    public override readonly string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";
}
