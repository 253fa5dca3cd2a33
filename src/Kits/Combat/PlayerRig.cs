using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The heart of the player rig, on its root: each frame it gathers the rig's input (from the
/// devices, or from an <see cref="AutoPilot"/> on the same object), moves the character, keeps
/// the pointer locked while playing, and carries out the player's death.
/// </summary>
public sealed class PlayerRig : Component, IFrameStep
{
    private const float DeadZone = 0.15f;

    private bool _pointerApplied;
    private bool _pointerLocked;
    private bool _triggerWasDown;
    private CombatWorld _world = null!;
    private LedgeClimb _climb = null!;
    private Collider? _body;

    public RigInput Input;

    public PlayerHealth Health { get; private set; } = null!;

    public CharacterMotor Motor { get; private set; } = null!;

    public LookControl? Look { get; private set; }

    public CameraController? CameraRig { get; private set; }

    public WeaponsManager? Weapons { get; private set; }

    public AutoPilot? Pilot { get; internal set; }

    public CombatHud? Hud { get; private set; }

    /// <summary>Shots the player has fired: rounds, knife swings and grenade throws.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots and swings that struck a living enemy.</summary>
    public int Hits { get; private set; }

    /// <summary>Game time at which the rig was made.</summary>
    public double CreatedAt { get; private set; }

    /// <summary>Eye height above the feet.</summary>
    public float EyeHeight { get; set; } = 1.6f;

    /// <summary>Called when the health-pack key (H) is pressed; the game may wire it to its button.</summary>
    public Func<bool>? UseHealthPack { get; set; }

    public bool IsDead => Health.IsDead;

    /// <summary>
    /// True while the rig stands at an open climb, not already climbing: facing the ledge and
    /// pushing forward (or jumping) pulls it up. The screen may show the player how.
    /// </summary>
    public bool AtClimb => !Health.IsDead && !Motor.IsClimbing && _climb.Holds(_body);

    /// <summary>Where the player's eyes are in the world.</summary>
    public Vector3 EyePosition => CameraRig != null ? CameraRig.Object.Position : Object.Position + new Vector3(0, EyeHeight, 0);

    /// <summary>The direction the player looks.</summary>
    public Vector3 AimDirection => CameraRig != null ? CameraRig.Object.Forward : Object.Forward;

    protected override void OnCreate()
    {
        _world = CombatWorld.For(Runtime);
        _world.Player = this;
        _climb = LedgeClimb.For(Runtime);
        _body = GetComponent<CapsuleCollider>();
        CreatedAt = Time.GameTime;
        Health = GetComponent<PlayerHealth>() ?? AddComponent<PlayerHealth>();
        Motor = GetComponent<CharacterMotor>() ?? AddComponent<CharacterMotor>();
        Look = GetComponent<LookControl>();
        CameraRig = Object.GetComponentInChildren<CameraController>();
        Weapons = Object.GetComponentInChildren<WeaponsManager>();
        Pilot ??= GetComponent<AutoPilot>();
        if (_preparedHud != null && !_preparedHud.IsDestroyed && _preparedHud.Scene == Object.Scene && Object.Scene?.Runtime.ActiveScene == Object.Scene)
            Hud = Runtime.Place(_preparedHud, _preparedHud.Position, _preparedHud.Rotation).GetComponent<CombatHud>();
        else if (Object.Scene != null)
            Hud = CombatHud.Create(Object.Scene, this);
        _preparedHud = null;
    }

    // The rig's screen, built with the rig when it is prepared ahead and placed as the rig is created.
    private SceneObject? _preparedHud;

    protected override void OnPrepared()
    {
        if (Object.Scene != null)
            _preparedHud = Runtime.Prepare(new Template(CombatHud.TemplateName, scene => CombatHud.Create(scene, this).Object));
    }

    protected override void OnDestroy()
    {
        if (_world.Player == this)
            _world.Player = null;
        if (_pointerLocked)
            Runtime.Pointer.Free();
        if (Hud != null && !Hud.Object.IsDestroyed)
            Hud.Object.Destroy();
    }

    public void OnFrame()
    {
        Runtime.Physics.Step();
        float dt = Time.Delta;
        if (!Health.IsDead && Health.HitPoints <= 0f)
            Health.MarkDead();
        bool playing = !Health.IsDead && Time.Scale > 0f;
        UpdatePointer(playing);

        Input = default;
        if (playing)
        {
            if (Pilot != null && !Pilot.IsDestroyed)
                Pilot.Fill(this, ref Input);
            else
                ReadDevices(ref Input);
        }
        if (Input.UseHealthPack)
            UseHealthPack?.Invoke();

        if (playing && !Motor.IsClimbing && _climb.TryStart(this, _body, Input))
            Input.Jump = false;
        if (Motor.IsClimbing)
        {
            // Both hands are on the ledge.
            Input.Fire = false;
            Input.FirePressed = false;
        }

        var wish = Vector3.Zero;
        if (playing && !Motor.IsClimbing)
        {
            var forward = Object.Forward;
            forward.Y = 0;
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
            var right = new Vector3(-forward.Z, 0, forward.X);
            var move = Input.Move;
            if (move.LengthSquared() > 1f)
                move = Vector2.Normalize(move);
            float speed = Input.Sprint && move.Y > 0.1f ? Motor.SprintSpeed : Motor.WalkSpeed;
            wish = (forward * move.Y + right * move.X) * speed;
        }
        Motor.Move(wish, playing && Input.Jump, dt);

        if (Health.IsDead && CameraRig != null && dt > 0f)
        {
            // The view sinks to the floor as the player falls.
            var p = CameraRig.Object.LocalPosition;
            float target = 0.35f;
            p.Y += (target - p.Y) * MathF.Min(1f, dt * 4f);
            CameraRig.Object.LocalPosition = p;
        }
    }

    private void UpdatePointer(bool playing)
    {
        if (_pointerApplied && playing == _pointerLocked)
            return;
        _pointerApplied = true;
        _pointerLocked = playing;
        if (playing)
            Runtime.Pointer.Capture();
        else
            Runtime.Pointer.Free();
    }

    private void ReadDevices(ref RigInput input)
    {
        var d = Runtime.Input;
        var move = Vector2.Zero;
        if (d.IsDown(Key.W) || d.IsDown(Key.Up))
            move.Y += 1;
        if (d.IsDown(Key.S) || d.IsDown(Key.Down))
            move.Y -= 1;
        if (d.IsDown(Key.D) || d.IsDown(Key.Right))
            move.X += 1;
        if (d.IsDown(Key.A) || d.IsDown(Key.Left))
            move.X -= 1;
        var stick = new Vector2(d.Axis(PadAxis.LeftX), -d.Axis(PadAxis.LeftY));
        if (stick.Length() > DeadZone)
            move += stick;
        input.Move = move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
        input.Sprint = d.IsDown(Key.LeftShift) || d.IsDown(PadButton.LeftStick);
        input.Jump = d.WasPressed(Key.Space) || d.WasPressed(PadButton.South);

        input.LookPixels = d.MouseDelta;
        var look = new Vector2(d.Axis(PadAxis.RightX), -d.Axis(PadAxis.RightY));
        input.LookStick = look.Length() > DeadZone ? look : Vector2.Zero;

        bool trigger = d.Axis(PadAxis.RightTrigger) > 0.5f;
        input.Fire = d.IsDown(MouseButton.Left) || trigger;
        input.FirePressed = d.WasPressed(MouseButton.Left) || (trigger && !_triggerWasDown);
        _triggerWasDown = trigger;
        input.Reload = d.WasPressed(Key.R) || d.WasPressed(PadButton.West);
        input.Grenade = d.WasPressed(Key.G) || d.WasPressed(PadButton.North);
        input.UseHealthPack = d.WasPressed(Key.H) || d.WasPressed(PadButton.DpadUp);

        if (d.WasPressed(Key.One))
            input.SelectSlot = 1;
        else if (d.WasPressed(Key.Two))
            input.SelectSlot = 2;
        else if (d.WasPressed(Key.Three))
            input.SelectSlot = 3;
        else if (d.WasPressed(Key.Four))
            input.SelectSlot = 4;
        else if (d.WasPressed(Key.Five))
            input.SelectSlot = 5;
        else if (d.WasPressed(Key.Six))
            input.SelectSlot = 6;
        else if (d.WasPressed(Key.Seven))
            input.SelectSlot = 7;
        else if (d.WasPressed(Key.Eight))
            input.SelectSlot = 8;
        else if (d.WasPressed(Key.Nine))
            input.SelectSlot = 9;
        input.Aim = d.IsDown(MouseButton.Right) || d.Axis(PadAxis.LeftTrigger) > 0.5f;
        if (d.MouseWheel < 0f || d.WasPressed(PadButton.RightBumper))
            input.CycleWeapon = 1;
        else if (d.MouseWheel > 0f || d.WasPressed(PadButton.LeftBumper))
            input.CycleWeapon = -1;
    }

    /// <summary>The death: input stops, the fade object shows and the fade-out routine runs on it.</summary>
    internal void OnPlayerDied()
    {
        Input = default;
        UpdatePointer(false);
        Weapons?.OnOwnerDied();
        Hud?.RunDeathFade();
    }

    /// <summary>Weapons report every shot, swing and throw here.</summary>
    internal void ReportShot() => ShotsFired++;

    /// <summary>Weapons report their hits here so the HUD can flash its hit marker and the player hears the hit land.</summary>
    internal void ReportHit(bool killed, bool onLiving = true, bool headShot = false)
    {
        if (onLiving)
            Hits++;
        Hud?.FlashHitMarker(killed, headShot);
        var sounds = _world.Sounds;
        CombatSounds.Play(Object, sounds.Hit, killed ? 1f : 0.6f);
        CombatSounds.Play(Object, killed ? sounds.KillConfirm : sounds.HitTick, killed ? 0.9f : 0.7f);
    }
}
