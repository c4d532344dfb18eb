namespace Zemba.Engine.Desktop;

using Raylib_cs;
using EngineTexture = Zemba.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Vector2 = System.Numerics.Vector2;

/// <summary>Draws the UI's draw list with Raylib. Textures are uploaded on first use and again after a change.</summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private const string FallbackFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int FontAtlasSize = 48;
    // More labels than a screen shows: past it the layouts are forgotten and made again as needed.
    private const int LayoutsKept = 512;

    // A label whose text, rectangle, size and alignment stay the same is laid out once, not in every frame.
    private readonly Dictionary<TextKey, PlacedLine[]> _layouts = [];

    private readonly Dictionary<EngineTexture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Font _font;
    private readonly bool _ownsFont;

    public UIRenderer(string? fontPath)
    {
        fontPath ??= File.Exists(FallbackFontPath) ? FallbackFontPath : null;
        if (fontPath is not null && File.Exists(fontPath))
        {
            // Latin-1 covers the launcher's European text tables.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            _font = Raylib.LoadFontEx(fontPath, FontAtlasSize, codepoints, codepoints.Length);
            _ownsFont = Raylib.IsFontValid(_font);
            if (_ownsFont)
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        if (!_ownsFont)
            _font = Raylib.GetFontDefault();
    }

    /// <param name="windowHeight">The window's height in pixels: the draw items' y runs up, the window's down.</param>
    public void Draw(IReadOnlyList<UIDrawItem> items, float windowHeight)
    {
        ReleaseDestroyedTextures();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case UIDrawKind.Fill:
                    Raylib.DrawRectangleRec(ToWindow(item.Rect, windowHeight), ToColor(item.Color));
                    break;
                case UIDrawKind.Sprite when item.Texture is not null && TextureOf(item.Texture) is { } texture:
                    Raylib.DrawTexturePro(texture, ToRectangle(item.Source), ToWindow(item.Rect, windowHeight), Vector2.Zero, 0, ToColor(item.Color));
                    break;
                case UIDrawKind.Text:
                    DrawText(item, windowHeight);
                    break;
            }
        }
    }

    private void DrawText(UIDrawItem item, float windowHeight)
    {
        var size = MathF.Max(1, item.FontSize);
        // The built-in bitmap font needs wider spacing than a real one.
        var spacing = _ownsFont ? size / 40 : size / 10;
        var color = ToColor(item.Color);
        foreach (var line in Layout(item, WindowAxis.ToWindow(item.Rect, windowHeight), size, spacing))
        {
            fixed (byte* text = line.Utf8)
                Raylib.DrawTextEx(_font, (sbyte*)text, line.Position, size, spacing, color);
        }
    }

    private PlacedLine[] Layout(UIDrawItem item, ScreenRect rect, float size, float spacing)
    {
        var key = new TextKey(item.Text ?? "", rect, size, item.Alignment);
        if (_layouts.TryGetValue(key, out var placed))
            return placed;
        if (_layouts.Count >= LayoutsKept)
            _layouts.Clear();
        placed = Arrange(key, spacing);
        _layouts[key] = placed;
        return placed;
    }

    // Apart from the cache look-up: the measuring closure would otherwise be made at every call, hit or miss.
    private PlacedLine[] Arrange(TextKey key, float spacing)
    {
        float Measure(string line) => Raylib.MeasureTextEx(_font, line, key.Size, spacing).X;
        return [.. TextLayout.Arrange(key.Text, key.Rect, key.Size, key.Alignment, Measure)
            .Select(line => new PlacedLine([.. System.Text.Encoding.UTF8.GetBytes(line.Text), 0], TextLayout.Position(line)))];
    }

    private readonly record struct TextKey(string Text, ScreenRect Rect, float Size, TextAlignment Alignment);

    /// <summary>A line as the drawing library takes it: its text in UTF-8 with a closing zero, and its place.</summary>
    private sealed record PlacedLine(byte[] Utf8, Vector2 Position);

    private RlTexture? TextureOf(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var uploaded))
        {
            if (uploaded.Version == texture.Version)
                return uploaded.Failed ? null : uploaded.Texture;
            if (!uploaded.Failed)
                Raylib.UnloadTexture(uploaded.Texture);
            _textures.Remove(texture);
        }
        var loaded = Upload(texture);
        if (loaded is null)
        {
            EngineConsole.LogError($"Texture '{texture.Name}' could not be decoded; it is not drawn.");
            // Remember the failure so the error is not logged every frame.
            _textures[texture] = new Uploaded(default, texture.Version, Failed: true);
            return null;
        }
        _textures[texture] = new Uploaded(loaded.Value, texture.Version, Failed: false);
        return loaded;
    }

    private static RlTexture? Upload(EngineTexture texture)
    {
        Image image;
        if (texture.EncodedImage is { } png)
        {
            image = Raylib.LoadImageFromMemory(".png", png);
            if (!Raylib.IsImageValid(image))
                return null;
        }
        else if (texture.Pixels is { } pixels)
        {
            image = Raylib.GenImageColor(texture.Width, texture.Height, RlColor.Blank);
        }
        else
        {
            return null;
        }
        var uploaded = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(uploaded))
            return null;
        if (texture.EncodedImage is null && texture.Pixels is { } rgba)
            Raylib.UpdateTexture(uploaded, rgba);
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        return uploaded;
    }

    private void ReleaseDestroyedTextures()
    {
        List<EngineTexture>? gone = null;
        foreach (var (texture, uploaded) in _textures)
        {
            if (!texture.IsDestroyed)
                continue;
            if (!uploaded.Failed)
                Raylib.UnloadTexture(uploaded.Texture);
            (gone ??= []).Add(texture);
        }
        gone?.ForEach(t => _textures.Remove(t));
    }

    private static Rectangle ToRectangle(ScreenRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static Rectangle ToWindow(ScreenRect rect, float windowHeight) => ToRectangle(WindowAxis.ToWindow(rect, windowHeight));

    private static RlColor ToColor(UIColor color) => new(color.R, color.G, color.B, color.A);

    public void Dispose()
    {
        foreach (var uploaded in _textures.Values)
        {
            if (!uploaded.Failed)
                Raylib.UnloadTexture(uploaded.Texture);
        }
        _textures.Clear();
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }

    private readonly record struct Uploaded(RlTexture Texture, int Version, bool Failed);
}
