using System.Diagnostics.CodeAnalysis;

namespace Forecourt.Engine.Templates;

/// <summary>
/// During a clone: which original object or component became which copy. References to
/// anything inside the cloned hierarchy map to the copy; references outside it stay as they are.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal CloneMap() { }

    /// <summary>The copy of <paramref name="original"/> when it is inside the clone, else the original itself.</summary>
    [return: NotNullIfNotNull(nameof(original))]
    public T? Map<T>(T? original) where T : class =>
        original is not null && map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => map.ContainsKey(original);

    /// <summary>A delegate whose receivers inside the clone are swapped for their copies (closures cannot be, and stay as they are).</summary>
    public Delegate? MapDelegate(Delegate? original)
    {
        if (original is null) return null;
        var parts = original.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var part in parts)
        {
            var mapped = part;
            if (part.Target is not null && map.TryGetValue(part.Target, out var copy))
            {
                mapped = Delegate.CreateDelegate(part.GetType(), copy, part.Method, throwOnBindFailure: false) ?? part;
                changed |= !ReferenceEquals(mapped, part);
            }
            result = Delegate.Combine(result, mapped);
        }
        return changed ? result : original;
    }

    internal void Add(object original, object copy) => map[original] = copy;
}
