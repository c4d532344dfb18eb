namespace Zemba.Engine;

/// <summary>A colour of four bytes, as pixels are read back.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
