/*
 * Fills the static ids of AdsIds from a JSON text, driven by a table that pairs each single id
 * with its pattern and its setter. Load guards the file access and hands the text to Apply, which
 * walks the table and then reads the two device lists through ReadIds. Both empty the ids first,
 * so a failed run leaves no values of an earlier one. The result is strict but the effect is
 * partial: one bad entry makes it false, yet the good ones stay set.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Forecourt.Engine;

namespace TavCode.AdsManager;

/// <summary>
/// Reads the build settings of <see cref="AdsIds"/> from a JSON file (<c>config/ad-ids.json</c>):
/// one string per id or key, and two string arrays of test devices. Every value is checked
/// against the form its network expects; a value of the wrong form is left empty with a warning
/// that names the field, never the value. A missing or malformed file leaves every id empty
/// (ads then fail to load) with one clear log line.
/// </summary>
public static partial class AdIdsFile
{
    public const string FileName = "ad-ids.json";
    /// <summary>
    /// Load compares this with the file length; a file of exactly 65,536 bytes still passes. Apply
    /// sets no limit on text handed to it directly.
    /// </summary>
    private const long MaxBytes = 64 * 1024;

    private sealed record Field(string Name, Regex Form, Action<string> Set);

    /// <summary>
    /// Drives both the reading in Apply and the emptying in Clear, so a new single id needs a row
    /// here, plus a pattern if its form is new.
    /// </summary>
    private static readonly Field[] Fields =
    [
        new("AdMobAppId", AdmobAppIdForm(), v => AdsIds.AdMobAppId = v),
        new("AdmobBannerId", AdmobUnitForm(), v => AdsIds.AdmobBannerId = v),
        new("AdmobBigBannerId", AdmobUnitForm(), v => AdsIds.AdmobBigBannerId = v),
        new("AdmobAppOpenId", AdmobUnitForm(), v => AdsIds.AdmobAppOpenId = v),
        new("AdmobInterId", AdmobUnitForm(), v => AdsIds.AdmobInterId = v),
        new("AdmobRewardedId", AdmobUnitForm(), v => AdsIds.AdmobRewardedId = v),
        new("AdmobStaticInterId", AdmobUnitForm(), v => AdsIds.AdmobStaticInterId = v),
        new("AdmobRewardedInterId", AdmobUnitForm(), v => AdsIds.AdmobRewardedInterId = v),
        new("AdmobAppOpenAfterInterId", AdmobUnitForm(), v => AdsIds.AdmobAppOpenAfterInterId = v),
        new("MaxSdkKey", MaxSdkKeyForm(), v => AdsIds.MaxSdkKey = v),
        new("MaxBannerId", HexUnitForm(), v => AdsIds.MaxBannerId = v),
        new("MaxInterId", HexUnitForm(), v => AdsIds.MaxInterId = v),
        new("MaxRewardedId", HexUnitForm(), v => AdsIds.MaxRewardedId = v),
        new("MaxAppOpenId", EmptyOrHexUnitForm(), v => AdsIds.MaxAppOpenId = v),
        new("SolarAppKey", HexUnitForm(), v => AdsIds.SolarAppKey = v),
    ];

    /// <summary>The settings file: next to the executable under config/, else in the nearest config/ folder above it (runs from a source tree).</summary>
    public static string? Locate()
    {
        // Climbs to the root, where Parent is null and the loop ends. From /game/bin it tries
        // /game/bin/config, /game/config and /config; the first hit wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "config", FileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Loads the file into <see cref="AdsIds"/>; false (ids left empty, one log line each problem) when it cannot.</summary>
    public static bool Load(string? path, Log log)
    {
        Clear();
        if (path is null || !File.Exists(path))
        {
            log.Error($"Ad identifiers: '{path ?? Path.Combine("config", FileName)}' not found; ads will not load.");
            return false;
        }
        try
        {
            if (new FileInfo(path).Length > MaxBytes)
            {
                log.Error($"Ad identifiers: '{path}' is larger than {MaxBytes / 1024} KB; ads will not load.");
                return false;
            }
            return Apply(File.ReadAllText(path), path, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Access can still fail after the existence check, for instance when the file is
            // locked or has just been removed. Exceptions of other types pass to the caller.
            log.Error($"Ad identifiers: '{path}' cannot be read ({ex.Message}); ads will not load.");
            return false;
        }
    }

    /// <summary>Applies the JSON text; <paramref name="source"/> names it in messages.</summary>
    public static bool Apply(string json, string source, Log log)
    {
        Clear();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            log.Error($"Ad identifiers: '{source}' is not valid JSON ({ex.Message}); ads will not load.");
            return false;
        }
        // The document may rent pooled memory, so it is disposed here; GetString makes separate
        // strings, which stay valid afterwards.
        using (doc)
        {
            // TryGetProperty throws on a root that is not an object, such as [], so that is
            // refused first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Ad identifiers: '{source}' must hold one JSON object; ads will not load.");
                return false;
            }
            var root = doc.RootElement;
            var allGood = true;
            foreach (var field in Fields)
            {
                // Names match by exact case, and if a name occurs twice the last one counts. A
                // JSON null is also refused here.
                if (!root.TryGetProperty(field.Name, out var value) || value.ValueKind != JsonValueKind.String)
                {
                    log.Warning($"Ad identifiers: '{field.Name}' is missing or not a text in '{source}'.");
                    allGood = false;
                    continue;
                }
                var text = value.GetString()!.Trim();
                if (!field.Form.IsMatch(text))
                {
                    log.Warning($"Ad identifiers: '{field.Name}' in '{source}' does not have the form its network expects; left empty.");
                    allGood = false;
                    continue;
                }
                field.Set(text);
            }
            AdsIds.AdmobTestDeviceIds = ReadIds(root, "AdmobTestDeviceIds", AdmobTestDeviceForm(), source, log, ref allGood);
            AdsIds.ConsentTestDeviceHashedIds = ReadIds(root, "ConsentTestDeviceHashedIds", HashedDeviceForm(), source, log, ref allGood);
            return allGood;
        }
    }

    /// <summary>
    /// Lowers allGood on a problem and never raises it, so an earlier failure carries through.
    /// Accepted entries keep their order, duplicates included.
    /// </summary>
    private static string[] ReadIds(JsonElement root, string name, Regex form, string source, Log log, ref bool allGood)
    {
        if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            log.Warning($"Ad identifiers: '{name}' is missing or not a list in '{source}'.");
            allGood = false;
            return [];
        }
        var ids = new List<string>();
        foreach (var item in list.EnumerateArray())
        {
            // A number or null becomes an empty text, which matches neither device pattern and so
            // ends in the same warning as a mistyped id.
            var text = item.ValueKind == JsonValueKind.String ? item.GetString()!.Trim() : "";
            if (form.IsMatch(text)) ids.Add(text);
            else
            {
                log.Warning($"Ad identifiers: an entry of '{name}' in '{source}' does not have the form of a test device id; skipped.");
                allGood = false;
            }
        }
        return [.. ids];
    }

    private static void Clear()
    {
        // Calls the setters without the pattern check, since an empty text would fail all but one
        // of the table's patterns.
        foreach (var field in Fields) field.Set("");
        AdsIds.AdmobTestDeviceIds = [];
        AdsIds.ConsentTestDeviceHashedIds = [];
    }

    /// <summary>
    /// The tilde marks an app id and the slash an ad unit id. The rest of the two patterns is
    /// equal, so this separator is what catches a swap.
    /// </summary>
    [GeneratedRegex(@"^ca-app-pub-\d{16}~\d{10}$")] private static partial Regex AdmobAppIdForm();
    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")] private static partial Regex AdmobUnitForm();
    [GeneratedRegex(@"^[A-Za-z0-9_]{86}$")] private static partial Regex MaxSdkKeyForm();
    [GeneratedRegex(@"^[0-9a-f]{16}$")] private static partial Regex HexUnitForm();
    /// <summary>
    /// Lets MaxAppOpenId be blank without a warning; the property must still be present as a
    /// string.
    /// </summary>
    [GeneratedRegex(@"^([0-9a-f]{16})?$")] private static partial Regex EmptyOrHexUnitForm();
    /// <summary>
    /// Takes 32 upper-case hex digits, or dashed groups of 8-4-4-4-12 in either case; 32 lower-case
    /// digits without dashes fail.
    /// </summary>
    [GeneratedRegex(@"^([0-9A-F]{32}|[0-9A-Fa-f]{8}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{4}-[0-9A-Fa-f]{12})$")] private static partial Regex AdmobTestDeviceForm();
    [GeneratedRegex(@"^[0-9A-F]{32}$")] private static partial Regex HashedDeviceForm();
}
