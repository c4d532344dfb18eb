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
        using var document = Parse(json);
        var root = document.RootElement;
        var shaderName = Text(root, "shader") ?? throw new InvalidDataException("it names no \"shader\".");
        var shader = Shader.Find(shaderName) ?? lookup?.Invoke(shaderName, typeof(Shader)) as Shader
            ?? throw new InvalidDataException($"its shader '{shaderName}' was not found.");
        var material = new Material(shader, name);
        if (root.TryGetProperty("renderQueue", out var queue))
            material.RenderQueue = queue.TryGetInt32(out var value) ? value : throw new InvalidDataException("\"renderQueue\" is not a whole number.");
        if (root.TryGetProperty("passes", out var passes))
        {
            if (passes.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("\"passes\" is not an object of pass names.");
            foreach (var pass in passes.EnumerateObject())
            {
                if (pass.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new InvalidDataException($"pass '{pass.Name}' is not true or false.");
                material.SetShaderPassEnabled(pass.Name, pass.Value.GetBoolean());
            }
        }
        if (root.TryGetProperty("properties", out var properties))
        {
            if (properties.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("\"properties\" is not an object.");
            foreach (var property in properties.EnumerateObject())
                SetProperty(material, property, lookup);
        }
        return material;
    }

    /// <summary>Checks a document's shape without resolving its shader or textures, as a bundle build does.</summary>
    public static void Check(string name, ReadOnlySpan<byte> json)
    {
        using var document = Parse(json);
        if (Text(document.RootElement, "shader") is null)
            throw new InvalidDataException($"material '{name}' names no \"shader\".");
    }

    private static void SetProperty(Material material, JsonProperty property, Func<string, Type, EngineObject?>? lookup)
    {
        var value = property.Value;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                material.SetFloat(property.Name, value.GetSingle());
                break;
            case JsonValueKind.String:
                var textureName = value.GetString()!;
                var texture = lookup?.Invoke(textureName, typeof(Texture)) as Texture;
                if (texture is null)
                    EngineConsole.LogWarning($"Material '{material.Name}': texture '{textureName}' of '{property.Name}' not found.");
                material.SetTexture(property.Name, texture);
                break;
            case JsonValueKind.Array:
                var numbers = Numbers(property.Name, value);
                if (numbers.Length == 4)
                    material.SetVector(property.Name, new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]));
                else if (numbers.Length == 16)
                    material.SetMatrix(property.Name, Matrix(numbers));
                else
                    throw new InvalidDataException($"property '{property.Name}' holds {numbers.Length} numbers; a vector has 4, a matrix 16.");
                break;
            default:
                throw new InvalidDataException($"property '{property.Name}' is neither a number, a list of numbers nor a texture name.");
        }
    }

    private static float[] Numbers(string propertyName, JsonElement array)
    {
        var numbers = new float[array.GetArrayLength()];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw new InvalidDataException($"property '{propertyName}' holds something other than numbers.");
            numbers[i++] = item.GetSingle();
        }
        return numbers;
    }

    private static Matrix4x4 Matrix(float[] rowAfterRow)
    {
        var matrix = new Matrix4x4();
        for (var i = 0; i < 16; i++)
            matrix[i / 4, i % 4] = rowAfterRow[i];
        return matrix;
    }

    internal static JsonDocument Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                throw new InvalidDataException("it is not a JSON object.");
            }
            return document;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"it is not valid JSON: {e.Message}", e);
        }
    }

    internal static string? Text(JsonElement element, string property) =>
        element.TryGetProperty(property, out var value)
            ? value.ValueKind == JsonValueKind.String ? value.GetString() : throw new InvalidDataException($"\"{property}\" is not a text.")
            : null;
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

    /// <summary>Checks a document's shape without registering it or reading its source texts, as a bundle build does.</summary>
    public static void Check(string name, ReadOnlySpan<byte> json) =>
        Build(name, json, (textName, type) => type == typeof(TextAsset) ? new TextAsset(textName, []) : null);

    private static Shader Build(string assetName, ReadOnlySpan<byte> json, Func<string, Type, EngineObject?>? lookup)
    {
        using var document = MaterialDocument.Parse(json);
        var root = document.RootElement;
        var name = MaterialDocument.Text(root, "name") ?? assetName;
        var queue = Shader.GeometryQueue;
        if (root.TryGetProperty("renderQueue", out var queueElement) && !queueElement.TryGetInt32(out queue))
            throw new InvalidDataException("\"renderQueue\" is not a whole number.");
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
        var name = MaterialDocument.Text(pass, "name") ?? throw new InvalidDataException($"pass {index} has no \"name\".");
        var vertex = MaterialDocument.Text(pass, "vertex") ?? TextAsset(pass, "vertexText", lookup);
        var fragment = MaterialDocument.Text(pass, "fragment") ?? TextAsset(pass, "fragmentText", lookup);
        var program = MaterialDocument.Text(pass, "program") ?? "";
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
        return new ShaderPass(name, program, state) { VertexSource = vertex, FragmentSource = fragment };
    }

    private static string? TextAsset(JsonElement pass, string property, Func<string, Type, EngineObject?>? lookup)
    {
        if (MaterialDocument.Text(pass, property) is not { } assetName)
            return null;
        return (lookup?.Invoke(assetName, typeof(TextAsset)) as TextAsset)?.Text
            ?? throw new InvalidDataException($"its source text '{assetName}' was not found.");
    }

    private static bool? Flag(JsonElement pass, string property, string passName) =>
        !pass.TryGetProperty(property, out var value) ? null
        : value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
        : throw new InvalidDataException($"\"{property}\" of pass '{passName}' is not true or false.");

    private static T? Enum<T>(JsonElement pass, string property, string passName) where T : struct, System.Enum =>
        MaterialDocument.Text(pass, property) is not { } text ? null
        : System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && System.Enum.IsDefined(value) ? value
        : throw new InvalidDataException($"\"{property}\" of pass '{passName}' is '{text}'; it is one of {string.Join(", ", System.Enum.GetNames<T>())}.");
}
