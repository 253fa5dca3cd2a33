namespace TwinFronts.Engine;

/// <summary>A loaded scene: its name and its top-level objects in scene order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _prepared = new();

    internal Scene(EngineRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public EngineRuntime Runtime { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True once the builder has finished and the creations have run.</summary>
    public bool IsLoaded { get; internal set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(Runtime, name, this);
        if (parent != null)
            o.SetParent(parent);
        else
            _roots.Add(o);
        if (IsLoaded && o.ActiveInScene)
            Runtime.OnActivated(o);
        return o;
    }

    /// <summary>
    /// Creates a UI object whose top-left corner lies x pixels right of and y pixels below its
    /// parent's, in reference pixels (the object's position has Y up, so y is stored negated).
    /// </summary>
    public SceneObject CreateUiObject(string name, SceneObject parent, float x, float y)
    {
        var o = CreateObject(name, parent);
        o.LocalPosition = new System.Numerics.Vector3(x, -y, 0);
        return o;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    /// <summary>Instances prepared for this scene and not yet placed in it.</summary>
    public int PreparedCount => _prepared.Count;

    internal void AddPrepared(SceneObject o)
    {
        _prepared.Add(o);
        // Room among the top-level objects for it to be placed without growing the list in play.
        _roots.EnsureCapacity(_roots.Count + _prepared.Count);
    }

    internal bool RemovePrepared(SceneObject o) => _prepared.RemoveSame(o);

    internal void DestroyPrepared()
    {
        foreach (var o in _prepared)
            o.MarkDestroyed();
        _prepared.Clear();
    }

    internal void RemoveRoot(SceneObject o) => _roots.RemoveSame(o);

    /// <summary>Every object in scene order (depth first, parents before children).</summary>
    public void Walk(Action<SceneObject> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        foreach (var root in _roots.ToArray())
            WalkFrom(root, visit);
    }

    private static void WalkFrom(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        foreach (var child in o.Children.ToArray())
            WalkFrom(child, visit);
    }

    /// <summary>Active objects bearing the tag, in scene order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        Walk(o =>
        {
            if (o.Tag == tag && o.ActiveInScene)
                found.Add(o);
        });
        return found;
    }

    public SceneObject? Find(string name)
    {
        SceneObject? found = null;
        Walk(o =>
        {
            if (found == null && o.Name == name && !o.IsDestroyed)
                found = o;
        });
        return found;
    }

    /// <summary>First component of the type in scene order, on active or inactive objects.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        FindComponents(list);
        return list;
    }

    /// <summary>Adds the components of the type in the scene to the list, which a caller may keep and reuse.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < _roots.Count; i++)
            _roots[i].GetComponentsInChildren(into);
    }
}
