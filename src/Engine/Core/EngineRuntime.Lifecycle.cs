namespace TwinFronts.Engine;

// The component lifecycle as objects are added, shown and hidden: creation, the queue of starts, and routines stopped on a hide.
public sealed partial class EngineRuntime
{
    private readonly List<Component> _guiPanels = new();
    private readonly List<Component> _drawnPoses = new();

    private readonly List<Component> _steppers = new();

    // Beside each frame step: whether its object is out of the scene (hidden, or below a hidden
    // one). The frame reads these flags and not the components, so a scene full of hidden
    // objects with frame steps (spawn points waiting for their turn) costs one byte each.
    private readonly List<bool> _stepperAsleep = new();
    private List<Component> _pendingStarts = new();
    private List<Component> _startBatch = new();
    private readonly Stack<List<Component>> _activationLists = new();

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
            c.StepSlot = _steppers.Count;
            _steppers.Add(c);
            _stepperAsleep.Add(!c.Object.ActiveInScene);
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

    /// <summary>The object has come into the scene or gone out of it: its frame steps wake or sleep.</summary>
    internal void OnActiveInSceneChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            int slot = components[i].StepSlot;
            if (slot >= 0)
                _stepperAsleep[slot] = !active;
        }
    }

    /// <summary>Drops the destroyed frame steps, keeping the order of the others and their flags beside them.</summary>
    private void RemoveDeadSteppers()
    {
        int kept = 0;
        for (int i = 0; i < _steppers.Count; i++)
        {
            var c = _steppers[i];
            if (c.Destroyed)
            {
                c.StepSlot = -1;
                continue;
            }
            _steppers[kept] = c;
            _stepperAsleep[kept] = _stepperAsleep[i];
            c.StepSlot = kept;
            kept++;
        }
        _steppers.RemoveRange(kept, _steppers.Count - kept);
        _stepperAsleep.RemoveRange(kept, _stepperAsleep.Count - kept);
    }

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
}
