using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace TwinFronts.Engine;

/// <summary>
/// Finds a TrueType font file through fontconfig, without a shell: by asking the library in
/// this process where it is installed, else by running fc-match.
/// </summary>
public static partial class FontLocator
{
    /// <summary>
    /// The UI's font file. On Windows the font the game carries comes first, so text has the face
    /// and widths the Linux build gets from fontconfig, then the system's fonts folder; elsewhere
    /// fontconfig's pick, then the carried font. Null when none is usable.
    /// </summary>
    public static string? FindUiFont(string? carried)
    {
        if (!OperatingSystem.IsWindows() && Find() is { } system)
            return system;
        if (carried != null && Usable(carried) is { } own)
            return own;
        return OperatingSystem.IsWindows() ? InSystemFontsFolder() : null;
    }

    private static readonly string[] WindowsFonts = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"];

    private static string? InSystemFontsFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(folder))
            folder = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
        foreach (var name in WindowsFonts)
        {
            if (Usable(Path.Combine(folder, name)) is { } path)
                return path;
        }
        return null;
    }

    /// <summary>The file fontconfig picks for the family, or null when it is missing or unusable.</summary>
    public static string? Find(string family = "DejaVu Sans", int timeoutMilliseconds = 3000)
    {
        ArgumentException.ThrowIfNullOrEmpty(family);
        // Asking the library costs a few milliseconds; starting fc-match costs a process and the
        // code that runs one, in time and in memory.
        if (Library.TryMatch(family, out var file))
            return Usable(file ?? string.Empty);
        return FindWithProcess(family, timeoutMilliseconds);
    }

    internal static string? FindWithProcess(string family, int timeoutMilliseconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(family);
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(family);
            using var process = Process.Start(info);
            if (process == null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return Usable(output.Result.Trim());
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Keeps only an existing TrueType or OpenType file; fontconfig may answer with a bitmap font.</summary>
    internal static string? Usable(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
            return null;
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? path : null;
    }

    /// <summary>fontconfig's own matching (what fc-match does), called in this process.</summary>
    internal static unsafe partial class Library
    {
        private const int MatchPattern = 0;
        private const int ResultMatch = 0;

        /// <summary>False when the library is not there; true with the matched file (or null) when it answered.</summary>
        public static bool TryMatch(string family, out string? file)
        {
            file = null;
            if (OperatingSystem.IsWindows())
                return false;
            string name = OperatingSystem.IsMacOS() ? "libfontconfig.1.dylib" : "libfontconfig.so.1";
            // Only a library this lookup brought in is let go again: another user in the process keeps its state.
            bool ours = OperatingSystem.IsLinux() && !AlreadyLoaded(name);
            if (!NativeLibrary.TryLoad(name, out var lib))
                return false;
            try
            {
                return TryMatch(lib, family, out file);
            }
            finally
            {
                // The game asks once: the library, and the font libraries it brought in (about
                // half a megabyte), need not stay mapped for the rest of the run.
                if (ours && NativeLibrary.TryGetExport(lib, "FcFini", out var fini))
                    ((delegate* unmanaged[Cdecl]<void>)fini)();
                // Held by another, this only hands back the reference this lookup took.
                if (OperatingSystem.IsLinux())
                    NativeLibrary.Free(lib);
            }
        }

        internal static bool AlreadyLoaded(string name)
        {
            const int lazy = 0x1;
            const int noLoad = 0x4;
            try
            {
                nint handle = dlopen(name, lazy | noLoad);
                if (handle == 0)
                    return false;
                _ = dlclose(handle);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without a way to tell, it is taken to be another's and stays loaded.
                return true;
            }
        }

        [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint dlopen(string file, int mode);

        [LibraryImport("libc", EntryPoint = "dlclose")]
        private static partial int dlclose(nint handle);

        private static bool TryMatch(nint lib, string family, out string? file)
        {
            file = null;
            if (!Export(lib, "FcInitLoadConfigAndFonts", out var init) || !Export(lib, "FcNameParse", out var parse)
                || !Export(lib, "FcConfigSubstitute", out var substitute) || !Export(lib, "FcDefaultSubstitute", out var defaults)
                || !Export(lib, "FcFontMatch", out var match) || !Export(lib, "FcPatternGetString", out var getString)
                || !Export(lib, "FcPatternDestroy", out var destroyPattern) || !Export(lib, "FcConfigDestroy", out var destroyConfig))
                return false;
            nint config = ((delegate* unmanaged[Cdecl]<nint>)init)();
            if (config == 0)
                return false;
            nint pattern = 0;
            nint found = 0;
            try
            {
                var name = Encoding.UTF8.GetBytes(family + "\0");
                fixed (byte* n = name)
                    pattern = ((delegate* unmanaged[Cdecl]<byte*, nint>)parse)(n);
                if (pattern == 0)
                    return true;
                ((delegate* unmanaged[Cdecl]<nint, nint, int, int>)substitute)(config, pattern, MatchPattern);
                ((delegate* unmanaged[Cdecl]<nint, void>)defaults)(pattern);
                int result;
                found = ((delegate* unmanaged[Cdecl]<nint, nint, int*, nint>)match)(config, pattern, &result);
                if (found == 0)
                    return true;
                byte* path = null;
                fixed (byte* key = "file\0"u8)
                {
                    if (((delegate* unmanaged[Cdecl]<nint, byte*, int, byte**, int>)getString)(found, key, 0, &path) == ResultMatch && path != null)
                        file = Marshal.PtrToStringUTF8((nint)path);
                }
                return true;
            }
            finally
            {
                if (found != 0)
                    ((delegate* unmanaged[Cdecl]<nint, void>)destroyPattern)(found);
                if (pattern != 0)
                    ((delegate* unmanaged[Cdecl]<nint, void>)destroyPattern)(pattern);
                ((delegate* unmanaged[Cdecl]<nint, void>)destroyConfig)(config);
            }
        }

        private static bool Export(nint lib, string name, out nint address) => NativeLibrary.TryGetExport(lib, name, out address);
    }
}
