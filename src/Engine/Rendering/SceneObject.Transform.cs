namespace Zemba.Engine;

public sealed partial class SceneObject
{
    /// <summary>Position, rotation and scale of the object, relative to its parent.</summary>
    public Transform Transform { get; private set; } = null!;

    partial void OnCreated() => Transform = new Transform(this);
}
