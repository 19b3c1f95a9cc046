using Forecourt.Sdk.Diagnostics;

namespace Forecourt.Sdk.Analytics;

/// <summary>
/// Game analytics: design events and progression events (a status, a first progression and an
/// optional score). Events sent before <see cref="Initialize"/> are held and written when it
/// runs, so none is lost. Every event is a line of <see cref="File"/>. Callable from any thread.
/// </summary>
public sealed class GameAnalyticsService
{
    public const string ServiceName = "game-analytics";

    private readonly object gate = new();
    private readonly ServiceJournal journal;
    private readonly Func<DateTime> now;
    private List<(DateTime Time, string Name, KeyValuePair<string, object?>[] Parameters)>? held = new();

    internal GameAnalyticsService(AnalyticsFile file, ServiceJournal journal, Func<DateTime> now, ServiceLog log)
    {
        File = file;
        this.journal = journal;
        this.now = now;
        Log = log;
    }

    public ServiceLog Log { get; }
    public AnalyticsFile File { get; }

    public bool IsInitialized
    {
        get { lock (gate) return held is null; }
    }

    public void Initialize()
    {
        journal.Record(ServiceName, "initialize");
        List<(DateTime, string, KeyValuePair<string, object?>[])>? pending;
        lock (gate)
        {
            pending = held;
            held = null;
            if (pending is not null)
                foreach (var (t, n, p) in pending) File.Append(t, n, p);
        }
        if (pending is null) Log.Warning("initialised twice; the second call is ignored");
        else Log.Verbose($"initialised; {pending.Count} held events written");
    }

    public void NewDesignEvent(string eventId)
    {
        ArgumentNullException.ThrowIfNull(eventId);
        journal.Record(ServiceName, "designEvent", ("eventId", eventId));
        Send(eventId, [new("kind", "design")]);
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01)
    {
        journal.Record(ServiceName, "progressionEvent", ("status", (int)status), ("progression01", progression01));
        Send(progression01, [new("kind", "progression"), new("status", (long)(int)status), new("statusName", StatusName(status))]);
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, int score)
    {
        journal.Record(ServiceName, "progressionEvent", ("status", (int)status), ("progression01", progression01), ("score", score));
        Send(progression01, [new("kind", "progression"), new("status", (long)(int)status), new("statusName", StatusName(status)), new("score", (long)score)]);
    }

    // A raw status outside the enum is passed on as its number.
    private static string StatusName(ProgressionStatus status) =>
        Enum.IsDefined(status) ? status.ToString() : ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Send(string name, KeyValuePair<string, object?>[] parameters)
    {
        lock (gate)
        {
            if (held is not null)
            {
                held.Add((now(), name, parameters));
                return;
            }
            File.Append(now(), name, parameters);
        }
    }
}
