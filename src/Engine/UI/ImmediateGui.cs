using System.Numerics;

namespace TwinFronts.Engine;

/// <summary>
/// Immediate-mode panels for testers: labels, buttons and one-line text fields laid out top to
/// bottom, with horizontal rows. Components draw it from <see cref="Component.OnGui"/>.
/// </summary>
public sealed class ImmediateGui
{
    private readonly HashSet<string> _pendingClicks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pendingTyping = new(StringComparer.Ordinal);
    private List<TextFieldInfo> _fieldsThisFrame = new();
    private List<TextFieldInfo> _fieldsLast = new();
    private string? _rowCaption;
    private List<string> _buttonsThisFrame = new();
    private IUiRenderer _renderer = NullUiRenderer.Instance;
    private InputState? _input;
    private bool _takesInput = true;
    private Vector2 _cursor;
    private float _rowHeight;
    private bool _inRow;
    private string? _activeField;

    public float LineHeight { get; set; } = 34;

    public float ItemWidth { get; set; } = 220;

    public float FontSize { get; set; } = 20;

    /// <summary>Labels of the buttons drawn in the last frame, for scripts.</summary>
    public IReadOnlyList<string> ButtonsLastFrame => _buttonsLast;

    private List<string> _buttonsLast = new();

    /// <summary>Label texts and text-field contents drawn in the last frame, for scripts.</summary>
    public IReadOnlyList<string> TextsLastFrame => _textsLast;

    private List<string> _textsThisFrame = new();
    private List<string> _textsLast = new();

    /// <summary>The text fields drawn in the last frame, in drawing order, for scripts.</summary>
    public IReadOnlyList<TextFieldInfo> FieldsLastFrame => _fieldsLast;

    /// <summary>Presses an immediate-mode button by its label in the next frame.</summary>
    public void QueueClick(string label) => _pendingClicks.Add(label);

    /// <summary>
    /// Replaces what the text field <paramref name="id"/> holds with <paramref name="text"/> in the
    /// next frame, as if the tester had cleared it and typed; control characters are dropped as
    /// they are from the keyboard.
    /// </summary>
    public void QueueTyping(string id, string text)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(text);
        _pendingTyping[id] = string.Concat(text.Where(c => !char.IsControl(c)));
    }

    internal void Begin(IUiRenderer renderer, InputState input, bool takesInput = true)
    {
        _renderer = renderer;
        _input = input;
        _takesInput = takesInput;
        _buttonsThisFrame.Clear();
        _textsThisFrame.Clear();
        _fieldsThisFrame.Clear();
        _rowCaption = null;
    }

    internal void End()
    {
        if (_buttonsThisFrame.Count > 0 || _buttonsLast.Count > 0)
            (_buttonsLast, _buttonsThisFrame) = (_buttonsThisFrame, _buttonsLast);
        _buttonsThisFrame.Clear();
        if (_textsThisFrame.Count > 0 || _textsLast.Count > 0)
            (_textsLast, _textsThisFrame) = (_textsThisFrame, _textsLast);
        _textsThisFrame.Clear();
        if (_fieldsThisFrame.Count > 0 || _fieldsLast.Count > 0)
            (_fieldsLast, _fieldsThisFrame) = (_fieldsThisFrame, _fieldsLast);
        _fieldsThisFrame.Clear();
        // A frame drawn without a logic step leaves clicks and typing for the next step to take.
        if (_takesInput)
        {
            _pendingClicks.Clear();
            _pendingTyping.Clear();
        }
    }

    public void Area(float x, float y)
    {
        _cursor = new Vector2(x, y);
        _inRow = false;
        _rowCaption = null;
    }

    public void BeginRow()
    {
        _inRow = true;
        _rowHeight = 0;
        _rowStartX = _cursor.X;
        _rowCaption = null;
    }

    public void EndRow()
    {
        _inRow = false;
        _cursor = new Vector2(_rowStartX, _cursor.Y + _rowHeight + 4);
        _rowCaption = null;
    }

    private float _rowStartX;

    private RectF Next(float width)
    {
        var r = new RectF(_cursor.X, _cursor.Y, width, LineHeight);
        if (_inRow)
        {
            _cursor.X += width + 6;
            _rowHeight = Math.Max(_rowHeight, LineHeight);
        }
        else
        {
            _cursor.Y += LineHeight + 4;
        }
        return r;
    }

    /// <summary>Counts a text drawn outside the panels' layout among the texts of the frame.</summary>
    internal void NoteText(string text) => _textsThisFrame.Add(text);

    public void Label(string text)
    {
        var r = Next(ItemWidth);
        _textsThisFrame.Add(text);
        // A label in a row names the field that follows it there.
        if (_inRow)
            _rowCaption = text;
        _renderer.DrawText(text, new Vector2(r.X, r.Y + 6), FontSize, Rgba.White);
    }

    public bool Button(string label)
    {
        var r = Next(ItemWidth);
        _buttonsThisFrame.Add(label);
        bool hover = _input != null && r.Contains(_input.PointerPosition);
        _renderer.FillRect(r, hover ? Rgba.Hex(0x3F6E93) : Rgba.Hex(0x2B3A4A), 6);
        var size = _renderer.MeasureText(label, FontSize);
        _renderer.DrawText(label, new Vector2(r.X + (r.Width - size.X) / 2, r.Y + (r.Height - size.Y) / 2), FontSize, Rgba.White);
        if (!_takesInput)
            return false;
        bool clicked = _pendingClicks.Remove(label);
        if (hover && _input != null && _input.WasReleased(MouseButton.Left))
            clicked = true;
        return clicked;
    }

    /// <summary>A one-line text field; the field under the pointer takes typed characters.</summary>
    public string TextField(string id, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var r = Next(ItemWidth);
        var input = _takesInput ? _input : null;
        if (input != null && input.WasPressed(MouseButton.Left))
            _activeField = r.Contains(input.PointerPosition) ? id : (_activeField == id ? null : _activeField);
        bool active = _activeField == id;
        _fieldsThisFrame.Add(new TextFieldInfo(id, _inRow ? _rowCaption : null));
        if (_takesInput && _pendingTyping.Remove(id, out var typed))
            value = typed;
        if (active && input != null)
        {
            foreach (var c in input.Typed)
            {
                if (!char.IsControl(c))
                    value += c;
            }
            if (input.WasPressed(Key.Backspace) && value.Length > 0)
                value = value[..^1];
        }
        _textsThisFrame.Add(value);
        _renderer.FillRect(r, Rgba.Hex(0x10161C), 4);
        _renderer.StrokeRect(r, active ? Rgba.Hex(0xF2C14E) : Rgba.Hex(0x56606B), 2, 4);
        _renderer.DrawText(value, new Vector2(r.X + 8, r.Y + 6), FontSize, Rgba.White);
        return value;
    }

    /// <summary>Runs every component's immediate-mode panel for one frame.</summary>
    /// <param name="takesInput">False for a frame drawn without a logic step: the panels draw, but clicks and typing wait for the next step.</param>
    public static void RunPanels(EngineRuntime runtime, ImmediateGui gui, IUiRenderer renderer, bool takesInput = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(gui);
        gui.Begin(renderer, runtime.Input, takesInput);
        // Only components that draw a panel are visited, so a scene without panels costs nothing here.
        var panels = runtime.GuiPanels;
        for (int i = 0; i < panels.Count; i++)
        {
            var c = panels[i];
            if (c.Started && !c.Destroyed && c.Object.ActiveInScene)
                ((IGuiPanel)c).OnGui(gui);
        }
        SaveFailureNotice.Draw(runtime, gui, renderer);
        gui.End();
    }
}

/// <summary>A text field as scripts find it: its id and the label before it in its row, if any.</summary>
public readonly record struct TextFieldInfo(string Id, string? Caption);
