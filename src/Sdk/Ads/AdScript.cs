namespace Forecourt.Sdk.Ads;

/// <summary>
/// Scripted outcomes for one network, taken in order per format before the configured rates
/// apply: a test queues what the next loads and shows of a format will do.
/// </summary>
public sealed class AdScript
{
    private readonly object gate = new();
    private readonly Dictionary<AdFormat, Queue<ScriptedLoad>> loads = new();
    private readonly Dictionary<AdFormat, Queue<ShowOutcome>> shows = new();

    public void EnqueueLoad(AdFormat format, params LoadOutcome[] outcomes)
    {
        lock (gate)
            foreach (var o in outcomes) Get(loads, format).Enqueue(new ScriptedLoad(o));
    }

    /// <summary>Queues one load answer with its own latency, error text, revenue or network name.</summary>
    public void EnqueueLoad(AdFormat format, ScriptedLoad load)
    {
        ArgumentNullException.ThrowIfNull(load);
        lock (gate) Get(loads, format).Enqueue(load);
    }

    public void EnqueueShow(AdFormat format, params ShowOutcome[] outcomes)
    {
        lock (gate)
            foreach (var o in outcomes) Get(shows, format).Enqueue(o);
    }

    public void Clear()
    {
        lock (gate)
        {
            loads.Clear();
            shows.Clear();
        }
    }

    internal ScriptedLoad? NextLoad(AdFormat format)
    {
        lock (gate) return loads.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : null;
    }

    internal ShowOutcome? NextShow(AdFormat format)
    {
        lock (gate) return shows.TryGetValue(format, out var q) && q.Count > 0 ? q.Dequeue() : null;
    }

    private static Queue<T> Get<T>(Dictionary<AdFormat, Queue<T>> table, AdFormat format) =>
        table.TryGetValue(format, out var q) ? q : table[format] = new Queue<T>();
}
