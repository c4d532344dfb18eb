using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The first scene's 3D ground: a grey ground under the main light and two equal cubes floating over it, of which
/// only the left one casts a per-object shadow. The renderer asset of the package adds the shadow and a drifting cloud shadow.
/// </summary>
public static class ShadowDemo
{
    public const string ShadowTag = "PerObjectShadow";

    public static void Build(string skyHex)
    {
        var sky = UIColor.FromHex(skyHex);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(sky.R / 255f, sky.G / 255f, sky.B / 255f, 1);
        camera.Owner.Transform.Position = new Vector3(0, 4.2f, -7.5f);
        camera.Owner.Transform.LookAt(new Vector3(0, 0.3f, 1.2f));
        camera.FarClipPlane = 100;

        var light = new SceneObject("MainLight").AddComponent<Light>();
        light.Owner.Transform.EulerAngles = new Vector3(50, -30, 0);

        Add("Ground", Primitives.CreatePlane(9), new Vector3(0, 0, 1.5f), new Color(0.62f, 0.62f, 0.62f));
        Add("ShadowCube", Primitives.CreateCube(), new Vector3(-1.6f, 1.1f, 0), new Color(0.85f, 0.35f, 0.3f)).Owner.Tag = ShadowTag;
        Add("PlainCube", Primitives.CreateCube(), new Vector3(1.6f, 1.1f, 0), new Color(0.85f, 0.35f, 0.3f));

        new SceneObject("PerObjectShadowHelper").AddComponent<PerObjectShadowHelper>();
        PerObjectShadowManager.Enable = true;
    }

    private static MeshRenderer Add(string name, Mesh mesh, Vector3 position, Color color)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.LitCaster, name) { Color = color };
        return renderer;
    }
}
