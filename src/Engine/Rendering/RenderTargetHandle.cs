namespace Zemba.Engine;

/// <summary>A named temporary target a pass takes and gives back each frame.</summary>
public readonly record struct RenderTargetHandle(string Name)
{
    public RenderTargetIdentifier Identifier() => new(Name);

    public override string ToString() => Name;
}
