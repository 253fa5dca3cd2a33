using System.Globalization;
using System.Numerics;

namespace TwinFronts.Engine;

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
