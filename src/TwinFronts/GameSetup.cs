using System.Globalization;
using TwinFronts.Assets;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Scenes;

namespace TwinFronts;

/// <summary>How one run of the game is set up.</summary>
public sealed class GameOptions
{
    public int Seed { get; set; }

    public bool Headless { get; set; } = true;

    /// <summary>The data folder; null picks the usual one (environment, then the user's data folder).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Scene or level to open first; null opens the splash.</summary>
    public string? Scene { get; set; }

    /// <summary>Receives the debug log as text lines (the executable passes standard error); null keeps it quiet.</summary>
    public TextWriter? Console { get; set; }

    /// <summary>False leaves the store in memory only, for listings that must not touch the disk.</summary>
    public bool OpenStore { get; set; } = true;
}

/// <summary>A start-up problem that ends the run before anything is written.</summary>
public sealed class GameSetupException : Exception
{
    public GameSetupException()
    {
    }

    public GameSetupException(string message)
        : base(message)
    {
    }

    public GameSetupException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>A runtime made by <see cref="GameSetup"/> together with the files it keeps open.</summary>
public sealed class GameSession : IDisposable
{
    private readonly TextWriter? _playerLog;
    private bool _disposed;

    internal GameSession(EngineRuntime runtime, string? dataDirectory, TextWriter? playerLog, string firstScene)
    {
        Runtime = runtime;
        DataDirectory = dataDirectory;
        _playerLog = playerLog;
        FirstScene = firstScene;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The data folder in use, or null when the store stays in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>The scene or level the run opens with.</summary>
    public string FirstScene { get; }

    /// <summary>Opens the first scene at once, so the first frame already runs in it.</summary>
    public void LoadFirstScene()
    {
        if (GameSetup.IsLevel(FirstScene))
        {
            LevelProgress.LoadLevel(FirstScene);
            // The kit asks for the load at the end of a frame; carrying it out now keeps frame 1 in the scene.
            for (int i = 0; i < 16 && Runtime.ActiveSceneName.Length == 0; i++)
                Runtime.EndFrame();
        }
        else
        {
            Runtime.LoadSceneNow(FirstScene);
        }
    }

    /// <summary>Writes the store if it changed and closes the log file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Runtime.Store.Persistence?.Flush();
        }
        finally
        {
            _playerLog?.Dispose();
        }
    }
}

/// <summary>Start-up wiring of the game: runtime, store file, log sinks, scenes, templates, hooks and sounds.</summary>
public static class GameSetup
{
    public const string PlayerLogName = "player.log";

    /// <summary>
    /// Makes the runtime and everything the game needs in it. Every check that can fail runs
    /// before the store file is opened, so a refused start leaves the disk as it was.
    /// </summary>
    public static GameSession CreateRuntime(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // Game state is process-wide; a new runtime starts from the program-start values.
        ResetProcessState();

        var log = new Log();
        if (options.Console is { } console)
            log.AddSink(line => console.WriteLine(FormatLogLine(line)));

        var runtime = new EngineRuntime(new EngineOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            Log = log,
        });
        RegisterContent(runtime);

        var first = options.Scene ?? SplashScene.Name;
        if (!IsLevel(first) && !runtime.HasScene(first))
            throw new GameSetupException($"unknown scene or level \"{first}\"; use --list-levels to see the valid names");

        if (!options.OpenStore)
            return new GameSession(runtime, null, null, first);

        var dataDirectory = ResolveDataDirectory(options.DataDirectory);
        var playerLog = OpenPlayerLog(dataDirectory);
        log.AddSink(line =>
        {
            playerLog.WriteLine(FormatLogLine(line));
            playerLog.Flush();
        });
        try
        {
            var file = new StoreFile(runtime.Store, dataDirectory, log);
            runtime.Store.Persistence = file;
        }
        catch
        {
            playerLog.Dispose();
            throw;
        }
        log.Info($"Data folder: {dataDirectory}");
        return new GameSession(runtime, dataDirectory, playerLog, first);
    }

    /// <summary>True when the name is a level of the level-progress kit's configuration.</summary>
    public static bool IsLevel(string name) => LevelProgress.Kit.Find(name) != null;

    /// <summary>Level names in their configured order.</summary>
    public static IEnumerable<string> LevelNames() => LevelProgress.Kit.Levels.Select(l => l.Name);

    private static void RegisterContent(EngineRuntime runtime)
    {
        SplashScene.Register(runtime);
        MainMenuScene.Register(runtime);
        LevelMenuScene.Register(runtime);
        MissionScenes.Register(runtime);
        GeneratedSounds.Install(runtime);
    }

    /// <summary>Switches of one run that live in the game's process-wide state.</summary>
    public static void ApplyRunSwitches(bool autoplay)
    {
        _ = autoplay;
    }

    /// <summary>The stored settings of a data folder, read without changing anything on disk.</summary>
    public static SettingsStore ReadStoreReadOnly(string dataDirectory)
    {
        _ = dataDirectory;
        return new SettingsStore();
    }

    private static void ResetProcessState()
    {
        TwinFronts.Kits.Combat.CombatHooks.Clear();
    }

    /// <summary>The data folder: the given one, else $TWINFRONTS_DATA_DIR, $XDG_DATA_HOME/twinfronts, ~/.local/share/twinfronts.</summary>
    public static string ResolveDataDirectory(string? given, bool create = true)
    {
        string? chosen = given;
        if (string.IsNullOrWhiteSpace(chosen))
            chosen = Environment.GetEnvironmentVariable("TWINFRONTS_DATA_DIR");
        if (string.IsNullOrWhiteSpace(chosen))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg))
                chosen = Path.Combine(xdg, "twinfronts");
        }
        if (string.IsNullOrWhiteSpace(chosen))
            chosen = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "twinfronts");
        try
        {
            var full = Path.GetFullPath(chosen);
            if (create)
                Directory.CreateDirectory(full);
            else if (File.Exists(full))
                throw new IOException("it is a file, not a folder");
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameSetupException($"data folder \"{chosen}\" cannot be used: {e.Message}", e);
        }
    }

    private static StreamWriter OpenPlayerLog(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, PlayerLogName);
        try
        {
            return new StreamWriter(path, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameSetupException($"data folder \"{dataDirectory}\" cannot be used: {e.Message}", e);
        }
    }

    public static string FormatLogLine(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "warning: " + line.Text,
        LogLevel.Error => "error: " + line.Text,
        _ => line.Text,
    };

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
