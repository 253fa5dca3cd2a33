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
    /// <summary>Seconds of game time the back switch waits, so the button's click sound starts first.</summary>
    public const float ClickSoundSeconds = 0.1f;

    private int QulityNum;

    public string MoreGamesUrl = string.Empty;
    public Text MoneyText = null!;
    public SceneObject mainMenu = null!;
    public SceneObject WeaponMainMenu = null!;
    public SceneObject WeaponsPanal = null!;
    public SceneObject GearsPanal = null!;
    public SceneObject WeaponsPanalButtonBackG = null!;
    public SceneObject GearsPanalButtonBackG = null!;
    public SceneObject SubmainPanal = null!;
    public SceneObject ShopPanal = null!;
    public SceneObject SettingPanal = null!;
    public SceneObject MapPanal = null!;
    public SceneObject loadingPanal = null!;
    public SceneObject firstTimetext = null!;
    public Toggle toggleAudioMute = null!;
    public SceneObject privacyView = null!;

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
            firstTimetext.Show();
            FirstRunSetup.Apply(Runtime);
        }
        else
        {
            Runtime.Log.Info(FirstRunSetup.NotFirstTimeLine);
        }
        // The toggle's change notification is the settings panel's mute, which pauses the sound and stores the state.
        toggleAudioMute.IsOn = store.GetInt(GameKeys.MuteState, 0) != 1;
    }

    public void OnFrame()
    {
        QulityNum = Runtime.Store.GetInt(GameKeys.SelectedQuality, 0);
        Runtime.Graphics.SetQualityLevel(QulityNum);
        ShowMoney(Variables.PlayerMoney);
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
        SubmainPanal.Show();
        ShopPanal.Hide();
        SettingPanal.Hide();
        MapPanal.Show();
        WeaponsPanal.Show();
        GearsPanal.Hide();
        WeaponsPanalButtonBackG.Show();
        GearsPanalButtonBackG.Hide();
    }

    public void ShopButtonPressed()
    {
        mainMenu.Hide();
        WeaponMainMenu.Hide();
        SubmainPanal.Show();
        ShopPanal.Show();
        SettingPanal.Hide();
        MapPanal.Hide();
        SelectWeaponsTabAnew();
    }

    public void SettingButtonPressed()
    {
        WeaponMainMenu.Hide();
        SubmainPanal.Show();
        ShopPanal.Hide();
        SettingPanal.Show();
        MapPanal.Hide();
        SelectWeaponsTabAnew();
    }

    public void mapButtonPressed()
    {
        mainMenu.Hide();
        WeaponMainMenu.Hide();
        SubmainPanal.Show();
        ShopPanal.Hide();
        SettingPanal.Hide();
        MapPanal.Show();
        SelectWeaponsTabAnew();
    }

    public void WeaponsPanalbuttonPressed()
    {
        WeaponsPanal.Show();
        GearsPanal.Hide();
        WeaponsPanalButtonBackG.Show();
        GearsPanalButtonBackG.Hide();
    }

    public void GearsPanalbuttonPressed()
    {
        WeaponsPanal.Hide();
        GearsPanal.Show();
        WeaponsPanalButtonBackG.Hide();
        GearsPanalButtonBackG.Show();
    }

    public void BackButtonPressed() => StartRoutine(waitForClickSound());

    public IEnumerator<object?> waitForClickSound()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        BackSwitch();
    }

    private void BackSwitch()
    {
        SubmainPanal.Hide();
        mainMenu.Show();
        WeaponMainMenu.Hide();
        ShopPanal.Hide();
        SettingPanal.Hide();
        MapPanal.Hide();
        SelectWeaponsTabAnew();
    }

    // Every page switch but play leaves the weapons tab chosen, the tab pages first going through a hide.
    private void SelectWeaponsTabAnew()
    {
        WeaponsPanal.Hide();
        WeaponsPanal.Show();
        GearsPanal.Hide();
        GearsPanal.Hide();
        WeaponsPanalButtonBackG.Show();
        GearsPanalButtonBackG.Hide();
    }

    public void LevelMenu()
    {
        loadingPanal.Show();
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

    public void loadTestScene() => Runtime.LoadScene(SceneNames.Level1);

    public void loadTestScene1() => Runtime.LoadScene(SceneNames.Level2);

    public void MoreGames() => Runtime.Web.Open(MoreGamesUrl);

    public void privacy() => Runtime.Web.Open(GameInfo.PrivacyUrl);

    public void privacybutton() => privacyView.Show();

    public void privacybuttonclose() => privacyView.Hide();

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
