using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// What the player sees of a killed soldier: its outline and rim light go at once (it is no
/// threat any more) and its arms go slack, the body falls and lies for <see cref="LieSeconds"/>, then fades out over
/// <see cref="FadeSeconds"/> and is no longer drawn. The death itself, its count and the body's
/// hittable parts are the damage component's; this only changes how the parts are drawn, so it
/// is added where the runtime draws.
/// </summary>
public sealed class SoldierDeathFade : Component, IFrameStep
{
    public const float LieSeconds = 3f;

    public const float FadeSeconds = 3.5f;

    /// <summary>How long the outline takes to go after the death.</summary>
    public const float OutlineSeconds = 0.4f;

    // Room for every part of a soldier's body, made when the soldier is built (ahead, while the
    // scene loads), so a kill in the middle of a fight grows no list.
    private const int PartRoom = 32;

    private readonly List<Visual> _parts = new(PartRoom);

    private readonly List<Rgba?> _outlines = new(PartRoom);
    private readonly List<float> _rims = new(PartRoom);
    private EnemyDamage? _damage;
    private SceneObject? _gunArm;
    private SceneObject? _freeArm;
    private bool _dead;
    private float _sinceDeath;

    /// <summary>1 while the body is shown whole, falling to 0 as it fades.</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>True once the body has faded all the way and is no longer drawn.</summary>
    public bool Faded => Opacity <= 0f;

    private readonly Action<EnemyDamage> _onDied;

    // Made with the soldier (built ahead while the scene loads), so a spawn makes no garbage.
    public SoldierDeathFade() => _onDied = OnDied;

    protected override void OnCreate()
    {
        _damage = GetComponent<EnemyDamage>();
        if (_damage != null)
            _damage.Died += _onDied;
    }

    protected override void OnDestroy()
    {
        if (_damage != null)
            _damage.Died -= _onDied;
    }

    private void OnDied(EnemyDamage enemy)
    {
        _dead = true;
        _sinceDeath = 0f;
        _gunArm = Object.FindChild("ArmR");
        _freeArm = Object.FindChild("ArmL");
        SoldierTint.CollectBodyParts(Object, _parts);
        foreach (var v in _parts)
        {
            _outlines.Add(v.Outline);
            _rims.Add(v.Rim);
        }
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (!_dead || Faded || dt <= 0f)
            return;
        _sinceDeath += dt;
        float edge = 1f - Math.Clamp(_sinceDeath / OutlineSeconds, 0f, 1f);
        // The arms go slack as the body falls: the gun arm drops, the other falls open.
        float slack = 1f - edge * edge;
        if (_gunArm != null)
            _gunArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SoldierWalkAnimation.GunArmRaise * (1f - 0.8f * slack));
        if (_freeArm != null)
            _freeArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f * slack);
        Opacity = 1f - Math.Clamp((_sinceDeath - LieSeconds) / FadeSeconds, 0f, 1f);
        for (int i = 0; i < _parts.Count; i++)
        {
            var v = _parts[i];
            v.Outline = edge > 0f && _outlines[i] is { } o ? o.WithAlpha(o.A * edge) : null;
            v.Rim = _rims[i] * edge;
            if (v.Color.A != Opacity)
                v.Color = v.Color.WithAlpha(Opacity);
        }
    }
}
