using System.Text.RegularExpressions;
using Forecourt.Sdk.Diagnostics;

namespace Forecourt.Sdk.Analytics;

/// <summary>
/// App analytics: events with or without parameters, user properties and the collection switch.
/// While collection is off, events and properties are dropped (and counted). Every recorded event
/// and property is a line of <see cref="File"/>. Callable from any thread.
/// </summary>
public sealed partial class AnalyticsService
{
    public const string ServiceName = "analytics";

    private readonly ServiceJournal journal;
    private readonly Func<DateTime> now;
    private readonly Dictionary<string, string?> userProperties = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private volatile bool collectionEnabled = true;
    private int dropped;

    internal AnalyticsService(AnalyticsFile file, ServiceJournal journal, Func<DateTime> now, ServiceLog log)
    {
        File = file;
        this.journal = journal;
        this.now = now;
        Log = log;
    }

    public ServiceLog Log { get; }
    public AnalyticsFile File { get; }

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>Events and properties dropped while collection was off.</summary>
    public int DroppedCount => Volatile.Read(ref dropped);

    public IReadOnlyDictionary<string, string?> UserProperties
    {
        get { lock (userProperties) return new Dictionary<string, string?>(userProperties); }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collectionEnabled = enabled;
        journal.Record(ServiceName, "setCollectionEnabled", ("enabled", enabled));
        Log.Verbose($"collection {(enabled ? "on" : "off")}");
    }

    public void SetUserProperty(string name, string? value)
    {
        journal.Record(ServiceName, "setUserProperty", ("name", name), ("value", value));
        if (!Collecting()) return;
        lock (userProperties) userProperties[name] = value;
        File.Append(now(), "user_property", [new("name", name), new("value", value)]);
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params EventParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        parameters ??= [];
        journal.Record(ServiceName, "logEvent", [("name", name), .. parameters.Select(p => (p.Name, (object?)p.Value))]);
        if (!Collecting()) return;
        CheckName(name);
        File.Append(now(), name, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)));
    }

    private bool Collecting()
    {
        if (collectionEnabled) return true;
        Interlocked.Increment(ref dropped);
        return false;
    }

    // The real service refuses such names; the stand-in keeps the event and says so once.
    private void CheckName(string name)
    {
        if (ValidName().IsMatch(name)) return;
        lock (warnedNames)
            if (!warnedNames.Add(name)) return;
        Log.Warning($"event name '{name}' is not 1-40 letters, digits and underscores starting with a letter; a live service would refuse it");
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex ValidName();
}
