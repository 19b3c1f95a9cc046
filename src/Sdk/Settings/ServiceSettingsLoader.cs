using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Forecourt.Engine.Storage;

namespace Forecourt.Sdk.Settings;

/// <summary>
/// Reads the stand-ins' settings: the shipped defaults (config/services.json beside the program),
/// overlaid key by key with an override file (services.json in the data directory, or a file
/// named on the command line). A file that cannot be used is reported in one clear line and
/// skipped (the override falls back to the shipped defaults, those to the built-in ones); no file
/// is ever written or moved.
/// </summary>
public static class ServiceSettingsLoader
{
    public const string FileName = "services.json";
    private const long MaxFileBytes = 1 << 20;

    /// <summary>The shipped defaults beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "config", FileName);

    /// <summary>
    /// Loads <paramref name="shippedPath"/> overlaid with <paramref name="overridePath"/> (either may
    /// be null or missing); each problem goes to <paramref name="report"/>. A remote address that
    /// names a file may lead only into the program's folder or <paramref name="dataDirectory"/>.
    /// </summary>
    public static ServiceSettings Load(string? shippedPath, string? overridePath, Action<string> report, string? dataDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        var baseDirectory = AppContext.BaseDirectory;
        var shipped = ReadObject(shippedPath, "shipped service settings", report, mustExist: false, out _);
        ServiceSettings? settings = null;
        if (shipped is not null)
        {
            settings = TryBind(shipped, shippedPath!, "shipped service settings", report);
            if (settings is not null) baseDirectory = Folder(shippedPath!);
        }
        shipped = settings is null ? new JsonObject() : shipped;

        var overlay = ReadObject(overridePath, "service settings", report, mustExist: true, out var missing);
        if (overlay is not null)
        {
            var merged = (JsonObject)shipped!.DeepClone();
            Merge(merged, overlay, parent: null);
            if (TryBind(merged, overridePath!, "service settings", report) is { } combined)
            {
                settings = combined;
                // A relative remote address is relative to the file that named it.
                baseDirectory = HasAddress(overlay) ? Folder(overridePath!) : baseDirectory;
            }
        }
        else if (missing && overridePath is not null && !IsDefaultOverride(overridePath))
        {
            report($"Service settings: {overridePath} does not exist; using the shipped settings.");
        }
        settings ??= new ServiceSettings();
        settings.BaseDirectory = baseDirectory;
        settings.RemoteConfig ??= new();
        settings.RemoteConfig.FileFolders = dataDirectory is null ? [AppContext.BaseDirectory] : [AppContext.BaseDirectory, dataDirectory];
        return settings.Validate(report);
    }

    /// <summary>The override file in a data directory.</summary>
    public static string DataDirectoryOverride(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    private static bool IsDefaultOverride(string path) => Path.GetFileName(path) == FileName;

    private static JsonObject? ReadObject(string? path, string what, Action<string> report, bool mustExist, out bool missing)
    {
        missing = false;
        if (string.IsNullOrWhiteSpace(path)) return null;
        string text;
        try
        {
            // A pipe, a device or a huge file named here must not hang or exhaust the start-up.
            var read = FileRead.From(path, MaxFileBytes);
            if (read.Status == FileReadStatus.Missing)
            {
                missing = true;
                return null;
            }
            if (!read.Ok)
            {
                report($"Service settings: cannot read {path} ({read.Problem}); {Fallback(what)}.");
                return null;
            }
            text = new UTF8Encoding(false).GetString(read.Bytes).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"Service settings: cannot read {path} ({ex.Message}); {Fallback(what)}.");
            return null;
        }
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject o) return o;
            report($"Service settings: {path} is not a JSON object; {Fallback(what)}; the file is left as it is.");
        }
        catch (JsonException ex)
        {
            report($"Service settings: {path} is not valid JSON ({Brief(ex)}); {Fallback(what)}; the file is left as it is.");
        }
        _ = mustExist;
        return null;
    }

    private static ServiceSettings? TryBind(JsonObject node, string path, string what, Action<string> report)
    {
        try
        {
            return node.Deserialize(SdkJsonContext.Default.ServiceSettings) ?? new ServiceSettings();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            report($"Service settings: {path} has a value of the wrong type ({Brief(ex)}); {Fallback(what)}; the file is left as it is.");
            return null;
        }
    }

    private static void Merge(JsonObject target, JsonObject overlay, string? parent)
    {
        foreach (var (key, value) in overlay)
        {
            var existing = FindKey(target, key);
            if (value is JsonObject o && existing is not null && target[existing] is JsonObject t && !IsDocument(parent, key))
            {
                Merge(t, o, key);
                continue;
            }
            if (existing is not null) target.Remove(existing);
            target[key] = value?.DeepClone();
        }
    }

    // The remote values and the attribution result are documents: an override replaces them whole.
    private static bool IsDocument(string? parent, string key) =>
        (Is(parent, "remoteConfig") && Is(key, "values")) || (Is(parent, "attribution") && Is(key, "attribution"));

    private static bool Is(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static string? FindKey(JsonObject o, string key) =>
        o.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));

    private static bool HasAddress(JsonObject overlay) =>
        FindKey(overlay, "remoteConfig") is { } rc && overlay[rc] is JsonObject r && FindKey(r, "address") is not null;

    private static string Folder(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? AppContext.BaseDirectory;

    private static string Fallback(string what) =>
        what.StartsWith("shipped", StringComparison.Ordinal) ? "using the built-in defaults" : "using the shipped settings";

    private static string Brief(Exception ex)
    {
        var m = ex.Message;
        var nl = m.IndexOf('\n');
        return (nl < 0 ? m : m[..nl]).Trim();
    }
}
