using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// Creates the player at the mission's own location: the 200 mission names share 25 fixed
/// locations in rotation; any other level gets a random location tagged "SpawnPoint".
/// </summary>
public class SpawnPoint : Component
{
    public const string SpawnTag = "SpawnPoint";
    public const string PlayerTemplate = "FPS Main_Player";
    public const int FixedLocationCount = 25;

    /// <summary>The fixed locations; entry (N - 1) mod 25 serves mission N.</summary>
    public List<SceneObject> SpawnLocations = new();

    /// <summary>Every object tagged "SpawnPoint", gathered when the component is created.</summary>
    public List<SceneObject> SpawnLocationsUnlimited = new();

    /// <summary>The player template, loaded at start.</summary>
    public Template? player;

    /// <summary>The location the last placement used.</summary>
    public SceneObject? SpawnPosition;

    /// <summary>The player instance the last placement made.</summary>
    public SceneObject? SpawnedPlayer { get; private set; }

    // The player built while the scene loads, so the mission's first frame makes no garbage placing it.
    private SceneObject? _prepared;
    private Template? _preparedFrom;

    protected override void OnCreate()
    {
        SpawnLocationsUnlimited = Runtime.FindAllWithTag(SpawnTag);
        _preparedFrom = Runtime.LoadTemplate(PlayerTemplate);
        if (_preparedFrom != null && Runtime.ActiveScene != null)
        {
            _prepared = Runtime.Prepare(_preparedFrom);
            ArsenalLoadout.Arm(_prepared);
            if (MissionAutoplay.IsOn(Runtime))
                MissionAutoplay.Equip(_prepared);
        }
    }

    protected override void OnStart()
    {
        player = Runtime.LoadTemplate(PlayerTemplate);
        SpawnPlayer();
    }

    public void SpawnPlayer()
    {
        string name = LevelProgress.CurrentLevel(Runtime);
        SceneObject? location = ChooseLocation(name);
        SpawnPosition = location;
        if (location == null)
        {
            Runtime.Log.Error($"No spawn location for level \"{name}\": the player is not created");
            return;
        }
        if (player == null)
        {
            Runtime.Log.Error($"The player template \"{PlayerTemplate}\" is missing: the player is not created");
            return;
        }
        // The location's own rotation is deliberately ignored.
        if (_prepared != null && player == _preparedFrom && !_prepared.IsDestroyed && _prepared.Scene == Runtime.ActiveScene)
            SpawnedPlayer = Runtime.Place(_prepared, location.Position, Quaternion.Identity);
        else
        {
            SpawnedPlayer = Runtime.Instantiate(player, location.Position, Quaternion.Identity);
            ArsenalLoadout.Arm(SpawnedPlayer);
        }
        _prepared = null;
        if (MissionAutoplay.IsOn(Runtime) && SpawnedPlayer.GetComponent<AutoPilot>() == null)
            MissionAutoplay.Equip(SpawnedPlayer);
    }

    private SceneObject? ChooseLocation(string levelName)
    {
        if (MissionCatalogue.TryGetMissionNumber(levelName, out int n))
        {
            int entry = (n - 1) % FixedLocationCount;
            return entry < SpawnLocations.Count ? SpawnLocations[entry] : null;
        }
        if (SpawnLocationsUnlimited.Count == 0)
            return null;
        return SpawnLocationsUnlimited[Runtime.Random.Range(0, SpawnLocationsUnlimited.Count)];
    }
}
