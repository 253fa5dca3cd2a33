using System.Globalization;
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The rig's own screen: crosshair, ammunition and weapon name, hit marker, damage flash, the
/// low-health vignette and the death fade. Built on a canvas of its own (sort order 5) that
/// covers the whole window: the crosshair keeps to the middle, the ammunition to the lower
/// right corner and the washes to the window's edges at any shape. Texts are rebuilt only when
/// what they show changes.
/// </summary>
public sealed class CombatHud : Component, IFrameStep
{
    public const int CanvasOrder = 5;

    /// <summary>Name of the display's canvas object.</summary>
    public const string TemplateName = "CombatHud";
    private const float DamageWash = 0.22f;
    private const float DamageEdge = 0.75f;

    /// <summary>A clear middle that darkens smoothly towards the screen's edges; tinted red for hits and low health.</summary>
    public const string VignetteTexture = "combat.vignette";

    /// <summary>What the ammunition box reads while a magazine is being changed.</summary>
    public const string ReloadingText = "RELOADING";

    private static readonly Rgba CrossColor = new(1f, 1f, 1f, 0.85f);
    private static readonly Rgba Blood = new(0.75f, 0f, 0f);

    private readonly List<Image> _cross = new(4);
    private PlayerRig _rig = null!;
    private Text _ammo = null!;
    private Text _name = null!;
    private Image _damage = null!;
    private Image _vignette = null!;
    // How long the hit marker's state lasts after a hit; the cross draws it.
    private const float MarkerSeconds = 0.3f;
    private float _markerLeft;
    private float _damagePulse;
    private int _shownMagazine = int.MinValue;
    private int _shownAmmo = int.MinValue;
    private Weapon? _shownWeapon;
    private bool _shownReloading;
    private bool _listening;
    private readonly Action<float, Vector3> _onPlayerDamaged;

    public CombatHud()
    {
        _onPlayerDamaged = OnPlayerDamaged;
    }

    public Text AmmoText => _ammo;

    public Text WeaponName => _name;

    public Image DamageFlash => _damage;

    public SceneObject DeathFadeObject { get; private set; } = null!;

    public Image DeathFadeImage { get; private set; } = null!;

    public DeathFade DeathFade { get; private set; } = null!;

    /// <summary>Alpha of the hit marker now (0 when hidden).</summary>
    public float HitMarkerAlpha => _markerLeft / MarkerSeconds;

    public bool HitMarkerShowsKill { get; private set; }

    internal static CombatHud Create(Scene scene, PlayerRig rig)
    {
        CombatHud hud = null!;
        UiNode.Canvas(scene, TemplateName, sortOrder: CanvasOrder, scaling: CanvasScaling.Expand, content: c =>
        {
            hud = c.Object.Attach(new CombatHud());
            hud.Build(c, rig);
        });
        return hud;
    }

    private static readonly BoxLook Cross = new(CrossColor);
    private static readonly BoxLook AmmoBacking = new(new Rgba(0.05f, 0.07f, 0.09f, 0.55f), 10);
    private static readonly TextLook NameLook = new(20, new Rgba(0.85f, 0.9f, 0.95f), TextAlign.Right);
    private static readonly TextLook AmmoLook = new(36, Rgba.White, TextAlign.Right);

    /// <summary>Side of the box round the window's middle that holds the crosshair and hit marker.</summary>
    private const float Reticle = 64;

    private const float AmmoWidth = 250;

    private void Build(UiNode hud, PlayerRig rig)
    {
        _rig = rig;
        _damage = hud.Fill("DamageFlash", Blood);
        _damage.Alpha = 0f;
        if (!TextureRegistry.IsRegistered(VignetteTexture))
            TextureRegistry.Register(VignetteTexture, 128, 72, VignettePixel);
        // The vignette's texture is stretched over the whole window, whatever its shape.
        _vignette = hud.Fill("Vignette", Blood);
        _vignette.Texture = VignetteTexture;
        _vignette.Alpha = 0f;

        // The crosshair's four arms and the hit marker's four corners, in a box kept at the window's middle.
        const float cx = Reticle / 2, cy = Reticle / 2;
        hud.Group("Reticle", at: (0, 0), size: (Reticle, Reticle), align: UiAlign.Centre, content: r =>
        {
            _cross.Add(r.Panel("Crosshair.Left", at: (cx - 16, cy - 1), size: (10, 2), look: Cross));
            _cross.Add(r.Panel("Crosshair.Right", at: (cx + 6, cy - 1), size: (10, 2), look: Cross));
            _cross.Add(r.Panel("Crosshair.Top", at: (cx - 1, cy - 16), size: (2, 10), look: Cross));
            _cross.Add(r.Panel("Crosshair.Bottom", at: (cx - 1, cy + 6), size: (2, 10), look: Cross));
        });

        // In the lower right corner; a long count ("120 / 1500") is drawn smaller rather than past the panel.
        hud.Panel("AmmoPanel", at: (20, 20), size: (AmmoWidth, 80), look: AmmoBacking, align: UiAlign.BottomRight, content: p =>
        {
            _name = p.Text("WeaponName", string.Empty, at: (10, 4), size: (AmmoWidth - 20, 26), look: NameLook);
            _ammo = p.Text("AmmoText", string.Empty, at: (10, 30), size: (AmmoWidth - 20, 44), look: AmmoLook);
        });
        _ammo.ShrinkToFit = true;
        // Room for the longest line, so the first count shown makes no garbage.
        _ammo.Reserve(32);

        DeathFadeImage = hud.Fill("DeathFade", Rgba.Black.WithAlpha(0f));
        DeathFadeObject = DeathFadeImage.Object;
        DeathFade = DeathFadeObject.Attach(new DeathFade());
        DeathFadeObject.Hide();

        BuildFeedback(hud, rig);
        // A display built ahead with a rig not yet created listens once it is created itself.
        if (Life is ComponentLife.Created or ComponentLife.StartQueued or ComponentLife.Started)
            Listen();
    }

    protected override void OnCreate()
    {
        if (_rig != null)
            Listen();
    }

    private void Listen()
    {
        if (_listening || _rig.Health == null)
            return;
        _listening = true;
        _rig.Health.Damaged += _onPlayerDamaged;
    }

    /// <summary>The cross of a landed shot round the crosshair; it is what the player sees of the hit marker.</summary>
    public HitMarkerCross HitCross { get; private set; } = null!;

    /// <summary>The arcs that point to where hits on the player come from.</summary>
    public DamageDirectionMarker DamageDirection { get; private set; } = null!;

    /// <summary>Hit cross and damage arcs, each a widget the size of the reference screen kept centred on the crosshair at any window shape.</summary>
    private void BuildFeedback(UiNode hud, PlayerRig rig)
    {
        var screen = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        DamageDirection = hud.Add("DamageDirection", new DamageDirectionMarker { Size = screen }, align: UiAlign.Centre);
        DamageDirection.Watch(rig);
        HitCross = hud.Add("HitCross", new HitMarkerCross { Size = screen }, align: UiAlign.Centre);
    }

    /// <summary>Opacity rises from nothing in the middle to full at the border, along a rounded square so the corners are not much darker than the sides.</summary>
    internal static Rgba VignettePixel(int x, int y)
    {
        float u = Math.Abs((x + 0.5f) / 128f * 2f - 1f);
        float v = Math.Abs((y + 0.5f) / 72f * 2f - 1f);
        float e = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
        float t = Math.Clamp((e - 0.55f) / 0.45f, 0f, 1f);
        return new Rgba(1f, 1f, 1f, t * t * (3f - 2f * t));
    }

    protected override void OnDestroy()
    {
        if (_rig != null && _listening)
            _rig.Health.Damaged -= _onPlayerDamaged;
    }

    private void OnPlayerDamaged(float amount, Vector3 from)
    {
        _damagePulse = MathF.Min(1f, _damagePulse + 0.35f + amount * 0.02f);
        if (!DamageDirection.IsDestroyed)
            DamageDirection.OnDamaged(amount, from);
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        RefreshAmmo();
        if (_markerLeft > 0f)
            _markerLeft = MathF.Max(0f, _markerLeft - dt);
        if (_damagePulse > 0f)
        {
            _damagePulse = MathF.Max(0f, _damagePulse - dt * 2f);
            // A light wash over the whole view and a strong red at its edges: the hit is felt, the aim stays clear.
            _damage.Alpha = _damagePulse * DamageWash;
        }
        var health = _rig.Health;
        float low = health.IsDead || health.HitPoints >= 30f ? 0f : 0.32f + 0.14f * MathF.Sin((float)Time.GameTime * 5f);
        _vignette.Alpha = MathF.Max(low, _damagePulse * DamageEdge);
        bool showCross = !health.IsDead && _rig.Weapons?.CurrentWeapon is { } w && w.Kind != WeaponKind.Thrown;
        if (_cross[0].Object.ActiveSelf != showCross)
        {
            foreach (var c in _cross)
                c.Object.SetActive(showCross);
        }
    }

    private void RefreshAmmo()
    {
        var weapon = _rig.Weapons?.CurrentWeapon;
        if (weapon != _shownWeapon)
        {
            _shownWeapon = weapon;
            _name.Value = weapon?.DisplayName ?? string.Empty;
            _shownMagazine = int.MinValue;
        }
        if (weapon == null)
        {
            _ammo.Value = string.Empty;
            return;
        }
        int magazine = weapon.Kind == WeaponKind.Magazine && weapon.UsesMagazine ? weapon.Magazine : int.MaxValue;
        if (weapon.Kind == WeaponKind.Melee)
            magazine = int.MinValue + 1;
        if (magazine == _shownMagazine && weapon.Ammo == _shownAmmo && weapon.IsReloading == _shownReloading)
            return;
        _shownMagazine = magazine;
        _shownAmmo = weapon.Ammo;
        _shownReloading = weapon.IsReloading;
        if (weapon.Kind == WeaponKind.Melee)
        {
            _ammo.Value = "--";
            return;
        }
        if (magazine == int.MaxValue)
        {
            _ammo.SetNumber(weapon.Ammo);
            return;
        }
        // Built in place: the count changes with every shot and must make no garbage.
        Span<char> line = stackalloc char[32];
        int n;
        if (weapon.IsReloading)
        {
            // Alone: "RELOADING / 150" read as if the magazine were being filled to 150.
            _ammo.SetValue(ReloadingText);
            return;
        }
        weapon.Magazine.TryFormat(line, out n, default, CultureInfo.InvariantCulture);
        " / ".AsSpan().CopyTo(line[n..]);
        n += 3;
        weapon.Ammo.TryFormat(line[n..], out int m, default, CultureInfo.InvariantCulture);
        _ammo.SetValue(line[..(n + m)]);
    }

    internal void FlashHitMarker(bool killed, bool headShot = false)
    {
        HitCross.Show(killed, headShot);
        _markerLeft = MarkerSeconds;
        HitMarkerShowsKill = killed;
    }

    /// <summary>Shows the fade object, gives its image the fade colour and runs the fade-out routine on it.</summary>
    internal void RunDeathFade()
    {
        var color = Rgba.Black;
        DeathFadeObject.Show();
        DeathFadeImage.Color = color;
        var routine = CombatWorld.For(Runtime).Hooks.PlayerDeathFadeOut?.Invoke(DeathFadeImage, color, DeathFade.FadeSeconds)
            ?? DeathFade.FadeOut(DeathFadeImage, color, DeathFade.FadeSeconds);
        DeathFade.StartRoutine(routine);
    }
}
