using TwinFronts.Engine;
using Xunit;

namespace TwinFronts.Engine.Tests;

public class SoundOutputsTests
{
    [Theory]
    // A server or container with nothing to play through: the device is not even tried.
    [InlineData("", "", true)]
    [InlineData("/dev/snd", "", false)]
    [InlineData("/dev/dsp", "", false)]
    [InlineData("/run/user/1000/pulse/native", "XDG_RUNTIME_DIR=/run/user/1000", false)]
    [InlineData("/run/user/1000/pipewire-0", "XDG_RUNTIME_DIR=/run/user/1000", false)]
    [InlineData("/run/pulse/native", "", false)]
    [InlineData("", "PULSE_SERVER=tcp:speaker.local", false)]
    [InlineData("", "PIPEWIRE_REMOTE=pipewire-1", false)]
    // A runtime folder without a sound server's socket in it is not a way out.
    [InlineData("/run/user/1000", "XDG_RUNTIME_DIR=/run/user/1000", true)]
    public void A_machine_without_any_way_out_for_sound_is_told_apart(string existing, string variable, bool none)
    {
        var paths = existing.Length == 0 ? Array.Empty<string>() : new[] { existing };
        var parts = variable.Split('=', 2);
        string? Environment(string name) => parts.Length == 2 && parts[0] == name ? parts[1] : null;
        Assert.Equal(none, SoundOutputs.None(p => paths.Contains(p), Environment));
    }
}
