using System.Globalization;
using System.Numerics;

namespace TwinFronts.Engine;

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

    public override bool TakesNudge => true;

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
