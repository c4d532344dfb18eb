using System.Text;

namespace Zemba.Engine;

/// <summary>
/// Builds a bundle file: scenes, templates, texts and images by name. Each entry is checked as it is added
/// (JSON of scenes and templates, PNG header of images), so a broken bundle fails at build time, not on a phone.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(BundleEntryKind Kind, string Name, byte[] Data)> _entries = [];

    public int Count => _entries.Count;

    /// <summary>A scene, JSON <c>{ "roots": [ object, ... ] }</c> with objects shaped as in a template.</summary>
    public BundleWriter AddScene(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        TemplateJson.ParseScene(name, bytes);
        return Add(BundleEntryKind.Scene, name, bytes);
    }

    public BundleWriter AddTemplate(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        TemplateJson.ParseTemplate(name, bytes);
        return Add(BundleEntryKind.Template, name, bytes);
    }

    public BundleWriter AddText(string name, byte[] bytes) => Add(BundleEntryKind.Text, name, bytes.ToArray());

    public BundleWriter AddText(string name, string text) => Add(BundleEntryKind.Text, name, Encoding.UTF8.GetBytes(text));

    public BundleWriter AddImage(string name, byte[] png)
    {
        Texture2D.FromPng(name, png);
        return Add(BundleEntryKind.Image, name, png.ToArray());
    }

    /// <summary>A material document; its shader and textures are looked up when it is loaded.</summary>
    public BundleWriter AddMaterial(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        MaterialDocument.Check(name, bytes);
        return Add(BundleEntryKind.Material, name, bytes);
    }

    public BundleWriter AddShader(string name, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        ShaderDocument.Check(name, bytes);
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

    private BundleWriter Add(BundleEntryKind kind, string name, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Encoding.UTF8.GetByteCount(name) > BundleFormat.MaxNameLength)
            throw new ArgumentException($"Bundle entry name '{name[..40]}...' is longer than {BundleFormat.MaxNameLength} bytes.", nameof(name));
        if (_entries.Any(e => e.Kind == kind && e.Name == name))
            throw new ArgumentException($"The bundle already holds {kind} '{name}'.", nameof(name));
        _entries.Add((kind, name, data));
        return this;
    }
}
