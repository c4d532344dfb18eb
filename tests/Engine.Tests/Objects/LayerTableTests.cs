/*
 * Checks how LayerMask combines its built-in layer names with those of a LayerTable.json resource.
 * Each test resets the engine, writes a table or leaves it out, and then makes look-ups. Bad
 * tables must not throw: their faults show up in the captured console, while the look-ups still
 * give answers.
 */
using Zemba.Engine.Tests.Assets;

namespace Zemba.Engine.Tests.Objects;

[Collection("Engine")]
public sealed class LayerTableTests
{
    public LayerTableTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Package_table_names_its_layers_beside_the_built_in_ones()
    {
        TestAssets.WriteResource("LayerTable.json", """{ "8": "FocusSp", "9": "Hero" }""");

        Assert.Equal(8, LayerMask.NameToLayer("FocusSp"));
        Assert.Equal(9, LayerMask.NameToLayer("Hero"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // Names are matched by case, and an unknown one gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("focussp"));
        Assert.Equal("FocusSp", LayerMask.LayerToName(8));
        // 40 lies outside the 32 bits of a mask and gives an empty name instead of an exception.
        Assert.Equal("", LayerMask.LayerToName(40));
        // 256 | 32 = 288; the unknown "Nowhere" adds no bit.
        Assert.Equal((1 << 8) | (1 << 5), LayerMask.GetMask("FocusSp", "UI", "Nowhere"));
    }

    [Fact]
    public void Without_a_table_only_built_in_layers_have_names_and_nothing_is_logged()
    {
        using var console = EngineConsole.Capture();

        Assert.Equal(-1, LayerMask.NameToLayer("FocusSp"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Empty(console.Entries);
    }

    /// <summary>
    /// A keptLayer of 10 means only the bad entry was dropped; -1 means the whole table was, taking
    /// "Kept" with it.
    /// </summary>
    [Theory]
    [InlineData("""{ "10": "Kept", "5": "Mine" }""", "'5' is not a layer", 10)]
    [InlineData("""{ "10": "Kept", "32": "Mine" }""", "'32' is not a layer", 10)]
    [InlineData("""{ "10": "Kept", "-1": "Mine" }""", "'-1' is not a layer", 10)]
    [InlineData("""{ "10": "Kept", "8": 3 }""", "layer 8 has no name", 10)]
    [InlineData("""{ "10": "Kept", "8": "UI" }""", "'UI' of layer 8 is taken", 10)]
    [InlineData("""[ "Mine" ]""", "malformed", -1)]
    [InlineData("""{ "10": "Kept", "8": "Mine" """, "malformed", -1)]
    [InlineData("""{ "10": "Kept", "8": "\ud800" }""", "not valid UTF-8", -1)]
    [InlineData("""{ "10": "Kept", "\udc00": "Mine" }""", "not valid UTF-8", -1)]
    public void Bad_table_entries_are_logged_and_the_good_ones_kept(string table, string expected, int keptLayer)
    {
        TestAssets.WriteResource("LayerTable.json", table);
        using var console = EngineConsole.Capture();

        Assert.Equal(keptLayer, LayerMask.NameToLayer("Kept"));
        Assert.Equal(-1, LayerMask.NameToLayer("Mine"));
        Assert.True(console.Contains(expected), string.Join(" | ", console.Texts));
    }

    [Fact]
    public void Table_with_a_byte_that_is_not_utf8_is_logged_once_and_every_look_up_answers()
    {
        // Spliced from bytes because 0xFF occurs nowhere in valid UTF-8, so no string literal
        // could produce it.
        TestAssets.WriteResource("LayerTable.json", [.. "{ \"8\": \"Focus"u8, 0xFF, .. "\" }"u8]);
        using var console = EngineConsole.Capture();

        Assert.Equal(-1, LayerMask.NameToLayer("FocusSp"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));

        // Two look-ups but one message: the failure is not reported again.
        Assert.Contains("Layer table 'LayerTable' is malformed", Assert.Single(console.Texts));
    }
}
