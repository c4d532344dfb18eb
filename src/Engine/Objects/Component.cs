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
            Invoke(Callback.Wake);
        }
        // The wake may have disabled or destroyed it.
        active = !IsDestroyed && Owner.ActiveInHierarchy;
        if (active && _enabled && !_live)
        {
            _live = true;
            Invoke(Callback.Enabled);
        }
        else if ((!active || !_enabled) && _live)
        {
            _live = false;
            Invoke(Callback.Disabled);
        }
        if (!active)
            StopAllRoutines();
    }

    internal void RunStart()
    {
        if (_started || !_live || IsDestroyed)
            return;
        _started = true;
        Invoke(Callback.Start);
    }

    internal void RunUpdate()
    {
        if (!_live || IsDestroyed)
            return;
        if (!_started)
            RunStart();
        if (_live && !IsDestroyed)
            Invoke(Callback.Update);
    }

    internal void RunLateUpdate()
    {
        if (_live && !IsDestroyed && _started)
            Invoke(Callback.LateUpdate);
    }

    internal void RunDebugDraw()
    {
        if (!_live || IsDestroyed)
            return;
        Invoke(Callback.GUI);
        Invoke(Callback.DrawGizmos);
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
            Invoke(Callback.Disabled);
        }
        if (_woken)
            Invoke(Callback.Destroyed);
        _owner?.Detach(this);
    }

    private enum Callback { Wake, Enabled, Disabled, Start, Update, LateUpdate, GUI, DrawGizmos, Destroyed }

    // By name rather than by delegate: a method group made into a delegate allocates at every call, and the
    // updates run for every component in every frame.
    private void Invoke(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Wake: OnWake(); break;
                case Callback.Enabled: OnEnabled(); break;
                case Callback.Disabled: OnDisabled(); break;
                case Callback.Start: OnStart(); break;
                case Callback.Update: OnUpdate(); break;
                case Callback.LateUpdate: OnLateUpdate(); break;
                case Callback.GUI: OnGUI(); break;
                case Callback.DrawGizmos: OnDrawGizmos(); break;
                case Callback.Destroyed: OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e, this);
        }
    }
}
