namespace Zemba.Engine;

/// <summary>
/// An axis-aligned rectangle on the screen or a canvas: (<see cref="X"/>, <see cref="Y"/>) is its bottom-left
/// corner and y grows upwards, as everywhere in the engine; the screen's origin is its bottom-left corner.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public float CenterX => X + Width / 2;
    public float CenterY => Y + Height / 2;

    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Top;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}x{Height:0.##})";
}

/// <summary>A colour of 8 bits a channel, not premultiplied.</summary>
public readonly record struct UIColor(byte R, byte G, byte B, byte A = 255)
{
    public static UIColor White => new(255, 255, 255);
    public static UIColor Black => new(0, 0, 0);
    public static UIColor Clear => new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static UIColor FromHex(string hex)
    {
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, System.Globalization.NumberStyles.HexNumber, null, out var value))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        if (digits.Length == 6)
            value = (value << 8) | 0xFF;
        return new((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public UIColor Times(UIColor other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));
}

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum ImageFill
{
    /// <summary>The whole sprite, whatever the fill amount.</summary>
    None,
    /// <summary>Filled from the left edge by the fill amount.</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge by the fill amount.</summary>
    Vertical,
}
