using System.Globalization;
using System.Text;
using System.Text.Json;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;

namespace Forecourt.Engine.Storage;

/// <summary>
/// Typed key-value store persisted to one JSON file:
/// <c>{"version":1,"entries":{"key":{"t":"int","v":5}}}</c>. Each key keeps the type it was
/// last set with; reading it as another type gives the caller's default (and one warning per
/// key) without touching the stored value. The world writes the file at the end of every frame
/// that changed something; <see cref="Save"/> writes at once.
/// <para>
/// A write puts the new state in a temp file, flushes it to disk and renames it over the file, so
/// the file's name always points at a complete state. Just before, the state the file held is
/// written the same way to the <c>.bak</c> backup, a file of its own: a crash at any moment
/// leaves a complete file and a complete earlier state in the backup.
/// </para>
/// <para>
/// At start, a file that cannot be read (broken content, or a directory or other non-file at its
/// name) is moved aside (<c>.corrupt-</c> plus a timestamp) before anything is written, logged
/// once, and the backup (or an empty store) is used instead; an unreadable backup is moved aside
/// the same way. A file this user may not read is left alone, and so is one that cannot be moved
/// aside: that run keeps its changes in memory only. Nothing here throws at the game.
/// </para>
/// </summary>
public sealed class PreferencesStore
{
    public const int FormatVersion = 1;

    /// <summary>
    /// Larger files are not read; a preferences file of this game stays far below it. The limit
    /// binds the writer too: a state whose written form (<see cref="WrittenForm"/>) would pass it
    /// is refused, so the store never writes a file it would refuse to read back.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonWriterOptions WrittenForm = new() { Indented = true };

    private const double RetryAfterFailureSeconds = 1.0;
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    // A name twice is a damaged file (a pasted or repeated piece), not a choice of which one wins.
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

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
    private bool backupFailing;
    private double retryAt;
    // The complete state at Path, as last read or written: what the backup receives before the next write.
    private byte[]? onDisk;
    // What this run last wrote to the backup, so an unchanged state is not written twice.
    private byte[]? backupHolds;
    // Why this run must not write the file (said once, when it was opened); null while saving is allowed.
    private string? savingOff;
    // The backup's name holds something that must not be replaced: no backup is written in this run.
    private bool backupOff;
    // The entries as last loaded or written: what a refused change goes back to.
    private Dictionary<string, Entry>? kept;
    private bool oversizeNoted;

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
        var read = FileRead.From(path, MaxFileBytes);
        problem = read.Ok ? TryParse(read.Bytes, new Dictionary<string, Entry>(StringComparer.Ordinal)) : read.Problem;
        return problem is null;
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

    /// <summary>
    /// The stored float when it is a finite number; NaN or an infinity gives the default instead,
    /// with one warning per key (the stored value is kept), for values the game computes with.
    /// </summary>
    public float GetFiniteFloat(string key, float defaultValue)
    {
        var value = GetFloat(key, defaultValue);
        if (float.IsFinite(value)) return value;
        if (mismatchWarned.Add(key))
            log.Warning($"Preference '{key}' holds {value.ToString(CultureInfo.InvariantCulture)}, not a usable number; {defaultValue.ToString(CultureInfo.InvariantCulture)} is used and the stored value is kept.");
        return defaultValue;
    }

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

    /// <summary>True when this run keeps its changes in memory only, because writing would destroy a file that could not be kept safe.</summary>
    public bool SavingDisabled
    {
        get
        {
            EnsureLoaded();
            return savingOff is not null;
        }
    }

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
        try
        {
            Load();
            kept = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever went wrong, nothing may be written over a file that was not read.
            entries.Clear();
            savingOff = ex.Message;
            log.Error($"Preferences file '{Path}' could not be opened ({ex.Message}); it is left as it is, and changes made in this run are not saved.");
        }
    }

    private void Load()
    {
        var path = Path!;
        var backup = BackupPath!;
        lock (fileGate)
        {
            var main = FileRead.From(path, MaxFileBytes);
            if (main.Status == FileReadStatus.Missing)
            {
                var (exists, why) = LoadBackup(backup);
                if (!exists) return;
                if (why is null)
                {
                    log.Warning($"Preferences file '{path}' is missing; its backup was loaded.");
                    dirty = true; // puts the main file back at the end of the first frame
                }
                else log.Warning($"Preferences file '{path}' is missing and its backup is unreadable ({why}); starting empty.");
                return;
            }

            var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
            var problem = main.Ok ? TryParse(main.Bytes, parsed) : main.Problem;
            if (problem is null)
            {
                Take(parsed);
                onDisk = main.Bytes;
                CheckBackup(backup);
                return;
            }

            // One message for the whole recovery: what was wrong, where the file went, what is used now.
            StringBuilder message;
            if (main.Status == FileReadStatus.Denied)
            {
                // Not broken, only closed to this user: renaming or replacing it would lose a good file.
                savingOff = problem;
                message = new StringBuilder($"Preferences file '{path}' cannot be read ({problem}); it is left as it is, and changes made in this run are not saved; ");
            }
            else
            {
                message = new StringBuilder($"Preferences file '{path}' is unreadable ({problem}); ");
                var aside = MoveAside(path, out var moveProblem);
                if (aside is not null) message.Append($"kept as '{aside}'; ");
                else
                {
                    savingOff = moveProblem;
                    message.Append($"it could not be moved aside ({moveProblem}), so it is left in place, and changes made in this run are not saved; ");
                }
            }
            var (backupExists, backupProblem) = LoadBackup(backup);
            if (backupProblem is null && backupExists)
            {
                message.Append("the backup was loaded.");
                dirty = savingOff is null;
            }
            else
            {
                entries.Clear();
                message.Append($"no usable backup ({backupProblem ?? "there is none"}); starting empty.");
            }
            log.Error(message.ToString());
        }
    }

    /// <summary>
    /// Loads the backup into the entries. An unreadable backup is moved aside like the main file
    /// (or, when that is not possible, left alone and no backup is written in this run).
    /// </summary>
    private (bool Exists, string? Problem) LoadBackup(string backup)
    {
        var read = FileRead.From(backup, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return (false, null);
        var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var problem = read.Ok ? TryParse(read.Bytes, parsed) : read.Problem;
        if (problem is null)
        {
            Take(parsed);
            return (true, null);
        }
        return (true, KeepBadBackup(backup, read.Status, problem));
    }

    /// <summary>The main file was fine; a backup that is not gets moved aside now, before a save replaces it.</summary>
    private void CheckBackup(string backup)
    {
        var read = FileRead.From(backup, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing) return;
        var problem = read.Ok ? TryParse(read.Bytes, new Dictionary<string, Entry>(StringComparer.Ordinal)) : read.Problem;
        if (problem is null) return;
        log.Warning($"Preferences backup '{backup}' is unreadable ({KeepBadBackup(backup, read.Status, problem)}); the next save writes a new one.");
    }

    private string KeepBadBackup(string backup, FileReadStatus status, string problem)
    {
        if (status == FileReadStatus.Denied)
        {
            backupOff = true;
            return $"{problem}; it is left as it is and no backup is written in this run";
        }
        var aside = MoveAside(backup, out var moveProblem);
        if (aside is not null) return $"{problem}; kept as '{aside}'";
        backupOff = true;
        return $"{problem}; it could not be moved aside ({moveProblem}), so no backup is written in this run";
    }

    private void Take(Dictionary<string, Entry> parsed)
    {
        entries.Clear();
        foreach (var kv in parsed) entries[kv.Key] = kv.Value;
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

    /// <summary>Renames whatever stands at the path (a file, a directory, a pipe) to a free <c>.corrupt-</c> name; null when that fails.</summary>
    private static string? MoveAside(string path, out string? problem)
    {
        problem = null;
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.corrupt-{stamp}";
            for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Reads a file's bytes into the entries; returns what is wrong, or null. Any content at all gives an answer, never an exception.</summary>
    private static string? TryParse(byte[] bytes, Dictionary<string, Entry> into)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..]; // editors may add one
        if (json.Length == 0) return "the file is empty";
        try
        {
            using var doc = JsonDocument.Parse(json, ParseOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version)) return "no version";
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v)) return "the version is not a whole number";
            if (v != FormatVersion) return $"unknown version {v}";
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Object) return "no entries";
            foreach (var p in list.EnumerateObject())
            {
                if (!TryReadEntry(p.Value, out var entry)) return $"entry '{Shorten(p.Name)}' is malformed";
                into[p.Name] = entry;
            }
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException or DecoderFallbackException)
        {
            // Also text the reader cannot turn into strings: invalid UTF-8, a lone surrogate escape.
            return ex.Message;
        }
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "...";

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
        using (var w = new Utf8JsonWriter(buffer, WrittenForm))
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
        if (savingOff is not null) return false; // said once when the file was opened
        var path = Path!;
        lock (fileGate)
        {
            try
            {
                var bytes = Serialize();
                if (bytes.Length > MaxFileBytes)
                {
                    RefuseOversize(path, bytes.Length);
                    return false;
                }
                var dir = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (onDisk is not null && !backupOff && !ReferenceEquals(onDisk, backupHolds)) WriteBackup(onDisk);
                ReplaceAtomically(path, path + ".tmp", bytes);
                onDisk = bytes;
                kept = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
                dirty = false;
                if (writeFailing) log.Info($"Preferences file '{path}' written again.");
                writeFailing = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!writeFailing) log.Error($"Writing preferences file '{path}' failed: {ex.Message}");
                writeFailing = true;
                retryAt = (world?.Time.RealTime ?? 0) + RetryAfterFailureSeconds;
                return false;
            }
        }
    }

    /// <summary>
    /// The changes since the last write would make a file too large to be read back: they are
    /// dropped and the entries go back to the state last read or written, which the file still
    /// holds. Said once a run.
    /// </summary>
    private void RefuseOversize(string path, long size)
    {
        entries.Clear();
        if (kept is not null)
            foreach (var kv in kept) entries[kv.Key] = kv.Value;
        mismatchWarned.Clear();
        dirty = false;
        if (oversizeNoted) return;
        oversizeNoted = true;
        log.Error($"Preferences file '{path}' would grow to {size} bytes, past the {MaxFileBytes} bytes it can be read back with; the change is not kept, and the saved state stays as it was.");
    }

    /// <summary>The previous state goes to the backup first; if that fails the file is still written, and the old backup stays whole.</summary>
    private void WriteBackup(byte[] previous)
    {
        var backup = BackupPath!;
        try
        {
            ReplaceAtomically(backup, backup + ".tmp", previous);
            backupHolds = previous;
            if (backupFailing) log.Info($"Preferences backup '{backup}' written again.");
            backupFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!backupFailing) log.Warning($"Writing preferences backup '{backup}' failed ({ex.Message}); the file itself is still saved.");
            backupFailing = true;
        }
    }

    /// <summary>Writes a temp file, flushes it to disk and renames it over the target: the target's name never points at a partial file.</summary>
    private void ReplaceAtomically(string target, string temp, byte[] bytes)
    {
        ClearTempName(temp);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The temp names are the store's own. A leftover file there (a crashed write, or a pipe that
    /// opening would wait on forever) is removed; a directory is moved aside, once, with a warning.
    /// </summary>
    private void ClearTempName(string temp)
    {
        if (Directory.Exists(temp))
        {
            var aside = MoveAside(temp, out var problem)
                ?? throw new IOException($"'{temp}' is a directory and could not be moved aside ({problem})");
            log.Warning($"'{temp}' was a directory; it was moved to '{aside}' so the preferences can be saved.");
        }
        else if (File.Exists(temp)) File.Delete(temp);
    }

    private static string Name(PreferenceType t) => t switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "string",
    };
}
