namespace Zemba.Engine;

/// <summary>One recorded step of a <see cref="CommandBuffer"/>; data only, run by a <see cref="RenderContext"/>.</summary>
public abstract record RenderCommand;
