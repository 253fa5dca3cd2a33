using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// A node of a scene tree: name, optional tag, own active flag, parent, local placement and
/// components. It is active in the scene when it and all its parents are active.
/// For UI objects the position is in reference pixels with Y pointing up (see <see cref="UiRect"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(2);
    private readonly List<SceneObject> _children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;

    // Whether this object and every one above it are active and alive, kept up to date as flags
    // and parents change: it is read many times a frame (every frame step, every collider), and
    // walking up the parents each time would pull every ancestor into the cache.
    private bool _activeInScene = true;

    // How many colliders sit on this object or below it: a move tells only those, so the physics
    // world reads again just what moved and a branch without any costs nothing.
    private int _collidersBelow;

    internal SceneObject(EngineRuntime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Order = runtime.NextObjectOrder();
    }

    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public string? Tag { get; set; }

    /// <summary>The scene that owns the object; null for objects kept across loads.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    internal long Order { get; set; }

    public bool IsDestroyed { get; private set; }

    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInScene => _activeInScene;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            PlacementChanging();
            _localPosition = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            PlacementChanging();
            _localRotation = value;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            PlacementChanging();
            _localScale = value;
        }
    }

    /// <summary>World position; parents' rotations and positions apply (scale is not inherited).</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.Position + Vector3.Transform(_localPosition, Parent.Rotation);
        set
        {
            PlacementChanging();
            _localPosition = Parent == null ? value : Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        set
        {
            PlacementChanging();
            _localRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        bool wasActive = ActiveInScene;
        _activeSelf = active;
        RefreshActiveInScene();
        Runtime.RaiseActiveChanged(this, active);
        bool nowActive = ActiveInScene;
        if (wasActive && !nowActive)
            Runtime.OnDeactivated(this);
        else if (!wasActive && nowActive)
            Runtime.OnActivated(this);
    }

    /// <summary>Sets the own active flag of an object outside the scene (a prepared instance) without any notification.</summary>
    internal void SetActiveQuietly(bool active)
    {
        _activeSelf = active;
        RefreshActiveInScene();
    }

    private void RefreshActiveInScene() => RefreshActiveInScene(Parent == null || Parent._activeInScene);

    // A branch whose own value stays the same keeps its children's, so the walk stops there.
    private void RefreshActiveInScene(bool parentActive)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed;
        if (now == _activeInScene)
            return;
        _activeInScene = now;
        Runtime.OnActiveInSceneChanged(this, now);
        for (int i = 0; i < _children.Count; i++)
            _children[i].RefreshActiveInScene(now);
    }

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(Runtime, name, Scene);
        child.SetParent(this);
        return child;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
            return;
        if (parent != null && parent.IsWithin(this))
            throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant");
        var world = Position;
        var worldRotation = Rotation;
        if (Parent != null)
            Parent._children.RemoveSame(this);
        else
            Scene?.RemoveRoot(this);
        PlacementChanging();
        CountCollidersAbove(-_collidersBelow);
        Parent = parent;
        RefreshActiveInScene();
        CountCollidersAbove(_collidersBelow);
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        Runtime.HierarchyChanged();
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = worldRotation;
        }
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children)
            c.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Makes room for that many more components now, so a component that adds one later (at its start, in play) grows nothing.</summary>
    public void ReserveComponents(int more) => _components.EnsureCapacity(_components.Count + Math.Max(0, more));

    /// <summary>Attaches a component built elsewhere (used when a builder sets fields first).</summary>
    public T Attach<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Object = this;
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                into.Add(t);
        }
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(into);
        foreach (var child in _children)
            child.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>True when this object is the given one or lies anywhere under it.</summary>
    public bool IsWithin(SceneObject? ancestor)
    {
        if (ancestor == null)
            return false;
        for (var o = this; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
            var deeper = child.FindChild(name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    /// <summary>Destroys the object with its children at once: their routines end, their components' OnDestroy run and they leave the tree.</summary>
    public void Destroy() => Runtime.Destroy(this);

    internal void MarkDestroyed()
    {
        foreach (var child in _children)
            child.MarkDestroyed();
        IsDestroyed = true;
        if (_activeInScene)
        {
            _activeInScene = false;
            Runtime.OnActiveInSceneChanged(this, false);
        }
        foreach (var c in _components)
        {
            if (c.Destroyed)
                continue;
            bool wasCreated = c.Created;
            c.Life = ComponentLife.Destroyed;
            c.StopAllRoutines();
            if (wasCreated)
                c.OnDestroy();
        }
    }

    internal void DetachFromParent()
    {
        if (Parent != null)
            Parent._children.RemoveSame(this);
        else
            Scene?.RemoveRoot(this);
        PlacementChanging();
        CountCollidersAbove(-_collidersBelow);
        Parent = null;
        RefreshActiveInScene();
    }

    /// <summary>A collider on this object joined the physics world (or left it, with -1).</summary>
    internal void CountCollider(int change)
    {
        _collidersBelow += change;
        CountCollidersAbove(change);
    }

    private void CountCollidersAbove(int change)
    {
        if (change == 0)
            return;
        for (var o = Parent; o != null; o = o.Parent)
            o._collidersBelow += change;
    }

    private void PlacementChanging()
    {
        if (_collidersBelow == 0)
            return;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Collider collider)
                collider.PlacementChanging();
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].PlacementChanging();
    }

    internal void RemoveComponent(Component component) => _components.RemoveSame(component);

    public override string ToString() => Name;
}
