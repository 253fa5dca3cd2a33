using System.Diagnostics;

namespace TwinFronts.Engine;

/// <summary>Finds a TrueType font file through fontconfig, without a shell.</summary>
public static class FontLocator
{
    /// <summary>The file fontconfig picks for the family, or null when it is missing or unusable.</summary>
    public static string? Find(string family = "DejaVu Sans", int timeoutMilliseconds = 3000)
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
}
