namespace Zemba.Engine;

/// <summary>How a draw of renderers draws them: which shader passes, in what order, with what overrides.</summary>
public sealed record DrawingSettings(IReadOnlyList<string> PassNames, SortOrder Sort = SortOrder.FrontToBack)
{
    public static IReadOnlyList<string> DefaultPassNames { get; } = [ShaderPassNames.Forward, ShaderPassNames.Unlit];

    /// <summary>Drawn instead of each renderer's materials, with <see cref="OverrideMaterialPass"/>.</summary>
    public Material? OverrideMaterial { get; init; }

    public int OverrideMaterialPass { get; init; }

    /// <summary>Replaces the depth part of every pass's state.</summary>
    public (bool Write, CompareFunction Compare)? DepthOverride { get; init; }
}
