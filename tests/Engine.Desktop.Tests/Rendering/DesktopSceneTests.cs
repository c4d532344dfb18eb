using Zemba.Tests.Shared;

namespace Zemba.Engine.Desktop.Tests.Rendering;

/// <summary>Runs the desktop window on a scene with a camera and looks at the screenshot it saves.</summary>
[Collection("Engine")]
public sealed class DesktopSceneTests
{
    [DisplayFact]
    public void Window_shows_what_the_scene_camera_sees_under_the_UI()
    {
        EngineRuntime.ResetForTests();
        var screenshot = Path.Combine(AppPaths.PersistentDataPath, "scene.png");
        var host = new DesktopHost(new DesktopOptions { Width = 320, Height = 180, ScreenshotAfterFrames = 3, ScreenshotPath = screenshot });

        var exitCode = host.Run(() =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = new Color(0, 0.5f, 0, 1);
            var cube = new SceneObject("Cube");
            // Up and to the right, so that a flipped picture would show.
            cube.Transform.Position = new Vector3(0.8f, 0.6f, 4);
            cube.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube();
            cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit) { Color = Color.Red };
            var panel = UIElements.CreateImage("Panel", UIElements.CreateCanvas().Owner);
            panel.Color = new UIColor(255, 255, 0);
            panel.Owner.GetComponent<UIRect>()!.Place(0, 0, 0, 0, 100, 100);
        });
        EngineRuntime.ResetForTests();

        Assert.Equal(0, exitCode);
        var pixels = PngReader.Read(screenshot);
        Assert.Equal((255, 0, 0), Rgb(pixels.At(191, 67)));
        Assert.Equal((0, 128, 0), Rgb(pixels.At(129, 113)));
        // The UI's (0, 0) is the window's bottom-left corner, y up: the panel covers the lower-left corner only.
        Assert.Equal((255, 255, 0), Rgb(pixels.At(10, 170)));
        Assert.Equal((0, 128, 0), Rgb(pixels.At(10, 10)));
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) pixel) => (pixel.R, pixel.G, pixel.B);
}
