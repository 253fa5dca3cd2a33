using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The mission's referee: when the scene starts it resets the mission state and sets the target
/// and the clock from the catalogue; every frame it refreshes the display and the end-menu texts,
/// saves the game variables, counts the clock down and decides, once, whether the mission is won
/// or lost. The texts are rebuilt only when their values change, so a steady frame makes no garbage.
/// </summary>
public partial class MissionReferee : Component, IFrameStep
{
    /// <summary>The name of the mission scene's object that carries it.</summary>
    public const string ObjectName = "LevelManager";

    // The names the scene gives these objects and operations, as scripts and tests find them.
    public const string EnemiesTextName = "EnimiesText";
    public const string KillPopupName = "EnemyKilled_PopUp";
    public const string KillPopupTextName = "EnemyKilled_PopUpText";
    public const string HeadShotPopupName = "HeadShotPopUP";
    public const string EnemiesKilledWonMenuTextName = "EnimiesKilledWonMenuText";
    public const string EnemiesKilledLoseMenuTextName = "EnimiesKilledLoseMenuText";
    public const string InventoryPanelName = "InventoryPanal";
    public const string FadeInPictureName = "FadeInImage";
    public const string FadeOutImageName = "fadeOutImage";
    public const string CancelButtonPressedName = "CanalButtonPressed";
    public const string MenuButtonPressedName = "menuButtonPressed";

    /// <summary>Length of the fade that opens a mission.</summary>
    public const float FadeOutSeconds = 3f;

    /// <summary>Length of the fade at the end-of-mission decision.</summary>
    public const float FadeInSeconds = 1f;

    /// <summary>Time between the decision and its menu.</summary>
    public const float MenuDelaySeconds = 1f;

    /// <summary>Clock of a level the catalogue does not know.</summary>
    public const float UnknownLevelTime = 300f;

    /// <summary>Seconds left in the mission.</summary>
    public float TimeLeft;

    private int killTarget;

    public Image FadeOutImage = null!;
    public Image FadeInPicture = null!;
    public SceneObject FadeInImage = null!;
    public SceneObject OutOfTime = null!;
    public Text EnemiesText = null!;
    public Text TimeText = null!;

    public Text EnemiesKilledLoseMenuText = null!;
    public Text TimeLoseMenuText = null!;
    public Text HeadShotLoseMenuText = null!;
    public Text LevelNameLoseMenuText = null!;
    public Text MoneyGainedTextLoseMenu = null!;

    /// <summary>The lose menu's line saying why the mission was lost.</summary>
    public Text LoseReasonText = null!;

    /// <summary>What the lose menu says when the clock ran out.</summary>
    public const string OutOfTimeReason = "You ran out of time.";

    /// <summary>What the lose menu says when the player was killed.</summary>
    public const string KilledReason = "You were killed.";

    public Text EnemiesKilledWonMenuText = null!;
    public Text TimeWonMenuText = null!;
    public Text HeadShotWonMenuText = null!;
    public Text LevelNameWonMenuText = null!;
    public Text MoneyGainedTextWonMenu = null!;

    public Text KillPopupText = null!;
    public SceneObject KillPopup = null!;
    public SceneObject HeadShotPopup = null!;
    public SceneObject LoseMenu = null!;
    public SceneObject WonMenu = null!;
    public SceneObject PauseMenu = null!;
    public SceneObject SettingsPanel = null!;
    public SceneObject InventoryPanel = null!;

    /// <summary>The enemy-spawner groups, one per mission tier.</summary>
    public List<SceneObject> EnemySpawner = new();

    private bool _decided;
    private MissionOutcome _outcome;
    private const string PopupPrefix = "Kill +";
    private int _shownPopupMoney = int.MinValue;
    private int _shownMoneyGained = int.MinValue;
    private int _shownKillCount = int.MinValue;
    private int _shownHeadShots = int.MinValue;
    private int _clockMinutes = int.MinValue;
    private int _clockSeconds = int.MinValue;
    private int _shownKills = int.MinValue;
    private int _shownTarget = int.MinValue;
    private string? _shownLevel;

    // The end-menu steps, made with the scene, so the decision makes no garbage.
    private readonly Action _showWonMenu;
    private readonly Action _showLoseMenu;

    public MissionReferee()
    {
        _showWonMenu = ShowWonMenu;
        _showLoseMenu = ShowLoseMenu;
    }

    /// <summary>The referee of the runtime's running mission, or null outside a mission scene.</summary>
    public static MissionReferee? RunningIn(EngineRuntime runtime) => MissionState.Of(runtime).Running;

    // The runtime's mission state, found once when the referee is created.
    private MissionState _state = null!;
    private Variables _variables = null!;

    /// <summary>The mission's kill target.</summary>
    public int KillTarget => killTarget;

    /// <summary>True once the end-of-mission decision has been taken.</summary>
    public bool Decided => _decided;

    // Set when the player's death fade begins: from then on the mission is over, as after a decision.
    private bool _playerDying;

    /// <summary>True from the decision or the player's death on: the mission runs out its last second into an end menu.</summary>
    public bool Ending => _decided || _playerDying;

    /// <summary>Stars the win earned, 0 before a win.</summary>
    public int StarsEarned { get; private set; }

    /// <summary>How the mission has ended so far.</summary>
    public MissionOutcome Outcome => _outcome;

    // The texts written in play get their room while the scene loads.
    protected override void OnCreate()
    {
        _state = MissionState.Of(Runtime);
        _variables = Variables.Of(Runtime);
        foreach (var text in new[]
        {
            EnemiesText, TimeText, KillPopupText, EnemiesKilledLoseMenuText, TimeLoseMenuText, HeadShotLoseMenuText,
            MoneyGainedTextLoseMenu, EnemiesKilledWonMenuText, TimeWonMenuText, HeadShotWonMenuText, MoneyGainedTextWonMenu,
        })
        {
            text?.Reserve(24);
        }
        // The keys a win stores its stars under, built now rather than in the winning frame.
        LevelProgress.Of(Runtime).PrepareKeys(LevelProgress.CurrentLevel(Runtime));
    }

    protected override void OnStart()
    {
        var state = _state;
        state.Running = this;
        Runtime.Time.Scale = 1f;
        SavedVariables.Load(Runtime);

        state.CurrentLoseMenu = LoseMenu;
        state.CurrentKillPopup = KillPopup;
        state.CurrentHeadShotPopup = HeadShotPopup;

        state.Paused = false;
        state.EnemiesKilled = 0;
        state.HeadShots = 0;

        FadeOut();
        FadeInPicture.Alpha = 0f;

        var tier = MissionCatalogue.LookupMission(LevelProgress.CurrentLevel(Runtime));
        if (tier is { } t)
        {
            EnemySpawner[t.Tier].Show();
            killTarget = t.KillTarget;
            TimeLeft = t.TimeLimit;
        }
        else
        {
            // Half-open range: 4 to 9 inclusive.
            killTarget = Runtime.Random.Range(4, 10);
            TimeLeft = UnknownLevelTime;
        }
    }

    public void OnFrame()
    {
        // Every text is written in place from its numbers and changes only when they do, so a
        // running mission makes no garbage however often its figures change.
        Span<char> line = stackalloc char[32];
        int minutes = MissionClock.Minutes(TimeLeft);
        int seconds = MissionClock.Seconds(TimeLeft);
        if (minutes != _clockMinutes || seconds != _clockSeconds)
        {
            _clockMinutes = minutes;
            _clockSeconds = seconds;
            var clock = FormatClock(line, minutes, seconds);
            TimeLoseMenuText.SetValue(clock);
            TimeWonMenuText.SetValue(clock);
            TimeText.SetValue(clock);
        }

        var state = _state;
        if (state.KillPopupMoney != _shownPopupMoney || KillPopupText.Chars.IsEmpty)
            WriteKillPopup();

        SetBoth(MoneyGainedTextLoseMenu, MoneyGainedTextWonMenu, ref _shownMoneyGained, _variables.PlayerMoneyGained, line);

        SavedVariables.SaveVariables(Runtime);

        SetBoth(EnemiesKilledLoseMenuText, EnemiesKilledWonMenuText, ref _shownKillCount, state.EnemiesKilled, line);
        SetBoth(HeadShotLoseMenuText, HeadShotWonMenuText, ref _shownHeadShots, state.HeadShots, line);

        string level = LevelProgress.CurrentLevel(Runtime);
        if (!ReferenceEquals(level, _shownLevel))
        {
            _shownLevel = level;
            LevelNameLoseMenuText.Value = level;
            LevelNameWonMenuText.Value = level;
        }

        if (state.EnemiesKilled != _shownKills || killTarget != _shownTarget)
        {
            _shownKills = state.EnemiesKilled;
            _shownTarget = killTarget;
            EnemiesText.SetValue(KillsOfTarget(line, state.EnemiesKilled, killTarget));
        }

        TimeLeft -= Runtime.Time.Delta;

        if (!_decided)
            Decide(level);

        HandlePauseKey();
    }

    /// <summary>
    /// Writes the kill popup's reward now. A kill is paid during other components' frame steps,
    /// some after this one's, so without it the popup's first frame showed the previous reward.
    /// </summary>
    internal void WriteKillPopup()
    {
        Span<char> line = stackalloc char[32];
        _shownPopupMoney = _state.KillPopupMoney;
        KillPopupText.SetValue(Prefixed(line, PopupPrefix, _state.KillPopupMoney));
    }

    private void Decide(string level)
    {
        // The win test comes first, so a target reached with exactly 0.0 s left still wins.
        if (TimeLeft >= 0f && _state.EnemiesKilled >= killTarget)
        {
            _decided = true;
            _outcome = MissionOutcome.Won;
            StarsEarned = StarsFor(TimeLeft);
            for (int star = 0; star < StarsEarned; star++)
                LevelProgress.SetLevelFlag(Runtime, level, StarFlags[star], true);
            LevelProgress.SetLevelCompleted(Runtime, level, true);
            FadeIn();
            CallAfter(_showWonMenu, MenuDelaySeconds);
        }
        else if (TimeLeft < 0f)
        {
            _decided = true;
            _outcome = MissionOutcome.Lost;
            LoseReasonText.Value = OutOfTimeReason;
            FadeIn();
            CallAfter(_showLoseMenu, MenuDelaySeconds);
        }
    }

    /// <summary>Seconds left at the win from which it earns two stars.</summary>
    public const float TwoStarsFrom = 40f;

    /// <summary>Seconds left at the win from which it earns three stars.</summary>
    public const float ThreeStarsFrom = 80f;

    /// <summary>The level flags a win sets, one for each star it earned: the first always.</summary>
    private static readonly string[] StarFlags = ["star_1", "star_2", "star_3"];

    /// <summary>Stars a win earns by the seconds left: three from <see cref="ThreeStarsFrom"/>, two from <see cref="TwoStarsFrom"/>, else one.</summary>
    public static int StarsFor(float timeLeft) => timeLeft >= ThreeStarsFrom ? 3 : timeLeft >= TwoStarsFrom ? 2 : 1;

    /// <summary>Fades the opening image away over three seconds of game time.</summary>
    public void FadeOut() => FadeOutImage.FadeAlpha(0f, FadeOutSeconds);

    /// <summary>Fades the closing image in over one second of game time.</summary>
    public void FadeIn() => FadeInPicture.FadeAlpha(1f, FadeInSeconds);

    // The decision shows its menus through a step made with the scene (no garbage at the win);
    // these routines are the same steps for a caller that runs the wait itself.

    /// <summary>A routine that waits the menu delay and then shows the won menu.</summary>
    public IEnumerator<object?> WaitToShowWonMenu()
    {
        yield return Wait.Seconds(MenuDelaySeconds);
        ShowWonMenu();
    }

    /// <summary>A routine that waits the menu delay and then shows the lose menu.</summary>
    public IEnumerator<object?> WaitToShowLoseMenu()
    {
        yield return Wait.Seconds(MenuDelaySeconds);
        ShowLoseMenu();
    }

    private void ShowWonMenu()
    {
        FadeInImage.Hide();
        HidePopups();
        WonMenu.Show();
        TogglePaused(Runtime);
    }

    private void ShowLoseMenu()
    {
        FadeInImage.Hide();
        HidePopups();
        OutOfTime.Show();
        LoseMenu.Show();
        TogglePaused(Runtime);
    }

    // The game freezes under an end menu, and with it the popups' hide timers: the last kill's
    // popup would otherwise stay on screen over the menu for good.
    private void HidePopups()
    {
        HidePopup(KillPopup);
        HidePopup(HeadShotPopup);
    }

    private static void HidePopup(SceneObject? popup)
    {
        if (popup is not { IsDestroyed: false })
            return;
        if (popup.GetComponent<ScorePopup>() is { } rising)
            rising.ReturnAndHide();
        else
            popup.Hide();
    }

    /// <summary>
    /// The player's death: the kit's fade image darkens over the fade length, then the lose menu
    /// shows and the game freezes. The kit runs this on its fade object.
    /// </summary>
    public static IEnumerator<object?> PlayerDeathFadeOut(Image fadeImage, Rgba color, float fadeLength)
    {
        ArgumentNullException.ThrowIfNull(fadeImage);
        return PlayerDeathFadeOutSteps(fadeImage, color, fadeLength);
    }

    private static IEnumerator<object?> PlayerDeathFadeOutSteps(Image fadeImage, Rgba color, float fadeLength)
    {
        var runtime = fadeImage.Runtime;
        if (MissionState.Of(runtime).Running is { } running)
            running._playerDying = true;
        fadeImage.Color = color.WithAlpha(0f);
        float elapsed = 0f;
        while (elapsed < fadeLength)
        {
            elapsed += runtime.Time.Delta;
            fadeImage.Color = color.WithAlpha(Math.Clamp(elapsed / fadeLength, 0f, 1f));
            yield return null;
        }
        // A death once the clock has already lost the mission keeps the clock's reason.
        var state = MissionState.Of(runtime);
        var dying = state.Running is { _outcome: MissionOutcome.Playing } m ? m : null;
        if (dying != null)
            dying.LoseReasonText.Value = KilledReason;
        state.Running?.HidePopups();
        state.CurrentLoseMenu?.Show();
        if (dying != null)
            dying._outcome = MissionOutcome.Died;
        TogglePaused(runtime);
        yield return Wait.Seconds(MenuDelaySeconds);
        fadeImage.Object.Hide();
    }

    private static void TogglePaused(EngineRuntime runtime)
    {
        var state = MissionState.Of(runtime);
        state.Paused = !state.Paused;
        if (state.Paused)
            runtime.Time.Scale = 0f;
        // An end menu is worked with the pointer, which play keeps locked to the look control.
        runtime.Pointer.Free();
    }

    protected override void OnDestroy()
    {
        if (_state?.Running == this)
            _state.Running = null;
    }

    /// <summary>Esc or gamepad Start during play; the menu operations decide what it opens.</summary>
    partial void HandlePauseKey();

    /// <summary>Shows a number on both texts when it changed (or a text is still empty).</summary>
    private static void SetBoth(Text a, Text b, ref int shown, int value, Span<char> line)
    {
        if (value == shown && !a.Chars.IsEmpty && !b.Chars.IsEmpty)
            return;
        shown = value;
        var digits = Prefixed(line, string.Empty, value);
        a.SetValue(digits);
        b.SetValue(digits);
    }

    private static ReadOnlySpan<char> Prefixed(Span<char> line, string prefix, int value)
    {
        prefix.AsSpan().CopyTo(line);
        value.TryFormat(line[prefix.Length..], out int n, default, CultureInfo.InvariantCulture);
        return line[..(prefix.Length + n)];
    }

    /// <summary>The clock as <see cref="MissionClock.Format(int, int)"/> writes it, in place.</summary>
    private static ReadOnlySpan<char> FormatClock(Span<char> line, int minutes, int seconds) => MissionClock.Write(line, minutes, seconds);

    private static ReadOnlySpan<char> KillsOfTarget(Span<char> line, int kills, int target)
    {
        kills.TryFormat(line, out int n, default, CultureInfo.InvariantCulture);
        " / ".AsSpan().CopyTo(line[n..]);
        n += 3;
        target.TryFormat(line[n..], out int m, default, CultureInfo.InvariantCulture);
        return line[..(n + m)];
    }
}

/// <summary>Where a mission stands: still playing, or how it ended.</summary>
public enum MissionOutcome
{
    Playing,
    Won,
    Lost,
    Died,
}
