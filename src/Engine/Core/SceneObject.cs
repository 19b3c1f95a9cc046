using Forecourt.Engine.Scenes;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Core;

/// <summary>
/// A named thing in a scene: a transform, an ordered list of components, a tag, a layer and
/// an active flag. It is active in the hierarchy when it and all its parents are active.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "Object") : this(World.Current, name, null, rect: false) { }

    public SceneObject(string name, Transform? parent) : this(parent?.World ?? World.Current, name, parent, rect: false) { }

    private SceneObject(World world, string name, Transform? parent, bool rect)
    {
        World = world;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        components.Add(Transform);
        Transform.Created = true;
        Transform.Started = true;
        Scene = parent?.SceneObject.Scene ?? world.Scenes.TargetScene;
        Scene.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
    }

    /// <summary>Creates a UI object whose transform is a <see cref="RectTransform"/>.</summary>
    public static SceneObject CreateUi(string name, Transform? parent = null) =>
        new(parent?.World ?? World.Current, name, parent, rect: true);

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    public int Layer
    {
        get => layer;
        set => layer = value is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.") : value;
    }

    /// <summary>
    /// Says this object and everything under it stay where they are, so the renderer may merge
    /// their meshes. Objects that carry nothing but transforms, mesh renderers, colliders and
    /// lights (on themselves and above) count as static without it; set it on scenery whose
    /// components never move it. A static object that moves, changes or goes away later is
    /// drawn on its own from then on: a wrong mark costs speed, never the picture.
    /// </summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        var was = ActiveInHierarchy;
        activeSelf = active;
        HierarchyActivityChanged(was);
    }

    internal void HierarchyActivityChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) World.Lifecycle.ActivateHierarchy(this);
        else World.Lifecycle.DeactivateHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a freshly made component (used by templates that build components themselves).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.SceneObject = this;
        components.Add(component);
        World.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = Transform.Children;
        for (var i = 0; i < ch.Count; i++)
        {
            var child = ch[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var ch = Transform.Children;
        for (var i = 0; i < ch.Count; i++)
        {
            var child = ch[i].SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Moves this root object into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        World.Scenes.Keep(this);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (delaySeconds > 0f) World.Delayed.Add(null, () => { if (!IsDestroyed) World.Lifecycle.QueueDestroy(this); }, delaySeconds, realTime: false);
        else World.Lifecycle.QueueDestroy(this);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene)
    {
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    public override string ToString() => Name;
}
