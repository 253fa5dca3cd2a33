/*
 * Checks InputState against a plain model that recomputes the keys' state each frame. One seeded
 * random run of taps, toggles and full releases goes to both, and after each BeginFrame their
 * down, pressed and released answers must agree for all three keys. The model is the authority, so
 * a changed input rule has to be written into it too.
 */
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class InputStateTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void Key_edges_hold_however_long_the_keys_stand_still_between_changes(int seed)
    {
        // The keys' state derived in full every frame, as the edges are defined.
        var keys = new[] { Key.W, Key.Space, Key.R };
        var raw = new bool[keys.Length];
        var tapped = new bool[keys.Length];
        var now = new bool[keys.Length];
        var before = new bool[keys.Length];
        var input = new InputState();
        var random = new Random(seed);
        for (int frame = 0; frame < 400; frame++)
        {
            // Long quiet spells between changes, and now and then several changes at once.
            if (random.Next(6) == 0)
            {
                int k = random.Next(keys.Length);
                switch (random.Next(4))
                {
                    case 0:
                        tapped[k] = true;
                        input.TapKey(keys[k]);
                        break;
                    case 1:
                        // No tap is pending here: a frame makes at most one change, and the loop
                        // below clears the taps.
                        Array.Clear(raw);
                        input.ReleaseAll();
                        break;
                    default:
                        raw[k] = !raw[k];
                        input.SetKey(keys[k], raw[k]);
                        break;
                }
            }
            input.BeginFrame();
            for (int k = 0; k < keys.Length; k++)
            {
                // A tap on a held key counts as a fresh press: before turns false while now stays
                // true.
                before[k] = now[k] && !tapped[k];
                now[k] = raw[k] || tapped[k];
                tapped[k] = false;
                Assert.Equal((now[k], now[k] && !before[k], !now[k] && before[k]),
                    (input.IsDown(keys[k]), input.WasPressed(keys[k]), input.WasReleased(keys[k])));
            }
        }
    }
}
