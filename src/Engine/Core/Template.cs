namespace TwinFronts.Engine;

/// <summary>An object template registered by resource name.</summary>
public sealed class Template(string name, Func<Scene, SceneObject> build)
{
    public string Name { get; } = name;

    internal Func<Scene, SceneObject> Build { get; } = build;
}
