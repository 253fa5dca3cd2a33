using TwinFronts.Engine;

namespace TwinFronts.Testing;

/// <summary>One-frame presses as a player makes them, for tests that drive a headless host.</summary>
internal static class HostTaps
{
    /// <summary>Taps the key and runs the frame that sees it.</summary>
    public static void Tap(this HeadlessHost host, Key key)
    {
        host.Runtime.Input.TapKey(key);
        host.RunFrame();
    }

    /// <summary>Holds the pad button for one frame and lets it go in the next.</summary>
    public static void TapPad(this HeadlessHost host, PadButton button)
    {
        host.Runtime.Input.SetPadButton(button, true);
        host.RunFrame();
        host.Runtime.Input.SetPadButton(button, false);
        host.RunFrame();
    }
}
