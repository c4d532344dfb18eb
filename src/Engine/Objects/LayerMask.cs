using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// The project's layer names. Layers 0, 1, 2, 4 and 5 carry the engine's built-in names; the package adds its own
/// in the resource text "LayerTable" (<c>LayerTable.json</c>: <c>{ "8": "FocusSp", ... }</c>, layer numbers 6 to 31
/// as keys), read on first use.
/// </summary>
public static class LayerMask
{
    public const string TableResource = "LayerTable";

    private static readonly string[] BuiltIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];

    private static string[]? _names;

    static LayerMask() => EngineRuntime.RegisterResetHook(() => _names = null);

    /// <summary>The layer of that name, or -1 when the table has none.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
            return -1;
        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The name of the layer, or an empty text for an unnamed layer or one outside 0 to 31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>The mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] Names => _names ??= ReadTable();

    private static string[] ReadTable() =>
        PackageResources.Exists<TextAsset>(TableResource) && PackageResources.Load<TextAsset>(TableResource) is { } text
            ? ReadTable(text.Bytes)
            : BuiltInNames();

    /// <summary>The names of all 32 layers from a table document; bad entries are logged and left out, a malformed table gives the built-in names.</summary>
    internal static string[] ReadTable(ReadOnlySpan<byte> table)
    {
        var names = BuiltInNames();
        try
        {
            using var document = DocumentJson.ParseObject(table);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var layer)
                    || layer is < 0 or > 31 || (layer < BuiltIn.Length && BuiltIn[layer].Length > 0))
                {
                    EngineConsole.LogError($"Layer table: '{DocumentJson.Shorten(entry.Name)}' is not a layer a project may name (6 to 31, or 3); ignored.");
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.String || entry.Value.GetString() is not { Length: > 0 } name)
                {
                    EngineConsole.LogError($"Layer table: layer {layer} has no name text; ignored.");
                    continue;
                }
                if (Array.IndexOf(names, name) >= 0)
                {
                    EngineConsole.LogError($"Layer table: the name '{DocumentJson.Shorten(name)}' of layer {layer} is taken by another layer; ignored.");
                    continue;
                }
                names[layer] = name;
            }
        }
        catch (InvalidDataException e)
        {
            // Read once either way: the built-in names stand and the error is not repeated on every look-up.
            EngineConsole.LogError($"Layer table '{TableResource}' is malformed: {e.Message}");
        }
        return names;
    }

    private static string[] BuiltInNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        BuiltIn.CopyTo(names, 0);
        return names;
    }
}
