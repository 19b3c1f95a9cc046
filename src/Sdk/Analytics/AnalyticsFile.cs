using System.Globalization;
using System.Text;
using System.Text.Json;
using Forecourt.Engine.Storage;
using Forecourt.Sdk.Diagnostics;

namespace Forecourt.Sdk.Analytics;

/// <summary>
/// The records of one service: appended as JSON lines ({"time", "service", "name", "parameters"})
/// to a file, flushed after every line, and kept in memory in the same form. Parameter values are
/// texts, numbers, booleans, null or nested objects; registered secrets are masked before either.
/// Safe to call from any thread. A file that cannot be written (also a pipe or a device at its
/// name, or a link out of the folder it is confined to) is reported once; memory keeps going.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    // Masked values end in an ellipsis; the file keeps it readable rather than escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object gate = new();
    private readonly List<AnalyticsRecord> records = new();
    private readonly SecretMasker secrets;
    private readonly ServiceLog log;
    private readonly string? confineTo;
    private StreamWriter? writer;
    private bool failed;

    internal AnalyticsFile(string service, string? path, SecretMasker secrets, ServiceLog log, string? confineTo = null)
    {
        Service = service;
        Path = path;
        this.confineTo = confineTo;
        this.secrets = secrets;
        this.log = log;
    }

    public string Service { get; }

    /// <summary>The file, or null when records are kept in memory only.</summary>
    public string? Path { get; }

    /// <summary>
    /// Each read copies the whole list, so a caller can enumerate the result while other threads
    /// append. For a single record or the newest few, the indexer and CopyLast cost less.
    /// </summary>
    public IReadOnlyList<AnalyticsRecord> Records
    {
        get { lock (gate) return records.ToArray(); }
    }

    public int Count
    {
        get { lock (gate) return records.Count; }
    }

    /// <summary>One record, oldest first; no copy of the list is made.</summary>
    public AnalyticsRecord this[int index]
    {
        // Records are added at the end and not removed, so an index below an earlier Count stays
        // valid and keeps naming the same record; one outside the range throws.
        get { lock (gate) return records[index]; }
    }

    /// <summary>Copies the newest records into <paramref name="into"/> (oldest of them first); returns how many. Allocates nothing.</summary>
    public int CopyLast(Span<AnalyticsRecord?> into)
    {
        lock (gate)
        {
            var n = Math.Min(into.Length, records.Count);
            // With 10 records and room for 3, n is 3 and the indexes read are 7, 8 and 9. With 2
            // records and room for 3, the third slot is left untouched and 2 is returned.
            for (var i = 0; i < n; i++) into[i] = records[records.Count - n + i];
            return n;
        }
    }

    /// <summary>The names of the records so far, in order.</summary>
    public IReadOnlyList<string> Names
    {
        get { lock (gate) return records.ConvertAll(r => r.Name); }
    }

    /// <summary>Reads a file written by this class back, line by line; unreadable lines are skipped.</summary>
    public static IReadOnlyList<AnalyticsRecord> ReadAll(string path)
    {
        var result = new List<AnalyticsRecord>();
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                // A line whose parameters are missing or not an object still yields a record, with
                // an empty dictionary; a missing time, service or name makes the line unreadable
                // instead.
                var parameters = root.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object
                    ? (IReadOnlyDictionary<string, object?>)ToDictionary(p)
                    : new Dictionary<string, object?>();
                result.Add(new AnalyticsRecord(
                    root.GetProperty("time").GetDateTime().ToUniversalTime(),
                    root.GetProperty("service").GetString() ?? "",
                    root.GetProperty("name").GetString() ?? "",
                    parameters));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
        }
        return result;
    }

    /// <summary>
    /// Builds the record and its line before taking the gate, so masking and JSON work don't hold
    /// up other threads. Masking happens here, with the secrets known at this moment; records
    /// already stored are not revisited.
    /// </summary>
    internal AnalyticsRecord Append(DateTime time, string name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var clean = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Assigning through the indexer lets the last value win when two keys are equal after
        // masking, where Add would throw.
        if (parameters is not null)
            foreach (var (k, v) in parameters) clean[secrets.Apply(k)] = Normalize(v);
        var record = new AnalyticsRecord(time.ToUniversalTime(), Service, secrets.Apply(name), clean);
        var line = Serialize(record);
        lock (gate)
        {
            // Adding and writing inside one lock keeps the file in list order. The record goes
            // into memory first, so a failed write doesn't lose it.
            records.Add(record);
            WriteLine(line);
        }
        return record;
    }

    private void WriteLine(string line)
    {
        if (Path is null || failed) return;
        try
        {
            if (writer is null)
            {
                // Never a pipe or a device, and never out of the data directory through a link.
                if (GuardedFile.OpenWrite(Path, append: true, confineTo, out var problem) is not { } stream)
                {
                    failed = true;
                    log.Error($"cannot write {Path}: it {problem}; records are kept in memory only");
                    return;
                }
                writer = new StreamWriter(stream, new UTF8Encoding(false));
            }
            writer.Write(line);
            writer.Write('\n');
            writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failed = true;
            log.Error($"cannot write {Path} ({ex.Message}); records are kept in memory only");
        }
    }

    /// <summary>
    /// Narrows a value to the types WriteObject has cases for: null, string, bool, long, double or
    /// a nested dictionary. Smaller integers widen to long, so an int 5 and a long 5 are stored
    /// alike; an enum becomes its name. Anything unlisted, such as a ulong or a DateTime, becomes
    /// invariant text. Texts and nested keys are masked on the way.
    /// </summary>
    private object? Normalize(object? value) => value switch
    {
        null => null,
        string s => secrets.Apply(s),
        bool or long or double => value,
        int or short or byte or sbyte or uint or ushort => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        float f => (double)f,
        decimal m => (double)m,
        Enum e => e.ToString(),
        IEnumerable<KeyValuePair<string, object?>> d => d.ToDictionary(p => secrets.Apply(p.Key), p => Normalize(p.Value), StringComparer.Ordinal),
        IEnumerable<KeyValuePair<string, string>> d => d.ToDictionary(p => secrets.Apply(p.Key), p => (object?)secrets.Apply(p.Value), StringComparer.Ordinal),
        _ => secrets.Apply(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    private static string Serialize(AnalyticsRecord record)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the JSON writer before the buffer is read; until then part of
        // the text may still sit in the writer.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", record.Service);
            json.WriteString("name", record.Name);
            json.WritePropertyName("parameters");
            WriteObject(json, record.Parameters);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter json, IReadOnlyDictionary<string, object?> values)
    {
        json.WriteStartObject();
        foreach (var (k, v) in values)
        {
            json.WritePropertyName(k);
            switch (v)
            {
                case null: json.WriteNullValue(); break;
                case string s: json.WriteStringValue(s); break;
                case bool b: json.WriteBooleanValue(b); break;
                case long l: json.WriteNumberValue(l); break;
                // JSON has no number form for NaN or the infinities, and the writer throws on
                // them, so the next case writes them as text; ReadAll then returns them as
                // strings.
                case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
                case double d: json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
                case IReadOnlyDictionary<string, object?> o: WriteObject(json, o); break;
                default: json.WriteStringValue(v.ToString()); break;
            }
        }
        json.WriteEndObject();
    }

    private static Dictionary<string, object?> ToDictionary(JsonElement obj)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject()) d[p.Name] = FromJson(p.Value);
        return d;
    }

    /// <summary>
    /// Also used by AttributionService for its configured data. Whole numbers that fit become long
    /// and others double, so 3 gives a long and 2.5 a double. The cast to object matters: without
    /// it the conditional would convert the long to double. Arrays are materialized at once because
    /// the caller disposes the document afterwards.
    /// </summary>
    internal static object? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.Object => ToDictionary(e),
        JsonValueKind.Array => e.EnumerateArray().Select(FromJson).ToArray(),
        _ => null,
    };

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
