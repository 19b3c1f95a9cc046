using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Storage;
using TavCode.AdsManager;

namespace TorvexGame.Ads;

/// <summary>
/// Reads the build settings of <see cref="AdsIds"/> from a JSON file (<c>config/ad-ids.json</c>):
/// one string per id or key, and two string arrays of test devices. Every value is checked
/// against the form its network expects; a value of the wrong form is left empty with a warning
/// that names the field, never the value. A file that cannot be used at all gives one clear log
/// line and the built-in test ids, so the game still starts with its test ads.
/// </summary>
public static partial class AdIdsFile
{
    public const string FileName = "ad-ids.json";
    /// <summary>
    /// Load compares this with the file length; a file of exactly 65,536 bytes still passes. Apply
    /// sets no limit on text handed to it directly.
    /// </summary>
    private const long MaxBytes = 64 * 1024;

    // Each field with the value it takes when the file cannot be used: ids of the right form that
    // belong to no real account, so the stand-in networks serve their test ads.
    private sealed record Field(string Name, Regex Form, Action<string> Set, string TestValue);

    private static readonly Field[] Fields =
    [
        new("AdMobAppId", AdmobAppIdForm(), v => AdsIds.AdMobAppId = v, "ca-app-pub-0000000000000000~0000000000"),
        new("AdmobBannerId", AdmobUnitForm(), v => AdsIds.AdmobBannerId = v, "ca-app-pub-0000000000000000/0000000001"),
        new("AdmobBigBannerId", AdmobUnitForm(), v => AdsIds.AdmobBigBannerId = v, "ca-app-pub-0000000000000000/0000000002"),
        new("AdmobAppOpenId", AdmobUnitForm(), v => AdsIds.AdmobAppOpenId = v, "ca-app-pub-0000000000000000/0000000003"),
        new("AdmobInterId", AdmobUnitForm(), v => AdsIds.AdmobInterId = v, "ca-app-pub-0000000000000000/0000000004"),
        new("AdmobRewardedId", AdmobUnitForm(), v => AdsIds.AdmobRewardedId = v, "ca-app-pub-0000000000000000/0000000005"),
        new("AdmobStaticInterId", AdmobUnitForm(), v => AdsIds.AdmobStaticInterId = v, "ca-app-pub-0000000000000000/0000000006"),
        new("AdmobRewardedInterId", AdmobUnitForm(), v => AdsIds.AdmobRewardedInterId = v, "ca-app-pub-0000000000000000/0000000007"),
        new("AdmobAppOpenAfterInterId", AdmobUnitForm(), v => AdsIds.AdmobAppOpenAfterInterId = v, "ca-app-pub-0000000000000000/0000000008"),
        new("MaxSdkKey", MaxSdkKeyForm(), v => AdsIds.MaxSdkKey = v, "TEST_" + new string('0', 81)),
        new("MaxBannerId", HexUnitForm(), v => AdsIds.MaxBannerId = v, "0000000000000001"),
        new("MaxInterId", HexUnitForm(), v => AdsIds.MaxInterId = v, "0000000000000002"),
        new("MaxRewardedId", HexUnitForm(), v => AdsIds.MaxRewardedId = v, "0000000000000003"),
        new("MaxAppOpenId", EmptyOrHexUnitForm(), v => AdsIds.MaxAppOpenId = v, ""),
        new("SolarAppKey", HexUnitForm(), v => AdsIds.SolarAppKey = v, "0000000000000004"),
    ];

    /// <summary>True when the last load could not use the file and the built-in test ids are in force.</summary>
    public static bool UsingTestIds { get; private set; }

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

    /// <summary>
    /// Loads the file into <see cref="AdsIds"/>; false when some id could not be taken from it. A
    /// file that cannot be used at all (missing, not a regular file, too large, not JSON, text that
    /// is not valid Unicode) gives one error line and the built-in test ids.
    /// </summary>
    public static bool Load(string? path, Log log)
    {
        var shown = path ?? Path.Combine("config", FileName);
        if (path is null) return UseTestIds(log, $"Ad identifiers: '{shown}' not found; the built-in test ids are used.");
        var read = FileRead.From(path, MaxBytes);
        if (read.Status == FileReadStatus.TooLarge)
            return UseTestIds(log, $"Ad identifiers: '{shown}' is larger than {MaxBytes / 1024} KB; the built-in test ids are used.");
        if (!read.Ok)
            return UseTestIds(log, $"Ad identifiers: '{shown}' cannot be read ({read.Problem}); the built-in test ids are used.");
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(read.Bytes).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException)
        {
            return UseTestIds(log, $"Ad identifiers: '{shown}' is not valid UTF-8 text; the built-in test ids are used.");
        }
        return Apply(text, shown, log);
    }

    /// <summary>Applies the JSON text; <paramref name="source"/> names it in messages.</summary>
    public static bool Apply(string json, string source, Log log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return UseTestIds(log, $"Ad identifiers: '{source}' is not valid JSON ({FirstLine(ex.Message)}); the built-in test ids are used.");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return UseTestIds(log, $"Ad identifiers: '{source}' must hold one JSON object; the built-in test ids are used.");
            // An escaped lone surrogate parses but cannot be read as text: the file as a whole is damaged.
            if (!AllTextReadable(doc.RootElement))
                return UseTestIds(log, $"Ad identifiers: '{source}' holds text that is not valid Unicode; the built-in test ids are used.");
            Clear();
            var root = doc.RootElement;
            var allGood = true;
            foreach (var field in Fields)
            {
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

    private static bool UseTestIds(Log log, string message)
    {
        log.Error(message);
        foreach (var field in Fields) field.Set(field.TestValue);
        AdsIds.AdmobTestDeviceIds = [];
        AdsIds.ConsentTestDeviceHashedIds = [];
        UsingTestIds = true;
        return false;
    }

    private static bool AllTextReadable(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: _ = e.GetString(); break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                        if (p.Name is null || !AllTextReadable(p.Value)) return false;
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (!AllTextReadable(item)) return false;
                    break;
            }
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string FirstLine(string text)
    {
        var nl = text.IndexOf('\n');
        return (nl < 0 ? text : text[..nl]).Trim();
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
        UsingTestIds = false;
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
