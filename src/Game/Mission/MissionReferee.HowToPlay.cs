namespace TwinFronts.Game;

// The pause menu's way to the "How to play" page, which opens over it while the game stays frozen.
public partial class MissionReferee
{
    /// <summary>The mission's "How to play" page; null in a scene without one.</summary>
    public HowToPlayPage? HowToPlay { get; set; }

    public void ShowHowToPlay() => HowToPlay?.ShowHowToPlay();
}
