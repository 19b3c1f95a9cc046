using Forecourt.Engine.Core;

namespace Forecourt.Engine.UI;

/// <summary>
/// The listener list behind <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>. Invoking walks
/// a copy made only when the list changed, so listeners may add or remove listeners while it
/// runs (the change applies from the next invoke) and a steady event allocates nothing. A
/// listener that throws is logged and the others still run.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private TListener[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener; the same one added twice runs twice.</summary>
    public void AddListener(TListener? listener)
    {
        if (listener is null) return;
        listeners.Add(listener);
        dirty = true;
    }

    /// <summary>Removes every registration equal to <paramref name="listener"/> (same method and target).</summary>
    public void RemoveListener(TListener? listener)
    {
        if (listener is null) return;
        if (listeners.RemoveAll(l => l.Equals(listener)) > 0) dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    protected TListener[] CurrentListeners()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        return snapshot;
    }

    protected static void Report(Exception ex) => World.CurrentOrNull?.Log.Error($"UI event listener failed: {ex}");
}
