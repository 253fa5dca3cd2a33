namespace TwinFronts.Engine;

/// <summary>Space kept free inside a container's box, in reference pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public static Padding All(float space) => new(space, space, space, space);

    /// <summary><paramref name="horizontal"/> at the left and right, <paramref name="vertical"/> at the top and bottom.</summary>
    public static Padding Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);

    public float Width => Left + Right;

    public float Height => Top + Bottom;
}
