/*
 * Checks what kills, head shots and enemy starts do to a mission's money, counters, popups and
 * saved values. The scene tests load a level through MissionFixture and run one frame before they
 * set any values, because the mission's start reads the variables back from the store and would
 * overwrite them. A kill is raised through the combat kit's hook or by calling
 * KillRewards.KillMonster. Its random reward is then read from MissionState.KillPopupMoney, so the
 * expected totals are built from the amount actually drawn.
 */
using System.Numerics;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game.Tests.Mission;

public class KillRewardTests
{
    [Fact]
    public void A_kill_pays_the_same_reward_into_money_and_gain_counts_it_shows_the_popup_and_saves()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        Variables.Of(f.Runtime).PlayerMoney = 1000;
        Variables.Of(f.Runtime).PlayerMoneyGained = 10;

        // The enemy is parked on a hidden object, so it belongs to this runtime but never starts.
        CombatKit.Hooks(f.Runtime).Kill!(f.Parked(new EnemyDamage()));

        int reward = MissionState.Of(f.Runtime).KillPopupMoney;
        Assert.InRange(reward, 30, 69);
        Assert.Equal(1000 + reward, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(10 + reward, Variables.Of(f.Runtime).PlayerMoneyGained);
        Assert.Equal(1, MissionState.Of(f.Runtime).EnemiesKilled);
        Assert.True(f.KillPopup.ActiveSelf);
        // Already in the frame it shows, never the previous reward or "Kill +0".
        Assert.Equal("Kill +" + reward, f.Manager.KillPopupText.Value);
        // No frame has run since the kill, so the hook itself must have saved both totals.
        Assert.Equal(1000 + reward, f.Runtime.Store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(10 + reward, f.Runtime.Store.GetInt(GameKeys.PlayerMoneyGained));
        f.Frames(1);
        Assert.Equal("Kill +" + reward, f.Manager.KillPopupText.Value);
    }

    /// <summary>
    /// The smallest reward is 30, so a purse of int.MaxValue - 29 passes the limit by at least 1
    /// whichever reward is drawn. The last case pays normally into the purse while the gain count
    /// saturates, which shows that the two sums are capped separately.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 29, int.MaxValue - 1)]
    [InlineData(0, int.MaxValue - 5)]
    public void Money_near_the_32_bit_limit_stops_at_the_limit_instead_of_turning_negative(int money, int gained)
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        Variables.Of(f.Runtime).PlayerMoney = money;
        Variables.Of(f.Runtime).PlayerMoneyGained = gained;

        CombatKit.Hooks(f.Runtime).Kill!(f.Parked(new EnemyDamage()));

        int reward = MissionState.Of(f.Runtime).KillPopupMoney;
        // Summed as long so that the expectation itself can't wrap: int.MaxValue - 10 plus 30 is
        // 20 over the limit and is cut to int.MaxValue.
        long expectedMoney = Math.Min((long)money + reward, int.MaxValue);
        long expectedGained = Math.Min((long)gained + reward, int.MaxValue);
        Assert.Equal(expectedMoney, Variables.Of(f.Runtime).PlayerMoney);
        Assert.Equal(expectedGained, Variables.Of(f.Runtime).PlayerMoneyGained);
        Assert.Equal(expectedMoney, f.Runtime.Store.GetInt(GameKeys.PlayerMoney));
        Assert.Equal(expectedGained, f.Runtime.Store.GetInt(GameKeys.PlayerMoneyGained));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-50)]
    public void A_kill_still_pays_money_that_is_below_zero(int money)
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        Variables.Of(f.Runtime).PlayerMoney = money;

        KillRewards.KillMonster(f.Runtime);

        Assert.Equal((long)money + MissionState.Of(f.Runtime).KillPopupMoney, Variables.Of(f.Runtime).PlayerMoney);
    }

    /// <summary>
    /// int.MinValue plus int.MaxValue is -1, which fits, so a large amount alone must not trigger
    /// the limit. A negative amount may take the purse below zero, as 10 - 30 = -20 shows.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue, -1)]
    [InlineData(10, -30, -20)]
    [InlineData(0, 0, 0)]
    public void Money_sums_saturate_at_both_ends(int purse, int amount, int expected)
    {
        Assert.Equal(expected, Money.Add(purse, amount));
    }

    [Fact]
    public void Rewards_cover_30_to_69_and_never_70()
    {
        var f = new MissionFixture(seed: 7).Load("Mission1");
        f.Frames(1);
        var rewards = new HashSet<int>();
        // With 40 possible rewards, 4000 kills give about 100 draws for each, and the fixed seed
        // makes the run repeatable.
        for (int i = 0; i < 4000; i++)
        {
            KillRewards.KillMonster(f.Runtime);
            rewards.Add(MissionState.Of(f.Runtime).KillPopupMoney);
        }

        // Range takes a start and a count, so this is 30 up to 69. The set drops repeats, and
        // ordering it lets one comparison catch both a missing and an extra value.
        Assert.Equal(Enumerable.Range(30, 40), rewards.Order());
        // The how-to-play page promises exactly what is paid.
        Assert.Contains($"pays {rewards.Min()} to {rewards.Max()}.", string.Join(" ", HowToPlayScreen.MoneyLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_head_shot_counts_and_shows_its_popup_without_counting_a_kill()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);

        CombatKit.Hooks(f.Runtime).HeadShot!(f.Parked(new BodyPartDamage()), f.Parked(new EnemyDamage()));

        Assert.Equal(1, MissionState.Of(f.Runtime).HeadShots);
        Assert.Equal(0, MissionState.Of(f.Runtime).EnemiesKilled);
        Assert.True(f.HeadShotPopup.ActiveSelf);
        Assert.False(f.KillPopup.ActiveSelf);
    }

    [Fact]
    public void An_enemy_start_reads_the_variables_back_from_the_store()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        Variables.Of(f.Runtime).TotalGrenades = 9;
        SavedVariables.SaveVariables(f.Runtime);
        // Memory now differs from the store, so a 9 afterwards can only have come from reading it
        // back.
        Variables.Of(f.Runtime).TotalGrenades = 2;

        CombatKit.Hooks(f.Runtime).EnemyStart!(f.Parked(new EnemyDamage()));

        Assert.Equal(9, Variables.Of(f.Runtime).TotalGrenades);
    }

    [Fact]
    public void A_shown_popup_rises_then_hides_back_at_its_start_after_its_showing_time()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        var start = f.KillPopup.Position;
        var rising = f.KillPopup.GetComponent<ScorePopup>()!;
        // Rounded because the float quotient may fall just beside a whole number; a DestroyTime of
        // 2 seconds would give 120 frames of 1/60 second.
        int shownFrames = (int)MathF.Round(rising.DestroyTime / MissionFixture.Step);
        Assert.True(shownFrames > 61, "the popup shows through the rise checked below");

        KillRewards.KillMonster(f.Runtime);
        f.Frames(1);
        Assert.Equal(start.Y + rising.speed * MissionFixture.Step, f.KillPopup.Position.Y, 3);
        f.Frames(60);
        // 61 steps of movement have run by now; the looser tolerance of 2 decimals leaves room for
        // the rounding error they add up.
        Assert.Equal(start.Y + rising.speed * 61 * MissionFixture.Step, f.KillPopup.Position.Y, 2);

        // A second kill while shown does not extend the showing.
        KillRewards.KillMonster(f.Runtime);
        // The first showing frame was 1 frame in, so frame number shownFrames is the last one shown.
        f.Frames(shownFrames - 61);
        Assert.True(f.KillPopup.ActiveSelf);
        f.Frames(1);

        Assert.False(f.KillPopup.ActiveSelf);
        Assert.Equal(start, f.KillPopup.Position);
        // A timer left over from the second kill could cut the next showing short.
        Assert.Equal(0, rising.RunningRoutineCount);

        // Shown again: it starts from where it first appeared and hides its showing time later.
        KillRewards.KillMonster(f.Runtime);
        f.Host.RunSeconds(rising.DestroyTime - 0.1f);
        Assert.True(f.KillPopup.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.False(f.KillPopup.ActiveSelf);
        Assert.Equal(start, f.KillPopup.Position);
    }

    [Fact]
    public void At_time_scale_zero_a_shown_popup_neither_rises_nor_hides()
    {
        var f = new MissionFixture().Load("Mission1");
        f.Frames(1);
        CombatKit.Hooks(f.Runtime).HeadShot!(f.Parked(new BodyPartDamage()), f.Parked(new EnemyDamage()));
        f.Frames(1);
        f.Runtime.Time.Scale = 0f;
        Vector3 at = f.HeadShotPopup.Position;

        f.Frames(600);

        Assert.True(f.HeadShotPopup.ActiveSelf);
        Assert.Equal(at, f.HeadShotPopup.Position);
        // Frozen frames add no hide timers that could never end first.
        Assert.Equal(1, f.HeadShotPopup.GetComponent<ScorePopup>()!.RunningRoutineCount);

        // Once time runs again it still hides on schedule: its showing time after its first frame, less the one frame already run.
        int shownFrames = (int)MathF.Round(f.HeadShotPopup.GetComponent<ScorePopup>()!.DestroyTime / MissionFixture.Step);
        f.Runtime.Time.Scale = 1f;
        // One frame has already run, so this reaches frame shownFrames - 1, with the popup still
        // up. Two more go past the last shown frame to the one that hides it.
        f.Frames(shownFrames - 2);
        Assert.True(f.HeadShotPopup.ActiveSelf);
        f.Frames(2);
        Assert.False(f.HeadShotPopup.ActiveSelf);
    }
}
