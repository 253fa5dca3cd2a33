using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>Frees the pointer when its scene starts: visible and not locked, so a menu can be clicked after play.</summary>
public class PointerForMenus : Component
{
    /// <summary>The name of the menu scenes' object that carries it.</summary>
    public const string ObjectName = "cursor";

    protected override void OnStart() => Runtime.Pointer.Free();
}
