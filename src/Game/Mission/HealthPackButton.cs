using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>The on-screen health-pack button: clickable while the player holds a pack and is wounded.</summary>
public class HealthPackButton : Component, IFrameStep
{
    /// <summary>The name the scene gives the button and its operation, as scripts and tests find it.</summary>
    public const string AddHealthName = "addhealth";

    /// <summary>Hit points below which a pack may be used; a fixed figure, not the player's maximum.</summary>
    public const float WoundedBelow = 100f;

    /// <summary>What one pack heals.</summary>
    public const float PackHealth = 100f;

    public Button HealthButton = null!;
    public Text RemainingHealthPacks = null!;

    private PlayerHealth? playerHealth;
    private CameraController? _controller;
    private int _shownCount = int.MinValue;
    private Action? _press;
    private readonly Func<bool> _tryUsePack;

    public HealthPackButton()
    {
        // Made with the button, so handing it to the rig at the player's arrival makes no garbage.
        _tryUsePack = TryUsePack;
    }

    /// <summary>The player health the button heals, as found on the last frame.</summary>
    public PlayerHealth? PlayerHealth => playerHealth;

    /// <summary>Packs used through this button since the mission started.</summary>
    public int PacksUsed { get; private set; }

    /// <summary>True when a click would use a pack.</summary>
    public bool Clickable => HealthButton.Interactable;

    protected override void OnCreate()
    {
        // Made before play, so the first pack used makes no garbage.
        if (HealthButton != null)
            _press = HealthButton.Activate;
    }

    protected override void OnStart()
    {
        FindPlayerHealth();
        HealthButton.Interactable = Variables.Of(Runtime).TotalHealthPacks > 0;
    }

    public void OnFrame()
    {
        FindPlayerHealth();
        int packs = Variables.Of(Runtime).TotalHealthPacks;
        HealthButton.Interactable = packs >= 1 && playerHealth != null && playerHealth.HitPoints < WoundedBelow;
        if (_shownCount != packs || RemainingHealthPacks.Value.Length == 0)
        {
            _shownCount = packs;
            RemainingHealthPacks.Value = _shownCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Uses one pack: heals by 100 (nothing while the player is below 1 hit point) and saves at once.</summary>
    public void AddHealth()
    {
        playerHealth?.Heal(PackHealth, false);
        Variables.Of(Runtime).TotalHealthPacks--;
        PacksUsed++;
        SavedVariables.SaveVariables(Runtime);
    }

    /// <summary>
    /// Uses a pack the way a click would, when the button is clickable: the key of the player rig
    /// and the bot come here, since the pointer is locked during play. True when a pack will be used.
    /// </summary>
    public bool TryUsePack()
    {
        if (!HealthButton.IsOperable)
            return false;
        // Queued, so the pack is used between frames like a click.
        Runtime.Ui.Enqueue(_press!);
        return true;
    }

    private void FindPlayerHealth()
    {
        var controller = RigLookup.Refresh(Runtime, _controller);
        if (controller != _controller)
        {
            _controller = controller;
            if (controller?.Player?.GetComponent<PlayerRig>() is { } rig)
                rig.UseHealthPack = _tryUsePack;
        }
        playerHealth = RigLookup.Health(_controller, playerHealth);
    }
}
