using System.Buffers.Binary;

namespace Zemba.Engine.Tests.Assets;

/// <summary>Small fixtures: PNG headers, resource files, a component with values of every kind.</summary>
internal static class TestAssets
{
    /// <summary>A PNG signature and header chunk: all the engine reads of an image.</summary>
    public static byte[] Png(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), 13);
        "IHDR"u8.CopyTo(png.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        png[24] = 8;
        png[25] = 6;
        return png;
    }

    public static string WriteResource(string relativePath, string text) => WriteResource(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public static string WriteResource(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(AppPaths.ResourcesPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

public enum Mood { Calm, Eager }

/// <summary>Records what it held when it woke, so tests see that values are set before the wake.</summary>
public sealed class Configured : Component
{
    public int count;
    public float speed;
    public string label = "";
    public Mood mood;
    public List<string> words = [];
    private int _secret = -1;
    public bool Flag { get; set; }
    public SceneObject? target;
    public Configured? peer;
    public Sprite? icon;

    public int Secret => _secret;
    public string WokeWith { get; private set; } = "";
    public bool Woke { get; private set; }

    protected override void OnWake()
    {
        Woke = true;
        WokeWith = $"{count}|{speed}|{label}|{mood}|{string.Join(",", words)}|{_secret}|{Flag}|{Owner.Parent?.Name}";
    }
}

public sealed class Marker : Component
{
    public string note = "";
}

/// <summary>Two indexers share the name "Item": a look-up of that member by name alone is ambiguous.</summary>
public sealed class Indexed : Component
{
    public int this[int index]
    {
        get => index;
        set { }
    }

    public int this[string key]
    {
        get => key.Length;
        set { }
    }
}

public class ClickSource : Component
{
    public UIClickEvent OnClick { get; } = new();
}

/// <summary>Hides its base's click event with a text of the same name.</summary>
public sealed class RelabelledButton : ClickSource
{
    public new string OnClick { get; set; } = "";
}
