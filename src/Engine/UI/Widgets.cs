using System.Globalization;
using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>A colour with components in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>The colour the given fraction of the way from a to b, alpha included (0 gives a, 1 gives b).</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
}

/// <summary>A rectangle in UI reference pixels (1280x720, Y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Marks the root of a UI tree; children are laid out in reference pixels.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; kept overlays (such as ads) use a high order.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// While it is shown, the controls of canvases drawn before it take neither pointer nor
    /// keyboard input, as under a full-screen ad: they stay drawn, but only this canvas and those
    /// above it can be clicked or focused.
    /// </summary>
    public bool BlocksInputBelow { get; set; }

    /// <summary>Fitted inside the window (the default) or covering it; see <see cref="CanvasScaling"/>.</summary>
    public CanvasScaling Scaling { get; init; }

    /// <summary>The canvas's box in reference pixels: the reference screen, or for an expanding canvas the window's visible area once laid out.</summary>
    public Vector2 Box { get; internal set; } = new(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    /// <summary>The nearest canvas at or above <paramref name="obj"/>, or null outside a UI tree.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }
}

/// <summary>
/// Base of every drawn UI element. Its top-left corner is its object's position in reference
/// pixels: X to the right, Y up, so <c>LocalPosition = (x, -y)</c> puts it y pixels below its
/// parent's corner, and moving along the object's up axis moves it up the screen.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Size { get; set; } = new(100, 30);

    /// <summary>Its own alpha, multiplied with the colour's alpha when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public RectF ScreenRect
    {
        get
        {
            var p = Object.Position;
            return new RectF(p.X, -p.Y, Size.X, Size.Y);
        }
    }

    /// <summary>Draws the widget; the host passes the renderer and the widget's rectangle.</summary>
    public abstract void Draw(IUiRenderer renderer, RectF rect);

    /// <summary>Fades <see cref="Alpha"/> to the target over seconds of game time; a new fade takes over from the alpha reached.</summary>
    public void FadeAlpha(float target, float seconds) => Runtime.Ui.StartFade(this, target, seconds);

    /// <summary>True when, drawn over other widgets, this one hides them at the point (from clicks and focus).</summary>
    internal virtual bool Covers(Vector2 point) => false;
}

/// <summary>
/// Marks the root of a panel that holds the player while it is shown: every widget drawn before
/// it (the screen behind, also where the panel does not cover it) is out of reach of the pointer,
/// the keyboard and the pad. Widgets under the panel and widgets drawn after it stay in reach;
/// of two shown panels the one drawn later holds.
/// </summary>
public sealed class ModalPanel : Component
{
}

public sealed class Text : Widget
{
    private string? _value = string.Empty;

    // Set from characters: they are kept here and the string is made only if someone asks for it.
    private char[] _chars = [];
    private int _length;

    static Text()
    {
        // The first number shown would otherwise set up the invariant culture's number formatting in the middle of a frame.
        Span<char> digits = stackalloc char[16];
        12345.TryFormat(digits, out _, default, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Makes room for a line of that many characters now, so setting one later (in play) makes no garbage.</summary>
    public void Reserve(int chars)
    {
        if (_chars.Length < chars)
        {
            var larger = new char[chars];
            _chars.AsSpan(0, _length).CopyTo(larger);
            _chars = larger;
        }
    }

    /// <summary>The text shown. Setting characters (<see cref="SetValue(ReadOnlySpan{char})"/>) makes this string only when it is read.</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _length);
        set
        {
            _value = value ?? string.Empty;
            _length = 0;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows these characters, copied into a buffer the text keeps: a display that changes every
    /// frame (a clock, a count) makes no garbage. Nothing changes when they are the ones shown.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars))
            return;
        if (_chars.Length < chars.Length)
            _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
    }

    /// <summary>Shows a whole number, as <see cref="SetValue(ReadOnlySpan{char})"/> does, without making a string.</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetValue(digits[..n]);
    }

    public float FontSize { get; set; } = 24;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>Draws a soft shadow under the text so it reads on any background.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>A text wider than its box is drawn at a smaller size that fits, rather than past the box.</summary>
    public bool ShrinkToFit { get; set; }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var a = Color.A * Alpha;
        var text = Chars;
        if (a <= 0.001f || text.Length == 0)
            return;
        float fontSize = FontSize;
        var size = renderer.MeasureText(text, fontSize);
        if (ShrinkToFit && size.X > rect.Width && size.X > 0f && rect.Width > 0f)
        {
            fontSize *= rect.Width / size.X;
            size = renderer.MeasureText(text, fontSize);
        }
        float x = Align switch
        {
            TextAlign.Center => rect.X + (rect.Width - size.X) / 2,
            TextAlign.Right => rect.X + rect.Width - size.X,
            _ => rect.X,
        };
        float y = rect.Y + (rect.Height - size.Y) / 2;
        if (Shadow)
            renderer.DrawText(text, new Vector2(x + 2, y + 2), fontSize, new Rgba(0, 0, 0, a * 0.6f));
        renderer.DrawText(text, new Vector2(x, y), fontSize, Color.WithAlpha(a));
    }
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

public sealed class Image : Widget
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Portion drawn, 0..1; values outside are held to that range.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float _fill = 1f;

    public FillMethod Fill { get; set; } = FillMethod.Horizontal;

    /// <summary>Name of a generated texture the host knows; null draws a plain colour.</summary>
    public string? Texture { get; set; }

    public float CornerRadius { get; set; }

    public Rgba? Outline { get; set; }

    /// <summary>Drawn at least this opaque, a plain-colour image hides the widgets under it from the pointer and the focus.</summary>
    public const float CoveringAlpha = 0.5f;

    // A texture may be see-through in places (a vignette's clear middle), so only plain colour covers.
    internal override bool Covers(Vector2 point) =>
        Texture == null && Color.A * Alpha >= CoveringAlpha && FilledRect(ScreenRect).Contains(point);

    private RectF FilledRect(RectF rect) => Fill == FillMethod.Horizontal
        ? rect with { Width = rect.Width * _fill }
        : rect with { Y = rect.Y + rect.Height * (1 - _fill), Height = rect.Height * _fill };

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var a = Color.A * Alpha;
        if (a <= 0.001f)
            return;
        var r = FilledRect(rect);
        if (r.Width <= 0 || r.Height <= 0)
            return;
        if (Texture != null)
            renderer.DrawTexture(Texture, r, Color.WithAlpha(a));
        else
            renderer.FillRect(r, Color.WithAlpha(a), CornerRadius);
        if (Outline is { } o)
            renderer.StrokeRect(rect, o.WithAlpha(o.A * Alpha), 2, CornerRadius);
    }
}

/// <summary>A widget the player can focus and operate with mouse, keyboard or gamepad.</summary>
public abstract class Selectable : Widget
{
    public bool Interactable { get; set; } = true;

    /// <summary>False for a control only the pointer uses (a click catcher under a dialog); Tab, arrows and the pad pass over it.</summary>
    public bool Focusable { get; set; } = true;

    public string Label { get; set; } = string.Empty;

    public float FontSize { get; set; } = 22;

    public Rgba Normal { get; set; } = Rgba.Hex(0x2B3A4A, 0.92f);

    public Rgba Highlight { get; set; } = Rgba.Hex(0x3F6E93, 0.96f);

    public Rgba TextColor { get; set; } = Rgba.White;

    public bool IsOperable => Interactable && Object.ActiveInScene && !Destroyed;

    internal bool Hovered;
    internal bool Focused;

    /// <summary>Faded out to nothing, it is not there for the player.</summary>
    internal bool IsSeen => Alpha > 0.001f;

    /// <summary>Activates as a click or Enter would.</summary>
    public abstract void Activate();

    /// <summary>Left/right on a focused control (slider step, drop-down entry).</summary>
    public virtual void Nudge(int direction) { }

    protected Rgba BackColor => !Interactable ? Normal with { A = Normal.A * 0.45f } : (Hovered || Focused ? Highlight : Normal);

    protected void DrawFrame(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.FillRect(rect, BackColor.WithAlpha(BackColor.A * Alpha), 8);
        if (Focused)
            renderer.StrokeRect(rect, new Rgba(1f, 0.85f, 0.3f, Alpha), 3, 8);
    }

    protected void DrawLabel(IUiRenderer renderer, RectF rect, string text, TextAlign align)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (text.Length == 0)
            return;
        var size = renderer.MeasureText(text, FontSize);
        float x = align switch
        {
            TextAlign.Center => rect.X + (rect.Width - size.X) / 2,
            TextAlign.Right => rect.X + rect.Width - size.X - 12,
            _ => rect.X + 12,
        };
        var c = TextColor.WithAlpha(TextColor.A * Alpha * (Interactable ? 1f : 0.5f));
        renderer.DrawText(text, new Vector2(x, rect.Y + (rect.Height - size.Y) / 2), FontSize, c);
    }
}

public sealed class Button : Selectable
{
    private readonly List<Action> _listeners = new(2);

    // The listeners a click runs, copied here first so one that adds or removes a listener changes
    // only the next click; kept as large as the list, so a click makes no garbage.
    private Action[] _running = new Action[2];
    private bool _clicking;

    public int ClickCount { get; private set; }

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        if (_running.Length < _listeners.Count)
            _running = new Action[_listeners.Capacity];
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Runs the click listeners when the button is visible and enabled.</summary>
    public override void Activate()
    {
        if (!IsOperable)
            return;
        ClickCount++;
        int count = _listeners.Count;
        // A click from inside a listener gets a copy of its own: the outer click still runs from the kept one.
        bool outer = !_clicking;
        // Adding a listener keeps the kept array as long as the list.
        var run = outer ? _running : new Action[count];
        _listeners.CopyTo(run);
        _clicking = true;
        try
        {
            for (int i = 0; i < count; i++)
                run[i]();
        }
        finally
        {
            if (outer)
            {
                _clicking = false;
                // Let go of the listeners until the next click.
                Array.Clear(run, 0, count);
            }
        }
    }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        DrawFrame(renderer, rect);
        DrawLabel(renderer, rect, Label, TextAlign.Center);
    }
}

public sealed class Toggle : Selectable
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    /// <summary>Setting a different value, from code or by the player, raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without a notification (scene set-up).</summary>
    public void SetWithoutNotify(bool value) => _isOn = value;

    public override void Activate()
    {
        if (IsOperable)
            IsOn = !IsOn;
    }

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        DrawFrame(renderer, rect);
        var box = new RectF(rect.X + rect.Width - rect.Height + 6, rect.Y + 6, rect.Height - 12, rect.Height - 12);
        renderer.FillRect(box, (_isOn ? Rgba.Hex(0x49B86B) : Rgba.Hex(0x5A5F66)).WithAlpha(Alpha), 6);
        DrawLabel(renderer, rect, Label + (_isOn ? "  ON" : "  OFF"), TextAlign.Left);
    }
}

public sealed class Slider : Selectable
{
    private float _value;

    public event Action<float>? ValueChanged;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    /// <summary>How the value is written after the label: one or two decimals unless set (whole-number settings take "0").</summary>
    public string ValueFormat { get; set; } = "0.0#";

    /// <summary>The label and the value as the slider shows them.</summary>
    public string Caption => $"{Label}  {_value.ToString(ValueFormat, CultureInfo.CurrentCulture)}";

    /// <summary>Held to Min..Max; a different value raises <see cref="ValueChanged"/>, also when set from code.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? Min : Math.Clamp(value, Min, Max);
            if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(_value))
                return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public void SetWithoutNotify(float value) => _value = float.IsNaN(value) ? Min : Math.Clamp(value, Min, Max);

    /// <summary>
    /// When above 0, the pointer and the keys move the value in multiples of this step, so a
    /// setting lands on 7.3 rather than 7.34; a value set from code is kept as it is.
    /// </summary>
    public float Step { get; set; }

    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public override void Activate() { }

    public override void Nudge(int direction)
    {
        if (IsOperable)
            Value = Snapped(_value + direction * Math.Max(Step, (Max - Min) / 20f));
    }

    /// <summary>The nearest multiple of <see cref="Step"/> (worked in double, so 0.1 steps give 7.3, not 7.2999997), held to Min..Max.</summary>
    public float Snapped(float value)
    {
        if (!(Step > 0f) || float.IsNaN(value))
            return value;
        var snapped = (float)(Math.Round(value / (double)Step, MidpointRounding.AwayFromZero) * Step);
        return Math.Clamp(snapped, Min, Max);
    }

    /// <summary>Sets the value from a pointer position inside the slider's rectangle.</summary>
    public void SetFromPointer(float x, RectF rect)
    {
        if (!IsOperable)
            return;
        var track = TrackRect(rect);
        var t = track.Width > 0 ? Math.Clamp((x - track.X) / track.Width, 0f, 1f) : 0f;
        Value = Snapped(Min + t * (Max - Min));
    }

    private static RectF TrackRect(RectF rect) => new(rect.X + rect.Width * 0.42f, rect.Y + rect.Height / 2 - 4, rect.Width * 0.5f, 8);

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        DrawFrame(renderer, rect);
        DrawLabel(renderer, rect, Caption, TextAlign.Left);
        var track = TrackRect(rect);
        renderer.FillRect(track, Rgba.Hex(0x1A2128, Alpha), 4);
        renderer.FillRect(track with { Width = track.Width * Normalized }, Rgba.Hex(0x5FB3E8, Alpha), 4);
        var knob = new Vector2(track.X + track.Width * Normalized, track.Y + 4);
        renderer.FillRect(new RectF(knob.X - 7, knob.Y - 12, 14, 24), Rgba.White.WithAlpha(Alpha), 4);
    }
}

public sealed class Dropdown : Selectable
{
    private int _value;

    public event Action<int>? ValueChanged;

    public List<string> Options { get; } = new();

    public bool Expanded { get; internal set; }

    /// <summary>The selected entry; a different value raises <see cref="ValueChanged"/>, also when set from code.</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (_value == value)
                return;
            _value = value;
            ValueChanged?.Invoke(value);
        }
    }

    public void SetWithoutNotify(int value) => _value = value;

    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;

    public override void Activate()
    {
        if (IsOperable)
            Expanded = !Expanded;
    }

    public override void Nudge(int direction)
    {
        if (IsOperable && Options.Count > 0)
            Value = ((_value + direction) % Options.Count + Options.Count) % Options.Count;
    }

    public RectF OptionRect(RectF rect, int index) => new(rect.X, rect.Y + rect.Height * (index + 1), rect.Width, rect.Height);

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        DrawFrame(renderer, rect);
        DrawLabel(renderer, rect, $"{Label}  {SelectedText}  \u25BE", TextAlign.Left);
    }

    /// <summary>The open list draws after every other widget so it lies on top.</summary>
    public void DrawExpanded(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        for (int i = 0; i < Options.Count; i++)
        {
            var r = OptionRect(rect, i);
            renderer.FillRect(r, (i == _value ? Highlight : Rgba.Hex(0x1E2A36, 0.98f)).WithAlpha(Alpha), 0);
            DrawLabel(renderer, r, Options[i], TextAlign.Left);
        }
    }
}
