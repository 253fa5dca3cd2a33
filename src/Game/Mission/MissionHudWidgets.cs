using System.Globalization;
using TwinFronts.Engine;
using TwinFronts.Kits.Combat;

namespace TwinFronts.Game;

/// <summary>Shows the player's hit points as a whole number and a bar; rebuilt only when the shown number changes.</summary>
public class PlayerHealthDisplay : Component, IFrameStep
{
    public Text HealthText = null!;

    /// <summary>Optional bar whose fill follows hit points over the maximum.</summary>
    public Image? HealthBar;

    public Rgba Healthy = UiStyle.Good;
    public Rgba Wounded = UiStyle.Danger;

    private CameraController? _controller;
    private PlayerHealth? _health;
    private int _shown = int.MinValue;

    public void OnFrame()
    {
        _controller = RigLookup.Refresh(Runtime, _controller);
        var health = _health = RigLookup.Health(_controller, _health);
        if (health == null)
            return;
        // Rounded up, so a player still alive never reads 0.
        int points = (int)MathF.Ceiling(Math.Max(health.HitPoints, 0f));
        if (points != _shown)
        {
            _shown = points;
            HealthText.Value = points.ToString(CultureInfo.InvariantCulture);
        }
        if (HealthBar != null)
        {
            float fraction = health.MaxHitPoints > 0f ? health.HitPoints / health.MaxHitPoints : 0f;
            HealthBar.FillAmount = fraction;
            HealthBar.Color = fraction > 0.35f ? Healthy : Wounded;
        }
    }
}

/// <summary>Shows a count read each frame from a source, rebuilt only when the count changes.</summary>
public class CountDisplay : Component, IFrameStep
{
    public Text Target = null!;

    /// <summary>Reads the count from the runtime's records each frame.</summary>
    public Func<EngineRuntime, int> Source = static _ => 0;

    public string Prefix = string.Empty;

    private int _shown;
    private bool _any;

    public void OnFrame()
    {
        int value = Source(Runtime);
        if (_any && value == _shown)
            return;
        _any = true;
        _shown = value;
        Target.Value = Prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Lights one medal per star the won mission earned as the won menu shows, so the menu's first
/// drawn frame already has them right (a start would wait for the next frame).
/// </summary>
public class WonStarsDisplay : Component
{
    public MissionReferee Mission = null!;

    public List<Image> Medals = new();

    public Rgba Earned = UiStyle.Gold;
    public Rgba Missing = UiStyle.Unlit;

    protected override void OnShown()
    {
        int stars = Mission.StarsEarned;
        for (int i = 0; i < Medals.Count; i++)
            Medals[i].Color = i < stars ? Earned : Missing;
    }
}

