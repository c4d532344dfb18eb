using System.Text;

namespace Zemba.Engine;

/// <summary>
/// Builds a bundle file: scenes, templates, texts, images, materials and shaders by name. Each entry is checked as
/// it is added by the same code that reads it, so an entry the bundle's reader would refuse fails here with
/// <see cref="InvalidDataException"/> (a bad name with <see cref="ArgumentException"/>), at build time, not on a phone.
/// </summary>
public sealed class BundleWriter
{
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<(BundleEntryKind Kind, string Name, byte[] Data)> _entries = [];

    public int Count => _entries.Count;

    /// <summary>A scene, JSON <c>{ "roots": [ object, ... ] }</c> with objects shaped as in a template.</summary>
    public BundleWriter AddScene(string name, string json)
    {
        var bytes = Utf8(name, json);
        TemplateJson.ParseScene(name, bytes);
        return Add(BundleEntryKind.Scene, name, bytes);
    }

    public BundleWriter AddTemplate(string name, string json)
    {
        var bytes = Utf8(name, json);
        TemplateJson.ParseTemplate(name, bytes);
        return Add(BundleEntryKind.Template, name, bytes);
    }

    public BundleWriter AddText(string name, byte[] bytes) => Add(BundleEntryKind.Text, name, bytes.ToArray());

    public BundleWriter AddText(string name, string text) => Add(BundleEntryKind.Text, name, Utf8(name, text));

    public BundleWriter AddImage(string name, byte[] png)
    {
        Texture2D.FromPng(name, png);
        return Add(BundleEntryKind.Image, name, png.ToArray());
    }

    /// <summary>A material document; its shader and textures are looked up when it is loaded.</summary>
    public BundleWriter AddMaterial(string name, string json)
    {
        var bytes = Utf8(name, json);
        Checked(BundleEntryKind.Material, name, () => MaterialDocument.Check(bytes));
        return Add(BundleEntryKind.Material, name, bytes);
    }

    public BundleWriter AddShader(string name, string json)
    {
        var bytes = Utf8(name, json);
        Checked(BundleEntryKind.Shader, name, () => ShaderDocument.Check(name, bytes));
        return Add(BundleEntryKind.Shader, name, bytes);
    }

    public byte[] ToBytes() => BundleFormat.Write(_entries);

    /// <summary>Writes the bundle to a new file (replacing one that exists) through a temporary file beside it.</summary>
    public void WriteFile(string path)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, ToBytes());
        File.Move(temporary, path, overwrite: true);
    }

    // A lone surrogate would be written as a replacement character: the bundle would hold another text than was given.
    private static byte[] Utf8(string name, string text)
    {
        try
        {
            return _strictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException)
        {
            throw new InvalidDataException($"Entry '{DocumentJson.Shorten(name)}' holds a lone surrogate, which is not UTF-8.");
        }
    }

    private static void Checked(BundleEntryKind kind, string name, Action check)
    {
        try
        {
            check();
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{kind} '{DocumentJson.Shorten(name)}': {e.Message}", e);
        }
    }

    private BundleWriter Add(BundleEntryKind kind, string name, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int nameLength;
        try
        {
            nameLength = _strictUtf8.GetByteCount(name);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException($"Bundle entry name '{DocumentJson.Shorten(name)}' holds a lone surrogate.", nameof(name));
        }
        if (nameLength > BundleFormat.MaxNameLength)
            throw new ArgumentException($"Bundle entry name '{DocumentJson.Shorten(name, 40)}' is longer than {BundleFormat.MaxNameLength} bytes.", nameof(name));
        if (_entries.Any(e => e.Kind == kind && e.Name == name))
            throw new ArgumentException($"The bundle already holds {kind} '{name}'.", nameof(name));
        _entries.Add((kind, name, data));
        return this;
    }
}
