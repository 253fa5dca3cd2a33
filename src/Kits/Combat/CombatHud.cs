using System.Globalization;
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The rig's own screen: crosshair, ammunition and weapon name, hit marker, damage flash, the
/// low-health vignette and the death fade. Built on a canvas of its own (sort order 5); texts
/// are rebuilt only when what they show changes.
/// </summary>
public sealed class CombatHud : Component, IFrameStep
{
    public const int CanvasOrder = 5;
    private const float DamageWash = 0.22f;
    private const float DamageEdge = 0.75f;

    /// <summary>A clear middle that darkens smoothly towards the screen's edges; tinted red for hits and low health.</summary>
    public const string VignetteTexture = "combat.vignette";

    private static readonly Rgba CrossColor = new(1f, 1f, 1f, 0.85f);
    private static readonly Rgba HitColor = new(1f, 1f, 1f);
    private static readonly Rgba KillColor = new(1f, 0.2f, 0.15f);
    private static readonly Rgba Blood = new(0.75f, 0f, 0f);

    private readonly List<Image> _cross = new(4);
    private readonly List<Image> _marker = new(4);
    private PlayerRig _rig = null!;
    private Text _ammo = null!;
    private Text _name = null!;
    private Image _damage = null!;
    private Image _vignette = null!;
    private float _markerLeft;
    private float _damagePulse;
    private int _shownMagazine = int.MinValue;
    private int _shownAmmo = int.MinValue;
    private Weapon? _shownWeapon;
    private bool _shownReloading;

    public Text AmmoText => _ammo;

    public Text WeaponName => _name;

    public Image DamageFlash => _damage;

    public SceneObject DeathFadeObject { get; private set; } = null!;

    public Image DeathFadeImage { get; private set; } = null!;

    public DeathFade DeathFade { get; private set; } = null!;

    /// <summary>Alpha of the hit marker now (0 when hidden).</summary>
    public float HitMarkerAlpha => _marker.Count > 0 ? _marker[0].Alpha : 0f;

    public bool HitMarkerShowsKill { get; private set; }

    internal static CombatHud Create(Scene scene, PlayerRig rig)
    {
        var root = scene.CreateObject("CombatHud");
        root.Attach(new Canvas { SortOrder = CanvasOrder });
        var hud = root.Attach(new CombatHud());
        hud.Build(scene, rig);
        return hud;
    }

    private void Build(Scene scene, PlayerRig rig)
    {
        _rig = rig;
        var root = Object;
        _damage = AddImage(scene, root, "DamageFlash", 0, 0, 1280, 720, Blood);
        _damage.Alpha = 0f;
        if (!TextureRegistry.IsRegistered(VignetteTexture))
            TextureRegistry.Register(VignetteTexture, 128, 72, VignettePixel);
        _vignette = AddImage(scene, root, "Vignette", 0, 0, 1280, 720, Blood);
        _vignette.Texture = VignetteTexture;
        _vignette.Alpha = 0f;

        const float cx = 640, cy = 360;
        _cross.Add(AddImage(scene, root, "Crosshair.Left", cx - 16, cy - 1, 10, 2, CrossColor));
        _cross.Add(AddImage(scene, root, "Crosshair.Right", cx + 6, cy - 1, 10, 2, CrossColor));
        _cross.Add(AddImage(scene, root, "Crosshair.Top", cx - 1, cy - 16, 2, 10, CrossColor));
        _cross.Add(AddImage(scene, root, "Crosshair.Bottom", cx - 1, cy + 6, 2, 10, CrossColor));
        _marker.Add(AddImage(scene, root, "HitMarker.TopLeft", cx - 14, cy - 14, 6, 6, HitColor));
        _marker.Add(AddImage(scene, root, "HitMarker.TopRight", cx + 8, cy - 14, 6, 6, HitColor));
        _marker.Add(AddImage(scene, root, "HitMarker.BottomLeft", cx - 14, cy + 8, 6, 6, HitColor));
        _marker.Add(AddImage(scene, root, "HitMarker.BottomRight", cx + 8, cy + 8, 6, 6, HitColor));
        foreach (var m in _marker)
            m.Alpha = 0f;

        var panel = AddImage(scene, root, "AmmoPanel", 1010, 620, 250, 80, new Rgba(0.05f, 0.07f, 0.09f, 0.55f));
        panel.CornerRadius = 10;
        _name = AddText(scene, root, "WeaponName", 1020, 624, 230, 26, 20, TextAlign.Right);
        _name.Color = new Rgba(0.85f, 0.9f, 0.95f);
        _ammo = AddText(scene, root, "AmmoText", 1020, 650, 230, 44, 36, TextAlign.Right);

        DeathFadeObject = scene.CreateObject("DeathFade", root);
        DeathFadeObject.LocalPosition = Vector3.Zero;
        DeathFadeImage = DeathFadeObject.Attach(new Image { Size = new Vector2(1280, 720), Color = Rgba.Black.WithAlpha(0f) });
        DeathFade = DeathFadeObject.Attach(new DeathFade());
        DeathFadeObject.Hide();

        rig.Health.Damaged += OnPlayerDamaged;
        BuildFeedback(scene, root, rig);
    }

    /// <summary>The cross of a landed shot round the crosshair; it is what the player sees of the hit marker.</summary>
    public HitMarkerCross HitCross { get; private set; } = null!;

    /// <summary>The arcs that point to where hits on the player come from.</summary>
    public DamageDirectionMarker DamageDirection { get; private set; } = null!;

    /// <summary>Hit cross and damage arcs, each a widget over the whole screen with the crosshair in its middle.</summary>
    private void BuildFeedback(Scene scene, SceneObject root, PlayerRig rig)
    {
        var arcs = scene.CreateUiObject("DamageDirection", root, 0, 0);
        DamageDirection = arcs.Attach(new DamageDirectionMarker { Size = new Vector2(1280, 720) });
        DamageDirection.Watch(rig);
        var cross = scene.CreateUiObject("HitCross", root, 0, 0);
        HitCross = cross.Attach(new HitMarkerCross { Size = new Vector2(1280, 720) });
        // The cross takes the squares' place on screen; they keep the marker's state for the rest of the HUD.
        foreach (var m in _marker)
            m.Object.Hide();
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

    private static Image AddImage(Scene scene, SceneObject parent, string name, float x, float y, float w, float h, Rgba color)
    {
        var o = scene.CreateUiObject(name, parent, x, y);
        return o.Attach(new Image { Size = new Vector2(w, h), Color = color });
    }

    private static Text AddText(Scene scene, SceneObject parent, string name, float x, float y, float w, float h, float size, TextAlign align)
    {
        var o = scene.CreateUiObject(name, parent, x, y);
        return o.Attach(new Text { Size = new Vector2(w, h), FontSize = size, Align = align });
    }

    protected override void OnDestroy()
    {
        if (_rig != null)
            _rig.Health.Damaged -= OnPlayerDamaged;
    }

    private void OnPlayerDamaged(float amount, Vector3 from)
    {
        _ = from;
        _damagePulse = MathF.Min(1f, _damagePulse + 0.35f + amount * 0.02f);
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        RefreshAmmo();
        if (_markerLeft > 0f)
        {
            _markerLeft = MathF.Max(0f, _markerLeft - dt);
            float a = _markerLeft / 0.3f;
            foreach (var m in _marker)
                m.Alpha = a;
        }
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
        var inv = CultureInfo.InvariantCulture;
        if (weapon.Kind == WeaponKind.Melee)
            _ammo.Value = "--";
        else if (magazine == int.MaxValue)
            _ammo.Value = weapon.Ammo.ToString(inv);
        else if (weapon.IsReloading)
            _ammo.Value = string.Create(inv, $"RELOADING / {weapon.Ammo}");
        else
            _ammo.Value = string.Create(inv, $"{weapon.Magazine} / {weapon.Ammo}");
    }

    internal void FlashHitMarker(bool killed, bool headShot = false)
    {
        HitCross.Show(killed, headShot);
        _markerLeft = 0.3f;
        HitMarkerShowsKill = killed;
        var color = killed ? KillColor : HitColor;
        foreach (var m in _marker)
        {
            m.Color = color;
            m.Alpha = 1f;
        }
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
