using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>The mission's referee: clock, kill count, decision and end menus.</summary>
public partial class LevelManager : Component
{
    // The mission state: process-wide, reset by every mission start.
    public static bool paused;
    public static int EnimesToKill;
    public static int HeadShots;
    public static int moneyGainedText;
    public static SceneObject? EnemyKilled_PopUp1;
    public static SceneObject? HeadShotPopUP1;
    public static SceneObject? LoseMenu1;

    /// <summary>Seconds left in the mission.</summary>
    public float time;

    private int randomEnimes;

    public Image fadeOutImage = null!;
    public Image fadeInImage = null!;
    public SceneObject FadeInImage = null!;
    public SceneObject OutOfTime = null!;
    public Text EnimiesText = null!;
    public Text TimeText = null!;

    public Text EnimiesKilledLoseMenuText = null!;
    public Text TimeLoseMenuText = null!;
    public Text HeadShotLoseMenuText = null!;
    public Text LevelNameLoseMenuText = null!;
    public Text MoneyGainedTextLoseMenu = null!;

    public Text EnimiesKilledWonMenuText = null!;
    public Text TimeWonMenuText = null!;
    public Text HeadShotWonMenuText = null!;
    public Text LevelNameWonMenuText = null!;
    public Text MoneyGainedTextWonMenu = null!;

    public Text EnemyKilled_PopUpText = null!;
    public SceneObject EnemyKilled_PopUp = null!;
    public SceneObject HeadShotPopUP = null!;
    public SceneObject LoseMenu = null!;
    public SceneObject WonMenu = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject SettingPanal = null!;
    public SceneObject InventoryPanal = null!;

    /// <summary>The enemy-spawner groups, one per mission tier.</summary>
    public List<SceneObject> EnemySpawner = new();

    /// <summary>The mission's kill target.</summary>
    public int RandomEnimes => randomEnimes;

    protected override void OnStart()
    {
        randomEnimes = 0;
    }

    protected override void OnFrame()
    {
        HandlePauseKey();
    }

    /// <summary>Esc or gamepad Start during play; the menu operations decide what it opens.</summary>
    partial void HandlePauseKey();
}
