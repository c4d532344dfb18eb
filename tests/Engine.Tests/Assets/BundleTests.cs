/*
 * Checks the bundle container from both ends: BundleWriter builds one in memory, a test may damage
 * or pad the bytes, WriteFile puts them on disk and Bundle loads them from there. Loading problems
 * are expected as a null result plus a console line, while the writer throws as soon as a bad
 * entry is added. The engine's runtime is static and shared, so the constructor resets it and the
 * tests run in one collection. The table of damaged bundles depends on the byte layout and on the
 * entry order of SampleBundle.
 */
using System.Buffers.Binary;
using System.Collections;

namespace Zemba.Engine.Tests.Assets;

[Collection("Engine")]
public sealed class BundleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so a bundle left loaded by
    /// one does not reach the next.
    /// </summary>
    public BundleTests() => EngineRuntime.ResetForTests();

    private const string SceneJson = """
        { "roots": [ { "name": "Start", "components": [
            { "type": "Zemba.Engine.Tests.Assets.Configured", "values": { "label": "from bundle" } } ] } ] }
        """;

    /// <summary>
    /// The scene must stay the first entry: BadBundles patches its table row by fixed byte
    /// positions.
    /// </summary>
    private static byte[] SampleBundle() => new BundleWriter()
        .AddScene("InitialScene", SceneJson)
        .AddTemplate("MessageBox.prefab", """{ "name": "MessageBox", "components": [ { "type": "Zemba.Engine.Tests.Assets.Marker", "values": { "note": "box" } } ] }""")
        .AddText("notes", "hello")
        .AddImage("icon", TestAssets.Png(16, 8))
        .ToBytes();

    /// <summary>
    /// The name without its extension becomes the bundle's name, as in "sample".
    /// </summary>
    private static string WriteFile(byte[] bytes, string name = "sample.zmbbundle")
    {
        var path = Path.Combine(AppPaths.PersistentDataPath, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Bundle_after_garbage_is_read_at_its_offset_with_its_scenes_and_assets()
    {
        var garbage = Enumerable.Range(0, 37).Select(i => (byte)(i * 13)).ToArray();
        // The three bytes at the end make sure that the loader goes by the sizes in the header,
        // not by the end of the file.
        var path = WriteFile([.. garbage, .. SampleBundle(), 1, 2, 3]);

        var bundle = Bundle.LoadFromFile(path, (ulong)garbage.Length)!;

        Assert.Equal("sample", bundle.Name);
        Assert.Equal(["InitialScene"], bundle.SceneNames);
        Assert.Equal(["MessageBox.prefab", "notes", "icon"], bundle.AssetNames);
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("notes")!.Text);
        var icon = bundle.LoadAsset<Sprite>("icon")!;
        Assert.Equal((16, 8), (icon.Width, icon.Height));
        // Asking for the sprite's name as a texture gives the very texture the sprite uses, not a
        // second one.
        Assert.Same(icon.Texture, bundle.LoadAsset<Texture2D>("icon"));
        var box = bundle.LoadAsset<ObjectTemplate>("MessageBox.prefab")!.Instantiate();
        Assert.Equal("box", box.GetComponent<Marker>()!.note);
        Assert.True(SceneLoader.Exists("InitialScene"));
    }

    private static byte[] Mutated(Action<byte[]> change)
    {
        var bytes = SampleBundle();
        change(bytes);
        return bytes;
    }

    /// <summary>
    /// Positions used below: mark at 0, version at 4, entry count at 6, table size at 8, data size
    /// at 12, then the table from 16. Its first row has a kind byte, a two-byte name length at 17
    /// and the name at 19. "InitialScene" is 12 bytes, so the row's numbers begin at 31, and the
    /// case "entry outside the data" overwrites the one at 35.
    /// </summary>
    public static TheoryData<string, byte[], ulong, string> BadBundles => new()
    {
        { "empty", [], 0, "too few for a bundle header" },
        { "offset past the end", SampleBundle(), 1_000_000, "too few for a bundle header at offset 1000000" },
        { "wrong mark", Mutated(b => b[0] = (byte)'X'), 0, "bundle mark" },
        { "new version", Mutated(b => b[4] = 2), 0, "format version 2" },
        { "huge table", Mutated(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), uint.MaxValue)), 0, "run past the end of the file" },
        { "huge data", Mutated(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), 0x7FFF_FFFF)), 0, "run past the end of the file" },
        { "truncated", SampleBundle()[..40], 0, "run past the end of the file" },
        { "more entries than the table", Mutated(b => b[6] = 9), 0, "runs past the end of the table" },
        { "unknown kind", Mutated(b => b[16] = 77), 0, "unknown kind 77" },
        { "empty name", Mutated(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(17), 0)), 0, "bad name length 0" },
        { "entry outside the data", Mutated(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(19 + "InitialScene".Length + 4), 0xFFFF_FFF0)), 0, "lies outside the data area" },
        { "name not UTF-8", Mutated(b => b[19] = 0xFF), 0, "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void Malformed_bundle_is_not_loaded_and_the_error_names_the_file(string why, byte[] bytes, ulong offset, string expected)
    {
        var path = WriteFile(bytes, "bad.zmbbundle");
        using var console = EngineConsole.Capture();

        Assert.Null(Bundle.LoadFromFile(path, offset));

        var error = Assert.Single(console.Entries);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains(path, error.Text);
        Assert.True(error.Text.Contains(expected), $"{why}: {error.Text}");
        Assert.Empty(Bundle.Loaded);
    }

    [Fact]
    public void Missing_bundle_and_a_second_load_of_a_loaded_one_are_errors()
    {
        var path = WriteFile(SampleBundle());
        using var console = EngineConsole.Capture();

        Assert.Null(Bundle.LoadFromFile(path + ".nope"));
        Assert.NotNull(Bundle.LoadFromFile(path));
        Assert.Null(Bundle.LoadFromFile(path));

        // The load that succeeds between the two failures writes no line, so the second error is
        // at index 1.
        Assert.Contains("not found", console.Texts[0]);
        Assert.Contains("already loaded", console.Texts[1]);
    }

    [Fact]
    public void Writer_refuses_broken_entries_at_build_time()
    {
        var writer = new BundleWriter().AddText("a", "x");
        Assert.Throws<ArgumentException>(() => writer.AddText("a", "y"));
        Assert.Throws<InvalidDataException>(() => writer.AddTemplate("t", "{ \"layer\": 1 }"));
        Assert.Throws<InvalidDataException>(() => writer.AddScene("s", "{ \"roots\": [ {} ] }"));
        Assert.Throws<InvalidDataException>(() => writer.AddImage("i", [1, 2, 3]));
        // Still 1: a refused entry leaves nothing behind in the writer.
        Assert.Equal(1, writer.Count);
    }

    private sealed class Loader : Component
    {
        public readonly List<string> Steps = [];
        public IEnumerator Run(string path)
        {
            var load = Bundle.LoadFromFileAsync(path);
            yield return load;
            Steps.Add($"loaded {load.Bundle?.Name}");
            var unload = load.Bundle!.UnloadAsync(unloadLoadedObjects: false);
            yield return unload;
            Steps.Add($"unloaded {load.Bundle.IsUnloaded}");
        }
    }

    [Fact]
    public void Routine_waits_on_an_asynchronous_bundle_load_and_unload()
    {
        var path = WriteFile(SampleBundle());
        var loader = new SceneObject("loader").AddComponent<Loader>();

        loader.StartRoutine(loader.Run(path));
        // Run has only reached its first yield. Each frame then ends one wait: the first notes the
        // load and starts the unload, the second notes the unload.
        Assert.Empty(loader.Steps);
        TestFrames.Step();
        Assert.Equal(["loaded sample"], loader.Steps);
        TestFrames.Step();

        Assert.Equal(["loaded sample", "unloaded True"], loader.Steps);
        Assert.Empty(Bundle.Loaded);
        Assert.False(SceneLoader.Exists("InitialScene"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unloading_a_bundle_destroys_its_assets_only_when_asked(bool unloadLoadedObjects)
    {
        var bundle = Bundle.LoadFromFile(WriteFile(SampleBundle()))!;
        var text = bundle.LoadAsset<TextAsset>("notes")!;

        Bundle.UnloadAll(unloadLoadedObjects);

        Assert.True(bundle.IsUnloaded);
        Assert.Equal(unloadLoadedObjects, text.IsDestroyed);
        // Capture starts after the unload, so that the single line expected is the one from the
        // load that follows.
        using var console = EngineConsole.Capture();
        Assert.Null(bundle.LoadAsset<TextAsset>("notes"));
        Assert.Contains("is unloaded", Assert.Single(console.Texts));
    }
}
