using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Dispatches UI events between frames (pointer, keyboard and gamepad navigation, queued clicks),
/// advances alpha fades on game time and lists the widgets in drawing order.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Fade> _fades = new();
    private readonly Queue<Action> _events = new();
    private readonly List<Widget> _scratch = new();
    private Selectable? _pressed;
    private Slider? _dragging;
    private Dropdown? _open;
    private Selectable? _focus;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _canvasScratch = new();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    internal UiSystem(EngineRuntime runtime) => _runtime = runtime;

    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public Selectable? Focused => _focus;

    /// <summary>Queues an action to run with the next frame's UI events (button handlers run between frames).</summary>
    public void Enqueue(Action action) => _events.Enqueue(action);

    /// <summary>Every active widget in drawing order: canvases by sort order, then scene order.</summary>
    public void CollectWidgets(List<Widget> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Reused lists keep menu frames free of garbage; a nested call (from a draw) gets its own.
        var canvases = _canvases.Count == 0 ? _canvases : _canvasScratch;
        canvases.Clear();
        foreach (var root in _runtime.KeptObjects)
        {
            if (root.ActiveInScene)
                root.GetComponentsInChildren(canvases, includeInactive: false);
        }
        if (_runtime.ActiveScene != null)
        {
            foreach (var root in _runtime.ActiveScene.Roots)
            {
                if (root.ActiveInScene)
                    root.GetComponentsInChildren(canvases, includeInactive: false);
            }
        }
        if (canvases.Count > 1)
            canvases.Sort(CompareCanvases);
        foreach (var canvas in canvases)
        {
            // Laid out here, so drawing, hit testing and focus always see the same places.
            UiLayout.Apply(canvas, _visible);
            CollectFrom(canvas.Object, into);
        }
        canvases.Clear();
    }

    private RectF _visible = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>The part of the reference plane the window shows, in reference pixels; expanding canvases cover it.</summary>
    public RectF VisibleArea => _visible;

    /// <summary>
    /// Tells the UI the window's size in pixels (the window host does, every frame); a change
    /// lays the expanding canvases out over the new visible area at once. Without a window the
    /// visible area is the reference screen.
    /// </summary>
    public void SetWindowSize(int width, int height)
    {
        var visible = UiLayout.VisibleArea(width, height);
        if (visible == _visible)
            return;
        _visible = visible;
        CollectWidgets(new List<Widget>());
    }

    private static readonly Comparison<Canvas> CompareCanvases = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    private static void CollectFrom(SceneObject o, List<Widget> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        foreach (var c in o.Components)
        {
            if (c is Widget w && !w.Destroyed)
                into.Add(w);
        }
        foreach (var child in o.Children)
            CollectFrom(child, into);
    }

    /// <summary>The open drop-down, drawn last so its list lies on top.</summary>
    public Dropdown? OpenDropdown => _open is { IsOperable: true } ? _open : null;

    internal void DispatchEvents()
    {
        while (_events.Count > 0)
            _events.Dequeue()();
        var input = _runtime.Input;
        if (_runtime.Pointer.Lock == PointerLock.None)
            HandlePointer(input);
        if (_runtime.Pointer.Lock == PointerLock.None)
            HandleNavigation(input);
    }

    private void HandlePointer(InputState input)
    {
        var p = input.PointerPosition;
        // Nothing to do when the pointer neither moved nor pressed: menus then cost nothing.
        bool buttonsIdle = !input.IsDown(MouseButton.Left) && !input.WasReleased(MouseButton.Left);
        if (p == _lastPointer && buttonsIdle && _dragging == null)
            return;
        _lastPointer = p;
        _scratch.Clear();
        CollectWidgets(_scratch);
        Selectable? hit = null;
        foreach (var w in _scratch)
        {
            if (w is Selectable s)
            {
                s.Hovered = false;
                if (s.IsOperable && s.ScreenRect.Contains(p))
                    hit = s;
            }
        }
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
                Operate(_pressed);
            }
            _pressed = null;
            _dragging = null;
        }
    }

    private void HandleNavigation(InputState input)
    {
        bool next = input.WasPressed(Key.Tab) && !input.IsDown(Key.LeftShift) || input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown);
        bool previous = input.WasPressed(Key.Tab) && input.IsDown(Key.LeftShift) || input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp);
        if (_open != null && (next || previous))
        {
            _open.Nudge(next ? 1 : -1);
            return;
        }
        if (next || previous)
        {
            MoveFocus(next ? 1 : -1);
            return;
        }
        if (_focus != null && !_focus.IsOperable)
            SetFocus(null);
        if (_focus == null)
            return;
        if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft))
            _focus.Nudge(-1);
        if (input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight))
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
                Operate(_focus);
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

    private void MoveFocus(int direction)
    {
        _scratch.Clear();
        CollectWidgets(_scratch);
        var operable = _scratch.OfType<Selectable>().Where(s => s.IsOperable).ToList();
        if (operable.Count == 0)
        {
            SetFocus(null);
            return;
        }
        int index = _focus == null ? -1 : operable.IndexOf(_focus);
        index = index < 0 ? (direction > 0 ? 0 : operable.Count - 1) : (index + direction + operable.Count) % operable.Count;
        SetFocus(operable[index]);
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
        }
    }

    public bool IsFading(Widget widget) => _fades.Any(f => f.Widget == widget);

    internal void OnDeactivated(SceneObject obj)
    {
        if (_fades.Count == 0 && _focus == null && _open == null)
            return;
        _fades.RemoveAll(f => IsWithin(f.Widget.Object, obj));
        if (_focus != null && IsWithin(_focus.Object, obj))
            SetFocus(null);
        if (_open != null && IsWithin(_open.Object, obj))
        {
            _open.Expanded = false;
            _open = null;
        }
    }

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    internal void OnSceneUnloaded()
    {
        _fades.RemoveAll(f => f.Widget.Destroyed);
        _pressed = null;
        _dragging = null;
        _open = null;
        SetFocus(null);
    }

    private sealed class Fade(Widget widget, float from, float to, float duration)
    {
        public Widget Widget { get; } = widget;
        public float From { get; } = from;
        public float To { get; } = to;
        public float Duration { get; } = duration;
        public float Elapsed { get; set; }
    }

    /// <summary>Converts a window pixel position to reference pixels for a window of the given size.</summary>
    public static Vector2 ToReference(Vector2 windowPixel, float windowWidth, float windowHeight, out float scale, out Vector2 offset)
    {
        scale = Math.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        offset = new Vector2((windowWidth - ReferenceWidth * scale) / 2, (windowHeight - ReferenceHeight * scale) / 2);
        return (windowPixel - offset) / scale;
    }
}
