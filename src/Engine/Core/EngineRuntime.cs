using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// The scene runtime. One frame runs, in this order:
/// 1. input is read and UI events are dispatched (button handlers run here, between frames);
/// 2. creation and start of components that became active;
/// 3. frame step of every active component, in scene order;
/// 4. timed routines whose wait is over resume (delayed calls are routines too);
/// 5. UI fades advance;
/// 6. the host draws (3D world, widgets, immediate-mode panels);
/// 7. a requested scene load happens; kept objects survive, the rest is released.
/// </summary>
public sealed class EngineRuntime
{
    private readonly List<Component> _guiPanels = new();
    private readonly List<Component> _drawnPoses = new();

    private readonly List<Component> _steppers = new();
    private List<Component> _pendingStarts = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _kept = new();
    private readonly Stack<List<Component>> _activationLists = new();
    private readonly Stack<Routine> _freeCalls = new();
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private bool _steppersUnsorted;
    private bool _orderStale;
    private bool _steppersHaveDead;
    private long _objectOrder;
    private int _buildDepth;
    private string? _pendingLoad;
    private SceneLoadOperation? _backgroundLoad;
    private readonly Dictionary<Type, object> _layerState = new();

    // Made with the type rather than at its first use, so the first object destroyed in play makes no garbage.
    private static readonly Predicate<Component> IsDestroyedComponent = c => c.Destroyed;
    private readonly HashSet<Type> _layerStateBeingMade = new();

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Random = new RandomSource(options.Seed);
        Store = options.Store ?? new SettingsStore();
        Audio = new AudioSystem(options.AudioBackend ?? new SilentAudioBackend(), Time);
        Graphics = new GraphicsSettings();
        Pointer = new PointerState();
        Web = new WebOpener(Log, options.Headless || options.WebLauncher == null ? null : options.WebLauncher);
        Input = new InputState();
        Pointer.Captured = Input.ForgetMouseDelta;
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Headless = options.Headless;
    }

    public bool Headless { get; }

    public TimeState Time { get; } = new();

    public Log Log { get; }

    public RandomSource Random { get; }

    public SettingsStore Store { get; }

    public AudioSystem Audio { get; }

    public GraphicsSettings Graphics { get; }

    public PointerState Pointer { get; }

    public WebOpener Web { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public PhysicsWorld Physics { get; }

    public WorldEffects Effects { get; } = new();

    internal List<Routine> Routines { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>Name of the active scene, empty before the first load.</summary>
    public string ActiveSceneName => ActiveScene?.Name ?? string.Empty;

    public IReadOnlyList<SceneObject> KeptObjects => _kept;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before the old scene is released by a load.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>
    /// Raised each time an object's own active flag changes (a show or a hide that changes it),
    /// before the starts and stops that follow, so tools and tests can follow a screen's switches in order.
    /// </summary>
    public event Action<SceneObject, bool>? ActiveChanged;

    internal void RaiseActiveChanged(SceneObject obj, bool active) => ActiveChanged?.Invoke(obj, active);

    public void Quit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }

    /// <summary>
    /// State a higher layer (a kit, the game) keeps with this runtime: the one value of type
    /// <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for
    /// and kept for the runtime's life. Each runtime has its own, so two runtimes never share it;
    /// a layer keys its state by a type of its own and reaches it from a component's runtime.
    /// </summary>
    public T GetOrAdd<T>(Func<EngineRuntime, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_layerState.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        // A maker that asks for its own value would otherwise recurse until the stack runs out.
        if (!_layerStateBeingMade.Add(typeof(T)))
            throw new InvalidOperationException($"The runtime state {typeof(T).Name} was asked for while it was being made");
        try
        {
            var made = create(this) ?? throw new InvalidOperationException($"The maker of the runtime state {typeof(T).Name} returned null");
            _layerState.Add(typeof(T), made);
            return made;
        }
        finally
        {
            _layerStateBeingMade.Remove(typeof(T));
        }
    }

    internal long NextObjectOrder() => ++_objectOrder;

    /// <summary>An object moved in the tree, so creation order no longer matches scene order.</summary>
    internal void HierarchyChanged() => _orderStale = true;

    // ---- scenes and templates ----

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

    public void RegisterTemplate(string resourceName, Func<Scene, SceneObject> build)
    {
        _templates[resourceName] = new Template(resourceName, build);
    }

    /// <summary>The template registered under the resource name, or null.</summary>
    public Template? LoadTemplate(string resourceName) =>
        _templates.TryGetValue(resourceName, out var t) ? t : null;

    /// <summary>Builds an instance of the template in the active scene at a position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = ActiveScene ?? throw new InvalidOperationException("No active scene to instance into");
        var root = Build(template, scene);
        root.Position = position;
        root.Rotation = rotation;
        if (scene.IsLoaded && root.ActiveInScene)
            ActivateTree(root);
        return root;
    }

    // While a template builds, added components are neither created nor shown: the whole tree
    // comes to life together once it is placed.
    private SceneObject Build(Template template, Scene scene)
    {
        _buildDepth++;
        try
        {
            return template.Build(scene);
        }
        finally
        {
            _buildDepth--;
        }
    }

    /// <summary>
    /// Builds an instance of the template in the active scene now but keeps it out of the scene,
    /// inactive and not yet created, until <see cref="Place"/> puts it in. A scene that prepares
    /// while it loads what play will add (soldiers, the player, grenades) makes no garbage when it
    /// is placed. A prepared instance never placed goes with its scene.
    /// </summary>
    public SceneObject Prepare(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = ActiveScene ?? throw new InvalidOperationException("No active scene to prepare an instance in");
        var root = Build(template, scene);
        if (root.Parent != null || root.Scene != scene)
            throw new InvalidOperationException($"The template \"{template.Name}\" did not build a top-level object of the scene");
        scene.RemoveRoot(root);
        scene.AddPrepared(root);
        int colliders = InitialiseTypes(root);
        root.SetActiveQuietly(false);
        Physics.Reserve(colliders);
        NotifyPrepared(root);
        return root;
    }

    // A component type's statics are set up at its first use; for instances prepared ahead that is
    // done now, not in play. Returns the colliders found on the way, for physics to make room for.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2059",
        Justification = "The type is that of a live instance, so it is kept; a class constructor the trimmer removed has nothing to run.")]
    private static int InitialiseTypes(SceneObject o)
    {
        int colliders = 0;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(components[i].GetType().TypeHandle);
            if (components[i] is Collider)
                colliders++;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            colliders += InitialiseTypes(children[i]);
        return colliders;
    }

    private static void NotifyPrepared(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].OnPrepared();
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            NotifyPrepared(children[i]);
    }

    /// <summary>
    /// Puts a prepared instance into its scene at a position and rotation, as <see cref="Instantiate"/>
    /// puts a new one: last among the top-level objects, active, its components created and
    /// their starts queued.
    /// </summary>
    public SceneObject Place(SceneObject prepared, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        var scene = prepared.Scene;
        if (scene == null || !scene.RemovePrepared(prepared) || prepared.IsDestroyed)
            throw new InvalidOperationException($"\"{prepared.Name}\" is no prepared instance of a live scene");
        if (scene != ActiveScene)
            throw new InvalidOperationException($"\"{prepared.Name}\" was prepared for a scene that is no longer active");
        prepared.Position = position;
        prepared.Rotation = rotation;
        scene.AddRoot(prepared);
        HierarchyChanged();
        prepared.SetActiveQuietly(true);
        if (scene.IsLoaded && prepared.ActiveInScene)
            ActivateTree(prepared);
        return prepared;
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

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        if (c is IGuiPanel)
            _guiPanels.Add(c);
        if (c is IDrawnPose)
            _drawnPoses.Add(c);
        if (c is IFrameStep)
        {
            if (_steppers.Count > 0 && SortKey(_steppers[^1]) > SortKey(c))
                _steppersUnsorted = true;
            _steppers.Add(c);
        }
        if (_buildDepth == 0 && c.Object.ActiveInScene && IsLive(c.Object))
        {
            Create(c);
            if (!c.Destroyed)
                c.OnShown();
            QueueStart(c);
        }
    }

    /// <summary>Components that place their object for each drawn frame, in the order they were added.</summary>
    internal List<Component> DrawnPoses
    {
        get
        {
            if (_drawnPoses.Count > 0)
                _drawnPoses.RemoveAll(IsDestroyedComponent);
            return _drawnPoses;
        }
    }

    /// <summary>Components with an immediate-mode panel, in the order they were added.</summary>
    internal List<Component> GuiPanels
    {
        get
        {
            if (_guiPanels.Count > 0)
                _guiPanels.RemoveAll(IsDestroyedComponent);
            return _guiPanels;
        }
    }

    private static long SortKey(Component c) => c.Object.Order;

    internal void OnActivated(SceneObject obj)
    {
        if (_buildDepth > 0 || !IsLive(obj))
            return;
        ActivateTree(obj);
    }

    private void ActivateTree(SceneObject root)
    {
        // Lists are reused (a creation may show more objects, so one per nesting level): showing an object makes no garbage.
        var shown = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Component>(128);
        try
        {
            ActivateTree(root, shown);
        }
        finally
        {
            shown.Clear();
            _activationLists.Push(shown);
        }
    }

    private void ActivateTree(SceneObject root, List<Component> shown)
    {
        Collect(root, shown);
        foreach (var c in shown)
        {
            if (!c.Destroyed && c.Object.ActiveInScene)
                Create(c);
        }
        foreach (var c in shown)
        {
            if (!c.Destroyed && c.Object.ActiveInScene)
                c.OnShown();
        }
        foreach (var c in shown)
            QueueStart(c);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        // Indexed loops: a foreach over the read-only lists would box an enumerator on every show.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            into.Add(components[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], into);
    }

    private static void Create(Component c)
    {
        if (c.Life != ComponentLife.New)
            return;
        c.Life = ComponentLife.Created;
        c.OnCreate();
    }

    private void QueueStart(Component c)
    {
        if (c.Life != ComponentLife.Created)
            return;
        c.Life = ComponentLife.StartQueued;
        _pendingStarts.Add(c);
    }

    internal void OnDeactivated(SceneObject obj)
    {
        StopRoutinesInTree(obj);
        Ui.OnDeactivated(obj);
    }

    private static void StopRoutinesInTree(SceneObject o)
    {
        // Indexed loops: a foreach over the read-only lists would box an enumerator on every hide.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].StopAllRoutines();
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            StopRoutinesInTree(children[i]);
    }

    // ---- the frame ----

    /// <summary>Runs steps 1 to 5 of one frame; the host draws, then calls <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        Ui.DispatchEvents();
        RunStarts();
        RunFrameSteps();
        RunRoutines();
        Ui.AdvanceFades(Time.Delta);
        Audio.Update(realDelta);
    }

    /// <summary>Step 7: a requested scene load happens here.</summary>
    public void EndFrame()
    {
        if (_backgroundLoad != null && _pendingLoad == null)
        {
            if (_backgroundLoad.Tick())
            {
                var name = _backgroundLoad.SceneName;
                _backgroundLoad = null;
                PerformLoad(name);
            }
        }
        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            _backgroundLoad = null;
            PerformLoad(name);
        }
        Store.Persistence?.MaybeFlush(Time.RealTime);
    }

    private void RunStarts()
    {
        // Starts can add components or show objects whose starts must also run this frame.
        for (int guard = 0; _pendingStarts.Count > 0 && guard < 64; guard++)
        {
            // Two lists taking turns: the starts of this batch may queue the next one's.
            var batch = _pendingStarts;
            _pendingStarts = _startBatch;
            _startBatch = batch;
            foreach (var c in batch)
            {
                if (c.Life != ComponentLife.StartQueued)
                    continue;
                if (!c.Object.ActiveInScene || !IsLive(c.Object))
                {
                    // Hidden again before its start: it waits, created, for its next showing.
                    c.Life = ComponentLife.Created;
                    continue;
                }
                c.Life = ComponentLife.Started;
                c.OnStart();
            }
            batch.Clear();
        }
    }

    private void RunFrameSteps()
    {
        if (_orderStale)
        {
            RenumberInSceneOrder();
            _orderStale = false;
            _steppersUnsorted = true;
        }
        if (_steppersUnsorted)
        {
            SortSteppers();
            _steppersUnsorted = false;
        }
        int count = _steppers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _steppers[i];
            if (c.Destroyed)
            {
                _steppersHaveDead = true;
                continue;
            }
            if (!c.Started || !c.Object.ActiveInScene)
                continue;
            ((IFrameStep)c).OnFrame();
        }
        if (_steppersHaveDead)
        {
            _steppers.RemoveAll(IsDestroyedComponent);
            _steppersHaveDead = false;
        }
    }

    /// <summary>Numbers every live object depth first, kept objects first, as <see cref="AllRoots"/> lists them.</summary>
    private void RenumberInSceneOrder()
    {
        long next = 0;
        for (int i = 0; i < _kept.Count; i++)
            next = Renumber(_kept[i], next);
        if (ActiveScene != null)
        {
            var roots = ActiveScene.Roots;
            for (int i = 0; i < roots.Count; i++)
                next = Renumber(roots[i], next);
        }
        _objectOrder = next;
    }

    private static long Renumber(SceneObject o, long next)
    {
        o.Order = ++next;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            next = Renumber(children[i], next);
        return next;
    }

    // Insertion sort: stable, so components of one object keep the order they were added in,
    // allocation-free, and quick on a list that is nearly in order already.
    private void SortSteppers()
    {
        for (int i = 1; i < _steppers.Count; i++)
        {
            var c = _steppers[i];
            long key = SortKey(c);
            int j = i - 1;
            while (j >= 0 && SortKey(_steppers[j]) > key)
            {
                _steppers[j + 1] = _steppers[j];
                j--;
            }
            _steppers[j + 1] = c;
        }
    }

    /// <summary>A reusable delayed call for the component, from those finished earlier when there is one.</summary>
    internal Routine RentCall(Component owner, Action action, float seconds)
    {
        var routine = _freeCalls.Count > 0 ? _freeCalls.Pop() : Routine.NewCall();
        routine.SetCall(owner, action, seconds);
        return routine;
    }

    private void RunRoutines()
    {
        int count = Routines.Count;
        bool anyFinished = false;
        for (int i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.IsFinished)
            {
                anyFinished = true;
                continue;
            }
            if (r.Owner.Destroyed || !r.Owner.Object.ActiveInScene)
            {
                r.Stop();
                anyFinished = true;
                continue;
            }
            if (r.ReadyToResume(Time) && !r.Advance(Time))
                anyFinished = true;
        }
        if (anyFinished)
        {
            for (int i = Routines.Count - 1; i >= 0; i--)
            {
                var r = Routines[i];
                if (r.IsFinished)
                {
                    Routines.RemoveAt(i);
                    r.Owner.ForgetRoutine(r);
                    if (r.IsReusableCall)
                    {
                        r.Release();
                        _freeCalls.Push(r);
                    }
                }
            }
        }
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
        _steppers.RemoveAll(IsDestroyedComponent);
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
        Store.Persistence?.Flush();
        SceneLoaded?.Invoke(scene);
    }

    // What play adds to a loaded scene (the player's own screen, placed instances, effects) then
    // fits in the lists as they are: growing one in play would make garbage.
    private void MakeRoomForPlay()
    {
        _steppers.EnsureCapacity(_steppers.Count + Math.Max(256, _steppers.Count / 2));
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

    private const int ReadyCalls = 32;

    /// <summary>Components that have a frame step, for diagnostics and tests.</summary>
    public int FrameStepperCount => _steppers.Count;
}

public sealed class EngineOptions
{
    public int Seed { get; set; }

    public bool Headless { get; set; } = true;

    public Log? Log { get; set; }

    public SettingsStore? Store { get; set; }

    public IAudioBackend? AudioBackend { get; set; }

    /// <summary>Opens an address on the desktop; null keeps addresses in the log only.</summary>
    public Action<string>? WebLauncher { get; set; }
}

/// <summary>An object template registered by resource name.</summary>
public sealed class Template(string name, Func<Scene, SceneObject> build)
{
    public string Name { get; } = name;

    internal Func<Scene, SceneObject> Build { get; } = build;
}

/// <summary>A scene being loaded in the background.</summary>
public sealed class SceneLoadOperation(string sceneName, int frames)
{
    internal const int FramesToLoad = 3;
    private int _framesLeft = frames;

    public string SceneName { get; } = sceneName;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 1f - (float)_framesLeft / FramesToLoad;

    internal bool Tick()
    {
        if (--_framesLeft > 0)
            return false;
        IsDone = true;
        return true;
    }
}
