using System.Diagnostics;
using System.Text.Json;
using TwinFronts.Cli;
using TwinFronts.Engine;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twinfronts-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string content)
    {
        var path = File(name);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    /// <summary>Makes a named pipe of that name in the folder, for runs that must refuse one.</summary>
    public string MakeFifo(string name)
    {
        var path = File(name);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        try
        {
            Assert.True(mkfifo.WaitForExit(10_000), "mkfifo ended");
            Assert.Equal(0, mkfifo.ExitCode);
        }
        finally
        {
            CliHarness.End(mkfifo);
        }
        return path;
    }

    /// <summary>
    /// Every entry of the folder with its bytes, to show that a run left the folder as it was. Only
    /// regular files are read (a pipe would block); others, and the lock file a live run holds,
    /// stand as their kind.
    /// </summary>
    public Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFileSystemEntries(Path).ToDictionary(f => System.IO.Path.GetFileName(f), f =>
            FileKinds.Of(f, followLinks: false) is var kind && kind == FileKind.Regular && System.IO.Path.GetFileName(f) != DataFolderLock.FileName
                ? System.IO.File.ReadAllBytes(f)
                : System.Text.Encoding.UTF8.GetBytes("<" + kind + ">"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind by a killed child is not worth failing a test over.
        }
    }
}

/// <summary>What one run of the command line produced.</summary>
internal sealed record CliResult(int Exit, string Out, string Err)
{
    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public JsonElement Summary()
    {
        var line = Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single();
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}

/// <summary>Plays a command-line script on a headless game until it ends, failing the test on a failed step.</summary>
internal static class ScriptedPlay
{
    public static void ToEnd(HeadlessHost host, string script)
    {
        var runner = new ScriptRunner(host.Runtime, ScriptParser.Parse(script), host.Gui, null, TextWriter.Null);
        while (runner.BeforeFrame() == ScriptState.Running)
            host.RunFrame();
        Assert.True(runner.State == ScriptState.Finished, runner.Failure);
    }
}

internal static class CliHarness
{
    /// <summary>Runs the executable's entry in this process, as Main does.</summary>
    public static CliResult Run(params string[] args) => Run(null, args);

    /// <summary>As <see cref="Run(string[])"/>, with a look at the session before its first frame.</summary>
    public static CliResult Run(Action<GameSession>? sessionStarted, params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int exit = GameCli.Run(args, stdout, stderr, sessionStarted);
        return new CliResult(exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The built game next to the tests, for runs that need a process of their own.</summary>
    public static string Executable => System.IO.Path.Combine(AppContext.BaseDirectory, "TwinFronts.dll");

    /// <summary>Starts the real executable with the environment changed as given (null removes a variable).</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Process.Start(Info("dotnet", [Executable, .. args], environment))!;

    /// <summary>
    /// Starts the real executable with the stop signals (SIGINT, SIGTERM) at their default
    /// disposition, whatever this test run inherited: a shell starts a background job with SIGINT
    /// ignored, an ignored signal stays ignored in every child, and the game would never see it.
    /// Null where the system's env cannot reset a signal (GNU coreutils 8.31 or later can).
    /// </summary>
    public static Process? StartWithDefaultStopSignals(params string[] args) => StartWithDefaultStopSignals(null, args);

    /// <summary>As <see cref="StartWithDefaultStopSignals(string[])"/>, with the environment changed as given (null removes a variable).</summary>
    public static Process? StartWithDefaultStopSignals(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        EnvResetsSignals.Value ? Process.Start(Info("env", [ResetStopSignals, "dotnet", Executable, .. args], environment))! : null;

    private const string ResetStopSignals = "--default-signal=INT,TERM";

    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            using var probe = Process.Start(Info("env", [ResetStopSignals, "true"], null))!;
            try
            {
                var read = probe.StandardError.ReadToEndAsync();
                _ = probe.StandardOutput.ReadToEnd();
                return probe.WaitForExit(10_000) && read.Wait(10_000) && probe.ExitCode == 0;
            }
            finally
            {
                End(probe);
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    private static ProcessStartInfo Info(string file, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return start;
    }

    /// <summary>Ends a child and everything it started if it is still running, for a test's <c>finally</c>.</summary>
    public static void End(Process child)
    {
        try
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Never started, or already reaped and released: nothing is left to end.
        }
    }

    /// <summary>Runs the real executable to its end (at most a minute) and returns what it printed.</summary>
    public static CliResult RunProcess(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var child = Start(environment, args);
        try
        {
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(60_000))
                throw new TimeoutException($"the game did not end within a minute: {string.Join(' ', args)}");
            return new CliResult(child.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            End(child);
        }
    }
}
