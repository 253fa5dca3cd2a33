using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The main menu: sets up a fresh installation, keeps the money label, the stored quality and the
/// saved game variables current every frame, switches between the front page and the weapons,
/// shop, settings and map pages, and leads on to the level menu.
/// </summary>
public class MainMenuManager : Component, IFrameStep
{
    // The names the scene gives these objects and operations, as scripts and tests find them.
    public const string SubmainPanelName = "SubmainPanal";
    public const string FirstTimeTextName = "firstTimetext";
    public const string PrivacyViewName = "privacyView";
    public const string OpenPrivacyPageName = "privacy";
    public const string PrivacyCloseButtonPressedName = "privacybuttonclose";
    public const string LoadingPanelName = "loadingPanal";
    public const string FrontPageName = "mainMenu";
    public const string MapButtonPressedName = "mapButtonPressed";
    public const string PrivacyButtonPressedName = "privacybutton";
    public const string MapPanelName = "MapPanal";
    public const string WeaponsTabBackingName = "WeaponsPanalButtonBackG";
    public const string GearsTabBackingName = "GearsPanalButtonBackG";
    public const string WeaponsTabButtonPressedName = "WeaponsPanalbuttonPressed";
    public const string GearsTabButtonPressedName = "GearsPanalbuttonPressed";
    public const string WeaponsPanelName = "WeaponsPanal";
    public const string GearsPanelName = "GearsPanal";
    public const string ShopPanelName = "ShopPanal";
    public const string SettingsPanelName = "SettingPanal";
    public const string LoadTestSceneName = "loadTestScene";
    public const string LoadTestScene1Name = "loadTestScene1";

    /// <summary>Seconds of game time the back switch waits, so the button's click sound starts first.</summary>
    public const float ClickSoundSeconds = 0.1f;

    private int QulityNum;

    public string MoreGamesUrl = string.Empty;
    public Text MoneyText = null!;
    public SceneObject FrontPage = null!;
    public SceneObject WeaponMainMenu = null!;
    public SceneObject WeaponsPanel = null!;
    public SceneObject GearsPanel = null!;
    public SceneObject WeaponsTabBacking = null!;
    public SceneObject GearsTabBacking = null!;
    public SceneObject SubmainPanel = null!;
    public SceneObject ShopPanel = null!;
    public SceneObject SettingsPanel = null!;
    public SceneObject MapPanel = null!;
    public SceneObject LoadingPanel = null!;
    public SceneObject FirstTimeText = null!;
    public Toggle AudioMuteToggle = null!;
    public SceneObject PrivacyView = null!;

    private int _moneyShown;
    private string? _moneyText;

    /// <summary>The quality level index applied on the last frame.</summary>
    internal int AppliedQuality => QulityNum;

    protected override void OnStart()
    {
        SavedVariables.Load(Runtime);
        var store = Runtime.Store;
        if (store.GetInt(GameKeys.FirstTimeOpening, GameKeys.FirstTimeOpeningMissing) == 1)
        {
            FirstTimeText.Show();
            FirstRunSetup.Apply(Runtime);
        }
        else
        {
            Runtime.Log.Info(FirstRunSetup.NotFirstTimeLine);
        }
        // The toggle's change notification is the settings panel's mute, which pauses the sound and stores the state.
        AudioMuteToggle.IsOn = store.GetInt(GameKeys.MuteState, 0) != 1;
    }

    public void OnFrame()
    {
        QulityNum = Runtime.Store.GetInt(GameKeys.SelectedQuality, 0);
        Runtime.Graphics.SetQualityLevel(QulityNum);
        ShowMoney(Variables.Of(Runtime).PlayerMoney);
        SavedVariables.SaveVariables(Runtime);
    }

    // A new text is made only when the money changed, so an idle menu makes no garbage.
    private void ShowMoney(int money)
    {
        if (_moneyText != null && money == _moneyShown && ReferenceEquals(MoneyText.Value, _moneyText))
            return;
        _moneyShown = money;
        _moneyText = money.ToString(CultureInfo.InvariantCulture);
        MoneyText.Value = _moneyText;
    }

    public void PlayButtonPressed()
    {
        WeaponMainMenu.Show();
        SubmainPanel.Show();
        ShopPanel.Hide();
        SettingsPanel.Hide();
        MapPanel.Show();
        WeaponsPanel.Show();
        GearsPanel.Hide();
        WeaponsTabBacking.Show();
        GearsTabBacking.Hide();
    }

    public void ShopButtonPressed()
    {
        FrontPage.Hide();
        WeaponMainMenu.Hide();
        SubmainPanel.Show();
        ShopPanel.Show();
        SettingsPanel.Hide();
        MapPanel.Hide();
        SelectWeaponsTabAnew();
    }

    public void SettingButtonPressed()
    {
        WeaponMainMenu.Hide();
        SubmainPanel.Show();
        ShopPanel.Hide();
        SettingsPanel.Show();
        MapPanel.Hide();
        SelectWeaponsTabAnew();
    }

    public void MapButtonPressed()
    {
        FrontPage.Hide();
        WeaponMainMenu.Hide();
        SubmainPanel.Show();
        ShopPanel.Hide();
        SettingsPanel.Hide();
        MapPanel.Show();
        SelectWeaponsTabAnew();
    }

    public void WeaponsTabButtonPressed()
    {
        WeaponsPanel.Show();
        GearsPanel.Hide();
        WeaponsTabBacking.Show();
        GearsTabBacking.Hide();
    }

    public void GearsTabButtonPressed()
    {
        WeaponsPanel.Hide();
        GearsPanel.Show();
        WeaponsTabBacking.Hide();
        GearsTabBacking.Show();
    }

    public void BackButtonPressed() => StartRoutine(WaitForClickSound());

    public IEnumerator<object?> WaitForClickSound()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        BackSwitch();
    }

    private void BackSwitch()
    {
        SubmainPanel.Hide();
        FrontPage.Show();
        WeaponMainMenu.Hide();
        ShopPanel.Hide();
        SettingsPanel.Hide();
        MapPanel.Hide();
        SelectWeaponsTabAnew();
    }

    // Every page switch but play leaves the weapons tab chosen, the tab pages first going through a hide.
    private void SelectWeaponsTabAnew()
    {
        WeaponsPanel.Hide();
        WeaponsPanel.Show();
        GearsPanel.Hide();
        GearsPanel.Hide();
        WeaponsTabBacking.Show();
        GearsTabBacking.Hide();
    }

    public void LevelMenu()
    {
        LoadingPanel.Show();
        Runtime.LoadSceneInBackground(SceneNames.LevelMenu);
    }

    /// <summary>The map's world 1 card: the level menu, opened on world 1's missions.</summary>
    public void OpenWorld1()
    {
        LevelMenuOpening.Of(Runtime).Ask(1);
        LevelMenu();
    }

    /// <summary>The map's world 2 card: the level menu, opened on world 2's missions.</summary>
    public void OpenWorld2()
    {
        LevelMenuOpening.Of(Runtime).Ask(2);
        LevelMenu();
    }

    public void LoadTestScene() => Runtime.LoadScene(SceneNames.Level1);

    public void LoadTestScene1() => Runtime.LoadScene(SceneNames.Level2);

    public void MoreGames() => Runtime.Web.Open(MoreGamesUrl);

    public void OpenPrivacyPage() => Runtime.Web.Open(GameInfo.PrivacyUrl);

    public void PrivacyButtonPressed() => PrivacyView.Show();

    public void PrivacyCloseButtonPressed() => PrivacyView.Hide();

    public void Quit() => Runtime.Quit();

    /// <summary>Does nothing here: rating belongs to the in-mission menus and the rating panel.</summary>
    public void RequestRating()
    {
    }

    /// <summary>Does nothing here: sharing belongs to the in-mission menus.</summary>
    public void ShareURL()
    {
    }
}
