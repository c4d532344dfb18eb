using System.Buffers.Binary;

namespace Zemba.Engine;

public abstract class Texture : EngineObject
{
    protected Texture(string name, int width, int height) : base(name)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }
}

/// <summary>An image texture. Headless code keeps the encoded PNG; the desktop device decodes it when drawing.</summary>
public sealed class Texture2D : Texture
{
    private static readonly byte[] _pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private Texture2D(string name, int width, int height, byte[]? encoded, byte[]? pixels) : base(name, width, height)
    {
        EncodedImage = encoded;
        Pixels = pixels;
    }

    /// <summary>The PNG file the texture came from, if any.</summary>
    public byte[]? EncodedImage { get; }

    /// <summary>RGBA, 8 bits a channel, rows from the top, if the texture was made from pixels.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Bumped on every change so devices know to upload again.</summary>
    public int Version { get; private set; }

    public static Texture2D FromPng(string name, byte[] png)
    {
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(_pngSignature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"'{name}' is not a PNG image.");
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new InvalidDataException($"'{name}' has an unsupported size {width}x{height}.");
        return new Texture2D(name, width, height, png, null);
    }

    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"'{name}': {rgba.Length} bytes do not make a {width}x{height} RGBA image.", nameof(rgba));
        return new Texture2D(name, width, height, null, rgba);
    }

    public void MarkChanged() => Version++;
}
