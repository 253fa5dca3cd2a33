using System.Runtime.InteropServices;

namespace TwinFronts.Testing;

/// <summary>Points the process at an X display, for window tests that run on a private server.</summary>
internal static partial class DisplayVariable
{
    /// <summary>Sets DISPLAY, or clears it for null, in both the managed copy and the C library's, which the window library reads.</summary>
    public static void Set(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null)
            _ = unsetenv("DISPLAY");
        else
            _ = setenv("DISPLAY", value, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
