namespace TwinFronts.Engine;

// The pointer: hovering, pressing and dragging controls, and the open drop-down's list.
public sealed partial class UiSystem
{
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
}
