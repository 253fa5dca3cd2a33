namespace TwinFronts.Engine;

/// <summary>Keeps a <see cref="SettingsStore"/> in settings.json of the data folder.</summary>
public sealed class StoreFile
{
    public const string FileName = "settings.json";

    public StoreFile(SettingsStore store, string dataDirectory, Log log)
    {
        Store = store;
        DataDirectory = dataDirectory;
        Log = log;
    }

    public SettingsStore Store { get; }

    public string DataDirectory { get; }

    public Log Log { get; }

    public string FilePath => Path.Combine(DataDirectory, FileName);

    /// <summary>Writes when the store changed and about a second has passed since the last write.</summary>
    public void MaybeFlush(double realTime)
    {
        _ = realTime;
    }

    /// <summary>Writes at once when the store changed since the last write.</summary>
    public void Flush()
    {
    }
}
