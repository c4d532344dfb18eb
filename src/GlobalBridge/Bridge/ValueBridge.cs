/// <summary>
/// A value whose storage lives in the downloaded game: read through the game's getter, written through its
/// setter, and answered with a fixed default while no getter is installed. It stores nothing itself.
/// </summary>
public sealed class ValueBridge<T>
{
    private readonly T _defaultValue;
    private Func<T>? _getter;
    private Action<T>? _setter;

    public ValueBridge() : this(default!)
    {
    }

    public ValueBridge(T defaultValue) => _defaultValue = defaultValue;

    /// <summary>Replaces both delegates at once; either may be null.</summary>
    public void SetData(Func<T>? getter, Action<T>? setter)
    {
        _getter = getter;
        _setter = setter;
    }

    /// <summary>The getter's answer, or the default while there is none; a write without a setter is dropped.</summary>
    public T Value
    {
        get => _getter is null ? _defaultValue : _getter();
        set => _setter?.Invoke(value);
    }
}
