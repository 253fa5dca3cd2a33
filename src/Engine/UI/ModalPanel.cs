namespace TwinFronts.Engine;

/// <summary>
/// Marks the root of a panel that holds the player while it is shown: every widget drawn before
/// it (the screen behind, also where the panel does not cover it) is out of reach of the pointer,
/// the keyboard and the pad. Widgets under the panel and widgets drawn after it stay in reach;
/// of two shown panels the one drawn later holds.
/// </summary>
public sealed class ModalPanel : Component
{
}
