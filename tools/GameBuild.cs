using System.Diagnostics;

namespace TwinFronts.Tools;

/// <summary>Finds this repository and builds the game in Release, for the tools that play it in processes of its own.</summary>
internal static class GameBuild
{
    /// <summary>The folder holding TwinFronts.sln, above the current folder or above the tool; null when neither has it.</summary>
    public static string? FindRepository()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "TwinFronts.sln")))
                    return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds the game in Release and returns its executable; null, after saying why on standard
    /// error under the tool's name, when the build fails or leaves no executable.
    /// </summary>
    public static string? Build(string repository, string tool)
    {
        Console.Error.WriteLine($"{tool}: building the game (Release)");
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = repository, UseShellExecute = false };
        foreach (var a in new[] { "build", "-c", "Release", "-v", "quiet", "-nologo", Path.Combine("src", "TwinFronts", "TwinFronts.csproj") })
            start.ArgumentList.Add(a);
        using (var build = Process.Start(start)!)
        {
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                Console.Error.WriteLine($"{tool}: the game did not build");
                return null;
            }
        }
        var exe = Path.Combine(repository, "src", "TwinFronts", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "TwinFronts.exe" : "TwinFronts");
        if (File.Exists(exe))
            return exe;
        Console.Error.WriteLine($"{tool}: no game executable at {exe}");
        return null;
    }
}
