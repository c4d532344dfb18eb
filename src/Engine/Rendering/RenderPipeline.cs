/*
 * Turns the world's components into a drawn frame. RenderAll publishes the time, gathers
 * renderers, cameras and the main light, and calls RenderStack for each base camera. RenderStack
 * takes a temporary target, has RenderCamera cull and draw the base and its overlays into it, and
 * hands it to Present. The scene lists, the frustum planes and the renderer's Data are shared and
 * refilled in place, so frames must not overlap or nest.
 */
namespace Zemba.Engine;

/// <summary>
/// Draws the scene: every enabled base camera in ascending depth, each followed by its overlay stack,
/// each stack into one camera target that is then presented to the screen or the camera's texture.
/// </summary>
public static class RenderPipeline
{
    private const string MainLightDirectionName = "_MainLightDirection";
    private const string MainLightColorName = "_MainLightColor";
    private const string CameraPositionName = "_WorldSpaceCameraPos";

    /// <summary>The name of the texture a camera stack draws into before it is presented.</summary>
    public const string CameraTargetName = "_CameraColorTexture";

    /// <summary>
    /// One context per device, kept across frames and looked up by reference, so a device's own
    /// equality plays no part. Entries leave only through ResetForTests.
    /// </summary>
    private static readonly Dictionary<IRenderDevice, RenderContext> _contexts = new(ReferenceEqualityComparer.Instance);
    private static RenderPipelineAsset? _asset;
    private static IRenderDevice? _currentDevice;

    static RenderPipeline() => EngineRuntime.RegisterResetHook(ResetForTests);

    /// <summary>The pipeline settings in use; a pipeline with one feature-less renderer until set.</summary>
    public static RenderPipelineAsset Asset
    {
        // Created on first read and then kept, so changes made to the default asset last.
        get => _asset ??= new RenderPipelineAsset();
        set => _asset = value;
    }

    /// <summary>While set, triangles are culled with front and back exchanged, as a mirrored projection needs.</summary>
    public static bool InvertCulling { get; set; }

    /// <summary>The size of the window's drawing area, as last given to <see cref="RenderAll"/>.</summary>
    public static int ScreenWidth { get; private set; } = 1280;

    public static int ScreenHeight { get; private set; } = 720;

    /// <summary>True when the device's depth runs from 1 at the near plane to 0 at the far plane.</summary>
    public static bool UsesReversedDepth => _currentDevice?.UsesReversedDepth ?? false;

    /// <summary>A GL-convention projection in the current device's convention.</summary>
    public static Matrix4x4 GetDeviceProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) =>
        _currentDevice?.ToDeviceProjection(projection, renderIntoTexture) ?? projection;

    /// <summary>The host's one call per frame, inside its drawing.</summary>
    public static void RenderAll(IRenderDevice device, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(device);
        // Clamped so that a window of zero size counts as 1 by 1 instead of giving a zero
        // dimension.
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        // UsesReversedDepth and GetDeviceProjectionMatrix answer from this device, so it is set
        // before anything draws. Before the first frame they give false and the unchanged
        // projection.
        _currentDevice = device;
        if (!_contexts.TryGetValue(device, out var context))
            _contexts[device] = context = new RenderContext(device);
        // Stays outside the try, so EndFrame is called only for a frame whose BeginFrame
        // succeeded.
        device.BeginFrame(ScreenWidth, ScreenHeight);
        try
        {
            var time = Clock.Time;
            // A time of 2 gives (0.1, 2, 4, 6).
            Shader.SetGlobalVector(ShaderGlobals.Time, new Vector4(time / 20f, time, time * 2f, time * 3f));
            var renderer = Asset.DefaultRenderer.Renderer;
            var (renderers, cameras, mainLight) = FindSceneParts();
            foreach (var camera in cameras)
            {
                try
                {
                    // An exception costs only this camera's stack: it is logged and the loop goes
                    // on to the next camera.
                    RenderStack(context, renderer, camera, renderers, mainLight);
                }
                catch (Exception e)
                {
                    EngineConsole.LogError($"Camera '{camera.Owner.Name}' failed to render: {e}");
                }
            }
            Camera? screenCamera = null;
            foreach (var camera in cameras)
            {
                // The list is sorted by depth, so this picks the lowest-depth camera that draws to
                // the screen. A destroyed target texture counts as none, as in Present. Without
                // such a camera, Collect receives null.
                if (camera.TargetTexture is not { IsDestroyed: false })
                {
                    screenCamera = camera;
                    break;
                }
            }
            device.DrawDebug(DebugOverlay.Collect(screenCamera));
        }
        finally
        {
            Camera.Current = null;
            context.Temporaries.EndFrame();
            device.EndFrame();
        }
    }

    // Filled anew each frame, in place: the scan runs in every frame.
    private static readonly List<Renderer> _renderers = [];
    private static readonly List<Camera> _cameras = [];

    /// <summary>
    /// The renderers of active objects, the enabled base cameras by depth (equal depths in scene order) and the
    /// first enabled directional light.
    /// </summary>
    private static (List<Renderer> Renderers, List<Camera> Cameras, Light? MainLight) FindSceneParts()
    {
        // The returned lists are these same static instances, so their contents hold only until
        // the next scan.
        _renderers.Clear();
        _cameras.Clear();
        Light? mainLight = null;
        var components = World.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Renderers are checked here only for a live, active object. Their own visibility is
            // tested per camera in Cull.
            if (component.IsDestroyed || !component.Owner.ActiveInHierarchy)
                continue;
            switch (component)
            {
                case Renderer sceneRenderer:
                    _renderers.Add(sceneRenderer);
                    break;
                case Camera { IsActiveAndEnabled: true, RenderType: CameraRenderType.Base } camera:
                    var at = _cameras.Count;
                    // Insertion sort from the back, stopping at equal depth to keep scene order.
                    // With depths 0, 1, 1, a new camera of depth 1 goes in at index 3, and one of
                    // depth 0 at index 1.
                    while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
                        at--;
                    _cameras.Insert(at, camera);
                    break;
                case Light { IsActiveAndEnabled: true, Type: LightType.Directional } light:
                    mainLight ??= light;
                    break;
            }
        }
        return (_renderers, _cameras, mainLight);
    }

    /// <summary>
    /// Draws one base camera and its overlays into a shared temporary target. The target goes back
    /// to the pool even when a camera throws.
    /// </summary>
    private static void RenderStack(RenderContext context, ForwardRenderer renderer, Camera baseCamera, List<Renderer> renderers, Light? mainLight)
    {
        // Read once, so the target's size and the rectangle it is presented to agree even if a
        // camera event changes the camera. The casts below drop fractions: a width of 640.5 gives
        // 640.
        var pixelRect = baseCamera.PixelRect;
        var descriptor = new RenderTextureDescriptor((int)pixelRect.Width, (int)pixelRect.Height, RenderTextureFormat.Default, 24)
        {
            MsaaSamples = baseCamera.AllowMsaa ? 4 : 1,
        };
        var target = context.Temporaries.Take(descriptor with { MsaaSamples = 1 }, FilterMode.Bilinear);
        target.Name = CameraTargetName;
        try
        {
            RenderCamera(context, renderer, baseCamera, target, isBase: true, renderers, mainLight);
            // Iterates over a copy, because handlers of the camera events raised during rendering
            // could change the stack.
            foreach (var overlay in baseCamera.CameraStack.ToArray())
            {
                if (overlay is null || overlay.IsDestroyed || !overlay.IsActiveAndEnabled || overlay.RenderType != CameraRenderType.Overlay)
                    continue;
                // An overlay covers the whole target from (0, 0), wherever the base camera's
                // rectangle lies on the screen. The finally below lifts this again, so it doesn't
                // outlast the draw.
                overlay.UseStackRect(new Rect(0, 0, target.Width, target.Height));
                try
                {
                    RenderCamera(context, renderer, overlay, target, isBase: false, renderers, mainLight);
                }
                finally
                {
                    overlay.UseStackRect(null);
                }
            }
            // Reached only when the cameras of the stack rendered without throwing, so a
            // half-drawn stack is not presented.
            Present(context, baseCamera, target, pixelRect);
        }
        finally
        {
            context.Temporaries.Return(target);
        }
    }

    private static void RenderCamera(RenderContext context, ForwardRenderer renderer, Camera camera, RenderTexture target, bool isBase,
        List<Renderer> renderers, Light? mainLight)
    {
        Camera.Current = camera;
        // Raised before the matrices are read, so a handler that moves the camera still affects
        // this draw.
        camera.RaiseBeforeCulling();
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        // The renderer's one data object is reused for each camera, so its values hold only until
        // the next camera is set up.
        var data = renderer.Data;
        data.Camera = camera;
        data.IsBaseCamera = isBase;
        data.ViewMatrix = view;
        data.ProjectionMatrix = projection;
        data.MainLight = mainLight;
        data.CameraTargetDescriptor = target.Descriptor;
        Cull(camera, projection * view, renderers, data);

        // Matrices and visible lists are already settled here, so moving the camera in this event
        // doesn't change them.
        camera.RaiseBeforeRendering();
        context.CameraTarget = target;
        context.CameraData = data;
        try
        {
            // Must come before the clear, which acts on the bound target. The one texture supplies
            // both colour and depth.
            context.ApplyTarget(target, target);
            // Overlays keep the colour drawn so far but clear depth, so they land on top of the
            // earlier cameras. A base camera with any other clear flag clears nothing.
            var clear = isBase
                ? camera.ClearFlags switch
                {
                    CameraClearFlags.SolidColor => ClearFlag.All,
                    CameraClearFlags.DepthOnly => ClearFlag.Depth | ClearFlag.Stencil,
                    _ => ClearFlag.None,
                }
                : ClearFlag.Depth | ClearFlag.Stencil;
            if (clear != ClearFlag.None)
                context.Device.Clear(clear, camera.BackgroundColor);
            context.Device.SetViewProjection(view, projection);
            SetCameraGlobals(camera, view, projection, mainLight);
            renderer.RenderCamera(context, target);
        }
        finally
        {
            // Runs after a failure too. The context's target and data are already null when the
            // after-rendering event is raised.
            context.Temporaries.ReleaseAll();
            context.CameraTarget = null;
            context.CameraData = null;
            camera.RaiseAfterRendering();
            Camera.Current = null;
        }
    }

    private static void Cull(Camera camera, Matrix4x4 viewProjection, List<Renderer> renderers, RenderingData data)
    {
        var planes = _planes;
        Frustum.CalculatePlanes(viewProjection, planes);
        // The two lists run in parallel: index i in both belongs to the same renderer, so they
        // must be cleared and filled together.
        var visible = data.VisibleRendererList;
        var bounds = data.VisibleBoundsList;
        visible.Clear();
        bounds.Clear();
        foreach (var renderer in renderers)
        {
            // These tests come before the bounds are asked for, so hidden, masked or meshless
            // renderers never reach the frustum test.
            if (!renderer.IsVisible || !camera.SeesLayer(renderer.Owner.Layer) || renderer.DrawnMesh is null)
                continue;
            var box = renderer.Bounds;
            if (Frustum.TestPlanesBox(planes, box))
            {
                visible.Add(renderer);
                bounds.Add(box);
            }
        }
    }

    private static readonly Plane[] _planes = new Plane[Frustum.PlaneCount];

    private static void SetCameraGlobals(Camera camera, Matrix4x4 view, Matrix4x4 projection, Light? mainLight)
    {
        Shader.SetGlobalVector(CameraPositionName, new Vector4(camera.Owner.Transform.Position, 1));
        // Shaders that rebuild world positions from the depth texture need the way back from clip space.
        Shader.SetGlobalMatrix(ShaderGlobals.CameraInverseViewProjection, (projection * view).Inverse);
        var far = camera.FarClipPlane;
        // Near 0.3 and far 1000 give (1, 0.3, 1000, 0.001). A far plane of 0 gives 0 in the last
        // slot instead of dividing by zero.
        Shader.SetGlobalVector(ShaderGlobals.ProjectionParams, new Vector4(1, camera.NearClipPlane, far, far != 0 ? 1f / far : 0));
        if (mainLight is null)
        {
            // Globals outlast a camera, so they are overwritten even without a light. Black
            // removes its contribution, and the direction stays a unit vector.
            Shader.SetGlobalVector(MainLightDirectionName, new Vector4(0, 1, 0, 0));
            Shader.SetGlobalColor(MainLightColorName, Color.Black);
            return;
        }
        // Shaders want the direction toward the light.
        Shader.SetGlobalVector(MainLightDirectionName, new Vector4(-mainLight.Direction, 0));
        Shader.SetGlobalColor(MainLightColorName, mainLight.Color * mainLight.Intensity);
    }

    private static void Present(RenderContext context, Camera camera, RenderTexture target, Rect pixelRect)
    {
        // Null stands for the screen, which is also the fallback when the camera's texture has
        // been destroyed.
        var destination = camera.TargetTexture is { IsDestroyed: false } texture ? texture : null;
        context.Device.SetRenderTarget(destination, destination?.HasDepth == true ? destination : null);
        // Limits the blit to the camera's own rectangle, so cameras can share one destination side
        // by side.
        context.Device.SetViewport(pixelRect);
        context.DeviceBlit(target, PresentMaterial, 0);
    }

    /// <summary>
    /// Reused across frames, and made anew when the material was destroyed or Shader.Blit is no
    /// longer the shader it was built with.
    /// </summary>
    private static Material PresentMaterial => _presentMaterial is { IsDestroyed: false } material && material.Shader == Shader.Blit
        ? material
        : _presentMaterial = new Material(Shader.Blit, "Present");

    private static Material? _presentMaterial;

    /// <summary>
    /// Puts static state back to its starting values. The screen size must match the property
    /// initialisers above. The scene lists and planes are left alone because each frame or cull
    /// overwrites them.
    /// </summary>
    private static void ResetForTests()
    {
        _asset = null;
        _contexts.Clear();
        _currentDevice = null;
        _presentMaterial = null;
        InvertCulling = false;
        ScreenWidth = 1280;
        ScreenHeight = 720;
        Camera.Current = null;
    }
}
