namespace Zemba.Engine;

/// <summary>An inclusive range of render queues.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    public static RenderQueueRange Opaque => new(0, 2500);
    public static RenderQueueRange Transparent => new(2501, 5000);
    public static RenderQueueRange All => new(0, 5000);

    public bool Contains(int queue) => queue >= LowerBound && queue <= UpperBound;
}

public enum SortOrder
{
    /// <summary>Nearest first, so depth testing saves work.</summary>
    FrontToBack,
    /// <summary>Farthest first, so blending composes right.</summary>
    BackToFront,
}

public enum CompareFunction
{
    Disabled,
    Never,
    Less,
    Equal,
    LessEqual,
    Greater,
    NotEqual,
    GreaterEqual,
    Always,
}

public enum StencilOp
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}

/// <summary>Which visible renderers a draw of renderers takes.</summary>
public sealed record FilteringSettings(RenderQueueRange QueueRange, int LayerMask = -1);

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
