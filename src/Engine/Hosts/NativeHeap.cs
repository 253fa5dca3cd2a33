using System.Runtime.InteropServices;

namespace TwinFronts.Engine;

/// <summary>
/// Keeps the C heap that the graphics driver and Raylib allocate from small, on Linux with glibc
/// (elsewhere, or with another C library, it does nothing). Loading a font, compiling shaders and
/// building a scene's textures use many megabytes for a moment; left alone, glibc keeps those
/// pages and the process stays as large as its busiest moment.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's parameter for the size from which blocks get pages of their own.
    private const int MmapThreshold = -3;

    /// <summary>Blocks from this size up are mapped on their own and given back whole when freed.</summary>
    internal const int LargeBlockBytes = 64 * 1024;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Fixes the size from which blocks are mapped on their own. glibc otherwise raises it after
    /// every large block freed (up to 32 MiB), so staging buffers and render targets end up in the
    /// heap, where a small block allocated after them keeps their pages from ever going back.
    /// </summary>
    public static void KeepLargeBlocksApart() => Call(static () => mallopt(MmapThreshold, LargeBlockBytes));

    /// <summary>Hands the free pages inside the heap back to the system; about a millisecond, so only after loading.</summary>
    public static void GiveBackFreePages() => Call(static () => malloc_trim(0));

    private static void Call(Func<int> function)
    {
        if (_unavailable)
            return;
        try
        {
            function();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): the heap is left as that library keeps it.
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
