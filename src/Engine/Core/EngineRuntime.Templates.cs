using System.Numerics;

namespace TwinFronts.Engine;

// Templates: object trees registered by resource name, built into the active scene at once or prepared ahead and placed later.
public sealed partial class EngineRuntime
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void RegisterTemplate(string resourceName, Func<Scene, SceneObject> build)
    {
        _templates[resourceName] = new Template(resourceName, build);
    }

    /// <summary>The template registered under the resource name, or null.</summary>
    public Template? LoadTemplate(string resourceName) =>
        _templates.TryGetValue(resourceName, out var t) ? t : null;

    /// <summary>Builds an instance of the template in the active scene at a position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = ActiveScene ?? throw new InvalidOperationException("No active scene to instance into");
        var root = Build(template, scene);
        root.Position = position;
        root.Rotation = rotation;
        if (scene.IsLoaded && root.ActiveInScene)
            ActivateTree(root);
        return root;
    }

    // While a template builds, added components are neither created nor shown: the whole tree
    // comes to life together once it is placed.
    private SceneObject Build(Template template, Scene scene)
    {
        _buildDepth++;
        try
        {
            return template.Build(scene);
        }
        finally
        {
            _buildDepth--;
        }
    }

    /// <summary>
    /// Builds an instance of the template in the active scene now but keeps it out of the scene,
    /// inactive and not yet created, until <see cref="Place"/> puts it in. A scene that prepares
    /// while it loads what play will add (soldiers, the player, grenades) makes no garbage when it
    /// is placed. A prepared instance never placed goes with its scene.
    /// </summary>
    public SceneObject Prepare(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = ActiveScene ?? throw new InvalidOperationException("No active scene to prepare an instance in");
        var root = Build(template, scene);
        if (root.Parent != null || root.Scene != scene)
            throw new InvalidOperationException($"The template \"{template.Name}\" did not build a top-level object of the scene");
        scene.RemoveRoot(root);
        scene.AddPrepared(root);
        int colliders = InitialiseTypes(root);
        root.SetActiveQuietly(false);
        Physics.Reserve(colliders);
        NotifyPrepared(root);
        return root;
    }

    // A component type's statics are set up at its first use; for instances prepared ahead that is
    // done now, not in play. Returns the colliders found on the way, for physics to make room for.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2059",
        Justification = "The type is that of a live instance, so it is kept; a class constructor the trimmer removed has nothing to run.")]
    private static int InitialiseTypes(SceneObject o)
    {
        int colliders = 0;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(components[i].GetType().TypeHandle);
            if (components[i] is Collider)
                colliders++;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            colliders += InitialiseTypes(children[i]);
        return colliders;
    }

    private static void NotifyPrepared(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            components[i].OnPrepared();
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            NotifyPrepared(children[i]);
    }

    /// <summary>
    /// Puts a prepared instance into its scene at a position and rotation, as <see cref="Instantiate"/>
    /// puts a new one: last among the top-level objects, active, its components created and
    /// their starts queued.
    /// </summary>
    public SceneObject Place(SceneObject prepared, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        var scene = prepared.Scene;
        if (scene == null || !scene.RemovePrepared(prepared) || prepared.IsDestroyed)
            throw new InvalidOperationException($"\"{prepared.Name}\" is no prepared instance of a live scene");
        if (scene != ActiveScene)
            throw new InvalidOperationException($"\"{prepared.Name}\" was prepared for a scene that is no longer active");
        prepared.Position = position;
        prepared.Rotation = rotation;
        scene.AddRoot(prepared);
        HierarchyChanged();
        prepared.SetActiveQuietly(true);
        if (scene.IsLoaded && prepared.ActiveInScene)
            ActivateTree(prepared);
        return prepared;
    }
}
