using System.Collections;

namespace Zemba.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callback order: wake then enable when created or activated, start
/// before the first update, disable then destroy. A throwing callback is logged and the loop goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    private bool _enabled = true;
    private bool _woken;
    private bool _live;
    private bool _started;
    private bool _tornDown;

    protected Component() : base("") { }

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Refresh();
        }
    }

    public bool IsActiveAndEnabled => _live;

    internal bool IsStarted => _started;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Runs the routine at once up to its first wait; after that it is resumed once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (IsDestroyed || !Owner.ActiveInHierarchy)
        {
            EngineConsole.LogWarning($"Routine not started: '{Owner.Name}' is inactive or destroyed.", this);
            handle.Stop();
            return handle;
        }
        World.Add(handle);
        handle.Resume(firstStep: true);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var routine in World.Routines)
        {
            if (routine.Owner == this)
                routine.Stop();
        }
    }

    protected virtual void OnWake() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Once a frame, after the cameras: on-screen debug labels through <see cref="DebugGUI"/>.</summary>
    protected virtual void OnGUI() { }

    /// <summary>Once a frame, after the cameras: debug lines in the world through <see cref="Gizmos"/>.</summary>
    protected virtual void OnDrawGizmos() { }

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Name = owner.Name;
    }

    /// <summary>Brings the callbacks in line with the object's active flag and the enabled flag.</summary>
    internal void Refresh()
    {
        var active = !IsDestroyed && Owner.ActiveInHierarchy;
        if (active && !_woken)
        {
            _woken = true;
            Invoke(OnWake);
        }
        // The wake may have disabled or destroyed it.
        active = !IsDestroyed && Owner.ActiveInHierarchy;
        if (active && _enabled && !_live)
        {
            _live = true;
            Invoke(OnEnabled);
        }
        else if ((!active || !_enabled) && _live)
        {
            _live = false;
            Invoke(OnDisabled);
        }
        if (!active)
            StopAllRoutines();
    }

    internal void RunStart()
    {
        if (_started || !_live || IsDestroyed)
            return;
        _started = true;
        Invoke(OnStart);
    }

    internal void RunUpdate()
    {
        if (!_live || IsDestroyed)
            return;
        if (!_started)
            RunStart();
        if (_live && !IsDestroyed)
            Invoke(OnUpdate);
    }

    internal void RunLateUpdate()
    {
        if (_live && !IsDestroyed && _started)
            Invoke(OnLateUpdate);
    }

    internal void RunDebugDraw()
    {
        if (!_live || IsDestroyed)
            return;
        Invoke(OnGUI);
        Invoke(OnDrawGizmos);
    }

    internal override void TearDown()
    {
        if (_tornDown)
            return;
        _tornDown = true;
        StopAllRoutines();
        if (_live)
        {
            _live = false;
            Invoke(OnDisabled);
        }
        if (_woken)
            Invoke(OnDestroyed);
        _owner?.Detach(this);
    }

    private void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, this);
        }
    }
}
