/*
 * Writes small resource files through TestAssets, loads them by name with PackageResources, and
 * checks the typed asset, the logged error or the later unload. The constructor resets the engine
 * before each case, and a test writes its files before it asks for them. Failure tests open a
 * console capture around the load, so the null result and the error text are checked together. The
 * unload tests hang an asset on a live Holder, call UnloadUnusedAssets and step a frame, because
 * the sweep is not finished when the call returns. What counts as held is then read from
 * IsDestroyed and from whether a second load gives the same object.
 */
using System.Collections;

namespace Zemba.Engine.Tests.Assets;

/// <summary>
/// The tests share static engine state, and xUnit does not run the classes of one collection in
/// parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class PackageResourcesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of a theory also starts from a
    /// reset engine.
    /// </summary>
    public PackageResourcesTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Text_sprite_atlas_and_template_load_by_name_from_the_resource_folder()
    {
        // The text starts with a byte order mark, which is written to disk as three UTF-8 bytes.
        // The Text expected below has no mark, so the loader must strip it.
        TestAssets.WriteResource("Text/string_en.json", "\uFEFF{\"k\":\"v\"}");
        TestAssets.WriteResource("Sprite/logo.png", TestAssets.Png(40, 20));
        TestAssets.WriteResource("ui.png", TestAssets.Png(64, 32));
        // The atlas is a pair of files with one stem: this JSON names the rectangles and ui.png
        // supplies the image. Both must exist before "ui" is loaded.
        TestAssets.WriteResource("ui.atlas.json", """
            { "sprites": [ { "name": "btn_blue", "x": 0, "y": 0, "width": 32, "height": 32 },
                           { "name": "btn_red", "x": 32, "y": 0, "width": 32, "height": 16 } ] }
            """);
        TestAssets.WriteResource("Camera.template.json", """{ "name": "Camera" }""");

        Assert.Equal("{\"k\":\"v\"}", PackageResources.Load<TextAsset>("Text/string_en")!.Text);
        var logo = PackageResources.Load<Sprite>("Sprite/logo")!;
        Assert.Equal(("logo", 40, 20), (logo.Name, logo.Width, logo.Height));
        var atlas = PackageResources.Load<SpriteAtlas>("ui")!;
        Assert.Equal(2, atlas.SpriteCount);
        // The numbers are those of the second JSON entry: x 32, y 0, width 32, height 16. They
        // would differ if the look-up by name returned the first sprite.
        Assert.Equal((32, 0, 32, 16), (atlas.GetSprite("btn_red")!.X, atlas.GetSprite("btn_red")!.Y, atlas.GetSprite("btn_red")!.Width, atlas.GetSprite("btn_red")!.Height));
        Assert.Equal("Camera", PackageResources.Load<ObjectTemplate>("Camera")!.Instantiate().Name);
        // A second load under the same name must return the same instance, not an equal copy. The
        // unload tests rely on this to tell a kept asset from a reloaded one.
        Assert.Same(logo, PackageResources.Load<Sprite>("Sprite/logo"));
    }

    /// <summary>
    /// The kind picks both the file content and the type to load. The last two rows write no file,
    /// because the name itself is refused before any question of whether a file exists.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadResources => new()
    {
        // kind, name, file written (null: none), expected text of the error
        { "text", "Text/missing", null, "Resource 'Text/missing' (TextAsset) not found" },
        { "sprite", "Sprite/bad", "Sprite/bad.png", "Resource 'Sprite/bad' (Sprite) is malformed" },
        { "template", "Broken", "Broken.template.json", "Resource 'Broken' (ObjectTemplate) is malformed" },
        { "atlas", "ui", "ui.atlas.json", "Resource 'ui' (SpriteAtlas) is malformed: the atlas image 'ui.png' is missing" },
        { "atlas-rect", "rect", "rect.atlas.json", "Resource 'rect' (SpriteAtlas) is malformed" },
        { "escape", "../outside", null, "Resource name '../outside' is not a path inside the resource folder" },
        { "rooted", "/etc/passwd", null, "is not a path inside the resource folder" },
    };

    [Theory]
    [MemberData(nameof(BadResources))]
    public void Missing_or_malformed_resource_gives_null_and_an_error_naming_it(string kind, string name, string? file, string expected)
    {
        // The sprite starts at 4 and is 8 wide and high, so it ends at 12 in an 8 by 8 image. The
        // image is present and the JSON is valid, which leaves the rectangle as the only thing
        // wrong.
        if (kind == "atlas-rect")
        {
            TestAssets.WriteResource("rect.png", TestAssets.Png(8, 8));
            TestAssets.WriteResource(file!, """{ "sprites": [ { "name": "s", "x": 4, "y": 4, "width": 8, "height": 8 } ] }""");
        }
        else if (file is not null)
        {
            // The atlas gets valid JSON so that the absent ui.png is what fails. The sprite and
            // template get text that is neither a PNG nor JSON.
            TestAssets.WriteResource(file, kind == "atlas" ? """{ "sprites": [] }""" : "not what it should be");
        }
        using var console = EngineConsole.Capture();

        // Load needs its type at compile time, so each kind has its own call. The kinds "text",
        // "escape" and "rooted" fall to the last arm.
        EngineObject? loaded = kind switch
        {
            "sprite" => PackageResources.Load<Sprite>(name),
            "template" => PackageResources.Load<ObjectTemplate>(name),
            "atlas" or "atlas-rect" => PackageResources.Load<SpriteAtlas>(name),
            _ => PackageResources.Load<TextAsset>(name),
        };

        Assert.Null(loaded);
        // Single counts entries of every kind, so a second message or a stray warning about the
        // same failure would also fail the test.
        var error = Assert.Single(console.Entries);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains(expected, error.Text);
    }

    /// <summary>
    /// The JSON keys match these field names exactly, underscore included. The initial values are
    /// the defaults that must survive when a key is absent.
    /// </summary>
    private sealed class Settings
    {
        public string _name = "default";
        public int _limit = 20480;
        public List<string> _urls = [];
    }

    [Fact]
    public void Settings_asset_fills_its_fields_and_keeps_code_defaults_for_the_rest()
    {
        // There is no "_limit" key here, so 20480 can come only from the field initializer.
        TestAssets.WriteResource("Settings.json", """{ "_name": "build", "_urls": ["http://a/"] }""");

        var settings = PackageResources.LoadSettings<Settings>("Settings")!;

        Assert.Equal(("build", 20480), (settings._name, settings._limit));
        Assert.Equal(["http://a/"], settings._urls);
    }

    /// <summary>
    /// A null json means that no file is written. The other rows are valid JSON of the wrong shape:
    /// a string for an int field, and an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData(null, "Settings asset 'Settings' not found")]
    [InlineData("{ \"_limit\": \"lots\" }", "Settings asset 'Settings' is malformed")]
    [InlineData("[1, 2]", "Settings asset 'Settings' is malformed")]
    public void Missing_or_malformed_settings_asset_gives_null_and_an_error(string? json, string expected)
    {
        if (json is not null)
            TestAssets.WriteResource("Settings.json", json);
        using var console = EngineConsole.Capture();

        Assert.Null(PackageResources.LoadSettings<Settings>("Settings"));
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error && e.Text.Contains(expected));
    }

    /// <summary>
    /// Keeps its GameObject's reference typed as object, so a test can hide an asset in a list, an
    /// array, a struct or a pair.
    /// </summary>
    private sealed class Holder : Component
    {
        public object? held;
    }

    /// <summary>
    /// Done turns true only when the routine is resumed after the operation it yielded, which shows
    /// that an unload can be waited for.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done;
        public IEnumerator Wait(EngineOperation operation)
        {
            yield return operation;
            Done = true;
        }
    }

    [Fact]
    public void Unloading_unused_assets_destroys_only_what_no_live_component_holds()
    {
        TestAssets.WriteResource("a.png", TestAssets.Png(2, 2));
        TestAssets.WriteResource("b.png", TestAssets.Png(2, 2));
        TestAssets.WriteResource("note.txt", "n");
        var held = PackageResources.Load<Sprite>("a")!;
        var unused = PackageResources.Load<Sprite>("b")!;
        var text = PackageResources.Load<TextAsset>("note")!;
        // The sprite sits three levels down: a list, an anonymous object in it, and that object's
        // Inner. The sweep must follow the references through all of them to find it.
        new SceneObject("holder").AddComponent<Holder>().held = new List<object> { new { Inner = held } };
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();

        var operation = PackageResources.UnloadUnusedAssets();
        // The routine starts before the frame is stepped, so it is already waiting when the
        // operation completes.
        waiter.StartRoutine(waiter.Wait(operation));
        Assert.False(operation.IsDone);
        TestFrames.Step();

        Assert.True(operation.IsDone);
        Assert.True(waiter.Done);
        Assert.False(held.IsDestroyed);
        // No component refers to the texture directly. It survives because the held sprite leads
        // to it.
        Assert.False(held.Texture.IsDestroyed);
        Assert.True(unused.IsDestroyed);
        Assert.True(text.IsDestroyed);
        Assert.Same(held, PackageResources.Load<Sprite>("a"));
        // A destroyed asset must also leave the cache, or this load would hand back the dead
        // sprite.
        Assert.NotSame(unused, PackageResources.Load<Sprite>("b"));
    }

    /// <summary>
    /// A number-only field beside a reference: a sweep that skipped this type because of its vector
    /// would lose the sprite.
    /// </summary>
    private struct Placed
    {
        public Vector3 Position;
        public Sprite? Sprite;
    }

    public static TheoryData<string> HeldInsideValues => ["placed", "placed array", "pair", "beside vertices"];

    // The sweep skips values made of numbers alone (vertices, colours); a value that also holds an asset is walked.
    [Theory]
    [MemberData(nameof(HeldInsideValues))]
    public void Unloading_unused_assets_keeps_an_asset_held_inside_a_value(string how)
    {
        TestAssets.WriteResource("a.png", TestAssets.Png(2, 2));
        var held = PackageResources.Load<Sprite>("a")!;
        // The "placed array" case puts an empty struct first, so looking at the first element
        // alone would miss the asset. The last arm sets the sprite after two arrays of plain
        // numbers, which may be skipped without ending the walk.
        new SceneObject("holder").AddComponent<Holder>().held = how switch
        {
            "placed" => new Placed { Position = Vector3.One, Sprite = held },
            "placed array" => new[] { new Placed(), new Placed { Sprite = held } },
            "pair" => new KeyValuePair<Vector3, object>(Vector3.One, held),
            _ => new object[] { new Vector3[64], new Color[4], held },
        };

        PackageResources.UnloadUnusedAssets();
        TestFrames.Step();

        Assert.False(held.IsDestroyed);
        Assert.Same(held, PackageResources.Load<Sprite>("a"));
    }
}
