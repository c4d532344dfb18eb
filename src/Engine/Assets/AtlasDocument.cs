/*
 * Turns an atlas's JSON and its PNG into a SpriteAtlas. Read deserializes the JSON into a
 * short-lived instance, finds and decodes the image once, then makes each SpriteRect a Sprite over
 * that one shared texture. Bad JSON, a missing image and an unnamed or repeated sprite end in
 * InvalidDataException; errors from reading the files pass through unchanged.
 */
using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// The sprite rectangles of an atlas image, in pixels from the image's top-left corner:
/// <code>
/// { "image": "initial_hybrid.png",
///   "sprites": [ { "name": "btn_blue", "x": 0, "y": 0, "width": 64, "height": 32 } ] }
/// </code>
/// "image" is a file beside the atlas file; left out, it is the atlas's name with ".png".
/// </summary>
internal sealed class AtlasDocument
{
    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string? Image { get; set; }
    public List<SpriteRect>? Sprites { get; set; }

    public static SpriteAtlas Read(string name, string atlasPath)
    {
        AtlasDocument document;
        try
        {
            // The JSON literal null deserializes to null without a JsonException, so it is refused
            // here.
            document = JsonSerializer.Deserialize<AtlasDocument>(File.ReadAllBytes(atlasPath), _options)
                ?? throw new InvalidDataException("the atlas document is null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the atlas file is not valid JSON: {e.Message}", e);
        }
        var image = document.Image ?? name + ".png";
        // Path.Combine drops the atlas's directory when its second part is rooted, so this check
        // must come before it.
        if (Path.IsPathRooted(image) || image.Contains("..", StringComparison.Ordinal))
            throw new InvalidDataException($"the atlas image '{image}' is not a file beside the atlas.");
        var imagePath = Path.Combine(Path.GetDirectoryName(atlasPath)!, image);
        if (!File.Exists(imagePath))
            throw new InvalidDataException($"the atlas image '{image}' is missing.");
        var texture = Texture2D.FromPng(name, File.ReadAllBytes(imagePath));
        var sprites = new List<Sprite>();
        // Ordinal, so "Btn" and "btn" are two sprites, although property names ignore case.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Without "sprites" the atlas is empty, not an error.
        foreach (var rect in document.Sprites ?? [])
        {
            // A null in the list arrives as a null rect, hence the "?.".
            if (string.IsNullOrEmpty(rect?.Name))
                throw new InvalidDataException("a sprite has no name.");
            if (!names.Add(rect.Name))
                throw new InvalidDataException($"sprite '{rect.Name}' is listed twice.");
            sprites.Add(new Sprite(rect.Name, texture, rect.X, rect.Y, rect.Width, rect.Height));
        }
        return new SpriteAtlas(name, sprites);
    }

    internal sealed class SpriteRect
    {
        public string? Name { get; set; }
        /// <summary>
        /// A number left out of the JSON stays 0.
        /// </summary>
        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
    }
}
