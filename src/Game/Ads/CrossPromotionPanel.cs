using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The cross-promotion panel: shown half a second of game time after its scene starts, on every
/// visit; its game buttons open their store pages and leave it up, its close button hides it.
/// </summary>
public sealed class CrossPromotionPanel : Component
{
    // The names the scene gives these objects and operations, as scripts and tests find them.
    public const string AdPanelName = "adpanal";
    public const string CloseButtonPressedName = "closeButtonPress";

    /// <summary>Seconds of game time from the scene's start to the panel.</summary>
    public const float ShowDelay = 0.5f;

    /// <summary>The cross-promotion panel.</summary>
    public SceneObject AdPanel = null!;

    /// <summary>Store page of the first promoted game.</summary>
    public string GameUrl = string.Empty;

    /// <summary>Store page of the second promoted game.</summary>
    public string GameUrl1 = string.Empty;

    protected override void OnStart() => StartRoutine(WaitToShowAd());

    private IEnumerator<object?> WaitToShowAd()
    {
        yield return Wait.Seconds(ShowDelay);
        AdPanel.Show();
        AdSdk.RecordShown(Runtime, AdSdk.CrossPromotion);
    }

    public void CloseButtonPressed() => AdPanel.Hide();

    public void GameButtonPress() => Runtime.Web.Open(GameUrl);

    public void GameButtonPress1() => Runtime.Web.Open(GameUrl1);
}
