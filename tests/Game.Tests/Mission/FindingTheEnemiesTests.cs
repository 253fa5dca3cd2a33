/*
 * Covers the two helps for finding soldiers: arrows at the screen edge for those out of view, and
 * a search that sends the nearest ones towards the player when few kills are left. The arrow
 * geometry is checked with plain numbers through static functions. The other tests run a mission
 * until a soldier is alive, change positions, damage or the kill count, and read the markers, the
 * search and the soldiers' brains. Markers and search follow the scene as frames run, so a change
 * needs a frame before it can be read there.
 */
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

public class FindingTheEnemiesTests
{
    /// <summary>
    /// The view looks along -Z, so a negative z in the rows below lies in front of the player and a
    /// positive one behind.
    /// </summary>
    private static readonly Vector3 Ahead = -Vector3.UnitZ;

    /// <summary>A mission whose spawners have put their soldiers in the scene.</summary>
    private static MenusFixture MissionWithSoldiers()
    {
        var f = new MenusFixture();
        // Runs until at least one soldier is alive. The cap of 600 frames keeps a mission that
        // spawns nobody from looping for ever; the fixture then comes back without soldiers and
        // the callers' own checks fail.
        for (int i = 0; i < 600 && !CombatKit.Enemies(f.Runtime).Any(e => e.IsAliveInScene); i++)
            f.Host.RunFrame();
        return f;
    }

    /// <summary>
    /// Null means on screen. Y grows downwards, so straight behind gives (0, 1) and high above
    /// gives (0, -1). The rows behind and to one side matter because dividing by a negative depth
    /// would swap left and right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, null, null)] // straight ahead: on screen
    [InlineData(3f, 1f, -10f, null, null)] // a little to the right: still on screen
    [InlineData(20f, 0f, -10f, 1f, 0f)] // far to the right, in front
    [InlineData(-20f, 0f, -10f, -1f, 0f)] // far to the left
    [InlineData(10f, 0f, 10f, 1f, 0f)] // behind on the right: turn right
    [InlineData(-10f, 0f, 10f, -1f, 0f)] // behind on the left: turn left
    [InlineData(0f, 0f, 10f, 0f, 1f)] // straight behind: down
    [InlineData(0f, 30f, -5f, 0f, -1f)] // high above the view
    public void An_arrow_points_where_the_soldier_is_off_the_screen(float x, float y, float z, float? dx, float? dy)
    {
        var d = ThreatMarkers.OffScreenDirection(Vector3.Zero, Ahead, Vector3.UnitY, 70f, 16f / 9f, new Vector3(x, y, z));
        if (dx == null)
        {
            Assert.Null(d);
            return;
        }
        Assert.NotNull(d);
        Assert.Equal(dx.Value, d.Value.X, 2);
        Assert.Equal(dy!.Value, d.Value.Y, 2);
    }

    /// <summary>
    /// The point lies on the line from the screen's centre, (640, 360), stopped EdgeMargin short of
    /// the edge: pointing right changes only x, pointing down only y.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1280 - ThreatMarkers.EdgeMargin, 360f)]
    [InlineData(0f, 1f, 640f, 720 - ThreatMarkers.EdgeMargin)]
    [InlineData(-1f, 0f, ThreatMarkers.EdgeMargin, 360f)]
    public void An_arrow_sits_just_inside_the_screen_edge(float dx, float dy, float x, float y)
    {
        var p = ThreatMarkers.EdgePoint(new RectF(0, 0, 1280, 720), new Vector2(dx, dy));
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Fact]
    public void The_arrows_go_once_the_mission_is_decided()
    {
        var f = MissionWithSoldiers();
        var markers = f.Runtime.ActiveScene!.FindComponent<ThreatMarkers>()!;
        var player = CombatKit.Player(f.Runtime)!;
        var soldier = CombatKit.Enemies(f.Runtime).First(e => e.IsAliveInScene);
        soldier.Object.Position = player.Object.Position + Vector3.Transform(Vector3.UnitZ, player.Object.Rotation) * 12f;
        // One point of damage from the player is enough to make the soldier count as having seen
        // them, without killing it.
        soldier.ApplyDamage(new DamageInfo(1f, player.Object.Position, FromPlayer: true, IsExplosion: false));
        f.Host.RunFrame();
        Assert.True(markers.Count > 0);

        MissionState.Of(f.Runtime).EnemiesKilled = f.Manager.KillTarget;
        f.Host.RunFrame();
        Assert.True(f.Manager.Decided);
        // The decision falls in the frame before, so the markers get one more in which to see it,
        // whichever of the two updates first.
        f.Host.RunFrame();
        Assert.Equal(0, markers.Count);
    }

    [Fact]
    public void A_soldier_that_was_hurt_by_the_player_and_stands_behind_them_is_shown_at_the_edge_until_it_dies()
    {
        var f = MissionWithSoldiers();
        var markers = f.Runtime.ActiveScene!.FindComponent<ThreatMarkers>()!;
        var player = CombatKit.Player(f.Runtime)!;
        var enemies = CombatKit.Enemies(f.Runtime).Where(e => e.IsAliveInScene).ToList();
        Assert.NotEmpty(enemies);
        f.Host.RunFrame();
        // Other soldiers may already have arrows, so later counts are compared with this one and
        // not with zero.
        int before = markers.Count;

        // A soldier that had already seen the player might be in that count, and the expected rise
        // of one would then fail.
        var soldier = enemies.First(e => !e.GetComponent<EnemyBrain>()!.HasSeenPlayer);
        var back = Vector3.Transform(Vector3.UnitZ, player.Object.Rotation);
        soldier.Object.Position = player.Object.Position + back * 12f;
        soldier.ApplyDamage(new DamageInfo(1f, player.Object.Position, FromPlayer: true, IsExplosion: false));
        Assert.True(soldier.GetComponent<EnemyBrain>()!.HasSeenPlayer);
        f.Host.RunFrame();
        Assert.Equal(before + 1, markers.Count);
        Assert.Contains(Enumerable.Range(0, markers.Count).Select(markers.DirectionAt), d => d.Y > 0.9f);

        soldier.ApplyDamage(new DamageInfo(1000f, player.Object.Position, FromPlayer: true, IsExplosion: false));
        f.Host.RunFrame();
        Assert.Equal(before, markers.Count);
    }

    [Fact]
    public void Close_to_the_target_the_nearest_soldiers_come_looking_for_the_player()
    {
        var f = MissionWithSoldiers();
        var search = f.Runtime.ActiveScene!.FindComponent<EnemySearch>()!;
        f.Host.RunFrame();
        Assert.False(search.Searching);

        // Leaves exactly CloseToTargetKills still to make, the point at which the search must
        // already be on. The same number is therefore how many soldiers should come.
        MissionState.Of(f.Runtime).EnemiesKilled = f.Manager.KillTarget - EnemySearch.CloseToTargetKills;
        f.Host.RunFrame();
        Assert.True(search.Searching);
        // As many as kills are still wanted, the nearest first.
        var player = CombatKit.Player(f.Runtime)!.Object.Position;
        var byDistance = CombatKit.Enemies(f.Runtime).Where(e => e.IsAliveInScene).OrderBy(e => Vector3.Distance(e.Object.Position, player)).ToList();
        // Assert.All passes on an empty list, so the checks below would prove nothing without
        // this.
        Assert.NotEmpty(byDistance);
        var living = byDistance.Take(EnemySearch.CloseToTargetKills).ToList();
        Assert.All(living, e => Assert.True(e.GetComponent<EnemyBrain>()!.IsAlerted));
        // The farther ones are left where they are, unless they have found the player themselves.
        Assert.All(byDistance.Skip(EnemySearch.CloseToTargetKills), e =>
            Assert.True(!e.GetComponent<EnemyBrain>()!.IsAlerted || e.GetComponent<EnemyBrain>()!.HasSeenPlayer));

        // They walk towards where the player is.
        float Spread() => living.Where(e => e.IsAliveInScene).Average(e => Vector3.Distance(e.Object.Position, player));
        // Distances are measured to the position copied earlier, over the soldiers alive at the
        // time of each call. If all of them had died, Average would throw.
        float start = Spread();
        f.Host.RunSeconds(4f);
        Assert.True(Spread() < start - 2f, $"the soldiers kept {Spread():0.0} m off on average (from {start:0.0} m)");
    }
}
