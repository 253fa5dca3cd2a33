using TwinFronts.Engine;
using TwinFronts.RaylibBackend;
using TwinFronts.Game;

namespace TwinFronts.Cli;

/// <summary>One run of the game from a checked request: set-up, the frame loop, the script, the summary.</summary>
internal static class GameRun
{
    /// <summary>A script is a small text file; anything larger is not one.</summary>
    public const int MaxScriptBytes = 1 << 20;

    public const int MaxScriptLineLength = 4096;

    /// <summary>The longest a headless run waits for the game's code to be compiled before its first frame.</summary>
    private static readonly TimeSpan WarmupWait = TimeSpan.FromSeconds(2);

    /// <param name="signals">The stop signals, listened to from the start of the process; null listens from here.</param>
    /// <param name="sessionStarted">Sees the session once it is set up, before the first frame; tests reach the store file here.</param>
    public static int Execute(RunRequest request, TextWriter stdout, TextWriter stderr, StopSignals? signals = null, Action<GameSession>? sessionStarted = null)
    {
        using var ownSignals = signals == null ? StopSignals.Listen() : null;
        signals ??= ownSignals!;
        if (request.ListLevels)
            return ListLevels(stdout);
        if (request.DumpStore)
            return DumpStore(request, stdout);

        // The script is read and checked before anything touches the data folder.
        IReadOnlyList<ScriptCommand>? script = null;
        if (request.ScriptPath != null)
        {
            var text = ReadScript(request.ScriptPath);
            try
            {
                script = ScriptParser.Parse(text);
            }
            catch (ScriptException e)
            {
                stderr.WriteLine(Printable.Line(e.Message));
                return GameCli.ExitScriptFailed;
            }
        }

        var warm = JitWarmup.Start();

        // The window library crashes the process on a display that does not answer, so it is asked first.
        if (!request.Headless && DisplayProbe.Problem() is { } display)
            throw new GameSetupException($"{display}; use --headless, or run under xvfb-run");

        using var session = GameSetup.CreateRuntime(new GameOptions
        {
            Seed = request.Seed,
            Headless = request.Headless,
            DataDirectory = request.DataDirectory,
            Scene = request.Scene,
            Console = stderr,
            Ads = request.Ads,
        });
        var runtime = session.Runtime;
        GameSetup.ApplyRunSwitches(runtime, request.Autoplay, request.AutoplayProfile, request.Tester);
        sessionStarted?.Invoke(session);

        using var host = CreateHost(request, runtime);
        session.LoadFirstScene();
        JitWarmup.InitializeTypes();
        JitWarmup.GrowCastCache();
        // Headless, the frames follow at once and a bot mission is over in a fraction of a second:
        // it waits (a few milliseconds to a tenth of a second) for the compiling instead of racing it.
        if (request.Headless)
            warm.Join(WarmupWait);

        var runner = script == null ? null : new ScriptRunner(runtime, script, host.Loop.Gui, host.Screenshot, stderr);
        // A window's real input would let go of a key the script holds; pressing it again after
        // the devices are read keeps it down. Without a window nothing lets go, so it changes nothing there.
        if (runner != null)
            host.Loop.BeforeLogic += runner.ReassertHeldKeys;
        var stats = request.Stats ? new FrameStats() : null;
        host.Loop.LogicTimer = stats;
        // Only a window draws, so only a window's frames are timed whole.
        var drawn = request.Stats && !host.IsHeadless ? new DrawnFrameStats() : null;
        if (drawn != null)
        {
            // The first scene was loaded just now: the frames of the next second are after a load.
            drawn.SceneLoaded();
            runtime.SceneLoaded += _ => drawn.SceneLoaded();
        }
        int? limit = request.Frames ?? (runner == null && host.IsHeadless ? GameCli.HeadlessFrameCap : null);
        long frames = 0;
        int exit = GameCli.ExitOk;
        bool scriptDone = runner == null;

        stats?.LoopStarted();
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
                    stderr.WriteLine(Printable.Line(runner.Failure));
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
            if (!host.TryRunFrame())
                break;
            frames++;
            // A bot-played run without a frame count ends once the mission's end menu is up.
            if (request.Autoplay && request.Frames == null && runner == null && MissionEnded(runtime))
                break;
        }

        stats?.LoopEnded(frames);
        drawn?.FrameStarting();
        bool screenshotSaved = host.Finish(request.ScreenshotPath);
        if (host.IsHeadless && request.ScreenshotPath != null)
            stderr.WriteLine("screenshot skipped (headless)");
        else if (!screenshotSaved && exit == GameCli.ExitOk)
            exit = GameCli.ExitScreenshotFailed;
        session.Dispose();
        // Progress lost at exit outweighs how the run ended, a crash aside: the disk is behind the summary.
        if (session.FinalSaveFailed)
            exit = GameCli.ExitSaveFailed;
        if (request.Summary)
            stdout.WriteLine(RunSummary.Build(runtime, frames, stats, drawn));
        return exit;
    }

    /// <summary>Reads a script file whole, refusing what is no small text file: a pipe or a device would block or never end.</summary>
    private static string ReadScript(string path)
    {
        var shown = Printable.Quote(path);
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing:
                    throw new GameSetupException($"--script: cannot read {shown}: there is no such file");
                case FileKind.Directory:
                    throw new GameSetupException($"--script: cannot read {shown}: it is a folder");
                case FileKind.Regular:
                    break;
                default:
                    throw new GameSetupException($"--script: cannot read {shown}: it is not a regular file (a pipe or a device); give a script file");
            }
            var bytes = BoundedFile.Read(path, MaxScriptBytes, out bool more);
            if (more)
                throw new GameSetupException($"--script: {shown} is larger than {MaxScriptBytes / (1 << 20)} MiB; a script is a small text file");
            var text = DecodeScript(bytes);
            int line = 1;
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n')
                    continue;
                int length = i - start - (i > start && text[i - 1] == '\r' ? 1 : 0);
                if (length > MaxScriptLineLength)
                    throw new GameSetupException($"--script: line {line} of {shown} is longer than {MaxScriptLineLength} characters");
                line++;
                start = i + 1;
            }
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameSetupException($"--script: cannot read {shown}: {e.Message}", e);
        }
    }

    private static string DecodeScript(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static bool MissionEnded(EngineRuntime runtime) =>
        runtime.Time.Scale == 0f && MissionReport.Capture(runtime) is { Result: not "playing" };

    private static IFrameHost CreateHost(RunRequest request, EngineRuntime runtime)
    {
        if (request.Headless)
            return new HeadlessHost(runtime);
        try
        {
            // Without a screenshot at the end, frames are composed straight in the window rather than kept.
            var window = new WindowHost(runtime, new WindowOptions
            {
                Width = request.Width,
                Height = request.Height,
                Fullscreen = request.Fullscreen,
                Uncapped = request.Uncapped,
                KeepLastFrame = request.ScreenshotPath != null,
            });
            window.Open();
            return window;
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
        // Only what --scene takes is listed: a level of the configuration without a scene in this build is not.
        foreach (var name in GameSetup.LevelNames(session.Runtime))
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
