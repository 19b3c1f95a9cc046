using Forecourt.Engine.Core;
using Forecourt.Engine.Templates;

namespace Forecourt.Engine.Events;

/// <summary>
/// A list of argument-less callbacks that scene data fills and a component raises (a button's
/// reactions, an item's "on picked up"). Callbacks run in the order they were added; one that
/// throws is logged and the rest still run. Adding or removing during <see cref="Invoke"/> is
/// safe: added callbacks wait for the next call, removed ones are skipped at once.
/// <para>
/// The targeted form (<see cref="Add{T}(T, Action{T})"/>) names the component it acts on: it is
/// skipped once that component is destroyed, and a cloned object's list points at the clone's
/// copy of the target. Use it rather than a lambda that captures a component.
/// </para>
/// </summary>
public sealed class CallbackList
{
    private sealed class Entry
    {
        public Action? Call;
        public Component? Target;
        public Action<Component>? TargetCall;
        public Delegate? Original;
        public bool Removed;
    }

    // Copy-on-write: Invoke walks the array it started with, so edits never disturb a walk.
    private Entry[] entries = [];

    public int Count => entries.Length;

    public void Add(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Append(new Entry { Call = callback, Original = callback });
    }

    /// <summary>Adds a call on a component; it is skipped while the component is destroyed.</summary>
    public void Add<T>(T target, Action<T> callback) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(callback);
        Append(new Entry { Target = target, TargetCall = c => callback((T)c), Original = callback });
    }

    /// <summary>Removes every entry of this callback; false when there was none.</summary>
    public bool Remove(Action callback) => RemoveWhere(e => e.Target is null && Equals(e.Original, callback));

    public bool Remove<T>(T target, Action<T> callback) where T : Component =>
        RemoveWhere(e => ReferenceEquals(e.Target, target) && Equals(e.Original, callback));

    /// <summary>Removes every targeted entry on <paramref name="target"/>.</summary>
    public bool RemoveTarget(Component target) => RemoveWhere(e => ReferenceEquals(e.Target, target));

    public void Clear()
    {
        foreach (var e in entries) e.Removed = true;
        entries = [];
    }

    /// <summary>Calls each callback in order. Failures are logged to the running world's log.</summary>
    public void Invoke()
    {
        var snapshot = entries;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var e = snapshot[i];
            if (e.Removed) continue;
            try
            {
                if (e.Target is null) e.Call!();
                else if (!e.Target.IsDestroyed) e.TargetCall!(e.Target);
            }
            catch (Exception ex)
            {
                var log = e.Target?.SceneObject?.World.Log ?? World.CurrentOrNull?.Log;
                log?.Error($"A callback ({Describe(e)}) failed: {ex}");
            }
        }
    }

    /// <summary>A copy for a cloned hierarchy: targets and delegate receivers inside it point at their clones.</summary>
    internal CallbackList CloneWith(CloneMap map)
    {
        var copy = new CallbackList();
        var list = new Entry[entries.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var e = entries[i];
            var call = e.Call is null ? null : (Action)map.MapDelegate(e.Call)!;
            list[i] = new Entry
            {
                Call = call,
                Target = e.Target is null ? null : map.Map(e.Target),
                TargetCall = e.TargetCall,
                Original = call ?? e.Original,
            };
        }
        copy.entries = list;
        return copy;
    }

    private void Append(Entry e) => entries = [.. entries, e];

    private bool RemoveWhere(Func<Entry, bool> match)
    {
        var any = false;
        foreach (var e in entries)
            if (match(e)) { e.Removed = true; any = true; }
        if (any) entries = Array.FindAll(entries, static e => !e.Removed);
        return any;
    }

    private static string Describe(Entry e)
    {
        var method = e.Original?.Method.Name ?? "?";
        return e.Target is null ? method : $"{method} on {e.Target}";
    }
}
