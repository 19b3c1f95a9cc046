using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Forecourt.Engine;

/// <summary>
/// Deep copies of object hierarchies (spawning from a template object). A clone gets the names,
/// tags, layers, active flags, transforms and components of the original with their settings.
/// <para>
/// Component fields are copied one by one: values as they are; references to objects and
/// components inside the copied hierarchy point at their copies, references outside stay;
/// arrays, lists and dictionaries are new containers (their elements remapped the same way);
/// callback lists are copied with their targets remapped; routine handles, event subscribers
/// and fields marked [NonSerialized] are not copied. Other objects a field refers to are shared with the original;
/// a component whose private state needs more implements <see cref="ICloneHook"/>.
/// </para>
/// <para>
/// The copy is built inside a batch, so its components are validated together and then
/// created and enabled, exactly as a freshly built group of objects.
/// </para>
/// </summary>
public static class Templates
{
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

    private static Component NewInstance(Type type)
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
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    /// <summary>
    /// Instance fields declared below the engine's base classes (Component, and Transform for
    /// rectangle transforms, whose base state the first pass copied), without event backing
    /// fields and without fields marked [NonSerialized] (run-time state such as a registration
    /// index, which keeps the value the constructor gave it).
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var stop = typeof(Transform).IsAssignableFrom(t) ? typeof(Transform) : typeof(Component);
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != stop; k = k.BaseType)
        {
            var events = new HashSet<string>(k.GetEvents(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(e => e.Name));
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!events.Contains(f.Name) && !f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) list.Add(f);
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component: return map.Map(value);
            case Routine: return null; // a handle to the original's routine would let the copy stop it
            case CallbackList list: return list.CloneWith(map);
            case Delegate d: return map.MapDelegate(d);
            case Array array: return CopyArray(array, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)value;
                var dst = (IList)Activator.CreateInstance(type, src.Count)!;
                foreach (var item in src) dst.Add(CopyElement(item, map));
                return dst;
            }
            if (def == typeof(Dictionary<,>))
            {
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var dst = (IDictionary)Activator.CreateInstance(type, comparer)!;
                foreach (DictionaryEntry kv in (IDictionary)value) dst[CopyElement(kv.Key, map)!] = CopyElement(kv.Value, map);
                return dst;
            }
            if (def == typeof(HashSet<>))
            {
                var dst = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)value) add.Invoke(dst, [CopyElement(item, map)]);
                return dst;
            }
        }
        return value; // any other object is shared
    }

    private static Array CopyArray(Array array, CloneMap map)
    {
        var element = array.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string) || array.Rank != 1) return (Array)array.Clone();
        var copy = Array.CreateInstance(element, array.Length);
        for (var i = 0; i < array.Length; i++) copy.SetValue(CopyElement(array.GetValue(i), map), i);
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
