using TwinFronts.Engine;

namespace TwinFronts.Game;

// The game's design names this component in lower case; no keyword of the language is at risk here.
#pragma warning disable CS8981
/// <summary>Frees the pointer when its scene starts: visible and not locked, so a menu can be clicked after play.</summary>
public class cursor : Component
{
    protected override void OnStart() => Runtime.Pointer.Free();
}
#pragma warning restore CS8981
