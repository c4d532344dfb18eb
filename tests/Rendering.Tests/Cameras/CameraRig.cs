/*
 * Builds the objects the camera tests work on: a manager, controllers together with their cameras,
 * and cameras that have no controller. On and Names then reduce the outcome to short lists of
 * object names, which are easy to compare and to read when a test fails.
 */
using Zemba.Engine;

namespace Rendering.Tests.Cameras;

/// <summary>Camera objects with their controllers, built inactive so the values are set before they wake.</summary>
internal static class CameraRig
{
    public static CameraManager AddManager() => new SceneObject("CameraManager").AddComponent<CameraManager>();

    public static CameraCtrl_Base AddBase(string name, int depth)
    {
        var owner = new SceneObject(name);
        owner.SetActive(false);
        owner.AddComponent<Camera>();
        var controller = owner.AddComponent<CameraCtrl_Base>();
        // The controller registers when the object is activated, and the manager selects by depth
        // at that moment, so the depth has to be set first.
        controller.depth = depth;
        owner.SetActive(true);
        return controller;
    }

    public static CameraCtrl_OverLay AddOverlay(string name, float cameraDepth)
    {
        var owner = new SceneObject(name);
        owner.SetActive(false);
        owner.AddComponent<Camera>().Depth = cameraDepth;
        var controller = owner.AddComponent<CameraCtrl_OverLay>();
        owner.SetActive(true);
        return controller;
    }

    public static Camera AddCamera(string name, float depth, CameraRenderType type = CameraRenderType.Overlay)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.RenderType = type;
        return camera;
    }

    /// <summary>The names of the base controllers whose cameras are on.</summary>
    public static string[] On(params CameraCtrl_Base[] controllers) =>
        controllers.Where(c => c.GetCamera()!.Enabled).Select(c => c.Owner.Name).ToArray();

    /// <summary>
    /// A missing entry becomes the text "null", so it shows up in the comparison and does not throw
    /// here.
    /// </summary>
    public static string[] Names(IEnumerable<Camera?> cameras) => cameras.Select(c => c?.Owner.Name ?? "null").ToArray();
}
