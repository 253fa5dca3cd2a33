using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// Turning the rig: yaw on the rig root, pitch on the camera. <see cref="Sensitivity"/> scales
/// the mouse (about 0.1 degree per pixel per unit) and the stick; <see cref="Smoothing"/> of 0
/// turns smoothing off and larger values let the view trail the input a little (0.3 is light).
/// Both are read through the look-settings hook (<see cref="CombatHooks.LookSettings"/>) when the control starts and on
/// every frame, before the look is applied, and so are <see cref="InvertY"/> and <see cref="FieldOfView"/>.
/// </summary>
public class LookControl : Component, IFrameStep, IDrawnPose
{
    public const float DegreesPerPixel = 0.1f;
    public const float StickDegreesPerSecond = 60f;

    private CombatHooks? _hooks;
    private PlayerRig? _rig;
    private SceneObject? _camera;
    private Camera? _lens;
    private float _lensOwnFieldOfView;
    private float _targetYaw;
    private float _targetPitch;

    /// <summary>Heading in degrees, clockwise seen from above (0 looks along -Z).</summary>
    public float Yaw { get; private set; }

    /// <summary>Up-down angle in degrees, positive looking up.</summary>
    public float Pitch { get; private set; }

    public float Sensitivity { get; set; }

    public float Smoothing { get; set; }

    /// <summary>The mouse and the stick pushed up turn the view down (the bot's direct turns are never inverted).</summary>
    public bool InvertY { get; set; }

    /// <summary>The rig camera's vertical field of view in degrees; 0 (or anything not above 0) leaves the camera's own.</summary>
    public float FieldOfView { get; set; }

    /// <summary>While above 0, the camera's field of view through a weapon's sight; the look slows to match.</summary>
    public float ZoomFieldOfView { get; set; }

    public float MinPitch { get; set; } = -85f;

    public float MaxPitch { get; set; } = 85f;

    /// <summary>Times the look-settings hook has run, for diagnostics.</summary>
    public int SettingsReads { get; private set; }

    /// <summary>
    /// Free for the look-settings hook to note what its last reading came from (a store's stamp,
    /// say), so the reading of every frame can skip the work when that has not changed. Null
    /// until a hook sets it.
    /// </summary>
    public long? SettingsReadFrom { get; set; }

    protected override void OnStart()
    {
        ReadSettings();
        _rig = GetComponent<PlayerRig>();
        _camera = Object.GetComponentInChildren<CameraController>()?.Object;
        _lens = _camera?.GetComponent<Camera>();
        _lensOwnFieldOfView = _lens?.FieldOfView ?? 0f;
        ApplyFieldOfView();
        var f = Object.Forward;
        Yaw = _targetYaw = MathF.Atan2(f.X, -f.Z) * (180f / MathF.PI);
        Pitch = _targetPitch = 0f;
        ApplyRotation();
    }

    public void OnFrame()
    {
        ReadSettings();
        ApplyFieldOfView();
        var input = _rig != null ? _rig.Input : default;
        float dt = Time.Delta;
        float sens = float.IsFinite(Sensitivity) ? Sensitivity : 0f;
        if (ZoomFieldOfView > 0f && UnzoomedFieldOfView > 0f)
            sens *= ZoomFieldOfView / UnzoomedFieldOfView;
        float up = InvertY ? -1f : 1f;
        _targetYaw += (input.LookPixels.X * DegreesPerPixel + input.LookStick.X * StickDegreesPerSecond * dt) * sens;
        _targetPitch += (-input.LookPixels.Y * DegreesPerPixel + input.LookStick.Y * StickDegreesPerSecond * dt) * sens * up;
        _targetYaw += input.LookDegrees.X;
        _targetPitch += input.LookDegrees.Y;
        _targetPitch = Math.Clamp(_targetPitch, MinPitch, MaxPitch);

        float smoothing = float.IsFinite(Smoothing) ? Math.Clamp(Smoothing, 0f, 5f) : 0f;
        if (smoothing <= 0f || dt <= 0f)
        {
            Yaw = _targetYaw;
            Pitch = _targetPitch;
        }
        else
        {
            // The bot's direct turns skip the trail so its aim stays exact.
            Yaw += input.LookDegrees.X;
            Pitch += input.LookDegrees.Y;
            float follow = 1f - MathF.Exp(-dt / (smoothing * 0.05f));
            Yaw += (_targetYaw - Yaw) * follow;
            Pitch += (_targetPitch - Pitch) * follow;
        }
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        // Keep the heading small so float precision never wears off over a long mission.
        if (Yaw > 360f || Yaw < -360f)
        {
            float wrap = MathF.Floor(Yaw / 360f) * 360f;
            Yaw -= wrap;
            _targetYaw -= wrap;
        }
        ApplyRotation();
    }

    /// <summary>Kicks the view up (weapon recoil).</summary>
    public void AddRecoil(float degrees)
    {
        _targetPitch = Math.Clamp(_targetPitch + degrees, MinPitch, MaxPitch);
        Pitch = Math.Clamp(Pitch + degrees, MinPitch, MaxPitch);
    }

    /// <summary>Turns the view to a heading and pitch at once.</summary>
    public void SetAngles(float yaw, float pitch)
    {
        Yaw = _targetYaw = yaw;
        Pitch = _targetPitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        ApplyRotation();
    }

    private void ReadSettings()
    {
        SettingsReads++;
        _hooks ??= CombatWorld.For(Runtime).Hooks;
        _hooks.LookSettings?.Invoke(this);
    }

    // The setting's angle, or the camera's own where no setting gives one.
    private float UnzoomedFieldOfView => FieldOfView > 0f && float.IsFinite(FieldOfView) ? FieldOfView : _lensOwnFieldOfView;

    private void ApplyFieldOfView()
    {
        float wanted = ZoomFieldOfView > 0f && float.IsFinite(ZoomFieldOfView) ? ZoomFieldOfView : UnzoomedFieldOfView;
        if (_lens != null && wanted > 0f && float.IsFinite(wanted) && _lens.FieldOfView != wanted)
            _lens.FieldOfView = wanted;
    }

    private void ApplyRotation()
    {
        Object.LocalRotation = YawRotation(Yaw);
        if (_camera != null)
            _camera.LocalRotation = PitchRotation(Pitch);
    }

    private static Quaternion YawRotation(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * (MathF.PI / 180f));

    private static Quaternion PitchRotation(float pitch) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * (MathF.PI / 180f));

    /// <summary>
    /// The view is drawn where the look is now, never smoothed behind it, and turned on by the
    /// mouse movement the next step has still to take, so it answers the mouse every drawn frame.
    /// </summary>
    public void OnDrawPose(DrawPoses poses, Vector2 pendingMouse)
    {
        float yaw = Yaw;
        float pitch = Pitch;
        bool byMouse = _rig != null && _rig.Pilot == null && !_rig.IsDead && Time.Scale > 0f;
        if (byMouse && pendingMouse != Vector2.Zero)
        {
            float sens = float.IsFinite(Sensitivity) ? Sensitivity : 0f;
            yaw += pendingMouse.X * DegreesPerPixel * sens;
            pitch = Math.Clamp(pitch - pendingMouse.Y * DegreesPerPixel * sens * (InvertY ? -1f : 1f), MinPitch, MaxPitch);
        }
        poses.Override(Object, YawRotation(yaw));
        if (_camera != null)
            poses.Override(_camera, PitchRotation(pitch));
    }
}
