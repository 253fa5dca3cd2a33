using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Draws the UI with Raylib. Coordinates are reference pixels; the window host puts a 2D camera
/// around the calls that scales them to the window.
/// </summary>
internal sealed class RaylibUiRenderer : IUiRenderer, IDisposable
{
    /// <summary>Glyphs are rasterised this large so text stays sharp when the UI is scaled up.</summary>
    internal const int FontAtlasSize = 64;

    private static readonly int[] ExtraCodepoints =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25B4,
        0x25B6, 0x25B8, 0x25BC, 0x25BE, 0x25C0, 0x25C2, 0x25CF, 0x25CB,
    };

    private readonly RaylibTextures _textures;
    private byte[] _utf8 = new byte[256];
    private Font _font;
    private bool _ownsFont;

    public RaylibUiRenderer(RaylibTextures textures, Log log, string? carriedFont = null)
    {
        _textures = textures;
        LoadFont(log, carriedFont);
    }

    public bool UsesTrueTypeFont => _ownsFont;

    /// <summary>
    /// Printable ASCII, Latin-1 and Latin Extended-A (the letters of the European languages a name
    /// or folder may carry) and the symbols the game draws. Every glyph costs atlas space for the
    /// whole run, so scripts the game never shows are left out; they draw as '?'.
    /// </summary>
    internal static int[] FontCodepoints()
    {
        var list = new List<int>(95 + 224 + ExtraCodepoints.Length);
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        list.AddRange(ExtraCodepoints);
        return list.ToArray();
    }

    private void LoadFont(Log log, string? carriedFont)
    {
        var path = FontLocator.FindUiFont(carriedFont);
        if (path != null)
        {
            // The atlas comes with mipmaps, which keep small text smooth when it is shrunk for a small window.
            if (FontAtlas.Load(path, FontAtlasSize, FontCodepoints()) is { } font && font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                // A slightly sharper mip choice than the default keeps small text from looking soft.
                Rlgl.TextureParameters(font.Texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -60);
                _font = font;
                _ownsFont = true;
                log.Info($"UI font: {path} ({font.GlyphCount} glyphs, atlas {font.Texture.Width}x{font.Texture.Height})");
                return;
            }
        }
        log.Warning("UI font: no TrueType font found (fontconfig, the game's own, the system's fonts folder), using the built-in font");
        _font = Raylib.GetFontDefault();
    }

    private float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    public static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(RectF rect, float cornerRadius)
    {
        float shorter = Math.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : Math.Clamp(cornerRadius * 2f / shorter, 0f, 1f);
    }

    /// <summary>The corner radius a box is drawn with: corners this small are drawn square (0).</summary>
    private static float DrawnCorner(float cornerRadius) => cornerRadius <= 0.5f ? 0f : cornerRadius;

    public void FillRect(RectF rect, Rgba color, float cornerRadius)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0)
            return;
        var c = color.ToRaylib();
        if (DrawnCorner(cornerRadius) == 0f)
            Raylib.DrawRectangleRec(ToRectangle(rect), c);
        else
            Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(rect, cornerRadius), 8, c);
    }

    public void StrokeRect(RectF rect, Rgba color, float thickness, float cornerRadius)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || thickness <= 0)
            return;
        var c = color.ToRaylib();
        if (DrawnCorner(cornerRadius) == 0f)
            Raylib.DrawRectangleLinesEx(ToRectangle(rect), thickness, c);
        else
            Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), Roundness(rect, cornerRadius), 8, thickness, c);
    }

    public void DrawText(string text, Vector2 position, float size, Rgba color) => DrawText(text.AsSpan(), position, size, color);

    public Vector2 MeasureText(string text, float size) => MeasureText(text.AsSpan(), size);

    public unsafe void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Rgba color)
    {
        if (text.IsEmpty || color.A <= 0 || size <= 0)
            return;
        fixed (byte* p = Encode(text))
            Raylib.DrawTextEx(_font, (sbyte*)p, position, size, Spacing(size), color.ToRaylib());
    }

    public unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return new Vector2(0, size);
        fixed (byte* p = Encode(text))
            return Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>UTF-8 with a closing zero in a buffer kept between calls, so drawing text allocates nothing.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void DrawTexture(string name, RectF rect, Rgba tint)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        if (name == null || !_textures.TryGet(name, out var texture))
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), RaylibColors.Missing);
            return;
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRectangle(rect), Vector2.Zero, 0f, tint.ToRaylib());
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        if (color.A <= 0)
            return;
        DrawThickLine(from, to, Math.Max(thickness, 0.5f), color.ToRaylib());
    }

    /// <summary>
    /// The band Raylib's DrawLineEx draws, the same corners in the same two triangles, sent as a
    /// quad on the shapes texture: it then goes in one draw call with the fills and circles
    /// around it, where DrawLineEx's triangles start a draw call of their own after every quad.
    /// </summary>
    internal static void DrawThickLine(Vector2 from, Vector2 to, float thick, Color c)
    {
        float dx = to.X - from.X;
        float dy = to.Y - from.Y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        if (!(length > 0f) || !(thick > 0f))
            return;
        float scale = thick / (2f * length);
        float rx = -scale * dy;
        float ry = scale * dx;
        // DrawLineEx's corners: start - r, start + r, end - r, end + r; its triangles (2,0,1) and (3,2,1).
        var p0 = new Vector2(from.X - rx, from.Y - ry);
        var p1 = new Vector2(from.X + rx, from.Y + ry);
        var p2 = new Vector2(to.X - rx, to.Y - ry);
        var p3 = new Vector2(to.X + rx, to.Y + ry);
        var shapes = Raylib.GetShapesTexture();
        var area = Raylib.GetShapesTextureRectangle();
        float u0 = area.X / shapes.Width, v0 = area.Y / shapes.Height;
        float u1 = (area.X + area.Width) / shapes.Width, v1 = (area.Y + area.Height) / shapes.Height;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // A quad is drawn as triangles (a, b, c) and (a, c, d): with (2, 0, 1, 3) those are DrawLineEx's own.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        if (radius <= 0 || color.A <= 0)
            return;
        Raylib.DrawCircleV(center, radius, color.ToRaylib());
    }

    public void Dispose()
    {
        if (_ownsFont)
            Raylib.UnloadFont(_font);
        _ownsFont = false;
    }
}
