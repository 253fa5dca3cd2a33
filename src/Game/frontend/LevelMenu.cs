using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The world and level menu: shows the money, switches between the world map and the two world
/// panels (which hold the kit's level selection, and so start the missions), and leads back to
/// the main menu. Every switch waits on game time first, so the button's click sound starts.
/// </summary>
public class LevelMenu : Component
{
    public const float ClickSoundSeconds = 0.1f;

    /// <summary>World 2 opens after a longer wait than world 1.</summary>
    public const float World2Seconds = 1.5f;

    /// <summary>How long the world panels keep the visibility the scene gives them.</summary>
    public const float OpeningSeconds = 0.5f;

    public Text MoneyText = null!;
    public SceneObject MapPanal = null!;
    public SceneObject World1Panal = null!;
    public SceneObject World2Panal = null!;
    public SceneObject backButton1 = null!;
    public SceneObject backButton2 = null!;

    private Routine? _opening;

    protected override void OnStart()
    {
        // The money in memory, shown once: it does not change while the menu is open.
        MoneyText.Value = Variables.playerMoney.ToString(CultureInfo.InvariantCulture);
        backButton2.Hide();
        _opening = StartRoutine(WaittocloseWorldsPanal());
    }

    public IEnumerator<object?> WaittocloseWorldsPanal()
    {
        yield return Wait.Seconds(OpeningSeconds);
        World1Panal.Hide();
        World2Panal.Hide();
    }

    public void World1buttonPressed() => StartRoutine(WorldButton1Wait());

    public void World2buttonPressed() => StartRoutine(WorldButton2Wait());

    public void BackButtonPressed1() => StartRoutine(BackButton1Wait());

    public void BackButtonPressed2() => StartRoutine(BackButton2Wait());

    public IEnumerator<object?> WorldButton1Wait()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        EndOpening();
        MapPanal.Hide();
        World1Panal.Show();
        World2Panal.Hide();
        backButton1.Hide();
        backButton2.Show();
    }

    public IEnumerator<object?> WorldButton2Wait()
    {
        yield return Wait.Seconds(World2Seconds);
        EndOpening();
        MapPanal.Hide();
        World1Panal.Hide();
        World2Panal.Show();
        backButton1.Hide();
        backButton2.Show();
    }

    public IEnumerator<object?> BackButton2Wait()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        EndOpening();
        MapPanal.Show();
        World1Panal.Hide();
        World2Panal.Hide();
        backButton1.Show();
        backButton2.Hide();
    }

    // A switch made during the opening half second sets both world panels itself; the opening's
    // own close would come after it and leave the player with neither the map nor a world.
    private void EndOpening()
    {
        _opening?.Stop();
        _opening = null;
    }

    public IEnumerator<object?> BackButton1Wait()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        // The engine's own load, not the kit's: going back to the main menu is no step in the order of levels.
        Runtime.LoadScene(SceneNames.MainMenu);
    }
}
