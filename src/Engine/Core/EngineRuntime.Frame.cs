namespace TwinFronts.Engine;

// One frame in its order: input and UI events, starts, frame steps in scene order, routines, fades, then the load asked for.
public sealed partial class EngineRuntime
{
    private bool _steppersUnsorted;
    private bool _steppersHaveDead;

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
            // Asleep means out of the scene; a destruction always leaves _steppersHaveDead set.
            if (_stepperAsleep[i])
                continue;
            var c = _steppers[i];
            if (c.Destroyed)
            {
                _steppersHaveDead = true;
                continue;
            }
            if (!c.Started)
                continue;
            ((IFrameStep)c).OnFrame();
        }
        if (_steppersHaveDead)
        {
            RemoveDeadSteppers();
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
            bool asleep = _stepperAsleep[i];
            long key = SortKey(c);
            int j = i - 1;
            while (j >= 0 && SortKey(_steppers[j]) > key)
            {
                _steppers[j + 1] = _steppers[j];
                _stepperAsleep[j + 1] = _stepperAsleep[j];
                j--;
            }
            _steppers[j + 1] = c;
            _stepperAsleep[j + 1] = asleep;
        }
        for (int i = 0; i < _steppers.Count; i++)
            _steppers[i].StepSlot = i;
    }
}
