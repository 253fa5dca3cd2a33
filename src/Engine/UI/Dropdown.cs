/*
 * Holds a list of options and the index of the selected one, and draws them as a closed control
 * plus a separate open list. Activating only flips the open state; selection changes through the
 * value, which nudging steps. The index is not checked against the list when stored, so readers
 * must allow for one outside it.
 */
namespace TwinFronts.Engine;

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
            // Stored before the event is raised, so handlers that read the value see the new one.
            _value = value;
            ValueChanged?.Invoke(value);
        }
    }

    public void SetWithoutNotify(int value) => _value = value;

    /// <summary>
    /// An index outside the options, as when the list is empty, gives empty text instead of
    /// throwing.
    /// </summary>
    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;

    public override void Activate()
    {
        if (IsOperable)
            Expanded = !Expanded;
    }

    public override bool TakesNudge => true;

    public override void Nudge(int direction)
    {
        // Wraps at both ends; adding the count undoes C#'s negative remainder: with 3 options, -1
        // from 0 gives -1, then 2.
        if (IsOperable && Options.Count > 0)
            Value = ((_value + direction) % Options.Count + Options.Count) % Options.Count;
    }

    /// <summary>
    /// Entry 0 lies one row below the control: at Y 100 and height 30, it starts at 130.
    /// </summary>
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
