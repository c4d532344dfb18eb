/*
 * Holds a colour as plain floats and converts it between sRGB and linear space one channel at a
 * time. No constructor, operator or conversion clamps, so values outside 0 to 1 pass through.
 * Nothing records which space a colour is in; the caller must keep track.
 */
namespace Zemba.Engine;

/// <summary>A colour of four floats, normally 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Not pure (1, 1, 0): green is about 0.922 and blue about 0.016.
    /// </summary>
    public static Color Yellow => new(1, 235f / 255f, 4f / 255f);

    /// <summary>This colour, read as sRGB, in linear space; alpha is kept.</summary>
    public readonly Color Linear => new(GammaToLinear(R), GammaToLinear(G), GammaToLinear(B), A);

    /// <summary>This colour, read as linear, in sRGB space; alpha is kept.</summary>
    public readonly Color Gamma => new(LinearToGamma(R), LinearToGamma(G), LinearToGamma(B), A);

    /// <summary>
    /// For example, 0.5 becomes about 0.214. Negative input takes the straight-line branch, which
    /// keeps it out of Pow, where a fractional power would give NaN.
    /// </summary>
    public static float GammaToLinear(float value) =>
        value <= 0.04045f ? value / 12.92f : MathF.Pow((value + 0.055f) / 1.055f, 2.4f);

    public static float LinearToGamma(float value) =>
        value <= 0.0031308f ? value * 12.92f : 1.055f * MathF.Pow(value, 1f / 2.4f) - 0.055f;

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, so halving opaque white gives (0.5, 0.5, 0.5, 0.5).
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    /// <summary>
    /// Rounds to three decimals, so unequal colours can print alike.
    /// </summary>
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
