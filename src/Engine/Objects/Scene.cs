namespace Zemba.Engine;

/// <summary>A loaded scene: the objects created while it was active belong to it and go with it.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects =>
        World.Objects.Where(o => o.Parent is null && o.Scene == this && !o.IsDestroyed).ToList();

    public override string ToString() => Name;
}
