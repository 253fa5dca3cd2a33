using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>
/// Sends the nearest remaining soldiers to look for the player once the mission is close to its target
/// or the fight has gone quiet: without it the last soldier of a mission could stand idle out of
/// sight until the clock ran out. The search is renewed every few seconds with where the player
/// is then, and only soldiers that do not see the player are sent; it draws no random numbers, so
/// a seed still replays the same fight.
/// </summary>
public sealed class EnemySearch : Component, IFrameStep
{
    /// <summary>With this many kills or fewer still to make, every remaining soldier searches.</summary>
    public const int CloseToTargetKills = 2;

    /// <summary>Seconds without a soldier seeing the player after which the search starts.</summary>
    public const float QuietSeconds = 20f;

    /// <summary>At most this many soldiers are sent at once.</summary>
    public const int MaxSearchers = 3;

    /// <summary>Seconds between the search's calls.</summary>
    public const float SearchEverySeconds = 3f;

    /// <summary>The mission whose target and decision the search follows.</summary>
    public MissionReferee Mission = null!;

    private float _quietFor;
    private float _untilNextCall;

    /// <summary>True while the soldiers are being sent to the player.</summary>
    public bool Searching { get; private set; }

    /// <summary>Seconds since a soldier last saw the player.</summary>
    public float QuietFor => _quietFor;

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || Mission.Decided)
            return;
        var player = CombatKit.Player(Runtime);
        if (player == null || player.IsDead || !player.Object.ActiveInScene)
            return;

        var enemies = CombatKit.Enemies(Runtime);
        bool contact = false;
        for (int i = 0; i < enemies.Count && !contact; i++)
            contact = enemies[i].IsAliveInScene && enemies[i].Brain is { CanSeePlayer: true };
        _quietFor = contact ? 0f : _quietFor + dt;

        int killsLeft = Mission.KillTarget - MissionState.Of(Runtime).EnemiesKilled;
        Searching = killsLeft <= CloseToTargetKills || _quietFor >= QuietSeconds;
        if (!Searching)
        {
            _untilNextCall = 0f;
            return;
        }
        _untilNextCall -= dt;
        if (_untilNextCall > 0f)
            return;
        _untilNextCall = SearchEverySeconds;
        var around = player.Object.Position;
        // The nearest few, as many as kills are still wanted: played by hand, sending every soldier
        // left turned the last kill of a mission into a rush of four at once.
        int wanted = Math.Clamp(killsLeft, 1, MaxSearchers);
        float beyond = -1f;
        for (int sent = 0; sent < wanted; sent++)
        {
            EnemyBrain? nearest = null;
            float nearestDistance = float.MaxValue;
            for (int i = 0; i < enemies.Count; i++)
            {
                if (!enemies[i].IsAliveInScene || enemies[i].Brain is not { } brain)
                    continue;
                float d = Vector3.DistanceSquared(enemies[i].Object.Position, around);
                if (d > beyond && d < nearestDistance)
                    (nearest, nearestDistance) = (brain, d);
            }
            if (nearest == null)
                break;
            beyond = nearestDistance;
            // One that sees the player already fights; it still counts among the few.
            if (!nearest.CanSeePlayer)
                nearest.Search(around);
        }
    }
}
