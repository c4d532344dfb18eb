namespace Zemba.Engine;

/// <summary>
/// A step of a camera's rendering at a numbered event. Per camera the pipeline calls, for every enqueued
/// pass, <see cref="OnCameraSetup"/>; then per pass <see cref="Configure"/> and <see cref="Execute"/>;
/// after the camera, <see cref="FrameCleanup"/>.
/// </summary>
public abstract class RenderPass
{
    private RenderTargetIdentifier _configuredColor;
    private RenderTargetIdentifier _configuredDepth;

    protected RenderPass(string profilingName = "")
    {
        ProfilingName = profilingName;
    }

    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    public string ProfilingName { get; set; }

    /// <summary>The name errors and samples carry.</summary>
    public string DisplayName => ProfilingName.Length > 0 ? ProfilingName : GetType().Name;

    internal bool HasConfiguredTarget { get; private set; }
    internal RenderTargetIdentifier ConfiguredColor => _configuredColor;
    internal RenderTargetIdentifier ConfiguredDepth => _configuredDepth;
    internal ClearFlag ConfiguredClear { get; private set; }
    internal Color ConfiguredClearColor { get; private set; }

    public virtual void OnCameraSetup(CommandBuffer cmd, RenderingData renderingData) { }

    /// <summary>Choose a target with <see cref="ConfigureTarget(RenderTargetIdentifier)"/>; otherwise the pass draws into the camera's.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) { }

    public abstract void Execute(RenderContext context, RenderingData renderingData);

    public virtual void FrameCleanup(CommandBuffer cmd) { }

    public void ConfigureTarget(RenderTargetIdentifier color) => ConfigureTarget(color, RenderTargetIdentifier.None);

    public void ConfigureTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        HasConfiguredTarget = true;
        _configuredColor = color;
        _configuredDepth = depth;
    }

    public void ConfigureClear(ClearFlag flags, Color color)
    {
        ConfiguredClear = flags;
        ConfiguredClearColor = color;
    }

    internal void ResetTarget()
    {
        HasConfiguredTarget = false;
        _configuredColor = default;
        _configuredDepth = default;
        ConfiguredClear = ClearFlag.None;
        ConfiguredClearColor = Color.Black;
    }

    public override string ToString() => $"{DisplayName} @ {(int)Event}";
}
