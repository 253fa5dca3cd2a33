using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>Which gun and which gear item the loadout page has on display: one of each at a time.</summary>
public sealed class WeaponsMenu : Component
{
    public SceneObject Gun1 = null!;
    public SceneObject Gun2 = null!;
    public SceneObject Gun3 = null!;
    public SceneObject Gun4 = null!;
    public SceneObject Gun5 = null!;
    public SceneObject Gun6 = null!;
    public SceneObject Gear1 = null!;
    public SceneObject Gear2 = null!;
    public SceneObject Gear3 = null!;

    public void Gun1ButtonPressed() => ShowGun(1);

    public void Gun2ButtonPressed() => ShowGun(2);

    public void Gun3ButtonPressed() => ShowGun(3);

    public void Gun4ButtonPressed() => ShowGun(4);

    public void Gun5ButtonPressed() => ShowGun(5);

    public void Gun6ButtonPressed() => ShowGun(6);

    public void Gear1ButtonPressed() => ShowGear(1);

    public void Gear2ButtonPressed() => ShowGear(2);

    public void Gear3ButtonPressed() => ShowGear(3);

    // Visited in field order; the chosen one is shown at its place in the sequence.
    private void ShowGun(int number)
    {
        SetShown(Gun1, number == 1);
        SetShown(Gun2, number == 2);
        SetShown(Gun3, number == 3);
        SetShown(Gun4, number == 4);
        SetShown(Gun5, number == 5);
        SetShown(Gun6, number == 6);
    }

    private void ShowGear(int number)
    {
        SetShown(Gear1, number == 1);
        SetShown(Gear2, number == 2);
        SetShown(Gear3, number == 3);
    }

    private static void SetShown(SceneObject item, bool shown)
    {
        if (shown)
            item.Show();
        else
            item.Hide();
    }
}
