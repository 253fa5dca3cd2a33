using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// One star of the rating widget. <see cref="Fill"/> 0 draws an empty star, 1 a gold one; in
/// between the gold grows out of the star's middle. <see cref="Scale"/> sizes the star about its
/// centre for the pop of a star that fills. The rating animations write both.
/// </summary>
public sealed class RatingStar : Widget
{
    public const string Texture = "ui.rating-star";

    private const int Side = 128;

    /// <summary>Share of the widget's smaller side that a star of scale 1 covers, leaving room for the pop.</summary>
    private const float Cover = 0.78f;

    public static readonly Rgba Empty = Rgba.Hex(0x2E3A47);
    public static readonly Rgba Rim = Rgba.Hex(0x06090C, 0.55f);

    private float _fill;
    private float _scale = 1f;

    public RatingStar() => RegisterTexture();

    /// <summary>Registers the star's picture; start-up does it too, so the window builds it before any panel shows.</summary>
    public static void RegisterTexture()
    {
        if (!TextureRegistry.IsRegistered(Texture))
            TextureRegistry.Register(Texture, Side, Side, Pixel);
    }

    public Rgba Gold { get; set; } = UiStyle.Gold;

    /// <summary>0 empty to 1 full; values outside are held to that range.</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Scale
    {
        get => _scale;
        set => _scale = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Counts as lit once more than half filled, as a player would read it.</summary>
    public bool Lit => _fill > 0.5f;

    public override void Draw(IUiRenderer renderer, RectF rect)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Alpha <= 0.001f)
            return;
        var centre = rect.Center;
        float side = MathF.Min(rect.Width, rect.Height) * Cover * _scale;
        renderer.DrawTexture(Texture, Square(centre + new Vector2(0, 3), side * 1.1f), Rim.WithAlpha(Rim.A * Alpha));
        renderer.DrawTexture(Texture, Square(centre, side), Empty.WithAlpha(Alpha));
        if (_fill > 0.001f)
        {
            float grown = side * (0.3f + 0.7f * _fill);
            renderer.DrawTexture(Texture, Square(centre, grown), Gold.WithAlpha(Gold.A * Alpha * MathF.Min(1f, _fill * 1.5f)));
        }
    }

    private static RectF Square(Vector2 centre, float side) => new(centre.X - side / 2, centre.Y - side / 2, side, side);

    private static Rgba Pixel(int x, int y)
    {
        // Four by four samples a pixel keep the points' edges soft at every size drawn.
        const int samples = 4;
        int inside = 0;
        for (int sy = 0; sy < samples; sy++)
        {
            for (int sx = 0; sx < samples; sx++)
            {
                float u = (x + (sx + 0.5f) / samples) / Side * 2f - 1f;
                float v = (y + (sy + 0.5f) / samples) / Side * 2f - 1f;
                if (MissionTextures.InStar(u, v))
                    inside++;
            }
        }
        return new Rgba(1f, 1f, 1f, inside / (float)(samples * samples));
    }
}
