using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.Templates;

/// <summary>
/// Something scene data can hand a component to spawn copies from: either an object in a scene
/// that is cloned (usually kept inactive as a hidden template) or a named builder function.
/// Spawned copies are active even when the template object is not.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Transform?, SceneObject>? build;

    private ObjectTemplate(string name, SceneObject? source, Func<Transform?, SceneObject>? build)
    {
        Name = name;
        Source = source;
        this.build = build;
    }

    public static ObjectTemplate FromObject(SceneObject source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new ObjectTemplate(source.Name, source, null);
    }

    /// <summary>A template that builds each copy with <paramref name="build"/> (given the parent, or null for a root object).</summary>
    public static ObjectTemplate FromBuilder(string name, Func<Transform?, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new ObjectTemplate(name, null, build);
    }

    public string Name { get; }
    public SceneObject? Source { get; }

    /// <summary>False once the template object was destroyed.</summary>
    public bool IsUsable => build is not null || Source.Exists();

    /// <summary>A new copy under <paramref name="parent"/> (or at the scene root); null, with a logged error, when it cannot be made.</summary>
    public SceneObject? Spawn(Transform? parent = null) => SpawnCore(parent, null);

    /// <summary>A new copy at a world position and rotation.</summary>
    public SceneObject? Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) => SpawnCore(parent, (position, rotation));

    private SceneObject? SpawnCore(Transform? parent, (Vector3, Quaternion)? pose)
    {
        if (build is null)
        {
            if (Source.Exists()) return TemplateCloner.CloneCore(Source, parent, pose, activate: true);
            (parent?.World ?? World.CurrentOrNull)?.Log.Error($"Template '{Name}' cannot spawn: its object is destroyed.");
            return null;
        }

        var world = parent?.World ?? World.CurrentOrNull;
        if (world is null) return null;
        SceneObject? made = null;
        try
        {
            using (world.Batch())
            {
                made = build(parent);
                if (made is not null && pose is var (position, rotation)) made.Transform.SetPositionAndRotation(position, rotation);
            }
        }
        catch (Exception ex)
        {
            world.Log.Error($"Template '{Name}' failed to build: {ex}");
            return made;
        }
        if (made is null) world.Log.Error($"Template '{Name}' built nothing.");
        return made;
    }
}
