using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Dispatches UI events between frames (pointer, keyboard and gamepad navigation, queued clicks),
/// advances alpha fades on game time and lists the widgets in drawing order.
/// </summary>
public sealed partial class UiSystem
{
    private readonly EngineRuntime _runtime;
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

    /// <summary>Converts a window pixel position to reference pixels for a window of the given size.</summary>
    public static Vector2 ToReference(Vector2 windowPixel, float windowWidth, float windowHeight, out float scale, out Vector2 offset)
    {
        scale = Math.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        offset = new Vector2((windowWidth - ReferenceWidth * scale) / 2, (windowHeight - ReferenceHeight * scale) / 2);
        return (windowPixel - offset) / scale;
    }
}
