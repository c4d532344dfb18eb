namespace Zemba.Engine;

public sealed record ReleaseTemporaryCommand(string Name) : RenderCommand;
