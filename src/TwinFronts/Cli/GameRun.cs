using TwinFronts.Engine;
using TwinFronts.Game;

namespace TwinFronts.Cli;

/// <summary>One run of the game from a checked request: set-up, the frame loop, the script, the summary.</summary>
internal static class GameRun
{
    public static int Execute(RunRequest request, TextWriter stdout, TextWriter stderr)
    {
        if (request.ListLevels)
            return ListLevels(stdout);
        if (request.DumpStore)
            return DumpStore(request, stdout);

        // The script is read and checked before anything touches the data folder.
        IReadOnlyList<ScriptCommand>? script = null;
        if (request.ScriptPath != null)
        {
            string text;
            try
            {
                text = File.ReadAllText(request.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new GameSetupException($"--script: cannot read \"{request.ScriptPath}\": {e.Message}", e);
            }
            try
            {
                script = ScriptParser.Parse(text);
            }
            catch (ScriptException e)
            {
                stderr.WriteLine(e.Message);
                return GameCli.ExitScriptFailed;
            }
        }

        if (!request.Headless && !WindowHost.DisplayAvailable())
            throw new GameSetupException("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless, or run under xvfb-run");

        using var session = GameSetup.CreateRuntime(new GameOptions
        {
            Seed = request.Seed,
            Headless = request.Headless,
            DataDirectory = request.DataDirectory,
            Scene = request.Scene,
            Console = stderr,
        });
        var runtime = session.Runtime;
        GameSetup.ApplyRunSwitches(request.Autoplay);

        using var signals = StopSignals.Listen();
        using var host = CreateHost(request, runtime);
        session.LoadFirstScene();

        var runner = script == null ? null : new ScriptRunner(runtime, script, host.Loop.Gui, host.Screenshot, stderr);
        // A window's real input would let go of a key the script holds; pressing it again after
        // the devices are read keeps it down. Without a window nothing lets go, so it changes nothing there.
        if (runner != null)
            host.Loop.BeforeLogic += runner.ReassertHeldKeys;
        var stats = request.Stats ? new FrameStats(request.Frames ?? 4096) : null;
        host.Loop.LogicTimer = stats;
        // Only a window draws, so only a window's frames are timed whole.
        var drawn = request.Stats && !host.IsHeadless ? new DrawnFrameStats() : null;
        if (drawn != null)
            runtime.SceneLoaded += _ => drawn.SceneLoaded();
        int? limit = request.Frames ?? (runner == null && host.IsHeadless ? GameCli.HeadlessFrameCap : null);
        long frames = 0;
        int exit = GameCli.ExitOk;
        bool scriptDone = runner == null;

        while (!runtime.QuitRequested)
        {
            if (signals.Requested)
            {
                runtime.Log.Warning($"Stopped by signal {signals.SignalNumber}; the stored settings are written before the run ends");
                exit = signals.ExitCode;
                break;
            }
            if (!scriptDone)
            {
                var state = runner!.BeforeFrame();
                if (state == ScriptState.Failed)
                {
                    stderr.WriteLine(runner.Failure);
                    exit = GameCli.ExitScriptFailed;
                    break;
                }
                scriptDone = state == ScriptState.Finished;
                if (scriptDone)
                    limit = request.Frames is { } wanted && wanted > frames ? wanted : (int)frames;
            }
            if (scriptDone && limit is { } cap && frames >= cap)
                break;
            drawn?.FrameStarting();
            if (!host.RunFrame())
                break;
            frames++;
            // A bot-played run without a frame count ends once the mission's end menu is up.
            if (request.Autoplay && request.Frames == null && runner == null && MissionEnded(runtime))
                break;
        }

        drawn?.FrameStarting();
        host.Finish(request.ScreenshotPath);
        if (host.IsHeadless && request.ScreenshotPath != null)
            stderr.WriteLine("screenshot skipped (headless)");
        session.Dispose();
        if (request.Summary)
            stdout.WriteLine(RunSummary.Build(runtime, frames, stats, drawn));
        return exit;
    }

    private static bool MissionEnded(EngineRuntime runtime) =>
        runtime.Time.Scale == 0f && MissionReport.Capture(runtime) is { Result: not "playing" };

    private static IFrameHost CreateHost(RunRequest request, EngineRuntime runtime)
    {
        if (request.Headless)
            return new HeadlessFrameHost(runtime);
        try
        {
            return new WindowFrameHost(runtime, request.Width, request.Height, request.Fullscreen, request.Uncapped, keepLastFrame: request.ScreenshotPath != null);
        }
        catch (InvalidOperationException e)
        {
            throw new GameSetupException($"the window could not be opened: {e.Message}", e);
        }
    }

    private static int ListLevels(TextWriter stdout)
    {
        using var session = GameSetup.CreateRuntime(new GameOptions { OpenStore = false });
        stdout.WriteLine("Levels:");
        foreach (var name in GameSetup.LevelNames())
            stdout.WriteLine("  " + name);
        stdout.WriteLine("Scenes:");
        foreach (var name in session.Runtime.SceneNames.Order(StringComparer.Ordinal))
            stdout.WriteLine("  " + name);
        return GameCli.ExitOk;
    }

    private static int DumpStore(RunRequest request, TextWriter stdout)
    {
        var directory = GameSetup.ResolveDataDirectory(request.DataDirectory);
        var store = GameSetup.ReadStoreReadOnly(directory);
        GameCli.DumpStore(store, stdout);
        return GameCli.ExitOk;
    }
}
