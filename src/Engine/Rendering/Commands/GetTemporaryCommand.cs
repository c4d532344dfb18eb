namespace Zemba.Engine;

public sealed record GetTemporaryCommand(string Name, RenderTextureDescriptor Descriptor, FilterMode Filter) : RenderCommand;
