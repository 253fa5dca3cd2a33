using System.CommandLine;
using System.Text.Json;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Cli;

/// <summary>Everything the command line asked for, checked.</summary>
public sealed record RunRequest
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public bool ListLevels { get; init; }
    public string? DataDirectory { get; init; }
    public int Seed { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Summary { get; init; }
    public bool Stats { get; init; }
    public bool DumpStore { get; init; }
    public string? ScriptPath { get; init; }
    public bool Autoplay { get; init; }
    public bool Tester { get; init; }
    public AdsMode Ads { get; init; } = GameCli.DefaultAds;
    public BotProfile AutoplayProfile { get; init; }
    public bool Uncapped { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }

    /// <summary>With a replay: the options the replay's file decides, given on the command line too.</summary>
    public bool ReplayOverridden { get; init; }
}

/// <summary>The executable's entry: parses the command line and runs the game.</summary>
public static class GameCli
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    /// <summary>
    /// Covers parse errors, values refused by Check and a GameSetupException from the run, so a
    /// caller can tell a wrong command line from a crash.
    /// </summary>
    public const int ExitBadInput = 2;
    public const int ExitScriptFailed = 3;

    /// <summary>The run ended but its last write of the stored settings failed: the disk keeps an older state.</summary>
    public const int ExitSaveFailed = 4;

    /// <summary>The run ended, but the screenshot it was asked for could not be saved.</summary>
    public const int ExitScreenshotFailed = 5;

    /// <summary>The display went away under the window: the run ended as a quit does (settings written, summary printed).</summary>
    public const int ExitDisplayLost = 6;

    /// <summary>
    /// Ads fill unless asked otherwise, so a player meets the game's placements as they are meant;
    /// the only ad that covers a screen comes a second into a level-menu visit, and a script's
    /// clicks are queued presses, so scripts and tests run the same under it.
    /// </summary>
    public const AdsMode DefaultAds = AdsMode.Fill;

    /// <summary>The words of <c>--ads</c>, in the order help lists them.</summary>
    public static readonly IReadOnlyList<(string Word, AdsMode Mode)> AdsWords = [("fill", AdsMode.Fill), ("nofill", AdsMode.NoFill), ("off", AdsMode.Off)];

    /// <summary>Headless runs without --frames or --script stop here: ten minutes of game time at 60 frames a second.</summary>
    public const int HeadlessFrameCap = 36_000;

    private sealed class Options
    {
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window on a fixed 1/60 s clock, as fast as the CPU allows; without --frames or --script it stops when the game quits or after 36000 frames (10 minutes of game time)" };
        public readonly Option<int> Frames = new("--frames") { Description = "Stop after N frames (with --script: a script that ends sooner leaves the game running until N frames in all)", HelpName = "N" };
        public readonly Option<string?> Scene = new("--scene") { Description = "Start at this scene or level instead of the splash (see --list-levels)", HelpName = "NAME" };
        public readonly Option<bool> ListLevels = new("--list-levels") { Description = "Print the level names and the scene names, then exit" };
        public readonly Option<string?> DataDir = new(GameSetup.DataFolderNames.OptionName) { Description = $"Folder of settings.json and player.log (default: ${GameSetup.DataFolderNames.EnvironmentVariable}, on Windows %LOCALAPPDATA%\\{GameSetup.DataFolderNames.WindowsFolderName}, else $XDG_DATA_HOME/{GameSetup.DataFolderNames.FolderName} or ~/.local/share/{GameSetup.DataFolderNames.FolderName})", HelpName = "DIR" };
        public readonly Option<int> Seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
        public readonly Option<int> Width = new("--width") { Description = "Window width in pixels (default 1280)", HelpName = "W" };
        public readonly Option<int> Height = new("--height") { Description = "Window height in pixels (default 720)", HelpName = "H" };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open the window full screen" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the last frame before exit (window only)", HelpName = "FILE" };
        public readonly Option<bool> Summary = new("--summary") { Description = "Print one JSON object about the run on standard output at exit" };
        public readonly Option<bool> Stats = new("--stats") { Description = "Add frame time and allocation figures (\"perf\") to the summary" };
        public readonly Option<bool> DumpStore = new("--dump-store") { Description = "Print the stored settings of the data folder as JSON, then exit" };
        public readonly Option<string?> Script = new("--script") { Description = "Drive the game from a script file (see README)", HelpName = "FILE" };
        public readonly Option<string?> Autoplay = new("--autoplay") { Description = "Hand the player to a bot that plays missions: expert (the default: sees every enemy, aims exactly) or novice (a new player's eyes, reactions and aim)", HelpName = "PROFILE", Arity = ArgumentArity.ZeroOrOne };
        public readonly Option<bool> Tester = new("--tester") { Description = "Show the testers' tools on the main menu: money, erasing all saves and the two save viewer scenes" };
        public readonly Option<AdsMode> Ads = new("--ads")
        {
            Description = "How the simulated ad network answers: fill (every ad request gets an ad, the default), nofill (none does) or off (no ads at all)",
            HelpName = "fill|nofill|off",
            CustomParser = ParseAds,
        };
        public readonly Option<bool> Uncapped = new("--uncapped") { Description = "For measuring: draw frames as fast as the machine allows (the frame-rate setting is ignored, no vsync)" };
        public readonly Option<string?> Record = new("--record") { Description = "Record the run (its seed, starting settings and scene, and the input of every step) to FILE, to replay it with --replay", HelpName = "FILE" };
        public readonly Option<string?> ReplayFile = new("--replay") { Description = "Play back a run recorded with --record, headless or in a window; the settings stay in memory, the data folder is not changed", HelpName = "FILE" };

        public RootCommand Root()
        {
            var root = new RootCommand("Twin Fronts, a first-person shooter of two worlds with one hundred missions each.");
            foreach (var o in new Option[] { Headless, Frames, Scene, ListLevels, DataDir, Seed, Width, Height, Fullscreen, Screenshot, Summary, Stats, DumpStore, Script, Autoplay, Tester, Ads, Uncapped, Record, ReplayFile })
                root.Add(o);
            return root;
        }
    }

    /// <summary>Runs the game as the executable does and returns its exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, sessionStarted: null);

    /// <param name="sessionStarted">Sees the run's session before its first frame (tests make the disk fail here).</param>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<GameSession>? sessionStarted)
    {
        // Before anything else: a stop signal during the start-up ends the run as a quit does, not by the default action.
        using var signals = StopSignals.Listen();
        int exit = Run(args, stdout, stderr, signals, sessionStarted);
        // A signal that came while no frame loop ran (a listing, a refused start) still says how the run ended.
        return signals.Requested && exit == ExitOk ? signals.ExitCode : exit;
    }

    private static int Run(string[] args, TextWriter stdout, TextWriter stderr, StopSignals signals, Action<GameSession>? sessionStarted)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var o = new Options();
        var root = o.Root();
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            stderr.WriteLine($"twinfronts: {Printable.Line(parsed.Errors[0].Message)} (see --help)");
            return ExitBadInput;
        }
        // The root has no action of its own, so any action here is --help or --version.
        if (parsed.Action != null)
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });

        var request = new RunRequest
        {
            Headless = parsed.GetValue(o.Headless),
            Frames = Given(parsed, o.Frames),
            Scene = parsed.GetValue(o.Scene),
            ListLevels = parsed.GetValue(o.ListLevels),
            DataDirectory = parsed.GetValue(o.DataDir),
            Seed = parsed.GetValue(o.Seed),
            Width = Given(parsed, o.Width) ?? 1280,
            Height = Given(parsed, o.Height) ?? 720,
            Fullscreen = parsed.GetValue(o.Fullscreen),
            ScreenshotPath = parsed.GetValue(o.Screenshot),
            Summary = parsed.GetValue(o.Summary),
            Stats = parsed.GetValue(o.Stats),
            DumpStore = parsed.GetValue(o.DumpStore),
            ScriptPath = parsed.GetValue(o.Script),
            Autoplay = parsed.GetResult(o.Autoplay) != null,
            Tester = parsed.GetValue(o.Tester),
            Ads = parsed.GetResult(o.Ads) == null ? DefaultAds : parsed.GetValue(o.Ads),
            Uncapped = parsed.GetValue(o.Uncapped),
            RecordPath = parsed.GetValue(o.Record),
            ReplayPath = parsed.GetValue(o.ReplayFile),
            ReplayOverridden = new Option[] { o.Scene, o.Seed, o.Autoplay, o.Tester, o.Ads }.Any(option => parsed.GetResult(option) is { Implicit: false }),
        };
        string? problem = null;
        if (request.Autoplay)
        {
            if (TryParseProfile(parsed.GetValue(o.Autoplay), out var profile))
                request = request with { AutoplayProfile = profile };
            else
                problem = "--autoplay takes expert or novice";
        }
        problem ??= Check(request);
        if (problem != null)
        {
            stderr.WriteLine($"twinfronts: {problem}");
            return ExitBadInput;
        }
        try
        {
            return GameRun.Execute(request, stdout, stderr, signals, sessionStarted);
        }
        catch (GameSetupException e)
        {
            stderr.WriteLine($"twinfronts: {Printable.Line(e.Message)}");
            return ExitBadInput;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The store has been written on the way out; the whole trace helps whoever reads the report.
            stderr.WriteLine($"twinfronts: the game stopped on an error: {e}");
            return ExitCrash;
        }
    }

    private static AdsMode ParseAds(System.CommandLine.Parsing.ArgumentResult result)
    {
        var word = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        foreach (var (known, mode) in AdsWords)
        {
            // Case counts here, so "Fill" is refused, whereas --autoplay accepts "Expert".
            if (string.Equals(word, known, StringComparison.Ordinal))
                return mode;
        }
        // The added error makes Run stop with ExitBadInput, so the mode returned after it never
        // reaches a request.
        result.AddError($"--ads must be fill, nofill or off, not \"{word}\"");
        return DefaultAds;
    }

    /// <summary>The bot profile an --autoplay value names; no value is the expert.</summary>
    public static bool TryParseProfile(string? value, out BotProfile profile)
    {
        // Set first because an out parameter needs a value on every path. A refused word therefore
        // also leaves Expert here, and callers must go by the return value.
        profile = BotProfile.Expert;
        if (value == null || value.Equals("expert", StringComparison.OrdinalIgnoreCase))
            return true;
        if (value.Equals("novice", StringComparison.OrdinalIgnoreCase))
        {
            profile = BotProfile.Novice;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Tells an option left out from one given as 0: no --frames gives null, --frames 0 gives 0.
    /// This relies on the option having no default of its own, for which the library would make a
    /// result as well.
    /// </summary>
    private static int? Given(ParseResult parsed, Option<int> option) =>
        parsed.GetResult(option) == null ? null : parsed.GetValue(option);

    /// <summary>The first problem with the values, or null.</summary>
    public static string? Check(RunRequest r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (r.Frames is < 0)
            return "--frames must be 0 or more";
        if (r.Width is < 64 or > 16384)
            return "--width must be between 64 and 16384";
        if (r.Height is < 64 or > 16384)
            return "--height must be between 64 and 16384";
        if (r.Scene is { } scene && string.IsNullOrWhiteSpace(scene))
            return "--scene needs a name; use --list-levels to see the valid names";
        if (r.DataDirectory is { } dir && string.IsNullOrWhiteSpace(dir))
            return $"{GameSetup.DataFolderNames.OptionName} needs a folder";
        if (r.ScreenshotPath is { } shot && string.IsNullOrWhiteSpace(shot))
            return "--screenshot needs a file name";
        if (r.ScriptPath is { } script && string.IsNullOrWhiteSpace(script))
            return "--script needs a file name";
        if (r.RecordPath is { } record && string.IsNullOrWhiteSpace(record))
            return "--record needs a file name";
        if (r.ReplayPath is { } replay && string.IsNullOrWhiteSpace(replay))
            return "--replay needs a file name";
        if (r.ReplayPath != null && r.RecordPath != null)
            return "--replay and --record cannot be combined";
        if ((r.ReplayPath != null || r.RecordPath != null) && r.ScriptPath != null)
            return "--script cannot be combined with --record or --replay: a script presses buttons without input a recording keeps";
        if (r.ReplayPath != null && r.ReplayOverridden)
            return "--replay takes the scene, the seed and the switches from its file: leave out --scene, --seed, --autoplay, --tester and --ads";
        if (r.ListLevels && r.DumpStore)
            return "--list-levels and --dump-store cannot be combined";
        return null;
    }

    /// <summary>Prints the stored settings of the data folder; a missing file prints an empty object.</summary>
    internal static void DumpStore(SettingsStore store, TextWriter stdout)
    {
        // The JSON writer produces bytes while stdout takes text, so the document is gathered in
        // memory and decoded in one piece, which cannot split a character of several bytes.
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read: it holds back output until
        // flushed, and reading earlier could lose the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer, JsonOut.Options(indented: true)))
            JsonOut.WriteStore(w, store);
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
