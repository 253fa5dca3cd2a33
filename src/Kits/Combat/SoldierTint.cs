using TwinFronts.Engine;

namespace TwinFronts.Kits.Combat;

/// <summary>
/// The soldier's colours: the uniform colour its spawner gives it (torso, arms, legs), the rest
/// of its world's <see cref="SoldierLook"/> (vest, pack, helmet, outline, rim, glow), and a short
/// red flash whenever a hit lands, after which every part gets its own colour back. The muzzle
/// flash keeps its own colours.
/// </summary>
public sealed class SoldierTint : Component, IFrameStep
{
    private static readonly Rgba FlashColor = new(1f, 0.35f, 0.3f);

    private const float FlashSeconds = 0.09f;

    // Room for every part of a soldier, made with it, so the soldier's appearance in play makes no garbage.
    private readonly List<Visual> _tinted = new(48);

    // Made with the type, not at the first soldier's arrival or death, which come in play.
    private static readonly Predicate<Visual> Glows = static v => v.Emissive;
    private readonly List<Rgba> _baseColors = new(48);
    private EnemyDamage? _damage;
    private readonly Action<EnemyDamage, DamageInfo> _onHit;
    private float _flashLeft;

    public SoldierTint()
    {
        // One delegate for the soldier's life: subscribing and leaving again make no garbage in play.
        _onHit = OnHit;
    }
    private Rgba? _bodyColor;
    private SoldierLook? _look = SoldierLook.Daylight;

    /// <summary>Colour of the uniform (torso, arms, legs); the spawner sets one per world.</summary>
    public Rgba? BodyColor
    {
        get => _bodyColor;
        set
        {
            _bodyColor = value;
            ApplyBodyColor();
        }
    }

    /// <summary>The world's dress for its soldiers; the uniform colour gives way to <see cref="BodyColor"/> when that is set.</summary>
    public SoldierLook? Look
    {
        get => _look;
        set
        {
            _look = value;
            ApplyLook();
            ApplyBodyColor();
        }
    }

    /// <summary>The visuals of the soldier's body that take its colours: every part but the glowing ones.</summary>
    internal static void CollectBodyParts(SceneObject soldier, List<Visual> into)
    {
        (soldier.FindChild("Body") ?? soldier).GetComponentsInChildren(into);
        into.RemoveAll(Glows);
    }

    protected override void OnCreate()
    {
        CollectBodyParts(Object, _tinted);
        foreach (var v in _tinted)
            _baseColors.Add(v.Color);
        ApplyLook();
        ApplyBodyColor();
        _damage = GetComponent<EnemyDamage>();
        if (_damage != null)
            _damage.Damaged += _onHit;
    }

    protected override void OnDestroy()
    {
        if (_damage != null)
            _damage.Damaged -= _onHit;
    }

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _flashLeft <= 0f)
            return;
        _flashLeft -= dt;
        if (_flashLeft <= 0f)
            RestoreColors();
    }

    private void OnHit(EnemyDamage enemy, DamageInfo info) => Flash();

    private void Flash()
    {
        _flashLeft = FlashSeconds;
        foreach (var v in _tinted)
            v.Color = FlashColor;
    }

    private void RestoreColors()
    {
        for (int i = 0; i < _tinted.Count; i++)
            _tinted[i].Color = _baseColors[i];
        ApplyBodyColor();
    }

    private static bool IsUniform(string part) => part is "Torso" or "ArmL" or "ArmR" or "LegL" or "LegR";

    private void ApplyLook()
    {
        if (_look is not { } look)
            return;
        for (int i = 0; i < _tinted.Count; i++)
        {
            var v = _tinted[i];
            v.Outline = look.Outline;
            v.Rim = look.Rim;
            v.Glow = look.Glow;
            Rgba? color = v.Object.Name switch
            {
                "Vest" or "Pack" => look.Vest,
                "Helmet" => look.Helmet,
                var part when IsUniform(part) && _bodyColor == null => look.Uniform,
                _ => null,
            };
            if (color is not { } c || i >= _baseColors.Count)
                continue;
            _baseColors[i] = c;
            if (_flashLeft <= 0f)
                v.Color = c;
        }
    }

    private void ApplyBodyColor()
    {
        if (_bodyColor is not { } color || _flashLeft > 0f)
            return;
        for (int i = 0; i < _tinted.Count; i++)
        {
            if (IsUniform(_tinted[i].Object.Name))
            {
                _tinted[i].Color = color;
                if (i < _baseColors.Count)
                    _baseColors[i] = color;
            }
        }
    }
}
