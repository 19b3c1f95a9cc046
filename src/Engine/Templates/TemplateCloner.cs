using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Forecourt.Engine.Core;
using Forecourt.Engine.Events;
using Forecourt.Engine.Routines;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Templates;

/// <summary>
/// Deep copies of object hierarchies (spawning from a template object). A clone gets the names,
/// tags, layers, active flags, transforms and components of the original with their settings.
/// <para>
/// Component fields are copied one by one: values as they are; references to objects and
/// components inside the copied hierarchy point at their copies, references outside stay;
/// arrays are new arrays, lists and dictionaries are filled into the containers the copy's
/// constructor made (their elements remapped the same way); callback lists are copied with their
/// targets remapped; routine handles, event subscribers and fields marked [NonSerialized] are not
/// copied. Other objects a field refers to are shared with the original; a component whose
/// private state needs more implements <see cref="ICloneHook"/>.
/// </para>
/// <para>
/// The reflection here is limited to what <see cref="Component"/>'s annotation keeps for every
/// component type (constructors, fields, events), so it works the same in trimmed and native
/// builds: no container is made by reflection. A list or dictionary field whose copy has no
/// container of its own (no initial value) is reported and left as the constructor left it.
/// </para>
/// <para>
/// The copy is built inside a batch, so its components are validated together and then
/// created and enabled, exactly as a freshly built group of objects.
/// </para>
/// </summary>
public static class TemplateCloner
{
    /// <summary>What the cloner reads of a component type; <see cref="Component"/> carries it for all of them.</summary>
    internal const DynamicallyAccessedMemberTypes CopiedMembers =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicEvents | DynamicallyAccessedMemberTypes.NonPublicEvents;

    // Per-type field lists: reflection runs once per component type, not per clone.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Copies <paramref name="original"/> and everything below it. With a parent the copy keeps
    /// the original's local position, rotation and scale under it; without one it goes to the
    /// root of the scene being built (else the active scene) at the original's world pose.
    /// Null (and a logged error) for a missing or destroyed original.
    /// </summary>
    public static SceneObject? Clone(SceneObject? original, Transform? parent = null) =>
        CloneCore(original, parent, pose: null, activate: false);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static SceneObject? Clone(SceneObject? original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CloneCore(original, parent, (position, rotation), activate: false);

    internal static SceneObject? CloneCore(SceneObject? original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose, bool activate)
    {
        if (original is null || original.IsDestroyed)
        {
            (parent?.World ?? World.CurrentOrNull)?.Log.Error("Cannot clone a missing or destroyed object.");
            return null;
        }
        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            original.World.Log.Error($"Cannot clone '{original.Name}' under the destroyed '{parent.Name}'.");
            return null;
        }

        var world = original.World;
        var previous = World.CurrentOrNull;
        // A root copy is made in the thread's current world; make sure that is the original's.
        if (previous != world) world.MakeCurrent();
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        SceneObject root;
        try
        {
            using (world.Batch())
            {
                root = CopyTree(original, parent, map, pairs);
                var t = root.Transform;
                if (pose is { } p) t.SetPositionAndRotation(p.Position, p.Rotation);
                else if (parent is null)
                {
                    t.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                    t.LocalScale = original.Transform.LossyScale;
                }
                if (activate) root.SetActive(true);

                foreach (var (from, to) in pairs) CopyFields(from, to, map);
                foreach (var (from, to) in pairs)
                {
                    if (to is not ICloneHook hook) continue;
                    try { hook.OnCloned(from, map); }
                    catch (Exception ex) { world.Log.Error($"Finishing the copy of {from} failed: {ex}"); }
                }
            }
        }
        finally
        {
            if (previous is not null && previous != world) previous.MakeCurrent();
        }
        return root;
    }

    /// <summary>First pass: the objects and empty components, so every reference has its copy before fields are copied.</summary>
    private static SceneObject CopyTree(SceneObject from, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var to = from.Transform is RectTransform ? SceneObject.CreateUi(from.Name, parent) : new SceneObject(from.Name, parent);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        map.Add(from, to);
        map.Add(from.Transform, to.Transform);
        var ft = from.Transform;
        var tt = to.Transform;
        tt.LocalPosition = ft.LocalPosition;
        tt.LocalRotation = ft.LocalRotation;
        tt.LocalScale = ft.LocalScale;
        if (ft is RectTransform) pairs.Add((ft, tt)); // its own rectangle fields go through the field copy
        if (!from.ActiveSelf) to.SetActive(false);

        foreach (var c in from.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = NewInstance(c.GetType());
            copy.Enabled = c.Enabled; // before it is attached, so no hook runs
            to.AddComponent(copy);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in from.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, tt, map, pairs);
        return to;
    }

    private static Component NewInstance([DynamicallyAccessedMembers(CopiedMembers)] Type type)
    {
        // The constructor runs when there is one, so field initialisers give fresh run-time state.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
            return (Component)ctor.Invoke(null);
        var raw = (Component)RuntimeHelpers.GetUninitializedObject(type);
        raw.Enabled = true;
        return raw;
    }

    private static void CopyFields(Component from, Component to, CloneMap map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            if (ContainerKind(value) is { } kind)
            {
                CopyContainer(value!, kind, f.GetValue(to), f, to, map);
                continue;
            }
            f.SetValue(to, CopyValue(value, map));
        }
    }

    /// <summary>"list", "dictionary" or "set" for the engine's containers, else null.</summary>
    private static string? ContainerKind(object? value)
    {
        if (value is null || !value.GetType().IsGenericType) return null;
        var def = value.GetType().GetGenericTypeDefinition();
        if (def == typeof(List<>)) return "list";
        if (def == typeof(Dictionary<,>)) return "dictionary";
        return def == typeof(HashSet<>) ? "set" : null;
    }

    /// <summary>
    /// A list or dictionary is filled into the container of the same type that the copy's
    /// constructor made for the field. A container the copy does not have cannot be made, nor a
    /// set filled, without reflection that trimmed and native builds drop, so those are reported.
    /// </summary>
    private static void CopyContainer(object source, string kind, object? own, FieldInfo field, Component to, CloneMap map)
    {
        if (kind == "set" || own is null || ReferenceEquals(own, source) || own.GetType() != source.GetType())
        {
            var why = kind == "set" ? "sets are not copied" : $"the copy has no {kind} of its own (give the field an initial value)";
            to.World.Log.Error($"Cannot copy {field.DeclaringType?.Name}.{field.Name} of '{to.Name}': {why}; copy it in {nameof(ICloneHook)}.");
            return;
        }
        if (source is IList list)
        {
            var dst = (IList)own;
            dst.Clear();
            foreach (var item in list) dst.Add(CopyElement(item, map));
            return;
        }
        var dictionary = (IDictionary)own;
        dictionary.Clear();
        foreach (DictionaryEntry kv in (IDictionary)source) dictionary[CopyElement(kv.Key, map)!] = CopyElement(kv.Value, map);
    }

    /// <summary>
    /// Instance fields declared below the engine's base classes (Component, and Transform for
    /// rectangle transforms, whose base state the first pass copied), without event backing
    /// fields and without fields marked [NonSerialized] (run-time state such as a registration
    /// index, which keeps the value the constructor gave it).
    /// </summary>
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(CopiedMembers)] Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached)) return cached;
        var stop = typeof(Transform).IsAssignableFrom(type) ? typeof(Transform) : typeof(Component);
        var list = new List<FieldInfo>();
        for (var k = type; k != stop; k = ComponentBase(k))
        {
            var events = new HashSet<string>(k.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(e => e.Name));
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!events.Contains(f.Name) && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) list.Add(f);
        }
        return FieldCache.GetOrAdd(type, list.ToArray());
    }

    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification =
        "Walked only from a component type up to Component: every type on the way derives from Component, whose annotation keeps these members on each of them.")]
    [return: DynamicallyAccessedMembers(CopiedMembers)]
    private static Type ComponentBase([DynamicallyAccessedMembers(CopiedMembers)] Type type) => type.BaseType!;

    private static object? CopyValue(object? value, CloneMap map) => value switch
    {
        null => null,
        string => value,
        SceneObject or Component => map.Map(value),
        Routine => null, // a handle to the original's routine would let the copy stop it
        CallbackList list => list.CloneWith(map),
        Delegate d => map.MapDelegate(d),
        Array array => CopyArray(array, map),
        _ => value, // values as they are; any other object is shared
    };

    private static Array CopyArray(Array array, CloneMap map)
    {
        var copy = (Array)array.Clone();
        if (array.Rank != 1 || array.GetType().GetElementType()!.IsValueType) return copy;
        for (var i = 0; i < copy.Length; i++) copy.SetValue(CopyElement(array.GetValue(i), map), i);
        return copy;
    }

    /// <summary>Elements of containers: engine objects remapped, callback lists and delegates copied, the rest as they are.</summary>
    private static object? CopyElement(object? item, CloneMap map) => item switch
    {
        SceneObject or Component => map.Map(item),
        CallbackList list => list.CloneWith(map),
        Delegate d => map.MapDelegate(d),
        Routine => null,
        _ => item,
    };
}
