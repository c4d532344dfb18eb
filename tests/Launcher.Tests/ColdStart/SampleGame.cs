namespace Launcher.Tests.HotUpdate;

/// <summary>The two built versions of the sample game, copied beside the tests but never loaded by them directly.</summary>
internal static class SampleGame
{
    public static byte[] Version1 => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SampleGame", "v1", "ZembaGame.dll"));

    /// <summary>The game's first scene, as the Packer puts it in the first-scene bundle.</summary>
    public static string InitialSceneFile => Path.Combine(AppContext.BaseDirectory, "SampleGame", "InitialScene.json");

    public static byte[] Version2 => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SampleGame", "v2", "ZembaGame.dll"));
}
