/*
 * Builds the scenes, slot tables and comparisons that the headless shadow tests share. The objects
 * it tags and the table's registration use the same constant, so a test creates its objects, calls
 * Register, and reads the result back through Slots as comma-joined names. Drawing and feature
 * selection are handed straight to RecordedFrames. The class holds no mutable state, so what one
 * test leaves behind lives in the engine, not here.
 */
using Zemba.Engine;

namespace Rendering.Tests.PerObjectShadow;

/// <summary>Tagged casters, slot tables and a camera for the headless shadow tests.</summary>
internal static class ShadowFixture
{
    public const string Tag = "PerObjectShadow";

    /// <summary>A cube of side <paramref name="size"/> drawn with the caster shader, tagged unless told otherwise.</summary>
    public static SceneObject AddCaster(string name, Vector3 position, SceneObject? parent = null, float size = 1, bool tagged = true, Material? material = null)
    {
        var owner = new SceneObject(name, parent);
        owner.Transform.Position = position;
        if (tagged)
            owner.Tag = Tag;
        owner.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube(size, name);
        owner.AddComponent<MeshRenderer>().SharedMaterial = material ?? new Material(Shader.LitCaster, name);
        return owner;
    }

    /// <summary>
    /// Carries the tag but no mesh or renderer, which is enough where a test looks at grouping and
    /// not at what gets drawn.
    /// </summary>
    public static SceneObject AddTagged(string name, SceneObject? parent = null)
    {
        var owner = new SceneObject(name, parent) { Tag = Tag };
        return owner;
    }

    public static PerObjectShadowSliceManager Table(int slots = 4, Action<PerObjectShadowSetting>? edit = null)
    {
        var setting = new PerObjectShadowSetting { maxRenderObjects = slots };
        // The edit has to run before the manager is constructed, because the slot count is fixed
        // at that point.
        edit?.Invoke(setting);
        return new PerObjectShadowSliceManager(setting);
    }

    public static void Register(PerObjectShadowSliceManager table) => table.RegisterObjectsByTag(Tag, false);

    /// <summary>The names of each slot's members, slot by slot.</summary>
    public static string[] Slots(PerObjectShadowSliceManager table) =>
        table.SliceDataList.Select(s => string.Join(",", s.objects.Select(o => o.Name))).ToArray();

    /// <summary>A camera at the origin looking down +z, drawing 64 by 64.</summary>
    public static Camera AddCamera(string name = "Camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.FarClipPlane = 100;
        return camera;
    }

    public static RecordingDevice Render(int width = 64, int height = 64) => RecordedFrames.Render(width, height);

    public static void UseFeatures(params RenderFeature[] features) => RecordedFrames.UseFeatures(features);

    public static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        // The bound is inclusive and applies per component, not to the distance. A NaN component
        // fails, since comparisons with NaN are false.
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance && MathF.Abs(expected.Z - actual.Z) <= tolerance,
            $"expected {expected}, got ({actual.X}, {actual.Y}, {actual.Z})");
    }

    public static void AssertClose(Vector4 expected, Vector4 actual, float tolerance = 1e-5f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Z - actual.Z) <= tolerance && MathF.Abs(expected.W - actual.W) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static bool IsFinite(Matrix4x4 m)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Rejects NaN as well as both infinities; one bad element decides the result.
                if (!float.IsFinite(m[r, c]))
                    return false;
            }
        }
        return true;
    }
}
