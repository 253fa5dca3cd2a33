using System.Runtime.InteropServices;

namespace TwinFronts.Testing;

/// <summary>
/// Sets the process's environment for the native libraries too: the window and sound libraries
/// read the C library's copy, which <see cref="Environment.SetEnvironmentVariable(string, string?)"/> leaves alone.
/// </summary>
internal static partial class ProcessEnvironment
{
    /// <summary>Sets the variable, or clears it for null, in both the managed copy and the C library's.</summary>
    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null)
            _ = unsetenv(name);
        else
            _ = setenv(name, value, 1);
    }

    /// <summary>Points the process at an X display, for window tests that run on a private server.</summary>
    public static void SetDisplay(string? value) => Set("DISPLAY", value);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
