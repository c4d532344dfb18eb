namespace Zemba.Engine.Desktop;

using System.Diagnostics;
using Raylib_cs;

/// <summary>
/// The desktop window: runs the frame loop in real time, feeds it the mouse and draws each frame, until the
/// window is closed, the program asks to quit, a stop is requested (Ctrl+C), or the requested screenshot has been
/// saved.
/// </summary>
// The window's drawing resources are made and released inside Run, which owns the window.
#pragma warning disable CA1001
public sealed class DesktopHost
#pragma warning restore CA1001
{
    private static readonly Zemba.Engine.Color _background = new(24 / 255f, 26 / 255f, 32 / 255f, 1);

    // A frame that warms programs up stays below this, display wait left out, unless a single program costs more.
    private const double WarmUpFrameMilliseconds = 10;
    private const double WarmUpStartMilliseconds = 2;

    private readonly DesktopOptions _options;
    private UIRenderer? _ui;
    private readonly List<UIDrawItem> _uiItems = [];
    private GlRenderDevice? _renderDevice;
    private int _frames;
    private bool _screenshotDone;
    private bool _screenshotSaved;
    private readonly Queue<ShaderPass> _warmUp = new();
    private double _longestWarmUp;
    private long _frameStart;

    public DesktopHost(DesktopOptions options) => _options = options;

    /// <summary>
    /// Opens the window, calls <paramref name="start"/> once the window and its graphics exist (load the first
    /// scene there), then runs until done or <paramref name="stop"/> is cancelled. Returns the process exit code:
    /// 0, or 1 when a requested screenshot could not be saved.
    /// </summary>
    public int Run(Action start, CancellationToken stop = default)
    {
        EngineConsole.EchoToStandardOutput = true;
        if (stop.IsCancellationRequested)
            return 0;
        using (var display = DisplayProbe.Hold(out var problem))
        {
            if (display is null)
            {
                EngineConsole.LogError("The window could not be opened: " + problem);
                return 1;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            RasteriserThreads.LeaveCoresFree();
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            EngineConsole.LogError("The window could not be opened (is a display available?).");
            return 1;
        }
        try
        {
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetTargetFPS(60);
            _ui = new UIRenderer(Environment.GetEnvironmentVariable("ZEMBA_FONT"));
            // The device clears the window in each frame, unless a camera's picture covers all of it.
            _renderDevice = new GlRenderDevice { WindowBackground = _background };
            UpdateDisplaySize();
            EngineConsole.Log($"Window open ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}); close it or press Ctrl+C to quit.");
            // One picture of nothing before the first frame compiles the drawing's own code, which the first
            // frame would otherwise compile between two pictures; it counts as no frame.
            DrawPicture(frame: false);
            FrameLoop.Render += Draw;
            start();
            Loop(stop);
            if (stop.IsCancellationRequested)
                EngineConsole.Log("Stopping: asked to stop (Ctrl+C or a signal).");
        }
        finally
        {
            FrameLoop.Render -= Draw;
            _ui?.Dispose();
            _renderDevice?.Dispose();
            Raylib.CloseWindow();
        }
        return _options.TakesScreenshot && !_screenshotSaved ? 1 : 0;
    }

    /// <summary>
    /// Builds the GL programs of these shaders' passes in the window's coming frames, a few a frame, where each
    /// frame has time left, so that the scenes that draw with them later do not build them in their first frame.
    /// </summary>
    public void WarmUp(IEnumerable<Zemba.Engine.Shader> shaders)
    {
        foreach (var shader in shaders)
        {
            foreach (var pass in shader.Passes)
                _warmUp.Enqueue(pass);
        }
    }

    /// <summary>
    /// Runs the render pipeline once outside the window's frames, for cameras that draw into textures of their own:
    /// call it from the start action, before the first scene is loaded.
    /// </summary>
    public void RenderOutsideFrames() => DrawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void Loop(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !AppHost.QuitRequested && !_screenshotDone && !stop.IsCancellationRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            UpdateDisplaySize();
            FeedPointer();
            _frameStart = Stopwatch.GetTimestamp();
            FrameLoop.RunFrame(now - last);
            last = now;
        }
    }

    private static void UpdateDisplaySize() => Display.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void FeedPointer()
    {
        var events = EventSystem.Current;
        if (events is null)
            return;
        var position = Raylib.GetMousePosition();
        events.UpdatePointer(position.X, WindowAxis.ToScreenY(position.Y, Raylib.GetScreenHeight()), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>Raised by the frame loop after the late updates: the scene, then the UI over it.</summary>
    private void Draw()
    {
        _frames++;
        DrawPicture(frame: true);
    }

    private void DrawPicture(bool frame)
    {
        Raylib.BeginDrawing();
        try
        {
            DrawScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (_renderDevice!.DebugList is { IsEmpty: false } debug)
                DebugOverlayRenderer.Draw(debug, Raylib.GetScreenHeight());
            UIDrawList.Build(_uiItems);
            _ui!.Draw(_uiItems, Raylib.GetScreenHeight());
            if (frame && _options.ScreenshotAfterFrames is { } after && _frames >= after && !_screenshotDone)
                SaveScreenshot();
            if (frame)
                WarmUpSome();
        }
        finally
        {
            // The swap and the pacing to 60 frames a second wait for the display; the recorder leaves them out.
            var wait = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            FrameRecorder.NoteDisplayWait(Stopwatch.GetElapsedTime(wait).TotalMilliseconds);
        }
    }

    private void WarmUpSome()
    {
        var warmed = 0;
        while (_warmUp.Count > 0)
        {
            var spent = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
            var fits = spent + _longestWarmUp <= WarmUpFrameMilliseconds;
            // A program that costs more than the whole allowance still gets built, alone, in a frame that did little.
            if (!fits && (warmed > 0 || spent > WarmUpStartMilliseconds))
                return;
            var start = Stopwatch.GetTimestamp();
            _renderDevice!.WarmUp(_warmUp.Dequeue());
            _longestWarmUp = Math.Max(_longestWarmUp, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            warmed++;
        }
    }

    /// <summary>The scene cameras' pictures, under the UI; nothing is drawn while no camera is enabled.</summary>
    private void DrawScene(int width, int height) => RenderPipeline.RenderAll(_renderDevice!, width, height);

    // Read before the buffers are swapped, whose back buffer is undefined afterwards, and after the batched
    // draws have reached it.
    private void SaveScreenshot()
    {
        _screenshotDone = true;
        var path = Path.GetFullPath(_options.ScreenshotPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        _screenshotSaved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (_screenshotSaved)
            EngineConsole.Log($"Screenshot saved after {_frames} frames: {path}");
        else
            EngineConsole.LogError($"Screenshot could not be saved to {path}.");
    }
}
