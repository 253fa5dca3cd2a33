using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Dispatches UI events between frames (pointer, keyboard and gamepad navigation, queued clicks),
/// advances alpha fades on game time and lists the widgets in drawing order.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Fade> _fades = new(32);
    // Room for more presses than a frame makes, so queueing one in play grows nothing.
    private readonly Queue<Action> _events = new(8);
    private Selectable? _pressed;
    private Slider? _dragging;
    private Dropdown? _open;
    private Selectable? _focus;
    // Sized for many canvases, so the first survey of a scene grows nothing.
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _canvasScratch = new(16);
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private Selectable? _hovered;

    // Controls operated with Enter or the pad's A, newest last: when the page or panel they opened
    // goes away, the focus returns to the newest one back in reach. A pointer click empties it.
    private readonly List<Selectable> _cameFrom = new();
    private const int CameFromDepth = 8;
    private bool _returnDue;

    // The reach survey: widgets in drawing order with their canvas's sort order, where the top
    // modal panel starts, and the controls the keyboard and the pad may focus.
    // Sized for a full screen of widgets, so the first survey of a scene grows nothing.
    private readonly List<Widget> _drawn = new(512);
    private readonly List<int> _layers = new(512);
    private readonly List<Selectable> _reachable = new(64);
    private int _modalFrom;
    private int _topLayer;
    private bool _surveyed;

    internal UiSystem(EngineRuntime runtime) => _runtime = runtime;

    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public Selectable? Focused => _focus;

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

    /// <summary>Queues an action to run with the next frame's UI events (button handlers run between frames).</summary>
    public void Enqueue(Action action) => _events.Enqueue(action);

    /// <summary>Every active widget in drawing order: canvases by sort order, then scene order.</summary>
    public void CollectWidgets(List<Widget> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        LayOutCanvases(into);
    }

    /// <summary>Lays every canvas out over the visible area, adding its widgets to the list when one is given.</summary>
    private void LayOutCanvases(List<Widget>? into)
    {
        // Reused lists keep menu frames free of garbage; a nested call (from a draw) gets its own.
        var canvases = _canvases.Count == 0 ? _canvases : _canvasScratch;
        canvases.Clear();
        GatherCanvases(canvases);
        foreach (var canvas in canvases)
        {
            // Laid out here, so drawing, hit testing and focus always see the same places.
            UiLayout.Apply(canvas, _visible);
            if (into != null)
                CollectFrom(canvas.Object, into);
        }
        canvases.Clear();
    }

    private RectF _visible = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>The window's size in pixels as last told; the reference size without a window.</summary>
    public int WindowWidth { get; private set; } = (int)ReferenceWidth;

    public int WindowHeight { get; private set; } = (int)ReferenceHeight;

    /// <summary>The part of the reference plane the window shows, in reference pixels; expanding canvases cover it.</summary>
    public RectF VisibleArea => _visible;

    /// <summary>
    /// Tells the UI the window's size in pixels (the window host does, every frame); a change
    /// lays the expanding canvases out over the new visible area at once. Without a window the
    /// visible area is the reference screen.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = width;
        WindowHeight = height;
        var visible = UiLayout.VisibleArea(width, height);
        if (visible == _visible)
            return;
        _visible = visible;
        LayOutCanvases(null);
    }

    private static readonly Comparison<Canvas> CompareCanvases = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private static void CollectFrom(SceneObject o, List<Widget> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is Widget { Destroyed: false } w)
                into.Add(w);
        }
        var children = o.Children;
        for (int k = 0; k < children.Count; k++)
            CollectFrom(children[k], into);
    }

    /// <summary>The open drop-down, drawn last so its list lies on top.</summary>
    public Dropdown? OpenDropdown => _open is { IsOperable: true } ? _open : null;

    internal void DispatchEvents()
    {
        while (_events.Count > 0)
            _events.Dequeue()();
        _surveyed = false;
        DropWhatIsOutOfReach();
        var input = _runtime.Input;
        if (_returnDue && _runtime.Pointer.Lock == PointerLock.None)
            ReturnFocus();
        if (_runtime.Pointer.Lock == PointerLock.None)
            HandlePointer(input);
        if (_runtime.Pointer.Lock == PointerLock.None)
            HandleNavigation(input);
    }

    // A panel that opened over the focused control (or a menu on a higher canvas) takes the
    // focus away from it, so the ring is never left where the keys no longer act.
    private void DropWhatIsOutOfReach()
    {
        if (_focus == null && _open == null && _dragging == null)
            return;
        SurveyOnce();
        if (_focus != null && !_reachable.ContainsSame(_focus))
            SetFocus(null);
        if (_open != null && !_reachable.ContainsSame(_open))
        {
            _open.Expanded = false;
            _open = null;
        }
        if (_dragging != null && !_reachable.ContainsSame(_dragging))
        {
            _dragging = null;
            _pressed = null;
        }
    }

    /// <summary>
    /// Something was hidden since the last look: when nothing has the focus, it goes to the newest
    /// control operated from the keys that is back in reach (the button a page was opened with,
    /// once the page closes), and the newer ones are forgotten.
    /// </summary>
    private void ReturnFocus()
    {
        _returnDue = false;
        if (_focus != null || _cameFrom.Count == 0)
            return;
        SurveyOnce();
        for (int i = _cameFrom.Count - 1; i >= 0; i--)
        {
            var s = _cameFrom[i];
            if (!s.Destroyed && _reachable.ContainsSame(s) && s.Focusable)
            {
                _cameFrom.RemoveRange(i, _cameFrom.Count - i);
                SetFocus(s);
                return;
            }
        }
    }

    private void RememberCameFrom(Selectable s)
    {
        if (_cameFrom.Count > 0 && _cameFrom[^1] == s)
            return;
        if (_cameFrom.Count == CameFromDepth)
            _cameFrom.RemoveAt(0);
        _cameFrom.Add(s);
    }

    private void HandlePointer(InputState input)
    {
        var p = input.PointerPosition;
        // Nothing to do when the pointer neither moved nor pressed: menus then cost nothing. A
        // control under a resting pointer is looked at again, as a panel may have opened over it.
        bool buttonsIdle = !input.IsDown(MouseButton.Left) && !input.WasReleased(MouseButton.Left);
        if (p == _lastPointer && buttonsIdle && _dragging == null && _hovered == null)
            return;
        _lastPointer = p;
        SurveyOnce();
        // The open list is drawn over everything; what lies under it is not pointed at.
        var hit = _open is { Expanded: true } && OverList(_open, p) ? null : HitAt(p);
        if (_hovered != null)
            _hovered.Hovered = false;
        _hovered = null;
        // An open drop-down list takes the pointer first.
        if (_open != null)
        {
            if (!_open.IsOperable)
            {
                _open.Expanded = false;
                _open = null;
            }
            else if (input.WasPressed(MouseButton.Left))
            {
                var rect = _open.ScreenRect;
                for (int i = 0; i < _open.Options.Count; i++)
                {
                    if (_open.OptionRect(rect, i).Contains(p))
                    {
                        _open.Value = i;
                        break;
                    }
                }
                _open.Expanded = false;
                _open = null;
                return;
            }
        }
        if (hit != null)
            hit.Hovered = true;
        _hovered = hit;
        if (input.WasPressed(MouseButton.Left))
        {
            _pressed = hit;
            if (hit is Slider slider)
            {
                _dragging = slider;
                slider.SetFromPointer(p.X, slider.ScreenRect);
            }
        }
        if (_dragging != null && input.IsDown(MouseButton.Left))
            _dragging.SetFromPointer(p.X, _dragging.ScreenRect);
        if (input.WasReleased(MouseButton.Left))
        {
            if (_pressed != null && _pressed == hit && _pressed is not Slider)
            {
                SetFocus(null);
                _cameFrom.Clear();
                Operate(_pressed);
                _surveyed = false;
            }
            _pressed = null;
            _dragging = null;
        }
    }

    private void HandleNavigation(InputState input)
    {
        bool shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        bool tab = input.WasPressed(Key.Tab);
        bool next = tab && !shift || input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown);
        bool previous = tab && shift || input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp);
        bool left = input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft);
        bool right = input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight);
        bool enter = input.WasPressed(Key.Enter) || input.WasPressed(PadButton.South);
        if (!next && !previous && !left && !right && !enter)
            return;
        if (_open != null && (next || previous))
        {
            _open.Nudge(next ? 1 : -1);
            return;
        }
        SurveyOnce();
        if (_focus != null && !_reachable.ContainsSame(_focus))
            SetFocus(null);
        if (_focus == null)
        {
            // Whichever way the player starts, the first press lands on the panel's first control.
            if (next || previous || left || right)
                SetFocus(FirstFocusable());
            return;
        }
        if (next || previous)
        {
            MoveFocus(next ? 1 : -1);
            return;
        }
        if (left)
            _focus.Nudge(-1);
        if (right)
            _focus.Nudge(1);
        if (input.WasPressed(Key.Enter) || input.WasPressed(PadButton.South))
        {
            if (_open != null)
            {
                _open.Expanded = false;
                _open = null;
            }
            else
            {
                var operated = _focus;
                RememberCameFrom(operated);
                Operate(operated);
                _surveyed = false;
            }
        }
    }

    /// <summary>Operates a widget as a click does: a button clicks, a toggle flips, a drop-down opens or closes.</summary>
    public void Press(Selectable s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.IsOperable)
            Operate(s);
    }

    private void Operate(Selectable s)
    {
        s.Activate();
        if (s is Dropdown d)
            _open = d.Expanded ? d : null;
    }

    private Selectable? FirstFocusable()
    {
        for (int i = 0; i < _reachable.Count; i++)
        {
            if (_reachable[i].Focusable)
                return _reachable[i];
        }
        return null;
    }

    private void MoveFocus(int direction)
    {
        var reach = _reachable;
        int index = _focus == null ? -1 : reach.IndexOfSame(_focus);
        if (index < 0)
        {
            SetFocus(FirstFocusable());
            return;
        }
        // Controls the keys pass over (a screen-wide click catcher) are skipped in either direction.
        for (int step = 1; step <= reach.Count; step++)
        {
            var candidate = reach[((index + direction * step) % reach.Count + reach.Count) % reach.Count];
            if (candidate.Focusable)
            {
                SetFocus(candidate);
                return;
            }
        }
        SetFocus(null);
    }

    // ---- reach ----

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

    private void SetFocus(Selectable? s)
    {
        if (_focus != null)
            _focus.Focused = false;
        _focus = s;
        if (s != null)
            s.Focused = true;
    }

    // ---- fades ----

    internal void StartFade(Widget widget, float target, float seconds)
    {
        for (int i = 0; i < _fades.Count; i++)
        {
            if (_fades[i].Widget == widget)
            {
                _fades.RemoveAt(i);
                break;
            }
        }
        if (seconds <= 0f)
        {
            widget.Alpha = target;
            return;
        }
        _fades.Add(new Fade(widget, widget.Alpha, target, seconds));
    }

    internal void AdvanceFades(float delta)
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var f = _fades[i];
            if (f.Widget.Destroyed)
            {
                _fades.RemoveAt(i);
                continue;
            }
            f.Elapsed += delta;
            float t = Math.Clamp(f.Elapsed / f.Duration, 0f, 1f);
            f.Widget.Alpha = f.From + (f.To - f.From) * t;
            if (t >= 1f)
                _fades.RemoveAt(i);
            else
                _fades[i] = f;
        }
    }

    public bool IsFading(Widget widget)
    {
        for (int i = 0; i < _fades.Count; i++)
        {
            if (_fades[i].Widget == widget)
                return true;
        }
        return false;
    }

    internal void OnDeactivated(SceneObject obj)
    {
        if (_cameFrom.Count > 0)
            _returnDue = true;
        if (_fades.Count == 0 && _focus == null && _open == null && _hovered == null)
            return;
        // A plain loop: a predicate capturing the object would make garbage on every hide.
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            if (_fades[i].Widget.Object.IsWithin(obj))
                _fades.RemoveAt(i);
        }
        if (_focus != null && _focus.Object.IsWithin(obj))
            SetFocus(null);
        // A button hidden under the pointer (a menu closed by its own button) is not lit when it comes back.
        if (_hovered != null && _hovered.Object.IsWithin(obj))
        {
            _hovered.Hovered = false;
            _hovered = null;
        }
        if (_open != null && _open.Object.IsWithin(obj))
        {
            _open.Expanded = false;
            _open = null;
        }
    }

    /// <summary>
    /// Makes room in the survey's lists for every widget of the loaded scene, shown or not, and
    /// some the play adds, so showing a menu or the player's screen grows nothing in play.
    /// </summary>
    internal void MakeRoom()
    {
        int widgets = 0, controls = 0;
        var kept = _runtime.KeptObjects;
        for (int i = 0; i < kept.Count; i++)
            CountWidgets(kept[i], ref widgets, ref controls);
        if (_runtime.ActiveScene != null)
        {
            var roots = _runtime.ActiveScene.Roots;
            for (int i = 0; i < roots.Count; i++)
                CountWidgets(roots[i], ref widgets, ref controls);
        }
        _drawn.EnsureCapacity(widgets + 128);
        _layers.EnsureCapacity(widgets + 128);
        _reachable.EnsureCapacity(controls + 32);
    }

    private static void CountWidgets(SceneObject o, ref int widgets, ref int controls)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget)
                widgets++;
            if (components[i] is Selectable)
                controls++;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            CountWidgets(children[i], ref widgets, ref controls);
    }

    internal void OnSceneUnloaded()
    {
        _fades.RemoveAll(f => f.Widget.Destroyed);
        _pressed = null;
        _dragging = null;
        _open = null;
        _hovered = null;
        SetFocus(null);
        _cameFrom.Clear();
        _returnDue = false;
    }

    // A value in the list, so starting a fade (a popup, a menu) makes no garbage.
    private struct Fade(Widget widget, float from, float to, float duration)
    {
        public readonly Widget Widget = widget;
        public readonly float From = from;
        public readonly float To = to;
        public readonly float Duration = duration;
        public float Elapsed;
    }

    /// <summary>Converts a window pixel position to reference pixels for a window of the given size.</summary>
    public static Vector2 ToReference(Vector2 windowPixel, float windowWidth, float windowHeight, out float scale, out Vector2 offset)
    {
        scale = Math.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        offset = new Vector2((windowWidth - ReferenceWidth * scale) / 2, (windowHeight - ReferenceHeight * scale) / 2);
        return (windowPixel - offset) / scale;
    }
}
