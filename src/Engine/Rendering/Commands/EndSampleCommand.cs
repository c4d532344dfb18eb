namespace Zemba.Engine;

public sealed record EndSampleCommand(string Name) : RenderCommand;
