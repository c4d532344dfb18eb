namespace Zemba.Engine;

/// <summary>Which visible renderers a draw of renderers takes.</summary>
public sealed record FilteringSettings(RenderQueueRange QueueRange, int LayerMask = -1);
