using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// Hides a "BOUGHT" chip a moment after it is shown: a consumable can be bought again and again,
/// so the chip answers each purchase rather than marking the card for good. Counted in real time,
/// so it also goes in a menu whose time scale was left at 0.
/// </summary>
public sealed class BoughtFlash : Component, IFrameStep
{
    /// <summary>How long the chip stays after a purchase.</summary>
    public const float ShownSeconds = 1.5f;

    private float _shownFor;

    protected override void OnShown() => _shownFor = 0f;

    public void OnFrame()
    {
        _shownFor += Time.RealDelta;
        if (_shownFor >= ShownSeconds)
            Object.Hide();
    }
}
