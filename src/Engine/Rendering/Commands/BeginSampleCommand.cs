namespace Zemba.Engine;

public sealed record BeginSampleCommand(string Name) : RenderCommand;
