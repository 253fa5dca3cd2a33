using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// What the main menu does when it starts: the game variables are loaded from the store (so the
/// money and counts shown next are the saved ones), and a stored muted state is re-applied: the
/// sound toggle is set on unless "MuteState" is 1, and the toggle's change notification (bound to
/// the settings panel's <c>mute</c>) pauses the sound.
/// </summary>
public sealed class MainMenuStart : Component
{
    public Toggle? toggleAudioMute;

    protected override void OnStart()
    {
        SavedVariables.Load(Runtime);
        if (toggleAudioMute != null)
            toggleAudioMute.IsOn = Runtime.Store.GetInt(GameKeys.MuteState, 0) != 1;
    }
}
