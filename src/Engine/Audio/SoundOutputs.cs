namespace TwinFronts.Engine;

/// <summary>
/// Whether a Linux machine has anywhere sound could go: a sound card's devices, a sound server's
/// socket (PulseAudio, PipeWire), a server named in the environment, or the old OSS device.
/// With none, opening the sound layer would only load ALSA and read its configuration to fail,
/// which costs the window a megabyte that stays; the silent backend is used at once instead.
/// Other systems always try the device.
/// </summary>
internal static class SoundOutputs
{
    public static bool NoneOnThisMachine() =>
        OperatingSystem.IsLinux() && None(Path.Exists, Environment.GetEnvironmentVariable);

    /// <summary>The test itself, over the file system and environment it is handed.</summary>
    public static bool None(Func<string, bool> exists, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")) || !string.IsNullOrEmpty(environment("PIPEWIRE_REMOTE")))
            return false;
        if (exists("/dev/snd") || exists("/dev/dsp"))
            return false;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return false;
        // The system-wide sound server's socket.
        return !exists("/run/pulse/native") && !exists("/var/run/pulse/native");
    }
}
