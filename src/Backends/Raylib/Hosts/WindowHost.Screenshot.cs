using Raylib_cs;

namespace TwinFronts.RaylibBackend;

public sealed partial class WindowHost
{
    /// <summary>Saves a PNG of the last drawn frame at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _requestedScreenshot = path;
    }

    /// <summary>Writes a PNG of the last drawn frame; false (with an error line) when there is none or it cannot be written.</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!IsOpen || !_hasFrame)
        {
            Runtime.Log.Error(Options.KeepLastFrame || !IsOpen
                ? $"Screenshot not saved: no frame has been drawn ({path})"
                : $"Screenshot not saved: frames are not kept, so a screenshot must be asked for before the frame ({path})");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        Raylib.ImageFlipVertical(ref image);
        return SaveImage(image, path);
    }

    /// <summary>Writes the image (top row first) as a PNG and unloads it.</summary>
    private unsafe bool SaveImage(Raylib_cs.Image image, string path)
    {
        try
        {
            // The composed frame is opaque; dropping alpha keeps translucent UI from showing holes in viewers.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                Runtime.Log.Error($"Screenshot not saved: the image could not be encoded ({path})");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                using (var file = new FileStream(full, FileMode.Create, FileAccess.Write))
                    file.Write(new ReadOnlySpan<byte>(png, size));
                Runtime.Log.Info($"Screenshot saved: {full}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Runtime.Log.Error($"Screenshot not saved: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
