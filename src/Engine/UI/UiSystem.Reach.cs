using System.Numerics;

namespace TwinFronts.Engine;

// Hit testing: which widgets are drawn where, and which controls the player can reach.
public sealed partial class UiSystem
{
    // The reach survey: widgets in drawing order with their canvas's sort order, where the top
    // modal panel starts, and the controls the keyboard and the pad may focus.
    // Sized for a full screen of widgets, so the first survey of a scene grows nothing.
    private readonly List<Widget> _drawn = new(512);
    private readonly List<int> _layers = new(512);
    private readonly List<Selectable> _reachable = new(64);
    private int _modalFrom;
    private int _topLayer;
    private bool _surveyed;

    /// <summary>
    /// True when the player can reach the control: it is visible and enabled, it lies in the
    /// panel on top and nothing drawn later covers its middle. The panel on top is the last shown
    /// <see cref="ModalPanel"/> when there is one, on the highest-sorting canvas that holds a
    /// control in reach; a plain-colour <see cref="Image"/> drawn at least half opaque after a
    /// control covers it, on the same canvas or a higher one.
    /// </summary>
    public bool IsReachable(Selectable s)
    {
        ArgumentNullException.ThrowIfNull(s);
        Survey();
        return _reachable.ContainsSame(s);
    }

    /// <summary>Every control in reach, in drawing order (the order Tab moves in).</summary>
    public void CollectReachable(List<Selectable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Survey();
        into.AddRange(_reachable);
    }

    private void SurveyOnce()
    {
        if (_surveyed)
            return;
        Survey();
        _surveyed = true;
    }

    /// <summary>Lists the widgets in drawing order and works out which controls the player can reach.</summary>
    private void Survey()
    {
        _drawn.Clear();
        _layers.Clear();
        _reachable.Clear();
        _modalFrom = 0;
        var canvases = _canvases.Count == 0 ? _canvases : _canvasScratch;
        canvases.Clear();
        GatherCanvases(canvases);
        foreach (var canvas in canvases)
        {
            // A canvas that blocks input below (a full-screen ad) leaves everything drawn before it out of reach.
            if (canvas.BlocksInputBelow)
                _modalFrom = _drawn.Count;
            SurveyFrom(canvas.Object, canvas.SortOrder);
        }
        canvases.Clear();

        // Only the highest canvas that still holds a control in reach is played with: a menu on
        // its own canvas leaves the display under it out, though it only dims it.
        _topLayer = int.MinValue;
        for (int i = _modalFrom; i < _drawn.Count; i++)
        {
            if (_drawn[i] is not Selectable s || !Takes(i, s, s.ScreenRect.Center))
                continue;
            if (_layers[i] > _topLayer)
            {
                // Canvases come in ascending order, so what was found below this one drops out.
                _topLayer = _layers[i];
                _reachable.Clear();
            }
            _reachable.Add(s);
        }
    }

    private void GatherCanvases(List<Canvas> canvases)
    {
        var kept = _runtime.KeptObjects;
        for (int i = 0; i < kept.Count; i++)
        {
            if (kept[i].ActiveInScene)
                kept[i].GetComponentsInChildren(canvases, includeInactive: false);
        }
        if (_runtime.ActiveScene != null)
        {
            var roots = _runtime.ActiveScene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].ActiveInScene)
                    roots[i].GetComponentsInChildren(canvases, includeInactive: false);
            }
        }
        if (canvases.Count > 1)
            canvases.Sort(CompareCanvases);
    }

    private void SurveyFrom(SceneObject o, int layer)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        // Indexed loops: the survey runs every frame a control is in use and must not make garbage.
        var components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            // Everything listed so far is drawn before the panel and lies behind it.
            if (components[k] is ModalPanel { Destroyed: false })
                _modalFrom = _drawn.Count;
        }
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is Widget { Destroyed: false } w)
            {
                _drawn.Add(w);
                _layers.Add(layer);
            }
        }
        var children = o.Children;
        for (int k = 0; k < children.Count; k++)
            SurveyFrom(children[k], layer);
    }

    /// <summary>True when the control at drawing index i would take a click at the point.</summary>
    private bool Takes(int i, Selectable s, Vector2 point)
    {
        if (i < _modalFrom || !s.IsOperable || !s.IsSeen || !s.ScreenRect.Contains(point))
            return false;
        for (int j = i + 1; j < _drawn.Count; j++)
        {
            var w = _drawn[j];
            // A picture or label on the control is part of it.
            if (w.Covers(point) && !w.Object.IsWithin(s.Object))
                return false;
        }
        return true;
    }

    private static bool OverList(Dropdown d, Vector2 point)
    {
        var rect = d.ScreenRect;
        for (int i = 0; i < d.Options.Count; i++)
        {
            if (d.OptionRect(rect, i).Contains(point))
                return true;
        }
        return false;
    }

    /// <summary>The control a click at the point reaches, if any: the topmost one there, in the panel on top.</summary>
    private Selectable? HitAt(Vector2 point)
    {
        for (int i = _drawn.Count - 1; i >= _modalFrom; i--)
        {
            if (_drawn[i] is Selectable s && s.ScreenRect.Contains(point))
            {
                if (_topLayer != int.MinValue && _layers[i] != _topLayer)
                    continue;
                if (Takes(i, s, point))
                    return s;
            }
        }
        return null;
    }
}
