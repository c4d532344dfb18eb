/*
 * Carries the values RenderObjectsFeature.Build turns into a pass. Build copies the material and
 * depth overrides, so editing them here needs another Create, whereas the CameraSettings object is
 * shared with the pass and its edits apply directly.
 */
namespace Zemba.Engine;

/// <summary>The stock render-objects pass's settings record.</summary>
public sealed class RenderObjectsSettings
{
    public string PassTag { get; set; } = "RenderObjectsFeature";
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;
    public RenderObjectsFilter FilterSettings { get; set; } = new();
    public Material? OverrideMaterial { get; set; }
    public int OverrideMaterialPassIndex { get; set; }
    public bool OverrideDepthState { get; set; }
    public CompareFunction DepthCompareFunction { get; set; } = CompareFunction.LessEqual;
    public bool EnableWrite { get; set; } = true;
    public StencilSettings StencilSettings { get; set; } = new();
    public RenderObjectsCameraSettings CameraSettings { get; set; } = new();
}
