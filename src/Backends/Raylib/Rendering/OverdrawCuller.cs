using System.Numerics;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Holds a frame's widget drawing and hands it on to the real renderer without the draws that a
/// later opaque fill paints over entirely. Menus stack opaque pages over pages the game keeps
/// shown beneath (the front page under the sub-pages, the map under the loadout), and with
/// software drawing every covered pixel costs as much as a seen one. An opaque fill (alpha 255,
/// normal blending) replaces what is under it whatever that was, so leaving out a draw that lies
/// wholly inside a later one changes no pixel: the frame is the same, only cheaper. The draws
/// that remain are also brought together by kind where that changes no pixel (see <see cref="Order"/>).
/// </summary>
internal sealed class OverdrawCuller : IUiRenderer
{
    /// <summary>
    /// Every draw's extent is taken this much larger (reference pixels): a pixel it touches then
    /// lies well inside the cover at any window scale, never on the cover's edge.
    /// </summary>
    private const float EdgeMargin = 1f;

    private enum Kind : byte
    {
        Fill,
        Stroke,
        Text,
        Texture,
        Line,
        Circle,
    }

    private struct Command
    {
        public Kind Kind;
        public bool Hidden;
        public RectF Rect;
        public Vector2 From;
        public Vector2 To;
        public Rgba Color;
        public float Size;
        public float Radius;
        public string? Name;
        public int CharStart;
        public int CharLength;
        public RectF Bounds;
        public Vector2 Measured;
    }

    // Sized for a busy menu screen, so its first frames grow nothing.
    private Command[] _commands = new Command[1024];
    private char[] _chars = new char[16 * 1024];
    private int[] _next = new int[1024];
    private int[] _previous = new int[1024];
    private readonly List<RectF> _covers = new(256);
    private readonly List<(RectF Rect, float Radius)> _opaqueFills = new(256);
    private RectF _visible = new(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
    private int _count;
    private int _charCount;
    private IUiRenderer _target = NullUiRenderer.Instance;

    /// <summary>Draws held since <see cref="Begin"/>.</summary>
    public int Held => _count;

    /// <summary>Draws the last <see cref="Flush"/> left out.</summary>
    public int LeftOut { get; private set; }

    /// <summary>
    /// Starts a frame's drawing: what follows is held until <see cref="Flush"/>, and measured by
    /// the target. <paramref name="visible"/> is the part of the reference plane the window shows;
    /// nothing outside it reaches a pixel.
    /// </summary>
    public void Begin(IUiRenderer target, RectF visible)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _visible = visible;
        _count = 0;
        _charCount = 0;
    }

    /// <summary>
    /// Draws what was held on the target, leaving out every draw a later opaque fill covers, and
    /// with draws of one kind brought together where nothing between them overlaps.
    /// </summary>
    public void Flush()
    {
        MarkHidden();
        int first = Order();
        var target = _target;
        for (int i = first; i >= 0; i = _next[i])
        {
            ref var c = ref _commands[i];
            switch (c.Kind)
            {
                case Kind.Fill:
                    target.FillRect(c.Rect, c.Color, c.Radius);
                    break;
                case Kind.Stroke:
                    target.StrokeRect(c.Rect, c.Color, c.Size, c.Radius);
                    break;
                case Kind.Text:
                    target.DrawText(c.Name != null ? c.Name.AsSpan() : _chars.AsSpan(c.CharStart, c.CharLength), c.From, c.Size, c.Color);
                    break;
                case Kind.Texture:
                    target.DrawTexture(c.Name!, c.Rect, c.Color);
                    break;
                case Kind.Line:
                    target.DrawLine(c.From, c.To, c.Size, c.Color);
                    break;
                case Kind.Circle:
                    target.FillCircle(c.From, c.Radius, c.Color);
                    break;
            }
        }
        // The strings held belong to the widgets; the list lets go of them once drawn.
        for (int i = 0; i < _count; i++)
            _commands[i].Name = null;
        _count = 0;
        _charCount = 0;
    }

    /// <summary>
    /// Links the shown draws in the order they go to the target and returns the first (-1 for
    /// none). Each draw moves back past the draws before it that it does not overlap to join the
    /// nearest one drawn the same way (shapes, lines, text, one picture), as the renderer sends a
    /// run of those in one batch and every change of kind costs a batch of its own. Two draws
    /// that do not overlap touch different pixels, so which goes first changes nothing; draws
    /// that may overlap keep their order.
    /// </summary>
    private int Order()
    {
        int first = -1, last = -1, leftOut = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _commands[i];
            if (c.Hidden)
            {
                leftOut++;
                continue;
            }
            int after = last;
            for (int j = last, steps = 0; j >= 0 && steps < LookBack; j = _previous[j], steps++)
            {
                ref var earlier = ref _commands[j];
                if (SameBatch(earlier, c))
                {
                    after = j;
                    break;
                }
                if (Overlap(earlier.Bounds, c.Bounds))
                    break;
            }
            if (after < 0)
            {
                _previous[i] = -1;
                _next[i] = -1;
                first = last = i;
                continue;
            }
            _previous[i] = after;
            _next[i] = _next[after];
            if (_next[after] >= 0)
                _previous[_next[after]] = i;
            else
                last = i;
            _next[after] = i;
        }
        LeftOut = leftOut;
        return first;
    }

    // How far back a draw looks for its kind: enough for a screen of cards, and a bound on the work.
    private const int LookBack = 96;

    private static bool SameBatch(in Command a, in Command b) => BatchOf(a.Kind) == BatchOf(b.Kind) &&
        (a.Kind != Kind.Texture || string.Equals(a.Name, b.Name, StringComparison.Ordinal));

    // Fills, outlines, circles and lines are quads on the shapes texture; text is quads on the font's; a picture on its own.
    private static int BatchOf(Kind kind) => kind switch
    {
        Kind.Fill or Kind.Stroke or Kind.Circle or Kind.Line => 0,
        Kind.Text => 2,
        _ => 3,
    };

    internal static bool Overlap(RectF a, RectF b) =>
        !(a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y);

    // From the last draw back: a draw is hidden when it lies inside a cover of a later one.
    private void MarkHidden()
    {
        _covers.Clear();
        _opaqueFills.Clear();
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var c = ref _commands[i];
            float corner = RaylibUiRenderer.DrawnCorner(c.Radius);
            c.Hidden = IsCovered(c.Bounds) || (c.Kind == Kind.Fill && IsRepainted(c.Rect, corner));
            if (c.Hidden || c.Kind != Kind.Fill || !IsOpaque(c.Color))
                continue;
            AddCovers(c.Rect, corner);
            _opaqueFills.Add((c.Rect, corner));
        }
    }

    private bool IsCovered(RectF bounds)
    {
        // Only what the window shows counts: a draw that runs off the window is hidden when its shown part is.
        if (!Clip(bounds, _visible, out var shown))
            return true;
        for (int i = 0; i < _covers.Count; i++)
        {
            if (Inside(shown, _covers[i]))
                return true;
        }
        return false;
    }

    // A page over a page of the same place and shape: the later fill is drawn with the very same
    // triangles, so it paints every pixel of the earlier one, its rounded corners included.
    private bool IsRepainted(RectF rect, float corner)
    {
        for (int i = 0; i < _opaqueFills.Count; i++)
        {
            var (r, c) = _opaqueFills[i];
            if (r == rect && c.Equals(corner))
                return true;
        }
        return false;
    }

    internal static bool Clip(RectF r, RectF to, out RectF clipped)
    {
        float left = Math.Max(r.X, to.X);
        float top = Math.Max(r.Y, to.Y);
        float right = Math.Min(r.X + r.Width, to.X + to.Width);
        float bottom = Math.Min(r.Y + r.Height, to.Y + to.Height);
        clipped = new RectF(left, top, right - left, bottom - top);
        // NaN fails both tests and counts as shown.
        return !(right <= left) && !(bottom <= top);
    }

    internal static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y &&
        inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>Drawn with alpha 255, a fill replaces what is under it.</summary>
    internal static bool IsOpaque(Rgba color) => TextureDefinition.ToByte(color.A) == 255;

    /// <summary>
    /// What a fill paints solid: the whole rectangle, or for rounded corners the two bands that
    /// leave the corners out (a corner's arc is drawn inside its circle). <paramref name="corner"/> is the radius as drawn.
    /// </summary>
    private void AddCovers(RectF rect, float corner)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        if (corner == 0f)
        {
            AddCover(rect);
            return;
        }
        float r = Math.Min(corner, Math.Min(rect.Width, rect.Height) / 2f);
        AddCover(new RectF(rect.X + r, rect.Y, rect.Width - 2f * r, rect.Height));
        AddCover(new RectF(rect.X, rect.Y + r, rect.Width, rect.Height - 2f * r));
    }

    private void AddCover(RectF cover)
    {
        if (cover.Width <= 0 || cover.Height <= 0)
            return;
        // A cover inside one already held hides nothing more.
        for (int i = 0; i < _covers.Count; i++)
        {
            if (Inside(cover, _covers[i]))
                return;
        }
        _covers.Add(cover);
    }

    private static RectF Grown(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private ref Command Next(Kind kind)
    {
        if (_count == _commands.Length)
        {
            // The order's links grow with the draws they link.
            Array.Resize(ref _commands, _commands.Length * 2);
            _next = new int[_commands.Length];
            _previous = new int[_commands.Length];
        }
        ref var c = ref _commands[_count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void FillRect(RectF rect, Rgba color, float cornerRadius)
    {
        ref var c = ref Next(Kind.Fill);
        c.Rect = rect;
        c.Color = color;
        c.Radius = cornerRadius;
        c.Bounds = Grown(rect, EdgeMargin);
    }

    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius)
    {
        ref var c = ref Next(Kind.Stroke);
        c.Rect = rect;
        c.Color = color;
        c.Size = thickness;
        c.Radius = cornerRadius;
        // A rounded outline lies outside its rectangle, a square one inside: either way within the thickness.
        c.Bounds = Grown(rect, Math.Max(thickness, 0f) + EdgeMargin);
    }

    public void DrawText(string text, Vector2 position, float size, Rgba color)
    {
        ref var c = ref Next(Kind.Text);
        c.Name = text;
        SetText(ref c, text.AsSpan(), position, size, color);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color)
    {
        if (_charCount + text.Length > _chars.Length)
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        int start = _charCount;
        text.CopyTo(_chars.AsSpan(start));
        _charCount += text.Length;
        ref var c = ref Next(Kind.Text);
        c.CharStart = start;
        c.CharLength = text.Length;
        SetText(ref c, text, position, size, color);
    }

    private void SetText(ref Command c, ReadOnlySpan<char> text, Vector2 position, float size, Rgba color)
    {
        c.From = position;
        c.Size = size;
        c.Color = color;
        // A text widget draws its shadow and then itself: the same text at the same size measures the same.
        var measured = _count >= 2 && SameText(_commands[_count - 2], text, size) ? _commands[_count - 2].Measured : _target.MeasureText(text, size);
        c.Measured = measured;
        // Glyphs reach past their advance and below the line (descenders, accents, the atlas's
        // padding round each glyph); half the size on every side holds all of them.
        float margin = Math.Abs(size) * 0.5f + EdgeMargin;
        c.Bounds = new RectF(position.X - margin, position.Y - margin, Math.Max(measured.X, 0f) + 2f * margin, Math.Max(measured.Y, size) + 2f * margin);
    }

    private bool SameText(in Command earlier, ReadOnlySpan<char> text, float size) =>
        earlier.Kind == Kind.Text && earlier.Size.Equals(size) &&
        (earlier.Name != null ? earlier.Name.AsSpan() : _chars.AsSpan(earlier.CharStart, earlier.CharLength)).SequenceEqual(text);

    public Vector2 MeasureText(string text, float size) => _target.MeasureText(text, size);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _target.MeasureText(text, size);

    public void DrawTexture(string name, RectF rect, Rgba tint)
    {
        ref var c = ref Next(Kind.Texture);
        c.Name = name;
        c.Rect = rect;
        c.Color = tint;
        c.Bounds = Grown(rect, EdgeMargin);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        ref var c = ref Next(Kind.Line);
        c.From = from;
        c.To = to;
        c.Size = thickness;
        c.Color = color;
        float by = Math.Max(thickness, 0.5f) + EdgeMargin;
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        c.Bounds = new RectF(min.X - by, min.Y - by, max.X - min.X + 2f * by, max.Y - min.Y + 2f * by);
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        ref var c = ref Next(Kind.Circle);
        c.From = center;
        c.Radius = radius;
        c.Color = color;
        float by = Math.Abs(radius) + EdgeMargin;
        c.Bounds = new RectF(center.X - by, center.Y - by, 2f * by, 2f * by);
    }
}
