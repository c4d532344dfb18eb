namespace Zemba.Engine;

public sealed record DrawRendererCommand(Renderer Renderer, Material Material, int SubMesh, int Pass) : RenderCommand;
