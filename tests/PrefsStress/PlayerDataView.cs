/*
 * Reduces the player's stored data to sorted text dictionaries by two separate routes, so that a
 * test can compare them key by key. Observe asks the running game through PlayerPrefsHolder and
 * the store. Expect parses a file's bytes with ReadTable and passes the typed table to View, which
 * applies key names and fallbacks of its own. Observe and View must fill the same keys and format
 * values with the same I, F and B helpers, or a comparison would report differences that are not
 * in the data. Observe reads static accessors, so the store given to it must belong to the current
 * world.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Forecourt.Engine.Storage;

namespace Forecourt.PrefsStress;

/// <summary>
/// What the game reads from its stored data, one line per accessor: observed through
/// <see cref="PlayerPrefsHolder"/> and the store, or worked out from a file's bytes by a reader
/// of the file format written apart from the store (System.Text.Json's node API), so the two
/// can be compared.
/// </summary>
public static class PlayerDataView
{
    /// <summary>
    /// The fuzzer stores quotes, a backslash, a line break and non-ASCII characters under this key,
    /// so escaping is compared too.
    /// </summary>
    public const string Note = "note";

    /// <summary>Reads every accessor of the current world's stored data.</summary>
    public static SortedDictionary<string, string> Observe(PreferencesStore store)
    {
        var mode = PlayerPrefsHolder.SelectedMode;
        var v = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["Cash"] = I(PlayerPrefsHolder.Cash),
            ["Gold"] = I(PlayerPrefsHolder.Gold),
            ["Diamond"] = I(PlayerPrefsHolder.Diamond),
            ["SoundVolume"] = F(PlayerPrefsHolder.SoundVolume),
            ["MusicVolume"] = F(PlayerPrefsHolder.MusicVolume),
            ["GraphicQuality"] = PlayerPrefsHolder.GraphicQuality,
            ["IsTutorialPlayed"] = B(PlayerPrefsHolder.IsTutorialPlayed),
            ["SelectedMode"] = I(mode),
            ["IsModeUnLocked(2)"] = B(PlayerPrefsHolder.IsModeUnLocked(2)),
            ["SelectedMap"] = I(PlayerPrefsHolder.SelectedMap),
            ["SelectedLvl"] = I(PlayerPrefsHolder.SelectedLvl),
            ["UnlockedLvls"] = I(PlayerPrefsHolder.UnlockedLvls),
            ["IsLvlUnLocked(1)"] = B(PlayerPrefsHolder.IsLvlUnLocked(1)),
            ["SelectedVehicle"] = I(PlayerPrefsHolder.SelectedVehicle),
            ["UnlockedVehicle"] = I(PlayerPrefsHolder.UnlockedVehicle),
            ["IsvehicleUnLocked(2)"] = B(PlayerPrefsHolder.IsvehicleUnLocked(2)),
            ["PlayerRank"] = I(PlayerPrefsHolder.PlayerRank),
            ["IsPropUnlocked(1,2)"] = B(PlayerPrefsHolder.IsPropUnlocked(1, 2)),
            ["GetAdCounter(shop1)"] = I(PlayerPrefsHolder.GetAdCounter("shop1")),
            ["GetInventoryItemUseCount(spray)"] = I(PlayerPrefsHolder.GetInventoryItemUseCount("spray")),
        };
        foreach (var key in OwnIntKeys) v[key] = I(store.GetInt(key, 0));
        foreach (var key in OwnStringKeys) v[key] = store.GetString(key, "");
        return v;
    }

    /// <summary>What <see cref="Observe"/> must give for this file, or null when it is not a complete preferences file.</summary>
    public static SortedDictionary<string, string>? Expect(byte[] file) => ReadTable(file) is { } table ? View(table) : null;

    /// <summary>What <see cref="Observe"/> gives on a fresh install.</summary>
    public static SortedDictionary<string, string> Defaults() => View(new Dictionary<string, (string, object)>());

    /// <summary>
    /// Shared by Observe and View, so a key added here is compared on both routes; the fallbacks, 0
    /// here and empty text below, must also agree in both.
    /// </summary>
    private static readonly string[] OwnIntKeys = ["ConsecutiveDays", "Mission", "RewardedAdsCount"];
    private static readonly string[] OwnStringKeys = ["NextRewardTime", "GlobalConstant.UserTypeString", "AttributionSource", Note];

    /// <summary>
    /// Rebuilds each accessor's answer from the table alone. A missing key and a key of another
    /// type both give the fallback, so an empty table gives the defaults: Cash 50, MusicVolume 0.5,
    /// GraphicQuality Med.
    /// </summary>
    private static SortedDictionary<string, string> View(Dictionary<string, (string Type, object Value)> t)
    {
        int Int(string key, int fallback) => t.TryGetValue(key, out var e) && e.Type == "int" ? (int)e.Value : fallback;
        // ReadTable accepts NaN and the infinities, yet here they count as absent: a soundVolume
        // of NaN yields 1.
        float Float(string key, float fallback) => t.TryGetValue(key, out var e) && e.Type == "float" && float.IsFinite((float)e.Value) ? (float)e.Value : fallback;
        string Text(string key, string fallback) => t.TryGetValue(key, out var e) && e.Type == "string" ? (string)e.Value : fallback;
        bool Flag(string key) => Int(key, 0) == 1;

        // Read first because the level keys contain the mode: with selectedMode 2, SelectedLvl
        // comes from mode2selectedLvl, and UnlockedLvls from mode2UnlockedLevel, raised to at
        // least 1. The vehicle number likewise starts the rank key, as in 2rank.
        var mode = Int("selectedMode", 0);
        var vehicle = Int("SelectedVehicle", 0);
        var v = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["Cash"] = I(Int("Cash", 50)),
            ["Gold"] = I(Int("Gold", 50)),
            ["Diamond"] = I(Int("Diamond", 0)),
            ["SoundVolume"] = F(Float("soundVolume", 1f)),
            ["MusicVolume"] = F(Float("musicVolume", 0.5f)),
            ["GraphicQuality"] = Text("CarControl", "Med"),
            ["IsTutorialPlayed"] = B(Flag("tutorial")),
            ["SelectedMode"] = I(mode),
            ["IsModeUnLocked(2)"] = B(Flag("selectedMode2")),
            ["SelectedMap"] = I(Int("selectedMap", 0)),
            ["SelectedLvl"] = I(Int($"mode{I(mode)}selectedLvl", 0)),
            ["UnlockedLvls"] = I(Math.Max(1, Int($"mode{I(mode)}UnlockedLevel", 1))),
            ["IsLvlUnLocked(1)"] = B(Flag($"mode{I(mode)}selectedLvl1")),
            ["SelectedVehicle"] = I(vehicle),
            ["UnlockedVehicle"] = I(Int("UnlockedVehicle", 1)),
            ["IsvehicleUnLocked(2)"] = B(Flag("UnlockedVehicle2")),
            ["PlayerRank"] = I(Int($"{I(vehicle)}rank", 0)),
            ["IsPropUnlocked(1,2)"] = B(Flag("Map1_Prop_2_Unlocked")),
            ["GetAdCounter(shop1)"] = I(Int("adCountshop1", 0)),
            ["GetInventoryItemUseCount(spray)"] = I(Int("spray", 0)),
        };
        foreach (var key in OwnIntKeys) v[key] = I(Int(key, 0));
        foreach (var key in OwnStringKeys) v[key] = Text(key, "");
        return v;
    }

    /// <summary>
    /// The file format: an optional UTF-8 byte-order mark, then a JSON object with "version" 1
    /// and "entries", an object of entries {"t": "int"|"float"|"string", "v": value}. Ints are
    /// whole numbers in range, floats are numbers or the texts of NaN and the infinities, strings
    /// are strings; no name appears twice and all text is valid. Anything else is not a file.
    /// </summary>
    private static Dictionary<string, (string, object)>? ReadTable(byte[] file)
    {
        ReadOnlySpan<byte> json = file;
        // The parser does not accept a byte-order mark, so one is stripped; a second would remain
        // and make the file invalid.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (json.IsEmpty) return null;
        try
        {
            // Disallowing duplicates makes a repeated name an error instead of letting one of its
            // values win. A root that is null or an array fails the type test.
            if (JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) is not JsonObject root) return null;
            if (root["version"] is not JsonValue version || version.GetValueKind() != JsonValueKind.Number
                || !version.TryGetValue<int>(out var number) || number != 1) return null;
            if (root["entries"] is not JsonObject entries) return null;
            var table = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
            foreach (var (name, node) in entries)
            {
                if (node is not JsonObject entry || entry["t"] is not JsonValue t || t.GetValueKind() != JsonValueKind.String) return null;
                // An object, an array, null or a missing "v" leaves both v and kind null, so no
                // case below matches and the file is refused. Where a kind does match, v is
                // therefore not null.
                var v = entry["v"] as JsonValue;
                var kind = v?.GetValueKind();
                switch (t.GetValue<string>())
                {
                    case "int" when kind == JsonValueKind.Number && v!.TryGetValue<int>(out var i):
                        table[name] = ("int", i);
                        break;
                    case "float" when kind == JsonValueKind.Number && v!.TryGetValue<float>(out var f):
                        table[name] = ("float", f);
                        break;
                    // A quoted float is accepted only when it parses to a non-finite value: "NaN"
                    // passes, while "0.5" falls to the default case.
                    case "float" when kind == JsonValueKind.String
                        && float.TryParse(v!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g) && !float.IsFinite(g):
                        table[name] = ("float", g);
                        break;
                    case "string" when kind == JsonValueKind.String:
                        table[name] = ("string", v!.GetValue<string>());
                        break;
                    // One bad entry rejects the whole file instead of being skipped, for example
                    // an int of 2147483648, a type spelled "Int" or an int type over a string
                    // value.
                    default:
                        return null;
                }
            }
            return table;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Names and strings are decoded as the nodes are read, so bad text such as a lone
            // surrogate escape can fail after Parse has returned; that too means the file is not
            // complete.
            return null;
        }
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// R gives text that parses back to the same float, and the invariant culture fixes the decimal
    /// point, so comparing texts compares values.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string B(bool b) => b ? "true" : "false";
}
