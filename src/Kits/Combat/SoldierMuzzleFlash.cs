using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Shows a soldier's shot where the player can see it: the star of flame at its rifle's muzzle,
/// turned a random way each time, and a brief light that flares on the soldier and round it.
/// Only drawn runs add it; it listens to <see cref="EnemyBrain.Fired"/> and changes nothing in the fight.
/// </summary>
public sealed class SoldierMuzzleFlash : Component, IFrameStep
{
    public const float FlashSeconds = 0.07f;

    /// <summary>Reach of the flash's light, in metres.</summary>
    public const float LightRadius = 5f;

    private static readonly Rgba LightColor = new(1f, 0.7f, 0.35f, 1.4f);

    private readonly Action<EnemyBrain> _onFired;
    private EnemyBrain? _brain;
    private SceneObject? _flash;
    private float _left;

    /// <summary>Shots shown so far.</summary>
    public int FlashesShown { get; private set; }

    public bool FlashVisible => _flash != null && _flash.ActiveSelf;

    // Made with the soldier (built ahead while the scene loads), so a spawn makes no garbage.
    public SoldierMuzzleFlash() => _onFired = OnFired;

    protected override void OnCreate()
    {
        _brain = GetComponent<EnemyBrain>();
        _flash = Object.FindChild("MuzzleFlash");
        if (_brain != null)
            _brain.Fired += _onFired;
    }

    protected override void OnDestroy()
    {
        if (_brain != null)
            _brain.Fired -= _onFired;
    }

    public void OnFrame()
    {
        if (_left <= 0f)
            return;
        _left -= Time.Delta;
        if (_left <= 0f)
            _flash?.Hide();
    }

    private void OnFired(EnemyBrain brain)
    {
        FlashesShown++;
        var effects = Runtime.Effects;
        var at = brain.LastShotFrom;
        if (_flash != null)
        {
            _flash.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, effects.Scatter() * MathF.Tau);
            _flash.Show();
            at = _flash.Position;
        }
        _left = FlashSeconds;
        effects.AddLight(at, LightColor, LightRadius, Time.GameTime + FlashSeconds);
    }
}
