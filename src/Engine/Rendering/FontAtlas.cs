using System.Runtime.InteropServices;
using Raylib_cs;

namespace TwinFronts.Engine;

/// <summary>
/// Loads a TrueType font for the UI as Raylib's LoadFontEx does (the same glyphs, the same packed
/// atlas), but keeps the atlas small: only its coverage is stored, one byte a texel, read back as
/// white with that alpha, with mipmaps made on the CPU; and the per-glyph copies of the atlas that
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
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
        font.Recs = recs;
        // The glyphs' own bitmaps went into the atlas; text is drawn from the atlas alone.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        try
        {
            if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Raylib.UnloadFont(font);
                return null;
            }
            var setParameter = TexParameter();
            font.Texture = setParameter != null ? UploadCoverage(atlas, setParameter) : UploadGrayAlpha(atlas);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        return font;
    }

    /// <summary>One byte a texel, shown as white with that alpha, as the two-channel atlas is.</summary>
    private static Texture2D UploadCoverage(Raylib_cs.Image atlas, delegate* unmanaged[Stdcall]<int, int, int, void> setParameter)
    {
        int w = atlas.Width;
        int h = atlas.Height;
        int bytes = MipChain.ByteCount(w, h, 1);
        // Native memory, handed back at once: a managed array this size would stay until a collection.
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var chain = new Span<byte>(data, bytes);
            var grayAlpha = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
            for (int i = 0; i < w * h; i++)
                chain[i] = grayAlpha[2 * i + 1];
            var texture = RaylibTextures.Upload(chain, w, h, PixelFormat.UncompressedGrayscale);
            Rlgl.EnableTexture(texture.Id);
            setParameter(TextureTarget2D, SwizzleR, One);
            setParameter(TextureTarget2D, SwizzleG, One);
            setParameter(TextureTarget2D, SwizzleB, One);
            setParameter(TextureTarget2D, SwizzleA, Red);
            Rlgl.DisableTexture();
            return texture;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    private static Texture2D UploadGrayAlpha(Raylib_cs.Image atlas)
    {
        int w = atlas.Width;
        int h = atlas.Height;
        int bytes = MipChain.ByteCount(w, h, 2);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var chain = new Span<byte>(data, bytes);
            new ReadOnlySpan<byte>(atlas.Data, w * h * 2).CopyTo(chain);
            return RaylibTextures.Upload(chain, w, h, PixelFormat.UncompressedGrayAlpha);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>glTexParameteri of the platform's GL library (it is in every GL since 1.1), or null.</summary>
    private static delegate* unmanaged[Stdcall]<int, int, int, void> TexParameter()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var function))
            return null;
        return (delegate* unmanaged[Stdcall]<int, int, int, void>)function;
    }
}
