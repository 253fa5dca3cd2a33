using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// The briefing as a mission starts: the mission's name, its kill target and its time, and how
/// the rest of the soldiers are found. It goes after <see cref="ShownSeconds"/> of play or at the
/// player's first shot, whichever comes first; a pause holds it.
/// </summary>
public sealed class MissionBriefing : Component, IFrameStep
{
    /// <summary>Seconds of game time the briefing stays.</summary>
    public const float ShownSeconds = 6f;

    /// <summary>The briefing's object name, as scripts and tests find it.</summary>
    public const string ObjectName = "MissionBriefing";

    public SceneObject Panel = null!;
    public Text Title = null!;
    public Text Orders = null!;

    /// <summary>The mission whose target and clock the briefing gives.</summary>
    public MissionReferee Mission = null!;

    private bool _written;
    private float _shownFor;
    private int _shotsAtStart = -1;
    private Kits.Combat.CameraController? _rig;

    /// <summary>The orders line for a target and a time limit: "Kill 5 soldiers in 4:00".</summary>
    public static string OrdersFor(int target, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"Kill {target} {(target == 1 ? "soldier" : "soldiers")} in {MissionClock.Format(seconds)}");

    /// <summary>The title for a level name: "MISSION 1" for "Mission1" and "Mission 1" alike.</summary>
    public static string TitleFor(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var number = level.AsSpan().TrimStart("Mission").Trim();
        return number.Length > 0 && number.Length < level.Length ? "MISSION " + number.ToString() : level.ToUpperInvariant();
    }

    public void OnFrame()
    {
        if (!_written)
        {
            // Written in the first frame: the referee has set its target and clock in its start by then.
            _written = true;
            Title.Value = TitleFor(LevelProgress.CurrentLevel(Runtime));
            Orders.Value = OrdersFor(Mission.KillTarget, Mission.TimeLeft);
        }
        _shownFor += Time.Delta;
        if (_shownFor >= ShownSeconds || Mission.Decided || FirstShotFired())
            Panel.Hide();
    }

    private bool FirstShotFired()
    {
        _rig = RigLookup.Refresh(Runtime, _rig);
        var weapons = RigLookup.Weapons(_rig);
        if (weapons == null)
            return false;
        int shots = 0;
        for (int i = 0; i < weapons.Weapons.Count; i++)
            shots += weapons.WeaponAt(i)?.ShotsFired ?? 0;
        if (_shotsAtStart < 0)
            _shotsAtStart = shots;
        return shots != _shotsAtStart;
    }
}
