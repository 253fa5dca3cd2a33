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
public sealed partial class EngineRuntime
{
    private readonly List<SceneObject> _kept = new();
    private bool _orderStale;
    private long _objectOrder;
    private int _buildDepth;
    private object?[] _layerState = new object?[8];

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
        // Components ask for their state every frame: one array read keeps that to a cache line or
        // two, where a dictionary keyed by type hashed and compared its way through several.
        int slot = LayerStateSlot<T>.Index;
        var slots = _layerState;
        if ((uint)slot < (uint)slots.Length && slots[slot] is T existing)
            return existing;
        return MakeLayerState(create, slot);
    }

    private T MakeLayerState<T>(Func<EngineRuntime, T> create, int slot)
        where T : class
    {
        // A maker that asks for its own value would otherwise recurse until the stack runs out.
        if (!_layerStateBeingMade.Add(typeof(T)))
            throw new InvalidOperationException($"The runtime state {typeof(T).Name} was asked for while it was being made");
        try
        {
            var made = create(this) ?? throw new InvalidOperationException($"The maker of the runtime state {typeof(T).Name} returned null");
            if (slot >= _layerState.Length)
                Array.Resize(ref _layerState, Math.Max(slot + 1, _layerState.Length * 2));
            _layerState[slot] = made;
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

    /// <summary>Components that have a frame step, for diagnostics and tests.</summary>
    public int FrameStepperCount => _steppers.Count;
}

// One small number for each type of state a layer keeps with a runtime, handed out on the type's first use.
internal static class LayerStateSlots
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

internal static class LayerStateSlot<T>
{
    public static readonly int Index = LayerStateSlots.Next();
}
