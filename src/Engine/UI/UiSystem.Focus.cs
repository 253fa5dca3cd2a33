namespace TwinFronts.Engine;

// Keyboard and pad navigation: which control has the focus, how it moves, and where it returns.
public sealed partial class UiSystem
{
    // Controls operated with Enter or the pad's A, newest last: when the page or panel they opened
    // goes away, the focus returns to the newest one back in reach. A pointer click empties it.
    private readonly List<Selectable> _cameFrom = new();
    private const int CameFromDepth = 8;
    private bool _returnDue;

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
        if ((left || right) && !_focus.TakesNudge)
        {
            if (left != right)
                MoveFocusAlongRow(left ? -1 : 1);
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

    /// <summary>
    /// Presses the widget with the next step's events, as a click would be: what a frame step asks
    /// for (a key that stands for a button) runs between frames like every handler. The press's
    /// closure is made here, so a frame step that calls this only on a key makes no garbage otherwise.
    /// </summary>
    public void PressBetweenFrames(Selectable s)
    {
        ArgumentNullException.ThrowIfNull(s);
        Enqueue(() => Press(s));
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

    // Left and right go to the nearest control beside the focused one, in its row: side-by-side
    // buttons (the end menus' grid, a card's View and Equip) are one press apart as they look. At
    // the row's end the focus stays, as there is nothing further that way.
    private void MoveFocusAlongRow(int direction)
    {
        var from = _focus!.ScreenRect;
        float fromCentre = from.Center.X;
        Selectable? best = null;
        float bestGap = float.MaxValue;
        for (int i = 0; i < _reachable.Count; i++)
        {
            var candidate = _reachable[i];
            if (candidate == _focus || !candidate.Focusable)
                continue;
            var r = candidate.ScreenRect;
            float overlap = Math.Min(from.Y + from.Height, r.Y + r.Height) - Math.Max(from.Y, r.Y);
            if (overlap <= 0.25f * Math.Min(from.Height, r.Height))
                continue;
            float gap = (r.Center.X - fromCentre) * direction;
            if (gap > 0.5f && gap < bestGap)
            {
                best = candidate;
                bestGap = gap;
            }
        }
        if (best != null)
            SetFocus(best);
    }

    private void SetFocus(Selectable? s)
    {
        if (_focus != null)
            _focus.Focused = false;
        _focus = s;
        if (s != null)
            s.Focused = true;
    }
}
