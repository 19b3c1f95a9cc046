using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Forecourt.Engine;

/// <summary>
/// Typed key-value store persisted to one JSON file:
/// <c>{"version":1,"entries":{"key":{"t":"int","v":5}}}</c>. Each key keeps the type it was
/// last set with; reading it as another type gives the caller's default (and one warning per
/// key) without touching the stored value. The world writes the file at the end of every frame
/// that changed something; <see cref="Save"/> writes at once.
/// <para>
/// A write goes to a temp file, is flushed to disk and then renamed over the old file, which
/// becomes the <c>.bak</c> backup, so a crash at any point leaves a complete file behind. A
/// file that cannot be read at start is moved aside (<c>.corrupt-</c> plus a timestamp), logged
/// once, and the backup (or an empty store) is used instead. Nothing here throws at the game.
/// </para>
/// </summary>
public sealed class PreferencesStore
{
    public const int FormatVersion = 1;
    private const double RetryAfterFailureSeconds = 1.0;

    private struct Entry
    {
        public PreferenceType Type;
        public int Int;
        public float Float;
        public string? String;
    }

    private readonly World? world;
    private readonly Log log;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> mismatchWarned = new(StringComparer.Ordinal);
    private readonly object fileGate = new();
    private bool loaded;
    private bool dirty;
    private bool writeFailing;
    private double retryAt;

    // The world's store opens its file on first use rather than in the world's constructor, so
    // a recovery report reaches the log sinks the host attaches after making the world.
    internal PreferencesStore(World world, string? path) : this(world, world.Log, path) { }

    private PreferencesStore(World? world, Log log, string? path)
    {
        this.world = world;
        this.log = log;
        Path = FullPathOrNull(path, log);
        loaded = Path is null;
    }

    /// <summary>
    /// Opens a preferences file outside any world (tools, and tests that read back what another
    /// process wrote). It recovers from a broken file exactly as a world's store does.
    /// </summary>
    public static PreferencesStore OpenFile(string path, Log log)
    {
        var store = new PreferencesStore(null, log, path);
        store.EnsureLoaded();
        return store;
    }

    /// <summary>Checks a file without changing anything on disk: true when it is a complete preferences file.</summary>
    public static bool IsValidFile(string path, out string? problem)
    {
        try
        {
            var into = new Dictionary<string, Entry>(StringComparer.Ordinal);
            problem = TryParse(File.ReadAllBytes(path), into);
            return problem is null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>The file; null for a store kept in memory only.</summary>
    public string? Path { get; }
    public string? BackupPath => Path is null ? null : Path + ".bak";

    /// <summary>True when a change has not reached the file yet.</summary>
    public bool IsDirty => dirty;

    public int Count => Entries.Count;
    public IReadOnlyCollection<string> Keys => Entries.Keys;

    public bool HasKey(string key) => key is not null && Entries.ContainsKey(key);

    /// <summary>The type the key is stored with, or null when it is absent.</summary>
    public PreferenceType? TypeOf(string key) => key is not null && Entries.TryGetValue(key, out var e) ? e.Type : null;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceType.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceType.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceType.String, out var e) ? e.String ?? "" : defaultValue;

    public void SetInt(string key, int value) =>
        Set(key, new Entry { Type = PreferenceType.Int, Int = value });

    public void SetFloat(string key, float value) =>
        Set(key, new Entry { Type = PreferenceType.Float, Float = value });

    /// <summary>Stores the text; null is stored as the empty text.</summary>
    public void SetString(string key, string? value) =>
        Set(key, new Entry { Type = PreferenceType.String, String = value ?? "" });

    public void DeleteKey(string key)
    {
        if (key is null || !Entries.Remove(key)) return;
        mismatchWarned.Remove(key);
        dirty = true;
    }

    public void DeleteAll()
    {
        if (Entries.Count == 0) return;
        entries.Clear();
        mismatchWarned.Clear();
        dirty = true;
    }

    /// <summary>True after a write failed, until one succeeds (the failure is logged once).</summary>
    public bool WriteFailing => writeFailing;

    /// <summary>Writes the file now; a store in memory only has nothing to write.</summary>
    public void Save()
    {
        EnsureLoaded();
        if (Path is null) dirty = false;
        else Write();
    }

    /// <summary>End of frame: writes when something changed, backing off for a moment after a failed write.</summary>
    internal void FlushIfDirty()
    {
        if (!dirty) return; // also true while the file was never opened: nothing can have changed
        if (Path is null)
        {
            dirty = false;
            return;
        }
        if (writeFailing && world is not null && world.Time.RealTime < retryAt) return;
        Write();
    }

    private bool TryGet(string key, PreferenceType type, out Entry entry)
    {
        if (key is null || !Entries.TryGetValue(key, out entry))
        {
            entry = default;
            return false;
        }
        if (entry.Type == type) return true;
        if (mismatchWarned.Add(key))
            log.Warning($"Preference '{key}' is stored as {Name(entry.Type)}, not {Name(type)}; the default is used and the stored value is kept.");
        return false;
    }

    private void Set(string key, Entry value)
    {
        if (key is null)
        {
            log.Error("A preference cannot be stored under a null key.");
            return;
        }
        if (Entries.TryGetValue(key, out var old) && Same(old, value)) return;
        if (old.Type != value.Type) mismatchWarned.Remove(key);
        entries[key] = value;
        dirty = true;
    }

    private static bool Same(Entry a, Entry b) =>
        a.Type == b.Type && a.Type switch
        {
            PreferenceType.Int => a.Int == b.Int,
            // Bitwise, so NaN equals NaN and 0 differs from -0: the file must get what was set.
            PreferenceType.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            _ => string.Equals(a.String, b.String, StringComparison.Ordinal),
        };

    // ---- file ----

    private Dictionary<string, Entry> Entries
    {
        get
        {
            if (!loaded) EnsureLoaded();
            return entries;
        }
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        Load();
    }

    private void Load()
    {
        var path = Path!;
        var backup = BackupPath!;
        lock (fileGate)
        {
            if (!File.Exists(path))
            {
                if (!File.Exists(backup)) return;
                var why = TryLoadFrom(backup);
                if (why is null)
                {
                    log.Warning($"Preferences file '{path}' is missing; its backup was loaded.");
                    dirty = true; // puts the main file back at the end of the first frame
                }
                else log.Warning($"Preferences file '{path}' is missing and its backup is unreadable ({why}); starting empty.");
                return;
            }

            var problem = TryLoadFrom(path);
            if (problem is null) return;

            // One message for the whole recovery: what was wrong, where the file went, what is used now.
            var message = new StringBuilder($"Preferences file '{path}' is unreadable ({problem}); ");
            var aside = MoveAside(path, out var moveProblem);
            message.Append(aside is not null ? $"kept as '{aside}'; " : $"it could not be moved aside ({moveProblem}); ");
            string? backupProblem = "there is none";
            if (File.Exists(backup)) backupProblem = TryLoadFrom(backup);
            if (backupProblem is null)
            {
                message.Append("the backup was loaded.");
                dirty = true;
            }
            else
            {
                entries.Clear();
                message.Append($"no usable backup ({backupProblem}); starting empty.");
            }
            log.Error(message.ToString());
        }
    }

    /// <summary>Loads a file into the entries; returns why it failed, or null.</summary>
    private string? TryLoadFrom(string file)
    {
        try
        {
            var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var problem = TryParse(File.ReadAllBytes(file), parsed);
            if (problem is not null) return problem;
            entries.Clear();
            foreach (var kv in parsed) entries[kv.Key] = kv.Value;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    private static string? FullPathOrNull(string? path, Log log)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try { return System.IO.Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"Preferences path '{path}' is not usable ({ex.Message}); preferences stay in memory.");
            return null;
        }
    }

    private static string? MoveAside(string path, out string? problem)
    {
        problem = null;
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.corrupt-{stamp}";
            for (var n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private static string? TryParse(byte[] bytes, Dictionary<string, Entry> into)
    {
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v)) return "no version";
            if (v != FormatVersion) return $"unknown version {v}";
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object) return "no entries";
            foreach (var p in list.EnumerateObject())
            {
                if (!TryReadEntry(p.Value, out var entry)) return $"entry '{p.Name}' is malformed";
                into[p.Name] = entry;
            }
            return null;
        }
        catch (JsonException ex)
        {
            return ex.Message;
        }
    }

    private static bool TryReadEntry(JsonElement e, out Entry entry)
    {
        entry = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v)) return false;
        switch (t.ValueKind == JsonValueKind.String ? t.GetString() : null)
        {
            case "int":
                entry.Type = PreferenceType.Int;
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out entry.Int);
            case "float":
                entry.Type = PreferenceType.Float;
                if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out entry.Float);
                // JSON has no NaN or infinities; they are written as text.
                return v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out entry.Float)
                    && !float.IsFinite(entry.Float);
            case "string":
                entry.Type = PreferenceType.String;
                if (v.ValueKind != JsonValueKind.String) return false;
                entry.String = v.GetString();
                return true;
            default:
                return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("entries");
            foreach (var (key, e) in entries)
            {
                w.WriteStartObject(key);
                w.WriteString("t", Name(e.Type));
                switch (e.Type)
                {
                    case PreferenceType.Int: w.WriteNumber("v", e.Int); break;
                    case PreferenceType.Float:
                        if (float.IsFinite(e.Float)) w.WriteNumber("v", e.Float);
                        else w.WriteString("v", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("v", e.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private bool Write()
    {
        var path = Path!;
        var temp = path + ".tmp";
        lock (fileGate)
        {
            try
            {
                var bytes = Serialize();
                var dir = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes, 0, bytes.Length);
                    fs.Flush(flushToDisk: true);
                }
                // Replace renames atomically and links the old file as the backup first, so the
                // main name always points at a complete file.
                if (File.Exists(path)) File.Replace(temp, path, BackupPath, ignoreMetadataErrors: true);
                else File.Move(temp, path);
                dirty = false;
                if (writeFailing) log.Info($"Preferences file '{path}' written again.");
                writeFailing = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (!writeFailing) log.Error($"Writing preferences file '{path}' failed: {ex.Message}");
                writeFailing = true;
                retryAt = (world?.Time.RealTime ?? 0) + RetryAfterFailureSeconds;
                try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
                return false;
            }
        }
    }

    private static string Name(PreferenceType t) => t switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "string",
    };
}
