namespace TwinFronts.Engine;

// Scenes: registered by name, loaded at the end of a frame or in the background, and the objects kept across loads.
public sealed partial class EngineRuntime
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private SceneLoadOperation? _backgroundLoad;

    public void RegisterScene(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _sceneBuilders[name] = builder;
    }

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    public IEnumerable<string> SceneNames => _sceneBuilders.Keys;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!HasScene(name))
        {
            Log.Error($"Scene \"{name}\" is not registered");
            return;
        }
        _pendingLoad = name;
    }

    /// <summary>Loads the scene in the background; it replaces the active one a few frames later.</summary>
    public SceneLoadOperation? LoadSceneInBackground(string name)
    {
        if (!HasScene(name))
        {
            Log.Error($"Scene \"{name}\" is not registered");
            return null;
        }
        _backgroundLoad = new SceneLoadOperation(name, SceneLoadOperation.FramesToLoad);
        return _backgroundLoad;
    }

    public void ReloadActiveScene()
    {
        if (ActiveScene != null)
            LoadScene(ActiveScene.Name);
    }

    /// <summary>Builds and activates a scene at once; hosts use it for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        if (!HasScene(name))
            throw new ArgumentException($"Scene \"{name}\" is not registered", nameof(name));
        PerformLoad(name);
    }

    /// <summary>Keeps a top-level object alive through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.KeptAcrossLoads)
            return;
        if (obj.Parent != null)
        {
            Log.Warning($"Only top-level objects can be kept across loads: \"{obj.Name}\" stays with its scene");
            return;
        }
        obj.Scene?.RemoveRoot(obj);
        MoveOutOfScene(obj);
        obj.KeptAcrossLoads = true;
        _kept.Add(obj);
        HierarchyChanged();
    }

    private static void MoveOutOfScene(SceneObject obj)
    {
        obj.Scene = null;
        foreach (var c in obj.Children)
            MoveOutOfScene(c);
    }

    /// <summary>Every live top-level object: the kept ones first, then the active scene's.</summary>
    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (var k in _kept)
            yield return k;
        if (ActiveScene != null)
        {
            foreach (var r in ActiveScene.Roots)
                yield return r;
        }
    }

    public List<SceneObject> FindAllWithTag(string tag) =>
        ActiveScene?.FindAllWithTag(tag) ?? new List<SceneObject>();

    internal bool IsLive(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return false;
        var root = obj;
        while (root.Parent != null)
            root = root.Parent;
        return root.KeptAcrossLoads || (root.Scene != null && root.Scene == ActiveScene && root.Scene.IsLoaded);
    }

    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
            return;
        bool wasActive = obj.ActiveInScene;
        if (wasActive)
            Ui.OnDeactivated(obj);
        obj.MarkDestroyed();
        obj.DetachFromParent();
        _kept.RemoveSame(obj);
        _steppersHaveDead = true;
    }

    private void PerformLoad(string name)
    {
        SceneLoading?.Invoke(name);
        if (ActiveScene != null)
        {
            foreach (var root in ActiveScene.Roots.ToArray())
            {
                root.MarkDestroyed();
                root.DetachFromParent();
            }
            ActiveScene.DestroyPrepared();
            ActiveScene.IsLoaded = false;
        }
        RemoveDeadSteppers();
        _pendingStarts.RemoveAll(IsDestroyedComponent);
        Routines.RemoveAll(r => r.Owner.Destroyed);
        Ui.OnSceneUnloaded();
        Physics.OnSceneUnloaded();
        // Marks and sparks belong to the surfaces of the scene that made them.
        Effects.Clear();

        var scene = new Scene(this, name);
        ActiveScene = scene;
        _buildDepth++;
        try
        {
            _sceneBuilders[name](scene);
        }
        finally
        {
            _buildDepth--;
        }
        scene.IsLoaded = true;
        foreach (var root in scene.Roots.ToArray())
        {
            if (root.ActiveInScene)
                ActivateTree(root);
        }
        MakeRoomForPlay();
        Log.Info($"Scene loaded: {name}");
        // Handed to the writer thread when there is one, so the load frame never waits for the disk.
        Store.Persistence?.WriteSoon();
        SceneLoaded?.Invoke(scene);
    }

    // What play adds to a loaded scene (the player's own screen, placed instances, effects) then
    // fits in the lists as they are: growing one in play would make garbage.
    private void MakeRoomForPlay()
    {
        _steppers.EnsureCapacity(_steppers.Count + Math.Max(256, _steppers.Count / 2));
        _stepperAsleep.EnsureCapacity(_steppers.Capacity);
        int starts = Math.Max(256, _pendingStarts.Count);
        _pendingStarts.EnsureCapacity(starts);
        _startBatch.EnsureCapacity(starts);
        Routines.EnsureCapacity(Routines.Count + 64);
        // Delayed calls for a busy fight (a body's removal, a popup's timer each), made before play needs them.
        while (_freeCalls.Count < ReadyCalls)
            _freeCalls.Push(Routine.NewCall());
        Store.MakeRoom(32);
        Ui.MakeRoom();
        // Lists for showing objects inside the creations of others (a player whose screen appears with it).
        while (_activationLists.Count < 4)
            _activationLists.Push(new List<Component>(256));
    }
}
