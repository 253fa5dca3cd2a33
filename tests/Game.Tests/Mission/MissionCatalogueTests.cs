/*
 * Checks MissionCatalogue against hand-written tables, without a scene or runtime. LookupMission
 * turns an exact level name into a tier with its kill target and time limit, or null for an
 * unknown name, while Tier gives the target and limit by tier number. Mission numbers and tiers
 * are separate: Mission100 is tier 13, but Mission15 is tier 14.
 */
namespace TwinFronts.Game.Tests.Mission;

public class MissionCatalogueTests
{
    [Theory]
    [InlineData("Mission1", 0, 5, 240f)]
    [InlineData("Mission 1", 0, 5, 240f)]
    [InlineData("Mission15", 14, 20, 620f)]
    [InlineData("Mission 15", 14, 20, 620f)]
    [InlineData("Mission100", 13, 19, 610f)]
    [InlineData("Mission 100", 13, 19, 610f)]
    [InlineData("Mission 9", 8, 14, 500f)]
    [InlineData("Mission10", 9, 15, 500f)]
    [InlineData("Mission 12", 11, 17, 520f)]
    public void Known_names_give_their_tier(string name, int tier, int target, float time)
    {
        var found = MissionCatalogue.LookupMission(name);

        Assert.Equal(new MissionTier(tier, target, time), found);
    }

    [Theory]
    [InlineData("Mission0")]
    [InlineData("Mission101")]
    [InlineData("Mission01")]
    [InlineData("mission1")]
    [InlineData("Mission  1")]
    [InlineData("Mission 01")]
    [InlineData(" Mission1")]
    [InlineData("Mission1 ")]
    [InlineData("MISSION1")]
    [InlineData("Mission")]
    [InlineData("")]
    public void Other_names_give_no_tier(string name)
    {
        // Names must match exactly: at most one space before the number, no leading zeros, no
        // other letter case, and numbers from 1 to 100.
        Assert.Null(MissionCatalogue.LookupMission(name));
    }

    [Fact]
    public void Exactly_200_names_and_both_forms_of_a_number_agree()
    {
        Assert.Equal(200, MissionCatalogue.Names.Count());
        for (int n = 1; n <= 100; n++)
            Assert.Equal(MissionCatalogue.LookupMission("Mission" + n), MissionCatalogue.LookupMission("Mission " + n));
    }

    // The tier table lists its missions per tier; the catalogue is kept by mission number, so
    // checking one against the other catches a slip in either transcription.
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 2, 16, 41 })]
    [InlineData(2, new[] { 3, 17, 22, 50, 69 })]
    [InlineData(3, new[] { 4, 24, 34, 49, 59, 73, 84, 97 })]
    [InlineData(4, new[] { 5, 19, 23, 42, 51, 68, 80, 94 })]
    [InlineData(5, new[] { 6, 25, 33, 48, 58, 62, 76, 85, 92 })]
    [InlineData(6, new[] { 7, 20, 26, 44, 55, 70, 83, 96 })]
    [InlineData(7, new[] { 8, 30, 35, 39, 52, 67, 79, 93 })]
    [InlineData(8, new[] { 9, 21, 27, 31, 53, 61, 74, 88, 91 })]
    [InlineData(9, new[] { 10, 29, 36, 37, 46, 60, 77, 86 })]
    [InlineData(10, new[] { 11, 28, 54, 63, 71, 82, 90, 99 })]
    [InlineData(11, new[] { 12, 32, 45, 56, 66, 75, 89, 98 })]
    [InlineData(12, new[] { 13, 18, 40, 47, 64, 78, 87, 95 })]
    [InlineData(13, new[] { 14, 38, 43, 57, 65, 72, 81, 100 })]
    [InlineData(14, new[] { 15 })]
    public void Each_tier_serves_exactly_its_missions(int tier, int[] missions)
    {
        // The filter runs upwards through 1 to 100, so each expected array has to be in rising
        // order. The 15 cases list 100 numbers in all, so a mission moved between tiers fails two
        // of them, and a number without a tier throws at Value.
        var served = Enumerable.Range(1, 100).Where(n => MissionCatalogue.LookupMission("Mission" + n)!.Value.Tier == tier);

        Assert.Equal(missions, served);
    }

    [Fact]
    public void Kill_targets_skip_nine_and_the_clocks_rise()
    {
        var targets = Enumerable.Range(0, MissionCatalogue.TierCount).Select(t => MissionCatalogue.Tier(t).KillTarget);
        var times = Enumerable.Range(0, MissionCatalogue.TierCount).Select(t => MissionCatalogue.Tier(t).TimeLimit);

        // Tiers 0 to 3 ask for tier + 5 kills and tiers 4 to 14 for tier + 6, which is where 9
        // drops out.
        Assert.Equal(new[] { 5, 6, 7, 8, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 }, targets);
        // Neighbouring tiers may share a limit: 8 and 9 both get 500, 10 and 11 both get 520.
        Assert.Equal(new[] { 240f, 250, 300, 320, 390, 410, 420, 430, 500, 500, 520, 520, 600, 610, 620 }, times);
    }
}
