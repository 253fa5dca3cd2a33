using TwinFronts.Engine;

namespace TwinFronts.Game;

// The testers' strip of the shop's maintenance actions: only built when the run asks for it.
public sealed partial class TesterStrip
{
    public const float ToolsWidth = 640;
    public const float ToolsHeight = 104;

    /// <summary>
    /// Puts the testers' tools on <paramref name="canvas"/> (640 x 104, top-left unless
    /// <paramref name="at"/> and <paramref name="align"/> say otherwise): gun 1's five maintenance
    /// actions and the buttons to the two save viewer scenes. Builds nothing and returns null
    /// unless the run's <see cref="RunSwitches.TesterTools"/> is set, so a player never meets them by accident.
    /// </summary>
    /// <param name="gun1">Gun 1's shop entry, which carries the maintenance actions.</param>
    /// <param name="loadTestScene">Opens the main-copy save viewer scene ("Level1").</param>
    /// <param name="loadTestScene1">Opens the slot save viewer scene ("Level2").</param>
    public static SceneObject? Build(UiNode canvas, MaintenanceGunShopEntry gun1, Action loadTestScene, Action loadTestScene1, (float X, float Y)? at = null, UiAlign align = UiAlign.TopLeft)
    {
        ArgumentNullException.ThrowIfNull(gun1);
        ArgumentNullException.ThrowIfNull(loadTestScene);
        ArgumentNullException.ThrowIfNull(loadTestScene1);
        if (!RunSwitches.Of(canvas.Object.Runtime).TesterTools)
            return null;
        var look = UiStyle.Control.Sized(15);
        var danger = look.Coloured(Rgba.Hex(0x7A1E1A, 0.95f), Rgba.Hex(0xA8332A, 0.98f));
        const float w = 130, h = 36, left = 86, step = w + 8;
        return canvas.Panel("TesterTools", at ?? (16, 16), (ToolsWidth, ToolsHeight), UiStyle.Backing.Coloured(new Rgba(0.03f, 0.05f, 0.07f, 0.8f)), p =>
        {
            p.Text("TesterTools.Caption", "TESTER", at: (14, 10), size: (70, 36), look: UiStyle.Caption);
            p.Button(nameof(MaintenanceGunShopEntry.AddMoney), "+10000 money", at: (left, 10), size: (w, h), look: look, onClick: gun1.AddMoney);
            p.Button(nameof(MaintenanceGunShopEntry.ReduceMoney), "-5000 money", at: (left + step, 10), size: (w, h), look: look, onClick: gun1.ReduceMoney);
            p.Button(nameof(MaintenanceGunShopEntry.ReduceHealth), "Zero packs+money", at: (left + 2 * step, 10), size: (w, h), look: look, onClick: gun1.ReduceHealth);
            p.Button(MaintenanceGunShopEntry.MarkGun1EquippedOperation, "Gun 1 equip flag", at: (left + 3 * step, 10), size: (w, h), look: look, onClick: gun1.MarkGun1Equipped);
            p.Button(nameof(MaintenanceGunShopEntry.ResetButton), "Erase all saves", at: (left, 56), size: (w, h), look: danger, onClick: gun1.ResetButton);
            p.Button("loadTestScene", "Profile panel", at: (left + step, 56), size: (w, h), look: look, onClick: loadTestScene);
            p.Button("loadTestScene1", "Slot panel", at: (left + 2 * step, 56), size: (w, h), look: look, onClick: loadTestScene1);
            p.Text("TesterTools.Note", "Level1 / Level2", at: (left + 3 * step, 56), size: (w, h), look: new TextLook(14, UiStyle.Faint, TextAlign.Center, Shadow: false));
        }, align: align).Object;
    }
}
