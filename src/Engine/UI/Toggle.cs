/*
 * Holds an on/off state that Activate flips through the IsOn setter, so listeners are told, and
 * that Draw shows as box colour and label suffix.
 */
namespace TwinFronts.Engine;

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
            // Stored before the event, so a handler that reads IsOn sees the new value.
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
        // A square inset 6 from the top, right and bottom: a 200x40 rect at 0,0 gives a 28-wide
        // box at x 166.
        var box = new RectF(rect.X + rect.Width - rect.Height + 6, rect.Y + 6, rect.Height - 12, rect.Height - 12);
        renderer.FillRect(box, (_isOn ? Rgba.Hex(0x49B86B) : Rgba.Hex(0x5A5F66)).WithAlpha(Alpha), 6);
        DrawLabel(renderer, rect, Label + (_isOn ? "  ON" : "  OFF"), TextAlign.Left);
    }
}
