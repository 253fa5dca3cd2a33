using System.Runtime.InteropServices;

namespace TwinFronts.RaylibBackend;

/// <summary>
/// The library that GLX and GL calls are found in on Linux. GLFW makes its context through glvnd's
/// libGLX.so.0 where there is one, so that is asked first: it is already mapped and costs nothing,
/// while libGL.so.1 would be one more library loaded into the process just to look a name up.
/// </summary>
internal static unsafe class GlxLibrary
{
    private static readonly string[] Names = { "libGLX.so.0", "libGL.so.1" };

    /// <summary>The first of the libraries that loads and exports every one of those names, or false.</summary>
    public static bool TryLoad(ReadOnlySpan<string> exports, out nint library)
    {
        foreach (var name in Names)
        {
            if (!NativeLibrary.TryLoad(name, out library))
                continue;
            bool all = true;
            foreach (var export in exports)
                all &= NativeLibrary.TryGetExport(library, export, out _);
            if (all)
                return true;
        }
        library = 0;
        return false;
    }

    /// <summary>
    /// A GL function through glXGetProcAddressARB, or 0. GLX hands out an entry for any name, so only
    /// names that every context has (or that its extension list names) may be asked for.
    /// </summary>
    public static nint GlFunction(ReadOnlySpan<byte> name)
    {
        if (!TryLoad(["glXGetProcAddressARB"], out var library))
            return 0;
        return ProcAddress(NativeLibrary.GetExport(library, "glXGetProcAddressARB"), name);
    }

    /// <summary>The entry of that name through that glXGetProcAddressARB.</summary>
    public static nint ProcAddress(nint getProcAddress, ReadOnlySpan<byte> name)
    {
        Span<byte> text = stackalloc byte[name.Length + 1];
        name.CopyTo(text);
        text[^1] = 0;
        fixed (byte* p = text)
            return ((delegate* unmanaged[Cdecl]<byte*, nint>)getProcAddress)(p);
    }
}
