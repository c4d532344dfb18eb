namespace Zemba.Engine;

/// <summary>Anything the engine owns and can destroy: scene objects, components, assets.</summary>
public abstract class EngineObject
{
    private string _name;

    protected EngineObject(string name) => _name = name;

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True as soon as <see cref="Destroy"/> is called; the tear-down itself waits for the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    public static bool IsAlive(EngineObject? value) => value is not null && !value.IsDestroyed;

    public static void Destroy(EngineObject? value)
    {
        if (value is null || value.IsDestroyed)
            return;
        value.MarkDestroyed();
        World.QueueDestroy(value);
    }

    internal virtual void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Runs at the end of the frame in which the object was destroyed.</summary>
    internal virtual void TearDown() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
