using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Game;

/// <summary>
/// A place in an arena's object tree under construction. Each call adds one child object with
/// its visual (and, for a solid, its collider) at a local position and, when given
/// <c>content</c>, builds that child's own children inside the lambda, so the nesting of the
/// arena's code is the nesting of its tree:
/// <code>
/// world.Solid("WallNorth", at, size, theme.Wall, texture: MissionTextures.Concrete, content: wall =>
///     wall.Piece("Cap", capAt, capSize, theme.WallCap, detail: true));
/// </code>
/// </summary>
internal readonly struct WorldNode
{
    private WorldNode(SceneObject obj) => Object = obj;

    /// <summary>The object this node stands for.</summary>
    public SceneObject Object { get; }

    /// <summary>A new object at the root of the scene.</summary>
    public static WorldNode Root(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new WorldNode(scene.CreateObject(name));
    }

    /// <summary>A plain object that holds its children (and whatever the content attaches to it).</summary>
    public WorldNode Group(string name, Vector3 at, Action<WorldNode>? content = null)
    {
        var node = Child(name, at);
        content?.Invoke(node);
        return node;
    }

    /// <summary>A shape the player collides with: a visual and a box collider of the same size.</summary>
    public WorldNode Solid(string name, Vector3 at, Vector3 size, Rgba color, Shape shape = Shape.Box, string? texture = null, Action<WorldNode>? content = null)
    {
        var node = Child(name, at);
        node.Object.Attach(new Visual { Shape = shape, Size = size, Color = color, Texture = texture });
        node.Object.Attach(new BoxCollider { Size = size });
        content?.Invoke(node);
        return node;
    }

    /// <summary>
    /// A shape that is only seen: a floor marking, a roof, a glowing window. A <paramref name="detail"/>
    /// the plainer quality levels leave out; an <paramref name="emissive"/> one ignores light and fog.
    /// </summary>
    public WorldNode Piece(string name, Vector3 at, Vector3 size, Rgba color, Shape shape = Shape.Box, string? texture = null, bool detail = false, bool emissive = false, Action<WorldNode>? content = null)
    {
        var node = Child(name, at);
        node.Object.Attach(new Visual { Shape = shape, Size = size, Color = color, Texture = texture, Detail = detail, Emissive = emissive });
        content?.Invoke(node);
        return node;
    }

    private WorldNode Child(string name, Vector3 at)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var scene = Object.Scene ?? throw new InvalidOperationException($"\"{Object.Name}\" is not in a scene");
        var o = scene.CreateObject(name, Object);
        o.LocalPosition = at;
        return new WorldNode(o);
    }
}
