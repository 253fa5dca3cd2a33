using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Re-applies a stored muted state when the main menu starts: the sound toggle is set on unless
/// "MuteState" is 1, and the toggle's change notification (bound to the settings panel's
/// <c>mute</c>) pauses the sound.
/// </summary>
public sealed class MuteStateRestorer : Component
{
    public Toggle? toggleAudioMute;

    protected override void OnStart()
    {
        if (toggleAudioMute != null)
            toggleAudioMute.IsOn = GameStore.Store.GetInt(GameKeys.MuteState, 0) != 1;
    }
}
