using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The first scene's garden: a grey ground under the main light, three tagged objects that cast per-object shadows
/// and one untagged crate beside them that casts none, seen by a camera that drifts slowly around them. The
/// renderer asset of the package adds the shadows and a soft cloud shadow drifting over the ground.
/// </summary>
public static class ShadowDemo
{
    public const string ShadowTag = "PerObjectShadow";

    /// <summary>The point the camera circles and looks at.</summary>
    private static readonly Vector3 Centre = new(-1.3f, 0.6f, 1.2f);

    public static Camera Build(string skyHex)
    {
        var sky = UIColor.FromHex(skyHex);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(sky.R / 255f, sky.G / 255f, sky.B / 255f, 1);
        camera.FarClipPlane = 100;
        var drift = camera.Owner.AddComponent<CameraDrift>();
        drift.Target = Centre;
        drift.Place();
        camera.Owner.AddComponent<CloudDrift>();

        var light = new SceneObject("MainLight").AddComponent<Light>();
        light.Owner.Transform.EulerAngles = new Vector3(50, -30, 0);

        Add("Ground", Primitives.CreatePlane(24), new Vector3(0, 0, 1.5f), Vector3.One, new Color(0.62f, 0.62f, 0.62f));
        Caster("RedCube", new Vector3(-2.2f, 1.1f, 0.2f), new Vector3(1, 1, 1), 0, new Color(0.85f, 0.35f, 0.3f));
        Caster("Tower", new Vector3(-0.8f, 1.3f, 2.1f), new Vector3(0.6f, 1.8f, 0.6f), 20, new Color(0.35f, 0.55f, 0.85f));
        Caster("FlatStone", new Vector3(0.9f, 0.9f, -0.4f), new Vector3(1.2f, 0.3f, 0.8f), -25, new Color(0.95f, 0.8f, 0.3f));
        // Untagged: lit like the others, but the shadow renderer leaves it out.
        Add("PlainCrate", Primitives.CreateCube(), new Vector3(2.4f, 1.0f, 1.6f), new Vector3(0.9f, 0.9f, 0.9f), new Color(0.45f, 0.75f, 0.4f))
            .Owner.Transform.EulerAngles = new Vector3(0, 30, 0);

        new SceneObject("PerObjectShadowHelper").AddComponent<PerObjectShadowHelper>();
        PerObjectShadowManager.Enable = true;
        return camera;
    }

    private static void Caster(string name, Vector3 position, Vector3 scale, float turn, Color color)
    {
        var renderer = Add(name, Primitives.CreateCube(), position, scale, color);
        renderer.Owner.Tag = ShadowTag;
        renderer.Owner.Transform.EulerAngles = new Vector3(0, turn, 0);
    }

    private static MeshRenderer Add(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        owner.Transform.LocalScale = scale;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.LitCaster, name) { Color = color };
        return renderer;
    }
}
