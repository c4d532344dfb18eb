/*
 * Wraps already loaded data as assets: pixel rectangles over a texture, a name lookup of those
 * rectangles, and raw bytes that decode to text. A sprite keeps a reference to its texture, so
 * many can cut up one image. Bad input fails in the constructors with an exception.
 */
namespace Zemba.Engine;

/// <summary>A rectangle of a texture, in pixels from the texture's top-left corner.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture2D texture, int x, int y, int width, int height) : base(name)
    {
        // The right and bottom edges are exclusive: on a 64-pixel-wide texture, x 48 with width 16
        // fits, width 17 throws.
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentException($"Sprite '{name}' lies outside its {texture.Width}x{texture.Height} texture.");
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public static Sprite Whole(string name, Texture2D texture) => new(name, texture, 0, 0, texture.Width, texture.Height);

    public Texture2D Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>Named sprites that share one texture.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites;

    /// <summary>
    /// Names are case-sensitive keys; two sprites of the same name throw ArgumentException here.
    /// </summary>
    public SpriteAtlas(string name, IEnumerable<Sprite> sprites) : base(name) =>
        _sprites = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);

    public int SpriteCount => _sprites.Count;

    /// <summary>
    /// Null for an unknown name.
    /// </summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;
}

public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, byte[] bytes) : base(name) => Bytes = bytes;

    /// <summary>
    /// The caller's array, not a copy; Text decodes it anew at each read.
    /// </summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8, without a byte-order mark.</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);
}
