/*
 * Plays two different headless bot missions one after the other, then both again at the same time,
 * and compares the printed output pair by pair, so that state leaking between concurrent runs
 * shows as a difference in the text.
 */
namespace TwinFronts.EndToEnd.Tests;

public class ParallelRunsTests
{
    private static CliResult Play(TempFolder data, string level, string profile, int seed) =>
        CliHarness.Run("--headless", "--scene", level, "--autoplay", profile, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--summary", "--data-dir", data.Path);

    [Fact]
    public async Task Two_bot_played_missions_in_one_process_at_once_end_exactly_as_each_does_alone()
    {
        // Each run keeps its records in its own runtime, so a second game beside it changes nothing of its play.
        var runs = new[] { ("Mission1", "expert", 7), ("Mission 100", "novice", 7) };
        var folders = Enumerable.Range(0, 4).Select(_ => new TempFolder()).ToArray();
        try
        {
            // ToArray finishes both solo games before a task starts. They use folders 0 and 1, the
            // concurrent ones 2 and 3, so no run finds data left by another.
            var alone = runs.Select((r, i) => Play(folders[i], r.Item1, r.Item2, r.Item3)).ToArray();
            var together = await Task.WhenAll(runs.Select((r, i) => Task.Run(() => Play(folders[2 + i], r.Item1, r.Item2, r.Item3))));

            for (int i = 0; i < runs.Length; i++)
            {
                Assert.True(alone[i].Exit == 0, alone[i].Err);
                Assert.Equal(alone[i].Out, together[i].Out);
                // Equal outputs prove little if neither game reached an end.
                Assert.NotEqual("playing", alone[i].Summary().GetProperty("mission").GetProperty("result").GetString());
            }
        }
        finally
        {
            foreach (var f in folders)
                f.Dispose();
        }
    }
}
