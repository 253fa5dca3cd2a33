using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;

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

    /// <summary>Opens web addresses in a window run; null uses the desktop's opener. Headless runs only log them.</summary>
    public Action<string>? WebLauncher { get; set; }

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
    private readonly PlayerLogFile? _playerLog;
    private bool _disposed;

    internal GameSession(EngineRuntime runtime, string? dataDirectory, PlayerLogFile? playerLog, string firstScene)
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
        if (LevelProgress.IsLevelName(FirstScene))
        {
            LevelProgress.LoadLevel(Runtime, FirstScene);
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
            log.AddSink(line => console.WriteLine(PlayerLogFile.Format(line)));

        var runtime = new EngineRuntime(new EngineOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            Log = log,
            WebLauncher = options.Headless ? null : options.WebLauncher ?? WebOpener.DesktopLaunch,
        });
        GameContent.Register(runtime);

        var first = options.Scene ?? SceneNames.Splash;
        if (FirstSceneProblem(runtime, first) is { } problem)
            throw new GameSetupException(problem);

        if (!options.OpenStore)
            return new GameSession(runtime, null, null, first);

        var dataDirectory = ResolveDataDirectory(options.DataDirectory);
        PlayerLogFile playerLog;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            playerLog = PlayerLogFile.OpenFor(log, dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameSetupException($"data folder \"{dataDirectory}\" cannot be used: {e.Message}", e);
        }
        try
        {
            StoreFile.Open(runtime.Store, dataDirectory, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            playerLog.Dispose();
            throw new GameSetupException($"data folder \"{dataDirectory}\" cannot be used: {e.Message}", e);
        }
        log.Info($"Data folder: {dataDirectory}");
        // The quality the player chose last comes back with the next start, whichever scene opens.
        if (runtime.Store.TryGet(GameKeys.SelectedQuality, out var quality) && quality.Kind == StoredKind.Int)
            runtime.Graphics.SetQualityLevel(quality.Int);
        return new GameSession(runtime, dataDirectory, playerLog, first);
    }

    /// <summary>Why the name cannot open the run, or null when it can.</summary>
    private static string? FirstSceneProblem(EngineRuntime runtime, string name)
    {
        if (LevelConfiguration.Find(name) is { } level)
        {
            return runtime.HasScene(level.Scene)
                ? null
                : $"level \"{name}\" has no scene in this build (it needs scene \"{level.Scene}\"); use --list-levels to see the valid names";
        }
        return runtime.HasScene(name) ? null : $"unknown scene or level \"{name}\"; use --list-levels to see the valid names";
    }

    /// <summary>Level names in their configured order.</summary>
    public static IEnumerable<string> LevelNames() => LevelConfiguration.Levels.Select(l => l.Name);

    /// <summary>Switches of one run that live in the game's process-wide state.</summary>
    public static void ApplyRunSwitches(bool autoplay, BotProfile profile = BotProfile.Expert)
    {
        MissionAutoplay.Enabled = autoplay;
        MissionAutoplay.Profile = profile;
    }

    /// <summary>The stored settings of a data folder, read without changing anything on disk; empty when there is no file.</summary>
    public static SettingsStore ReadStoreReadOnly(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var store = new SettingsStore();
        var path = Path.Combine(dataDirectory, StoreFile.FileName);
        if (!File.Exists(path))
            return store;
        try
        {
            foreach (var (key, value) in StoreFile.ReadFile(path))
                store.Set(key, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new GameSetupException($"\"{path}\" cannot be read: {e.Message}", e);
        }
        return store;
    }

    private static void ResetProcessState() => GameState.ResetProcessWide();

    /// <summary>The data folder of the run (see <see cref="StoreFile.ResolveDataDirectory(string?)"/>), as a clear start-up error when there is none.</summary>
    public static string ResolveDataDirectory(string? given)
    {
        try
        {
            return StoreFile.ResolveDataDirectory(given);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new GameSetupException($"data folder \"{given}\" cannot be used: {e.Message}", e);
        }
    }
}
