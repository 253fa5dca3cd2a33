using System.Runtime.InteropServices;
using Raylib_cs;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Loads a TrueType font for the UI as Raylib's LoadFontEx does (the same glyphs, rectangles and
/// padding), but keeps the atlas small: the glyphs are packed by their real sizes into an atlas
/// only as tall as they need, only their coverage is stored, one byte a texel, read back as white
/// with that alpha, with mipmaps made on the CPU; and the per-glyph copies of the atlas that
/// Raylib keeps for drawing text into images, which the UI never does, are let go.
/// </summary>
internal static unsafe class FontAtlas
{
    private const int GlyphPadding = 4;
    private const int TextureTarget2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>The font with every codepoint, or null when the file cannot be read or holds no glyphs.</summary>
    public static Font? Load(string path, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        // The file is read into native memory and let go as soon as its glyphs are made.
        byte* file = null;
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length };
        try
        {
            int length;
            using (var stream = File.OpenRead(path))
            {
                if (stream.Length is <= 0 or > int.MaxValue)
                    return null;
                length = (int)stream.Length;
                file = (byte*)NativeMemory.Alloc((nuint)length);
                stream.ReadExactly(new Span<byte>(file, length));
            }
            fixed (int* cps = codepoints)
                font.Glyphs = Raylib.LoadFontData(file, length, size, cps, codepoints.Length, FontType.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            NativeMemory.Free(file);
        }
        if (font.Glyphs == null)
            return null;
        font.GlyphPadding = GlyphPadding;
        var sizes = new (int Width, int Height)[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
            {
                Raylib.UnloadFont(font);
                return null;
            }
            sizes[i] = (image.Width, image.Height);
        }
        var packing = GlyphPacker.Pack(sizes, GlyphPadding);
        int w = packing.Width;
        int h = packing.Height;
        // Raylib frees the rectangles with its own allocator when the font is unloaded.
        font.Recs = (Rectangle*)Raylib.MemAlloc((uint)(font.GlyphCount * sizeof(Rectangle)));
        int bytes = MipChain.ByteCount(w, h, 1);
        // Native memory, handed back at once: a managed array this size would stay until a collection.
        // Level 0 is the atlas itself, one byte of coverage a texel; the smaller levels follow it.
        var data = (byte*)NativeMemory.AllocZeroed((nuint)bytes);
        try
        {
            var chain = new Span<byte>(data, bytes);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var image = font.Glyphs[i].Image;
                var (x, y) = packing.Positions[i];
                // The rectangle is the bitmap's own, as Raylib's atlas gives it; text drawing adds the padding.
                font.Recs[i] = new Rectangle(x, y, image.Width, image.Height);
                if (image.Data == null)
                    continue;
                var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                for (int row = 0; row < image.Height; row++)
                    source.Slice(row * image.Width, image.Width).CopyTo(chain.Slice((y + row) * w + x, image.Width));
            }
            // The glyphs' own bitmaps went into the atlas; text is drawn from the atlas alone.
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
            var setParameter = TexParameter();
            font.Texture = setParameter != null ? UploadCoverage(chain, w, h, setParameter) : UploadGrayAlpha(chain, w, h);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        return font;
    }

    /// <summary>One byte a texel, shown as white with that alpha, as a two-channel atlas is.</summary>
    private static Texture2D UploadCoverage(Span<byte> chain, int w, int h, delegate* unmanaged[Stdcall]<int, int, int, void> setParameter)
    {
        var texture = RaylibTextures.Upload(chain, w, h, PixelFormat.UncompressedGrayscale);
        Rlgl.EnableTexture(texture.Id);
        setParameter(TextureTarget2D, SwizzleR, One);
        setParameter(TextureTarget2D, SwizzleG, One);
        setParameter(TextureTarget2D, SwizzleB, One);
        setParameter(TextureTarget2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }

    /// <summary>White with the coverage as alpha, two bytes a texel, for a GL whose swizzle cannot be set.</summary>
    private static Texture2D UploadGrayAlpha(ReadOnlySpan<byte> coverage, int w, int h)
    {
        int bytes = MipChain.ByteCount(w, h, 2);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var chain = new Span<byte>(data, bytes);
            for (int i = 0; i < w * h; i++)
            {
                chain[2 * i] = 255;
                chain[2 * i + 1] = coverage[i];
            }
            return RaylibTextures.Upload(chain, w, h, PixelFormat.UncompressedGrayAlpha);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>glTexParameteri of the platform's GL (it is in every GL since 1.1), or null.</summary>
    private static delegate* unmanaged[Stdcall]<int, int, int, void> TexParameter()
    {
        nint function = 0;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll" : "/System/Library/Frameworks/OpenGL.framework/OpenGL";
            if (NativeLibrary.TryLoad(library, out var gl))
                NativeLibrary.TryGetExport(gl, "glTexParameteri", out function);
        }
        else
        {
            // GLX hands out core entry points too, from the library the window already loaded.
            function = GlxLibrary.GlFunction("glTexParameteri"u8);
            if (function == 0 && NativeLibrary.TryLoad("libGL.so.1", out var gl))
                NativeLibrary.TryGetExport(gl, "glTexParameteri", out function);
        }
        return function == 0 ? null : (delegate* unmanaged[Stdcall]<int, int, int, void>)function;
    }
}
