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
    // The names the scene gives these objects and operations, as scripts and tests find them.
    public const string MapPanelName = "MapPanal";
    public const string World1ButtonPressedName = "World1buttonPressed";
    public const string World2ButtonPressedName = "World2buttonPressed";

    public const float ClickSoundSeconds = 0.1f;

    /// <summary>World 2 opens after a longer wait than world 1.</summary>
    public const float World2Seconds = 1.5f;

    /// <summary>How long the world panels keep the visibility the scene gives them.</summary>
    public const float OpeningSeconds = 0.5f;

    public Text MoneyText = null!;
    public SceneObject MapPanel = null!;
    public SceneObject World1Panel = null!;
    public SceneObject World2Panel = null!;
    public SceneObject BackButton1 = null!;
    public SceneObject BackButton2 = null!;

    private Routine? _opening;

    protected override void OnStart()
    {
        // The money in memory, shown once: it does not change while the menu is open.
        MoneyText.Value = Variables.Of(Runtime).PlayerMoney.ToString(CultureInfo.InvariantCulture);
        BackButton2.Hide();
        _opening = StartRoutine(WaitToCloseWorldsPanel());
        int asked = LevelMenuOpening.Of(Runtime).Take();
        if (asked is 1 or 2)
            StartRoutine(OpenAskedWorld(asked));
    }

    // A world asked for by the main menu's map opens on the second frame, once both world
    // panels have had their first frame; it ends the opening, as a world chosen then does.
    private IEnumerator<object?> OpenAskedWorld(int world)
    {
        yield return null;
        ShowWorld(world);
    }

    private void ShowWorld(int world)
    {
        EndOpening();
        MapPanel.Hide();
        World1Panel.SetActive(world == 1);
        World2Panel.SetActive(world == 2);
        BackButton1.Hide();
        BackButton2.Show();
    }

    public IEnumerator<object?> WaitToCloseWorldsPanel()
    {
        yield return Wait.Seconds(OpeningSeconds);
        World1Panel.Hide();
        World2Panel.Hide();
    }

    public void World1ButtonPressed() => StartRoutine(WorldButton1Wait());

    public void World2ButtonPressed() => StartRoutine(WorldButton2Wait());

    public void BackButtonPressed1() => StartRoutine(BackButton1Wait());

    public void BackButtonPressed2() => StartRoutine(BackButton2Wait());

    public IEnumerator<object?> WorldButton1Wait()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        ShowWorld(1);
    }

    public IEnumerator<object?> WorldButton2Wait()
    {
        yield return Wait.Seconds(World2Seconds);
        ShowWorld(2);
    }

    public IEnumerator<object?> BackButton2Wait()
    {
        yield return Wait.Seconds(ClickSoundSeconds);
        EndOpening();
        MapPanel.Show();
        World1Panel.Hide();
        World2Panel.Hide();
        BackButton1.Show();
        BackButton2.Hide();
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

/// <summary>
/// The world the next level menu opens on, when the main menu's map asked for one (1 or 2);
/// 0 opens it on its own map. Kept with the runtime and taken by the level menu as it starts,
/// so only the visit that was asked for opens a world.
/// </summary>
public sealed class LevelMenuOpening
{
    private int _world;

    public static LevelMenuOpening Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAdd(static _ => new LevelMenuOpening());
    }

    /// <summary>Asks the next level menu to open on <paramref name="world"/>.</summary>
    public void Ask(int world) => _world = world;

    /// <summary>The world asked for, or 0; the request is gone afterwards.</summary>
    public int Take()
    {
        int world = _world;
        _world = 0;
        return world;
    }
}
