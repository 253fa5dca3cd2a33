using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.RaylibBackend;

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

        // A replay is read and checked before anything else happens; it decides how the run starts.
        Replay.Player? replay = null;
        if (request.ReplayPath != null)
        {
            try
            {
                replay = Replay.Read(request.ReplayPath);
            }
            catch (ReplayFileException e)
            {
                throw new GameSetupException(e.Message, e);
            }
            if (replay.BuildNotice(GameBuildId.Current) is { } notice)
                stderr.WriteLine("twinfronts: " + notice);
            var start = replay.Start;
            request = request with { Seed = start.Seed, Scene = start.Scene, Ads = start.Ads, Autoplay = start.Autoplay, AutoplayProfile = start.Profile, Tester = start.Tester };
        }
        if (request.RecordPath != null)
            CheckRecordFolder(request.RecordPath);

        var warm = JitWarmup.Start();

        // The window library crashes the process when its window cannot be made, so every reason is asked first.
        if (!request.Headless && WindowProbe.Problem() is { } display)
            throw new GameSetupException($"{display}; use --headless, or run under xvfb-run");

        IFrameHost? window = null;
        RunEnding? ending = null;
        using var session = GameSetup.CreateRuntime(new GameOptions
        {
            Seed = request.Seed,
            Headless = request.Headless,
            DataDirectory = request.DataDirectory,
            Scene = request.Scene,
            Console = stderr,
            Ads = request.Ads,
            // A replay plays on the recorded settings in memory: the player's own are never touched.
            OpenStore = replay == null,
            OpenWindow = request.Headless ? null : (runtime, giveBackFolder) => window = CreateHost(request, runtime, reason =>
            {
                // The display went away between the check and the window: the process ends here.
                stderr.WriteLine($"twinfronts: the window could not be opened: {Printable.Line(reason)}; use --headless, or run under xvfb-run");
                stderr.Flush();
                giveBackFolder();
            }, displayLost: () =>
            {
                // Xlib lets nothing go on after this, so the run is finished here, on the frame thread.
                if (ending != null)
                    Environment.Exit(ending.Finish(GameCli.ExitDisplayLost));
            }),
        });
        var runtime = session.Runtime;
        GameSetup.ApplyRunSwitches(runtime, request.Autoplay, request.AutoplayProfile, request.Tester);
        if (replay != null)
            GameSetup.UseStore(runtime, replay.Start.Store);
        sessionStarted?.Invoke(session);
        // A person's play in the window keeps a replay of each mission's end in the data folder.
        bool keepMissionReplays = !request.Headless && replay == null && script == null && session.DataDirectory != null;
        var recorder = request.RecordPath == null && !keepMissionReplays ? null : new Replay.Recorder(new ReplayStart(
            request.Seed, request.Scene, request.Ads, request.Autoplay, request.AutoplayProfile, request.Tester,
            [.. runtime.Store.Snapshot().OrderBy(e => e.Key, StringComparer.Ordinal)]));

        using var host = window ?? CreateHost(request, runtime, openFailed: null, displayLost: null);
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
        if (recorder != null)
        {
            var scratch = new StepInput();
            host.Loop.BeforeStep += () =>
            {
                runtime.Input.CopyRawTo(scratch);
                scratch.WindowWidth = runtime.Ui.WindowWidth;
                scratch.WindowHeight = runtime.Ui.WindowHeight;
                recorder.Add(scratch);
            };
        }
        if (replay != null)
        {
            host.Loop.StepLimit = replay.StepCount;
            host.Loop.BeforeStep += () =>
            {
                if (replay.Next(out var step))
                {
                    runtime.Input.SetRaw(step);
                    runtime.Ui.SetWindowSize(step.WindowWidth, step.WindowHeight);
                }
            };
        }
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
        int? limit = request.Frames ?? (runner == null && replay == null && host.IsHeadless ? GameCli.HeadlessFrameCap : null);
        long frames = 0;
        int exit = GameCli.ExitOk;
        bool scriptDone = runner == null;
        bool loopEnded = false;

        bool missionEnded = false;
        ending = new RunEnding(code =>
        {
            if (!loopEnded)
                stats?.LoopEnded(frames);
            session.Dispose();
            // Progress lost at exit outweighs how the run ended, a crash aside: the disk is behind the summary.
            if (session.FinalSaveFailed)
                code = GameCli.ExitSaveFailed;
            if (request.Summary)
            {
                stdout.WriteLine(RunSummary.Build(runtime, frames, stats, drawn));
                stdout.Flush();
            }
            return code;
        });
        // A frame thread stuck in a frozen display never sees the signal: the run is finished without it.
        signals.Arrived = number => ending.FinishWithout(128 + number, StopSignalWait, () => runtime.Log.Warning($"Stopped by signal {number}, and the frame loop did not answer within {StopSignalWait.TotalSeconds:0.#} s; the run is finished without it"));

        try
        {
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
                if (replay != null && host.Loop.Steps >= replay.StepCount)
                    break;
                drawn?.FrameStarting();
                if (!host.TryRunFrame())
                    break;
                frames++;
                if (keepMissionReplays)
                {
                    bool ended = MissionEnded(runtime);
                    if (ended && !missionEnded && MissionReport.Capture(runtime) is { } report)
                        MissionReplays.Keep(recorder!, session.DataDirectory!, report, runtime.Log);
                    missionEnded = ended;
                }
                // A bot-played run without a frame count ends once the mission's end menu is up.
                if (request.Autoplay && request.Frames == null && runner == null && replay == null && MissionEnded(runtime))
                    break;
            }

            stats?.LoopEnded(frames);
            loopEnded = true;
            if (recorder != null && request.RecordPath != null && !WriteRecording(recorder, request.RecordPath, stderr))
                exit = GameCli.ExitSaveFailed;
            drawn?.FrameStarting();
            bool screenshotSaved = host.Finish(request.ScreenshotPath);
            if (host.IsHeadless && request.ScreenshotPath != null)
                stderr.WriteLine("screenshot skipped (headless)");
            else if (!screenshotSaved && exit == GameCli.ExitOk)
                exit = GameCli.ExitScreenshotFailed;
            return ending.Finish(exit);
        }
        finally
        {
            // Closing the window talks to the display too; the run counts as over only after it.
            try
            {
                host.Dispose();
            }
            finally
            {
                ending.Returned();
            }
        }
    }

    /// <summary>How long a stop signal may wait for the frame loop before the run is finished without it.</summary>
    private static readonly TimeSpan StopSignalWait = TimeSpan.FromSeconds(0.8);

    private static void CheckRecordFolder(string path)
    {
        string? folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new GameSetupException($"--record: {Printable.Quote(path)} cannot be a file name: {e.Message}", e);
        }
        if (FileKinds.Of(path) == FileKind.Directory)
            throw new GameSetupException($"--record: {Printable.Quote(path)} is a folder; give a file name");
        if (folder != null && FileKinds.Of(folder) != FileKind.Directory)
            throw new GameSetupException($"--record: the folder of {Printable.Quote(path)} does not exist");
    }

    private static bool WriteRecording(Replay.Recorder recorder, string path, TextWriter stderr)
    {
        try
        {
            recorder.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(Printable.Line($"twinfronts: --record: the recording could not be written to {Printable.Quote(path)}: {e.Message}"));
            return false;
        }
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

    private static IFrameHost CreateHost(RunRequest request, EngineRuntime runtime, Action<string>? openFailed, Action? displayLost)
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
                OpenFailed = openFailed,
                DisplayLost = displayLost,
                CarriedFont = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf"),
                IconPath = Path.Combine(AppContext.BaseDirectory, "Assets", "twinfronts.png"),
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
