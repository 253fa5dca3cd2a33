/*
 * Moves widget alphas linearly towards a target, one step per AdvanceFades call. StartFade keeps
 * at most one entry per widget in _fades; AdvanceFades drops it once it finishes or its widget is
 * destroyed. IsFading searches the same list.
 */
namespace TwinFronts.Engine;

// Alpha fades of images and texts on game time.
public sealed partial class UiSystem
{
    private readonly List<Fade> _fades = new(32);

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
        // Zero or less applies the target at once, so a zero Duration never reaches the division
        // in AdvanceFades.
        if (seconds <= 0f)
        {
            widget.Alpha = target;
            return;
        }
        // Starts from the current alpha, so replacing a half-run fade causes no jump.
        _fades.Add(new Fade(widget, widget.Alpha, target, seconds));
    }

    internal void AdvanceFades(float delta)
    {
        // Backwards, because RemoveAt shifts later entries down and a forward loop would skip one.
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            // A struct copy: Elapsed is lost unless f is stored back below.
            var f = _fades[i];
            if (f.Widget.Destroyed)
            {
                _fades.RemoveAt(i);
                continue;
            }
            f.Elapsed += delta;
            // Fading 1 to 0 over 2 seconds, 0.5 elapsed gives t = 0.25 and alpha 0.75; the clamp
            // stops a long step overshooting.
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

    // A value in the list, so starting a fade (a popup, a menu) makes no garbage.
    private struct Fade(Widget widget, float from, float to, float duration)
    {
        public readonly Widget Widget = widget;
        public readonly float From = from;
        public readonly float To = to;
        public readonly float Duration = duration;
        public float Elapsed;
    }
}
