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

    /// <summary>How the ad SDK answers in this run.</summary>
    public AdsMode Ads { get; set; } = AdsMode.Fill;

    /// <summary>
    /// Opens the run's window once every check has passed and before anything in the data folder
    /// changes, so a window that cannot open leaves the folder as it was. The second argument
    /// gives the folder back as it was found, for a failure that ends the process where it stands.
    /// </summary>
    public Action<EngineRuntime, Action>? OpenWindow { get; set; }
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
    private readonly DataFolderLock? _folderLock;
    private bool _disposed;

    internal GameSession(EngineRuntime runtime, string? dataDirectory, PlayerLogFile? playerLog, DataFolderLock? folderLock, string firstScene)
    {
        Runtime = runtime;
        DataDirectory = dataDirectory;
        _playerLog = playerLog;
        _folderLock = folderLock;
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

    /// <summary>True when the last write, as the session closed, failed: the disk keeps an older state than the game had.</summary>
    public bool FinalSaveFailed { get; private set; }

    /// <summary>Writes the store if it changed, closes the log file and gives the data folder free.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            if (Runtime.Store.Persistence is { } file && !file.FlushFinal())
            {
                FinalSaveFailed = true;
                Runtime.Log.Error($"Stored settings could not be written at exit ({file.WriteError}); the changes since the last save are lost");
            }
        }
        finally
        {
            _playerLog?.Dispose();
            _folderLock?.Dispose();
        }
    }
}

/// <summary>Start-up wiring of the game: runtime, store file, log sinks, scenes, templates, hooks and sounds.</summary>
public static class GameSetup
{
    /// <summary>The game's data folder under the user's data folder, and how a player names another.</summary>
    public static readonly DataFolderNames DataFolderNames = new(
        FolderName: "twinfronts",
        WindowsFolderName: "TwinFronts",
        EnvironmentVariable: "TWINFRONTS_DATA_DIR",
        OptionName: "--data-dir");

    /// <summary>
    /// Makes the runtime and everything the game needs in it. Every check that can fail runs
    /// before anything in the data folder changes, so a refused start leaves it as it was: the
    /// first scene, then the folder, its settings file (there and readable), its log's name and
    /// whether it can be written, then the folder's lock; only then is the store read (an
    /// unreadable file is moved aside, stale temporary files removed) and player.log begun.
    /// </summary>
    public static GameSession CreateRuntime(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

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
        AdSdk.Configure(runtime, options.Ads);

        var first = options.Scene ?? SceneNames.Splash;
        if (FirstSceneProblem(runtime, first) is { } problem)
            throw new GameSetupException(problem);

        if (!options.OpenStore)
            return new GameSession(runtime, null, null, null, first);

        var dataDirectory = ResolveDataDirectory(options.DataDirectory);
        bool hadLockFile = File.Exists(Path.Combine(dataDirectory, DataFolderLock.FileName));
        var folderLock = LockDataFolder(dataDirectory);
        if (options.OpenWindow is { } openWindow)
        {
            void GiveBack()
            {
                folderLock.Dispose();
                if (!hadLockFile)
                    File.Delete(folderLock.FilePath);
            }
            try
            {
                openWindow(runtime, GiveBack);
            }
            catch
            {
                GiveBack();
                throw;
            }
        }
        PlayerLogFile playerLog;
        try
        {
            // A save after a kill or a purchase must not stall the frame on the disk.
            SettingsFile.Open(runtime.Store, dataDirectory, log).BackgroundWrites = true;
            playerLog = PlayerLogFile.OpenFor(log, dataDirectory, withEarlierLines: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock.Dispose();
            throw Unusable(dataDirectory, e);
        }
        log.Info($"Data folder: {dataDirectory}");
        // The quality and frame-rate cap the player chose last come back with the next start, whichever scene opens.
        SettingsControls.ApplyStoredGraphics(runtime);
        return new GameSession(runtime, dataDirectory, playerLog, folderLock, first);
    }

    /// <summary>Checks the folder without changing anything in it, then takes it for this run: one game per data folder.</summary>
    private static DataFolderLock LockDataFolder(string dataDirectory)
    {
        try
        {
            DataFolder.Check(dataDirectory);
            return DataFolderLock.Acquire(dataDirectory);
        }
        catch (DataFolderInUseException e)
        {
            throw new GameSetupException($"data folder {Printable.Quote(dataDirectory)} is in use by another Twin Fronts run; close it or give another {DataFolderNames.OptionName}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unusable(dataDirectory, e);
        }
    }

    private static GameSetupException Unusable(string dataDirectory, Exception e) =>
        new($"data folder {Printable.Quote(dataDirectory)} cannot be used: {Printable.Text(e is DataFolderException d ? d.Reason : e.Message)}", e);

    /// <summary>Why the name cannot open the run, or null when it can.</summary>
    private static string? FirstSceneProblem(EngineRuntime runtime, string name)
    {
        if (LevelConfiguration.Find(name) is { } level)
        {
            return runtime.HasScene(level.Scene)
                ? null
                : $"level {Printable.Quote(name)} has no scene in this build (it needs scene {Printable.Quote(level.Scene)}); use --list-levels to see the valid names";
        }
        return runtime.HasScene(name) ? null : $"unknown scene or level {Printable.Quote(name)}; use --list-levels to see the valid names";
    }

    /// <summary>The level names a run can open with: those whose scene is in this build of the runtime.</summary>
    public static IEnumerable<string> LevelNames(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return LevelConfiguration.Levels.Where(l => runtime.HasScene(l.Scene)).Select(l => l.Name);
    }

    /// <summary>Sets the command line's switches of the run in its runtime.</summary>
    public static void ApplyRunSwitches(EngineRuntime runtime, bool autoplay, BotProfile profile = BotProfile.Expert, bool tester = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var switches = RunSwitches.Of(runtime);
        switches.Autoplay = autoplay;
        switches.AutoplayProfile = profile;
        switches.TesterTools = tester;
    }

    /// <summary>Puts <paramref name="entries"/> in place of the runtime's stored settings, with their quality and frame rate, before the first scene opens.</summary>
    public static void UseStore(EngineRuntime runtime, IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(entries);
        runtime.Store.DeleteAll();
        foreach (var (key, value) in entries)
            runtime.Store.Set(key, value);
        SettingsControls.ApplyStoredGraphics(runtime);
    }

    /// <summary>The stored settings of a data folder, read without changing anything on disk; empty when there is no file.</summary>
    public static SettingsStore ReadStoreReadOnly(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var store = new SettingsStore();
        var shown = Printable.Quote(dataDirectory);
        string full;
        try
        {
            full = Path.GetFullPath(dataDirectory);
            // A folder that is not there yet is a fresh installation; a file where it should be is no folder at all.
            for (var part = full; part != null; part = Path.GetDirectoryName(part))
            {
                var kind = FileKinds.Of(part);
                if (kind == FileKind.Missing)
                    continue;
                if (kind != FileKind.Directory)
                {
                    throw new GameSetupException(part == full
                        ? $"data folder {shown} cannot be used: it is a file, not a folder"
                        : $"data folder {shown} cannot be used: {Printable.Quote(part)} is a file, not a folder");
                }
                break;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw new GameSetupException($"data folder {shown} cannot be used: {Printable.Text(e.Message)}", e);
        }
        var path = Path.Combine(full, SettingsFile.FileName);
        var quoted = Printable.Quote(path);
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing:
                    return store;
                case FileKind.Directory:
                    throw new GameSetupException($"{quoted} cannot be read: it is a folder");
                case FileKind.Regular:
                    break;
                default:
                    throw new GameSetupException($"{quoted} cannot be read: it is not a regular file");
            }
            foreach (var (key, value) in SettingsFile.ReadFile(path))
                store.Set(key, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new GameSetupException($"{quoted} cannot be read: {Printable.Text(e.Message)}", e);
        }
        return store;
    }

    /// <summary>The data folder of the run (see <see cref="DataFolder.Resolve(string?, DataFolderNames)"/>), as a clear start-up error when there is none.</summary>
    public static string ResolveDataDirectory(string? given)
    {
        try
        {
            return DataFolder.Resolve(given, DataFolderNames);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new GameSetupException($"data folder {Printable.Quote(given)} cannot be used: {Printable.Text(e.Message)}", e);
        }
    }
}
