/*
 * Keeps a tree of named nodes, each holding components, in step with the flat lists in World.
 * Creating a node or attaching a component registers it there, and the static searches scan those
 * lists instead of walking the tree. SetActive and SetParent both end in RefreshHierarchy, which
 * calls Refresh on the components of the whole subtree. Destruction takes two steps: MarkDestroyed
 * goes through the subtree first, and TearDown, run from World.FlushDestroyed, unlinks it later.
 * Destroyed entries can stay listed in between, so lookups test IsDestroyed.
 */
namespace Zemba.Engine;

/// <summary>An object in a scene: a node of the hierarchy that carries components.</summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object", SceneObject? parent = null) : base(name)
    {
        Scene = World.ActiveScene;
        World.Add(this);
        // Without a parent the object stays a root of the active scene; with one, SetParent
        // replaces that scene by the parent's, which is null under a kept root.
        if (parent is not null)
            SetParent(parent);
        OnCreated();
    }

    partial void OnCreated();

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            // Camera.SeesLayer shifts 1 by this number, and an int shift uses only its low five
            // bits, so layer 32 would pass for layer 0.
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The scene the object lives in; null once its root is kept across scene loads.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out by walking up the parents on each read, so one inactive ancestor switches off the
    /// subtree while each object's own flag is preserved.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (_parent is null || _parent.ActiveInHierarchy);

    public SceneObject? Parent => _parent;

    /// <summary>
    /// This is the live list: a foreach over it fails if the body adds or reparents children, so
    /// copy it first.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshHierarchy();
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent)
            return;
        // Walks up from the new parent before anything is changed. If A holds B, A.SetParent(B)
        // goes from B to A and throws, leaving the tree intact; a cycle would make the upward
        // walks endless.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
        }
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetScene(parent.Scene);
        }
        else
        {
            // A detached object joins the active scene, even when it came from a kept tree or
            // another scene.
            SetScene(World.ActiveScene);
        }
        RefreshHierarchy();
    }

    /// <summary>Finds a descendant by a path of names separated by "/".</summary>
    public SceneObject? FindChild(string path)
    {
        // Each step takes the first living child with that exact name and does not go back to try
        // a namesake. "Arm//Hand" equals "Arm/Hand", and an empty path returns this object.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current is null)
                return null;
        }
        return current;
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new ArgumentException($"'{type.FullName}' could not be created.", nameof(type));
        return Attach(component);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Required components go in first, through this same method, so they are listed and
        // refreshed before the one that needs them.
        AddRequired(component.GetType());
        component.Attach(this);
        _components.Add(component);
        World.Add(component);
        // Refresh comes last, when the component has its owner and is in both lists.
        component.Refresh();
        return component;
    }

    private void AddRequired(Type type)
    {
        foreach (var require in (RequireComponentAttribute[])Attribute.GetCustomAttributes(type, typeof(RequireComponentAttribute)))
        {
            // A component of a derived type also meets the requirement, since the lookup uses
            // IsInstanceOfType.
            if (GetComponent(require.Required) is null)
                AddComponent(require.Required);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (!component.IsDestroyed && component is T match)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type) =>
        _components.FirstOrDefault(c => !c.IsDestroyed && type.IsInstanceOfType(c));

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(this, includeInactive, found);
        return found.ToArray();
    }

    private static void Collect<T>(SceneObject node, bool includeInactive, List<T> found) where T : class
    {
        // Returning here prunes the whole branch. Without includeInactive, a search that starts on
        // an inactive object therefore finds nothing; otherwise results run parent first, then
        // depth-first by child.
        if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy))
            return;
        found.AddRange(node.GetComponents<T>());
        foreach (var child in node._children)
            Collect(child, includeInactive, found);
    }

    /// <summary>The first active object of that name, kept ones included.</summary>
    public static SceneObject? Find(string name) =>
        World.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public static SceneObject? FindWithTag(string tag) =>
        World.Objects.FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy);

    public static SceneObject[] FindAllWithTag(string tag) =>
        World.Objects.Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();

    /// <summary>The same objects, into a list the caller keeps: for searches made every frame.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Old contents are dropped, and the indexed loop avoids the array and the query objects
        // that the other overload allocates.
        results.Clear();
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Tag == tag && objects[i].ActiveInHierarchy)
                results.Add(objects[i]);
        }
    }

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class =>
        World.Components
            .Where(c => !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy))
            .OfType<T>()
            .ToArray();

    /// <summary>
    /// Spans all scenes and includes kept roots, unlike Scene.RootObjects.
    /// </summary>
    public static IReadOnlyList<SceneObject> Roots =>
        World.Objects.Where(o => o.Parent is null && !o.IsDestroyed).ToList();

    /// <summary>
    /// Passes the scene down so that a subtree shares one value; World.Keep passes null from the
    /// root.
    /// </summary>
    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetScene(scene);
    }

    private void RefreshHierarchy()
    {
        // Iterates over copies, so a Refresh that adds or removes components or children does not
        // break the loops.
        foreach (var component in _components.ToArray())
            component.Refresh();
        foreach (var child in _children.ToArray())
            child.RefreshHierarchy();
    }

    internal void Detach(Component component) => _components.Remove(component);

    /// <summary>
    /// Covers the subtree at once but leaves the links in place, which TearDown still needs to
    /// reach the children.
    /// </summary>
    internal override void MarkDestroyed()
    {
        base.MarkDestroyed();
        foreach (var component in _components)
            component.MarkDestroyed();
        foreach (var child in _children)
            child.MarkDestroyed();
    }

    internal override void TearDown()
    {
        // Children go before this object's own components. The copy is needed because each child's
        // TearDown removes it from _children.
        foreach (var child in _children.ToArray())
            child.TearDown();
        foreach (var component in _components.ToArray())
            component.TearDown();
        _parent?._children.Remove(this);
        _parent = null;
    }
}
