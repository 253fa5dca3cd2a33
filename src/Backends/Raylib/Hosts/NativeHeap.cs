using System.Runtime.InteropServices;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// Gives the C heap that the graphics driver and Raylib allocate from back to the system after
/// loading, on Linux with glibc (elsewhere, or with another C library, it does nothing). Loading a
/// font, compiling shaders and building a scene's textures use many megabytes for a moment; left
/// alone, glibc keeps those pages and the process stays as large as its busiest moment. (Fixing
/// glibc's mapping threshold low as well saved 1-2 MB more but halved the software renderer's
/// frame rate, its per-frame blocks then being mapped and unmapped every frame.)
/// </summary>
internal static partial class NativeHeap
{
    // What the process's C library offers, found once: the same for every runtime of the process.
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the free pages inside the heap back to the system; about a millisecond, so only after loading.</summary>
    public static void GiveBackFreePages()
    {
        if (_unavailable)
            return;
        try
        {
            // It answers whether memory went back to the system; either way there is nothing more to do.
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): the heap is left as that library keeps it.
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
