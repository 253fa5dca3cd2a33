namespace TwinFronts.Engine;

/// <summary>
/// A data folder, or the settings file in it, that the game cannot use; <see cref="Reason"/>
/// says why in a few words, the message says it with the folder.
/// </summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException()
    {
        Reason = string.Empty;
    }

    public DataFolderException(string message)
        : base(message)
    {
        Reason = message;
    }

    public DataFolderException(string message, Exception inner)
        : base(message, inner)
    {
        Reason = message;
    }

    public DataFolderException(string dataDirectory, string reason, Exception? inner)
        : base($"The data folder {Printable.Quote(dataDirectory)} cannot be used: {reason}", inner)
    {
        Reason = reason;
    }

    public string Reason { get; }
}

/// <summary>The names a game gives its data folder: the folder's own and how a player picks another.</summary>
/// <param name="FolderName">The folder's name under the user's data folder on Linux.</param>
/// <param name="WindowsFolderName">Its name under the local application data folder on Windows.</param>
/// <param name="EnvironmentVariable">The variable that names another folder.</param>
/// <param name="OptionName">The command-line option that names another folder, as errors spell it.</param>
public sealed record DataFolderNames(string FolderName, string WindowsFolderName, string EnvironmentVariable, string OptionName);

/// <summary>Where the data folder is and whether the game can use it, found without changing anything in it.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: the command line's, else the game's environment variable, else on Windows
    /// the per-user local application data folder, else $XDG_DATA_HOME, else ~/.local/share.
    /// </summary>
    /// <exception cref="IOException">No folder can be found (no home).</exception>
    public static string Resolve(string? commandLineDir, DataFolderNames names) =>
        Resolve(commandLineDir, names, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : null);

    /// <param name="localAppData">The local application data folder on Windows; null elsewhere.</param>
    internal static string Resolve(string? commandLineDir, DataFolderNames names, Func<string, string?> environment, string? home, string? localAppData = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineDir))
            return Path.GetFullPath(commandLineDir);
        var own = environment(names.EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);
        if (!string.IsNullOrWhiteSpace(localAppData))
            return Path.Combine(localAppData, names.WindowsFolderName);
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, names.FolderName);
        if (string.IsNullOrWhiteSpace(home))
            home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            throw new IOException($"No data folder: give {names.OptionName}, or set {names.EnvironmentVariable} or HOME");
        return Path.Combine(home, ".local", "share", names.FolderName);
    }

    /// <summary>
    /// Makes sure the folder can hold the stored settings and the log, changing nothing in it:
    /// creates the folder when it is missing, checks that settings.json is a file that can be
    /// read when there is one, that player.log is no folder, pipe or device, and proves the folder
    /// writable by creating and removing a temporary file of its own. A start runs this before it
    /// takes the folder's lock, moves an unreadable file aside or begins the log, so a refused
    /// start leaves the folder as it was.
    /// </summary>
    /// <returns>The folder's full path.</returns>
    /// <exception cref="DataFolderException">The folder cannot be used; the reason says why.</exception>
    public static string Check(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        string full;
        try
        {
            full = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(full);
            var settings = Path.Combine(full, SettingsFile.FileName);
            switch (FileKinds.Of(settings))
            {
                case FileKind.Missing:
                    break;
                case FileKind.Regular:
                    // Opening proves it readable; what is in it is judged when it is read.
                    using (new FileStream(settings, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                    {
                    }
                    break;
                case FileKind.Directory:
                    throw new DataFolderException(dataDirectory, $"{SettingsFile.FileName} is a folder", null);
                default:
                    throw new DataFolderException(dataDirectory, $"{SettingsFile.FileName} is not a regular file", null);
            }
            foreach (var name in new[] { PlayerLogFile.FileName, DataFolderLock.FileName })
            {
                switch (FileKinds.Of(Path.Combine(full, name), followLinks: false))
                {
                    case FileKind.Directory:
                        throw new DataFolderException(dataDirectory, $"{name} is a folder", null);
                    case FileKind.Other:
                        throw new DataFolderException(dataDirectory, $"{name} is not a regular file", null);
                }
            }
            var probe = SettingsFile.NewTempPath(full);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (DataFolderException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(dataDirectory, e.Message, e);
        }
        return full;
    }
}
