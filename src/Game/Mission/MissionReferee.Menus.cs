using TwinFronts.Engine;

namespace TwinFronts.Game;

// The in-mission menu operations; each is bound to a button of the mission scene. Panel changes
// wait 0.1 s of game time first so the button's click sound starts before the panel goes.
public partial class MissionReferee
{
    private const float ClickDelay = 0.1f;

    public void PauseButtonClicked() => OpenPanel(PauseMenu);

    public void ResumeButtonPressed() => ClosePanel(PauseMenu);

    public void SettingButtonPressed() => StartRoutine(WaitToSwitchPanels(show: SettingsPanel, hide: PauseMenu));

    public void SettingBackButtonPressed() => StartRoutine(WaitToSwitchPanels(show: PauseMenu, hide: SettingsPanel));

    public void InventoryButtonPressed() => OpenPanel(InventoryPanel);

    public void CancelButtonPressed() => ClosePanel(InventoryPanel);

    public void RestartButtonPressed()
    {
        Runtime.Log.Info("restart");
        LeaveAfterClick(Runtime.ReloadActiveScene);
    }

    public void RetryButtonPressed() => RestartButtonPressed();

    public void MainMenuButtonPressed() => LeaveAfterClick(() => LevelProgress.LoadLevel(Runtime, MainMenuName));

    public void MenuButtonPressed()
    {
        // Back to the missions of the world just played, not to the choice of worlds.
        if (LevelConfiguration.Find(LevelProgress.CurrentLevel(Runtime)) is { World: 1 or 2 } played)
            LevelMenuOpening.Of(Runtime).Ask(played.World);
        LevelProgress.LoadLevel(Runtime, LevelMenuName);
        LeaveMission();
    }

    public void ContinueButtonPressed()
    {
        LevelProgress.LoadNextLevel(Runtime);
        LeaveMission();
    }

    public void RequestRating() => Runtime.Web.Open(GameInfo.StoreListingUrl);

    public void ShareURL() => Runtime.Web.Open(GameInfo.StoreListingUrl);

    private const string MainMenuName = SceneNames.MainMenu;
    private const string LevelMenuName = SceneNames.LevelMenu;

    // The kills have already paid into the player's money; only this mission's counter is cleared.
    private void LeaveMission()
    {
        _variables.PlayerMoneyGained = 0;
        SavedVariables.SaveVariables(Runtime);
    }

    // A panel over play freezes the game and frees the pointer to work it.
    private void OpenPanel(SceneObject panel)
    {
        panel.Show();
        Time.Scale = 0f;
        Runtime.Pointer.Free();
    }

    // Play resumes at once; the panel goes after the click sound has started.
    private void ClosePanel(SceneObject panel)
    {
        StartRoutine(WaitToHide(panel));
        Time.Scale = 1f;
        Runtime.Pointer.Capture();
    }

    // Leaving the mission clears its counter now and goes where it leads after the click sound.
    private void LeaveAfterClick(Action goThere)
    {
        StartRoutine(WaitToGo(goThere));
        LeaveMission();
        Time.Scale = 1f;
    }

    private IEnumerator<object?> WaitToHide(SceneObject panel)
    {
        yield return Wait.Seconds(ClickDelay);
        panel.Hide();
    }

    private IEnumerator<object?> WaitToSwitchPanels(SceneObject show, SceneObject hide)
    {
        Time.Scale = 1f;
        yield return Wait.Seconds(ClickDelay);
        Time.Scale = 0f;
        show.Show();
        hide.Hide();
        Runtime.Pointer.Free();
    }

    private static IEnumerator<object?> WaitToGo(Action goThere)
    {
        yield return Wait.Seconds(ClickDelay);
        goThere();
    }

    /// <summary>True while the pause, settings or inventory panel or an end menu is on screen.</summary>
    public bool AnyMenuShown =>
        IsShown(PauseMenu) || IsShown(SettingsPanel) || IsShown(InventoryPanel) || IsShown(WonMenu) || IsShown(LoseMenu);

    // Scene references are checked here only because this runs every frame, also in fixture scenes without menus.
    private static bool IsShown(SceneObject? panel) => panel is { IsDestroyed: false } && panel.ActiveInScene;

    /// <summary>The display's pause button; when the scene leaves it unset, the button named after its operation.</summary>
    public Button? PauseButton;

    /// <summary>The display's inventory button; when the scene leaves it unset, the button named after its operation.</summary>
    public Button? InventoryButton;

    private bool _displayButtonsLooked;

    // The display's buttons stay on screen under every menu. Pressed there, they would stack a panel
    // on a menu, and its close would set the game running behind the menu with the pointer locked.
    private void LetDisplayButtonsWorkOnlyInPlay()
    {
        if (!_displayButtonsLooked)
        {
            _displayButtonsLooked = true;
            PauseButton ??= Object.Scene?.Find(nameof(PauseButtonClicked))?.GetComponent<Button>();
            InventoryButton ??= Object.Scene?.Find(nameof(InventoryButtonPressed))?.GetComponent<Button>();
        }
        bool inPlay = !AnyMenuShown && !Ending;
        if (PauseButton != null && PauseButton.Interactable != inPlay)
            PauseButton.Interactable = inPlay;
        if (InventoryButton != null && InventoryButton.Interactable != inPlay)
            InventoryButton.Interactable = inPlay;
    }

    partial void HandlePauseKey()
    {
        LetDisplayButtonsWorkOnlyInPlay();
        var input = Runtime.Input;
        if (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.Start))
            OnPauseKey();
        else if (input.WasPressed(InventoryKey) || input.WasPressed(InventoryPadButton))
            OnInventoryKey();
        // A shown menu needs a free pointer to be clicked; the combat kit locks it again in play.
        if (Time.Scale == 0f && AnyMenuShown && Runtime.Pointer.Lock != PointerLock.None)
            Runtime.Pointer.Free();
    }

    /// <summary>The key that opens and closes the inventory; in play the pointer is the look control, so the display's button is out of its reach.</summary>
    public const Key InventoryKey = Key.I;

    /// <summary>The pad's button for the inventory.</summary>
    public const PadButton InventoryPadButton = PadButton.Select;

    // Opens the inventory in play, as its display button does, and closes it again; on any other panel it does nothing.
    private void OnInventoryKey()
    {
        if (Time.Scale > 0f)
        {
            if (!AnyMenuShown && !Ending && InventoryPanel != null)
                InventoryButtonPressed();
        }
        else if (IsShown(InventoryPanel) && !IsShown(PauseMenu) && !IsShown(SettingsPanel))
        {
            CancelButtonPressed();
        }
    }

    // Esc pauses during play and backs out of the panel on screen; during a panel's 0.1 s switch it
    // does nothing, and so it does in the last second of a decided mission, which leads to its end menu.
    private void OnPauseKey()
    {
        if (Time.Scale > 0f)
        {
            if (!AnyMenuShown && !Ending && PauseMenu != null)
                PauseButtonClicked();
            return;
        }
        if (IsShown(WonMenu) || IsShown(LoseMenu))
            return;
        // The page opens over the pause menu, and the controls table is a page of the settings
        // panel: Esc closes those first.
        if (HowToPlay is { Shown: true } page)
            page.HideHowToPlay();
        else if (IsShown(SettingsPanel) && SettingsPanel.GetComponent<ViewSettings>() is { ControlsShown: true } view)
            view.HideControls();
        else if (IsShown(SettingsPanel))
            SettingBackButtonPressed();
        else if (IsShown(InventoryPanel))
            CancelButtonPressed();
        else if (IsShown(PauseMenu))
            ResumeButtonPressed();
    }
}
