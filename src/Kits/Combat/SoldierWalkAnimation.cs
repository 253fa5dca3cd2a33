using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Swings a walking soldier's legs and free arm and keeps the gun arm raised; the limbs come to
/// rest when it stops and stay as they are once it is dead. Only drawn runs add it, since nothing
/// in the fight depends on the limbs: the hittable parts hang from the body, not from them.
/// </summary>
public sealed class SoldierWalkAnimation : Component, IFrameStep
{
    /// <summary>How far the gun arm is raised forward, in radians.</summary>
    public const float GunArmRaise = 1.2f;

    private EnemyBrain? _brain;
    private SceneObject? _legL, _legR, _armL, _armR;
    private float _walkPhase;

    protected override void OnCreate()
    {
        _brain = GetComponent<EnemyBrain>();
        _legL = Object.FindChild("LegL");
        _legR = Object.FindChild("LegR");
        _armL = Object.FindChild("ArmL");
        _armR = Object.FindChild("ArmR");
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _brain == null || _brain.State == EnemyState.Dead)
            return;
        bool walking = _brain.IsWalking;
        _walkPhase = walking ? _walkPhase + dt * 8f : _walkPhase * MathF.Max(0f, 1f - dt * 6f);
        float swing = MathF.Sin(_walkPhase) * (walking ? 0.6f : 0f);
        if (_legL != null)
            _legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        if (_legR != null)
            _legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        if (_armL != null)
            _armL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * 0.5f);
        if (_armR != null)
            _armR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, GunArmRaise);
    }
}
