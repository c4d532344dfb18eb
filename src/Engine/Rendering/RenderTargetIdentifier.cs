namespace Zemba.Engine;

/// <summary>
/// Names a texture a command draws into or reads from: the current camera's target, a texture, or a
/// temporary target or global texture by name. Resolved when the command runs.
/// </summary>
public readonly record struct RenderTargetIdentifier
{
    private RenderTargetIdentifier(Texture? texture, string? name, bool cameraTarget, bool currentActive = false)
    {
        Texture = texture;
        Name = name;
        IsCameraTarget = cameraTarget;
        IsCurrentActive = currentActive;
    }

    public Texture? Texture { get; }

    /// <summary>A temporary target's or global texture's name.</summary>
    public string? Name { get; }

    public bool IsCameraTarget { get; }

    /// <summary>Whatever target is set when the command runs.</summary>
    public bool IsCurrentActive { get; }

    public bool IsNone => Texture is null && Name is null && !IsCameraTarget && !IsCurrentActive;

    public static RenderTargetIdentifier CameraTarget { get; } = new(null, null, true);

    public static RenderTargetIdentifier CurrentActive { get; } = new(null, null, false, true);

    public static RenderTargetIdentifier None => default;

    public RenderTargetIdentifier(Texture texture) : this(texture, null, false) { }

    public RenderTargetIdentifier(string name) : this(null, name, false) { }

    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture);

    public static implicit operator RenderTargetIdentifier(string name) => new(name);

    public override string ToString() => IsCameraTarget ? "CameraTarget" : IsCurrentActive ? "CurrentActive" : Name ?? Texture?.Name ?? "None";
}
