namespace Zemba.Engine;

/// <summary>Stencil values the stock pass records; this pipeline does not test stencil.</summary>
public sealed class StencilSettings
{
    public bool OverrideStencilState { get; set; }
    public int StencilReference { get; set; }
    public CompareFunction StencilCompareFunction { get; set; } = CompareFunction.Always;
    public StencilOp PassOperation { get; set; }
    public StencilOp FailOperation { get; set; }
    public StencilOp ZFailOperation { get; set; }
}
