namespace TwinFronts.Engine;

/// <summary>What a runtime is made with: its seed, whether it is headless, and the services a host or a test puts in.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; }

    public bool Headless { get; set; } = true;

    public Log? Log { get; set; }

    public SettingsStore? Store { get; set; }

    public IAudioBackend? AudioBackend { get; set; }

    /// <summary>Opens an address on the desktop; null keeps addresses in the log only.</summary>
    public Action<string>? WebLauncher { get; set; }
}
