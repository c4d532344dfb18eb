/*
 * Binds a global name to a texture identifier; both are replaced together on reuse.
 */
namespace Zemba.Engine;

public sealed record SetGlobalTextureCommand(string Name, RenderTargetIdentifier Texture) : RenderCommand
{
    public string Name { get; internal set; } = Name;
    public RenderTargetIdentifier Texture { get; internal set; } = Texture;
}
