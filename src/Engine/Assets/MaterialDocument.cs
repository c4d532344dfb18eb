using System.Text.Json;

namespace Zemba.Engine;

/// <summary>
/// A material as an asset, JSON:
/// <c>{ "shader": "Zemba/Lit", "renderQueue": 2000, "passes": { "ShadowCaster": false }, "properties": { "_Color": [1, 1, 1, 1], "_Strength": 0.5, "_MainTex": "image" } }</c>.
/// A property is a number (float), a list of 4 numbers (vector) or 16 numbers (matrix, row after row), or a
/// texture's name. The shader is looked up among the registered shaders, then as an asset of the same source;
/// textures likewise. Only "shader" is required. Problems throw <see cref="InvalidDataException"/> naming them.
/// </summary>
internal static class MaterialDocument
{
    public static Material Read(string name, ReadOnlySpan<byte> json, Func<string, Type, EngineObject?>? lookup)
    {
        var record = Decode(json);
        var shader = Shader.Find(record.ShaderName) ?? lookup?.Invoke(record.ShaderName, typeof(Shader)) as Shader
            ?? throw new InvalidDataException($"its shader '{DocumentJson.Shorten(record.ShaderName)}' was not found.");
        var material = new Material(shader, name);
        if (record.RenderQueue is { } queue)
            material.RenderQueue = queue;
        foreach (var (pass, enabled) in record.Passes)
            material.SetShaderPassEnabled(pass, enabled);
        foreach (var (property, value) in record.Properties)
        {
            switch (value)
            {
                case float number:
                    material.SetFloat(property, number);
                    break;
                case Vector4 vector:
                    material.SetVector(property, vector);
                    break;
                case Matrix4x4 matrix:
                    material.SetMatrix(property, matrix);
                    break;
                case string textureName:
                    var texture = lookup?.Invoke(textureName, typeof(Texture)) as Texture;
                    if (texture is null)
                        EngineConsole.LogWarning($"Material '{material.Name}': texture '{DocumentJson.Shorten(textureName)}' of '{DocumentJson.Shorten(property)}' not found.");
                    material.SetTexture(property, texture);
                    break;
            }
        }
        return material;
    }

    /// <summary>Checks a document as <see cref="Read"/> does, without resolving its shader or textures, as a bundle build does.</summary>
    public static void Check(ReadOnlySpan<byte> json) => Decode(json);

    private sealed record Record(string ShaderName, int? RenderQueue, List<(string Pass, bool Enabled)> Passes, List<(string Name, object Value)> Properties);

    // Everything but the look-ups: what a malformed document fails on, in one place for the loader and the bundle writer.
    private static Record Decode(ReadOnlySpan<byte> json)
    {
        using var document = DocumentJson.ParseObject(json);
        var root = document.RootElement;
        var shaderName = DocumentJson.Text(root, "shader") ?? throw new InvalidDataException("it names no \"shader\".");
        var record = new Record(shaderName, DocumentJson.WholeNumber(root, "renderQueue"), [], []);
        if (DocumentJson.Of(root, "passes", JsonValueKind.Object, "an object of pass names") is { } passes)
        {
            foreach (var pass in passes.EnumerateObject())
            {
                if (pass.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new InvalidDataException($"pass '{DocumentJson.Shorten(pass.Name)}' is not true or false.");
                record.Passes.Add((pass.Name, pass.Value.GetBoolean()));
            }
        }
        if (DocumentJson.Of(root, "properties", JsonValueKind.Object, "an object") is { } properties)
        {
            foreach (var property in properties.EnumerateObject())
                record.Properties.Add((property.Name, PropertyValue(DocumentJson.Shorten(property.Name), property.Value)));
        }
        return record;
    }

    private static object PropertyValue(string propertyName, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.GetSingle();
            case JsonValueKind.String:
                return value.GetString()!;
            case JsonValueKind.Array:
                var length = value.GetArrayLength();
                if (length is not (4 or 16))
                    throw new InvalidDataException($"property '{propertyName}' holds {length} numbers; a vector has 4, a matrix 16.");
                var numbers = new float[length];
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number)
                        throw new InvalidDataException($"property '{propertyName}' holds something other than numbers.");
                    numbers[i++] = item.GetSingle();
                }
                return length == 4 ? new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]) : Matrix(numbers);
            default:
                throw new InvalidDataException($"property '{propertyName}' is neither a number, a list of numbers nor a texture name.");
        }
    }

    private static Matrix4x4 Matrix(float[] rowAfterRow)
    {
        var matrix = new Matrix4x4();
        for (var i = 0; i < 16; i++)
            matrix[i / 4, i % 4] = rowAfterRow[i];
        return matrix;
    }
}

/// <summary>
/// A shader as an asset, JSON:
/// <c>{ "name": "Game/Cloud", "renderQueue": 3000, "passes": [ { "name": "Cloud", "program": "unlit", "vertex": "...", "fragment": "...",
/// "cull": "Back", "depthTest": true, "depthWrite": false, "blend": "Multiply" } ] }</c>.
/// A pass runs one of the device's programs, or GLSL 330 sources given inline ("vertex" with "fragment") or as
/// text assets of the same source ("vertexText" with "fragmentText"); a fragment source alone follows the vertex
/// stage of the pass's "program". The state defaults to opaque. The shader is
/// named by "name", else by its asset name, and registered under it so materials find it.
/// </summary>
internal static class ShaderDocument
{
    public static Shader Read(string assetName, ReadOnlySpan<byte> json, Func<string, Type, EngineObject?>? lookup)
    {
        var shader = Build(assetName, json, lookup);
        Shader.Register(shader);
        return shader;
    }

    /// <summary>Checks a document as <see cref="Read"/> does, without registering it or reading its source texts, as a bundle build does.</summary>
    public static void Check(string name, ReadOnlySpan<byte> json) =>
        Build(name, json, (textName, type) => type == typeof(TextAsset) ? new TextAsset(textName, []) : null);

    private static Shader Build(string assetName, ReadOnlySpan<byte> json, Func<string, Type, EngineObject?>? lookup)
    {
        using var document = DocumentJson.ParseObject(json);
        var root = document.RootElement;
        var name = DocumentJson.Text(root, "name") ?? assetName;
        var queue = DocumentJson.WholeNumber(root, "renderQueue") ?? Shader.GeometryQueue;
        if (!root.TryGetProperty("passes", out var passes) || passes.ValueKind != JsonValueKind.Array || passes.GetArrayLength() == 0)
            throw new InvalidDataException("it has no list of \"passes\".");
        var list = new List<ShaderPass>();
        foreach (var pass in passes.EnumerateArray())
            list.Add(ReadPass(list.Count, pass, lookup));
        return new Shader(name, list, queue);
    }

    private static ShaderPass ReadPass(int index, JsonElement pass, Func<string, Type, EngineObject?>? lookup)
    {
        if (pass.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"pass {index} is not an object.");
        var fullName = DocumentJson.Text(pass, "name") ?? throw new InvalidDataException($"pass {index} has no \"name\".");
        var name = DocumentJson.Shorten(fullName);
        var vertex = DocumentJson.Text(pass, "vertex") ?? TextAsset(pass, "vertexText", lookup);
        var fragment = DocumentJson.Text(pass, "fragment") ?? TextAsset(pass, "fragmentText", lookup);
        var program = DocumentJson.Text(pass, "program") ?? "";
        if (vertex is not null && fragment is null)
            throw new InvalidDataException($"pass '{name}' gives a vertex source without its fragment source.");
        if (vertex is null && program.Length == 0)
            throw new InvalidDataException(fragment is null
                ? $"pass '{name}' names neither a \"program\" nor its sources."
                : $"pass '{name}' gives a fragment source alone without the \"program\" whose vertex stage it follows.");
        var state = RenderState.Opaque;
        state = state with
        {
            Cull = Enum<CullMode>(pass, "cull", name) ?? state.Cull,
            DepthTest = Flag(pass, "depthTest", name) ?? state.DepthTest,
            DepthWrite = Flag(pass, "depthWrite", name) ?? state.DepthWrite,
            Blend = Enum<BlendMode>(pass, "blend", name) ?? state.Blend,
        };
        return new ShaderPass(fullName, program, state) { VertexSource = vertex, FragmentSource = fragment };
    }

    private static string? TextAsset(JsonElement pass, string property, Func<string, Type, EngineObject?>? lookup)
    {
        if (DocumentJson.Text(pass, property) is not { } assetName)
            return null;
        return (lookup?.Invoke(assetName, typeof(TextAsset)) as TextAsset)?.Text
            ?? throw new InvalidDataException($"its source text '{DocumentJson.Shorten(assetName)}' was not found.");
    }

    private static bool? Flag(JsonElement pass, string property, string passName) =>
        !pass.TryGetProperty(property, out var value) ? null
        : value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
        : throw new InvalidDataException($"\"{property}\" of pass '{passName}' is not true or false.");

    private static T? Enum<T>(JsonElement pass, string property, string passName) where T : struct, System.Enum =>
        DocumentJson.Text(pass, property) is not { } text ? null
        : System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value) ? value
        : throw new InvalidDataException($"\"{property}\" of pass '{passName}' is '{DocumentJson.Shorten(text)}'; it is one of {string.Join(", ", System.Enum.GetNames<T>())}.");
}
