using System.Numerics;

namespace TwinFronts.Engine;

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

    /// <summary>True when left/right change this control's value; on any other the keys move the focus along its row.</summary>
    public virtual bool TakesNudge => false;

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
