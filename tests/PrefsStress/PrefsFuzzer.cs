/*
 * Checks how the store copes with damaged preferences by playing short sessions on files it has
 * laid down. The constructor has the store write two different good files; Run then plays numbered
 * rounds, each in its own directory and with a Random derived from the seed and the round number,
 * so a round's choices can be repeated. RunRound places the files with Lay, works out the expected
 * values through PlayerDataView before the host starts, runs the session, and then compares the
 * values read, the saved file and the surviving bytes. The outcomes of a run are gathered in one
 * Figures object.
 */
using System.Text;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Storage;

namespace Forecourt.PrefsStress;

/// <summary>
/// Rounds of: lay down a damaged preferences file (and a backup, sometimes damaged too, and now
/// and then a directory or a pipe at one of the store's names), start a world on it, read every
/// accessor of the player's data, change the cash, step a frame and shut down. Each round checks
/// that no exception escaped; that the values read are the file's when it is a complete file,
/// else the backup's, else the defaults; that the change was saved; and that the bytes of a file
/// that was not loaded (the main file or the backup) still exist somewhere beside it.
/// </summary>
public sealed class PrefsFuzzer
{
    /// <summary>
    /// Name of a file put inside each directory laid down, with the role as its content, so Kept
    /// can recognise the directory even after a rename.
    /// </summary>
    private const string Marker = "kept";
    private readonly string scratch;
    private readonly int seed;
    private readonly byte[] goodMain;
    private readonly byte[] goodBackup;

    /// <summary>
    /// The two files differ in their values, so what is read reveals its source: Cash is 1234 from
    /// the main file, 1000 from the backup and 50 by default.
    /// </summary>
    public PrefsFuzzer(string scratch, int seed)
    {
        this.scratch = scratch;
        this.seed = seed;
        goodMain = Build(scratch, "main", 1234, 0.25f, "High", extra: true);
        goodBackup = Build(scratch, "backup", 1000, 0.3f, "Low", extra: false);
    }

    public sealed class Figures
    {
        public int Rounds;
        public int Escapes;
        public int LostOriginals;
        public int WrongValues;
        public int UnsavedChanges;
        public int FromFile;
        public int FromBackup;
        public int FromDefaults;
        public readonly List<string> Failures = new();

        /// <summary>
        /// Program turns this into the exit code. The three From counters only tell where the
        /// values were expected to come from and are not failures.
        /// </summary>
        public bool Clean => Escapes == 0 && LostOriginals == 0 && WrongValues == 0 && UnsavedChanges == 0;

        public override string ToString() =>
            $"rounds {Rounds}: escapes {Escapes}, lost originals {LostOriginals}, wrong values {WrongValues}, unsaved changes {UnsavedChanges}"
            + $" (values from the file {FromFile}, from the backup {FromBackup}, defaults {FromDefaults})";

        internal void Fail(int round, string what, string layout)
        {
            // Only the first 20 failures are described; the counters keep going, so they can
            // exceed the list.
            if (Failures.Count < 20) Failures.Add($"round {round}: {what} [{layout}]");
        }
    }

    public Figures Run(int rounds)
    {
        var figures = new Figures();
        for (var round = 0; round < rounds; round++) RunRound(round, figures);
        return figures;
    }

    private void RunRound(int round, Figures figures)
    {
        figures.Rounds++;
        // Multiplying keeps the rounds of nearby seeds apart: seed 15 starts at 15000045, seed 16
        // at 16000048, and overflow simply wraps. The round's random choices all draw from this
        // one generator, so adding or moving a draw shifts the choices after it.
        var random = new Random(unchecked(seed * 1_000_003 + round));
        var mutator = new PrefsMutator(random);
        var dir = Path.Combine(scratch, "round" + round);
        Directory.CreateDirectory(dir);
        var main = Path.Combine(dir, "prefs.json");
        var backup = main + ".bak";
        var layout = new StringBuilder();
        try
        {
            // Of 100 rolls, 3 give a directory, 1 a pipe, 2 nothing, 4 a good file and 90 a
            // damaged one. Off Linux, roll 3 fails the pipe's condition and falls to the next arm,
            // a missing file.
            var mainKind = random.Next(100) switch
            {
                < 3 => Layout.Directory,
                < 4 when OperatingSystem.IsLinux() => Layout.Pipe,
                < 6 => Layout.Missing,
                < 10 => Layout.Good,
                _ => Layout.Damaged,
            };
            var backupKind = random.Next(100) switch
            {
                < 10 => Layout.Missing,
                < 40 => Layout.Damaged,
                < 43 => Layout.Directory,
                _ => Layout.Good,
            };
            var mainBytes = Lay(main, mainKind, goodMain, mutator, random, "main", layout);
            var backupBytes = Lay(backup, backupKind, goodBackup, mutator, random, "backup", layout);
            var tempRoll = random.Next(100);
            // The temporary name holds a directory in 3 rolls of 100 and the first third of a good
            // file in another 3, like the remains of a save cut short.
            if (tempRoll < 3) Lay(main + ".tmp", Layout.Directory, [], mutator, random, "temp", layout);
            else if (tempRoll < 6) File.WriteAllBytes(main + ".tmp", goodMain.AsSpan(0, goodMain.Length / 3).ToArray());

            // Worked out from the bytes laid down, since the session may replace the files. Damage
            // can still leave a complete file, so the parse decides here and not the layout kind.
            var fromMain = mainBytes is null ? null : PlayerDataView.Expect(mainBytes);
            var fromBackup = backupBytes is null ? null : PlayerDataView.Expect(backupBytes);
            var expected = fromMain ?? fromBackup ?? PlayerDataView.Defaults();

            SortedDictionary<string, string> observed;
            HeadlessHost host;
            try
            {
                host = new HeadlessHost(new WorldOptions { PreferencesPath = main });
                host.LoadScene(_ => { });
                observed = PlayerDataView.Observe(host.World.Prefs);
                // One more than the value read, so the saved Cash must differ from the loaded one:
                // 1234 becomes 1235. The largest int wraps to the smallest, which still differs.
                PlayerPrefsHolder.Cash = unchecked(int.Parse(observed["Cash"]) + 1);
                host.Step();
                host.World.Shutdown();
            }
            catch (Exception ex)
            {
                // An escape ends the round here: the later checks need observed values, and the
                // From counters are not raised.
                figures.Escapes++;
                figures.Fail(round, $"escaped: {ex.GetType().Name}: {ex.Message}", layout.ToString());
                return;
            }

            if (fromMain is not null) figures.FromFile++;
            else if (fromBackup is not null) figures.FromBackup++;
            else figures.FromDefaults++;
            if (Difference(observed, expected) is { } wrong)
            {
                figures.WrongValues++;
                figures.Fail(round, $"{wrong} (expected the {(fromMain is not null ? "file's" : fromBackup is not null ? "backup's" : "default")} values); log: {Log(host)}", layout.ToString());
            }

            // File.Exists is false for a directory still at the path, which then counts as no
            // valid file. The saved file must hold what was observed with only Cash replaced, so
            // losing another key counts as much as losing the change.
            var saved = File.Exists(main) ? PlayerDataView.Expect(File.ReadAllBytes(main)) : null;
            var withChange = new SortedDictionary<string, string>(observed, StringComparer.Ordinal) { ["Cash"] = PlayerPrefsHolder.Cash.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (saved is null || Difference(saved, withChange) is not null)
            {
                figures.UnsavedChanges++;
                figures.Fail(round, $"the change did not reach the file ({(saved is null ? "no valid file" : Difference(saved, withChange))}); log: {Log(host)}", layout.ToString());
            }

            // A complete file whose values were not the ones observed counts as not loaded, so its
            // bytes must survive as well. A loaded file need not be kept, because the session's
            // save takes its place.
            var loadedMain = fromMain is not null && Difference(observed, fromMain) is null;
            if (!loadedMain && !Kept(dir, mainBytes, mainKind == Layout.Directory ? "main" : null))
            {
                figures.LostOriginals++;
                figures.Fail(round, "the main file was not loaded and its bytes are gone", layout.ToString());
            }
            // Only a backup that gives no values is checked. When nothing was laid down, both the
            // bytes and the role are null and Kept returns true.
            if (fromBackup is null && !Kept(dir, backupBytes, backupKind == Layout.Directory ? "backup" : null))
            {
                figures.LostOriginals++;
                figures.Fail(round, "the backup was unreadable and its bytes are gone", layout.ToString());
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private enum Layout { Missing, Good, Damaged, Directory, Pipe }

    /// <summary>Puts the layout's thing at the path; returns the file's bytes, or null when no file was written.</summary>
    private static byte[]? Lay(string path, Layout kind, byte[] good, PrefsMutator mutator, Random random, string role, StringBuilder layout)
    {
        switch (kind)
        {
            case Layout.Missing:
                layout.Append(role).Append(" missing; ");
                return null;
            case Layout.Directory:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, Marker), role);
                layout.Append(role).Append(" is a directory; ");
                return null;
            case Layout.Pipe:
                // Waits for mkfifo to end, so that the pipe is there before the world starts.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                layout.Append(role).Append(" is a pipe; ");
                return null;
            case Layout.Good:
                // One time in three a byte-order mark goes in front. The marked bytes are
                // returned, since Expect and Kept must work with exactly what is on disk.
                var bytes = random.Next(3) == 0 ? [0xEF, 0xBB, 0xBF, .. good] : good;
                File.WriteAllBytes(path, bytes);
                layout.Append(role).Append(bytes.Length == good.Length ? " good; " : " good with a byte-order mark; ");
                return bytes;
            default:
                var damaged = mutator.Mutate(good, out var what);
                File.WriteAllBytes(path, damaged);
                layout.Append(role).Append(" damaged: ").Append(what).Append("; ");
                return damaged;
        }
    }

    /// <summary>True when the file's bytes, or the directory laid down for the role, still exist in the directory.</summary>
    private static bool Kept(string dir, byte[]? bytes, string? directoryRole)
    {
        // Looks one level below dir under any name, so a directory moved aside there counts, but
        // one that lost its marker does not.
        if (directoryRole is not null)
            return Directory.GetDirectories(dir).Any(d => File.Exists(Path.Combine(d, Marker)) && File.ReadAllText(Path.Combine(d, Marker)) == directoryRole);
        if (bytes is null) return true; // nothing there, or a pipe: no content to keep
        foreach (var file in Directory.GetFiles(dir))
        {
            if (new FileInfo(file).Length != bytes.Length) continue;
            if (bytes.Length == 0 || File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return true; // a zero-length pipe is never opened
        }
        return false;
    }

    private static string? Difference(SortedDictionary<string, string> got, SortedDictionary<string, string> want)
    {
        // Gives the first mismatch in key order, and looks only at the keys of want; extra keys in
        // got go unnoticed.
        foreach (var (key, value) in want)
            if (!got.TryGetValue(key, out var actual) || actual != value) return $"{key} is '{actual}', not '{value}'";
        return null;
    }

    private static string Log(HeadlessHost host) =>
        string.Join(" | ", host.LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message.Length > 300 ? e.Message[..300] : e.Message));

    /// <summary>A complete file written by the store itself, with every key of the player's data.</summary>
    private static byte[] Build(string scratch, string name, int cash, float sound, string quality, bool extra)
    {
        var path = Path.Combine(scratch, name + ".json");
        var store = PreferencesStore.OpenFile(path, new Log());
        store.SetInt("Cash", cash);
        store.SetInt("Gold", cash / 10);
        store.SetInt("Diamond", extra ? 5 : 4);
        store.SetFloat("soundVolume", sound);
        store.SetFloat("musicVolume", sound * 3);
        store.SetString("CarControl", quality);
        if (extra) store.SetInt("tutorial", 1);
        store.SetInt("selectedMode", extra ? 2 : 1);
        store.SetInt("selectedMode2", 1);
        store.SetInt("selectedMap", extra ? 3 : 2);
        // The key names must carry the mode and vehicle stored here, or the accessors would read
        // fallbacks: selectedMode 2 goes with mode2selectedLvl, and SelectedVehicle 2 with 2rank.
        store.SetInt(extra ? "mode2selectedLvl" : "mode1selectedLvl", extra ? 4 : 2);
        store.SetInt(extra ? "mode2UnlockedLevel" : "mode1UnlockedLevel", extra ? 6 : 3);
        store.SetInt(extra ? "mode2selectedLvl1" : "mode1selectedLvl1", 1);
        store.SetInt("SelectedVehicle", extra ? 2 : 1);
        store.SetInt("UnlockedVehicle", extra ? 3 : 2);
        if (extra) store.SetInt("UnlockedVehicle2", 1);
        store.SetInt(extra ? "2rank" : "1rank", extra ? 9 : 8);
        store.SetInt("Map1_Prop_2_Unlocked", 1);
        store.SetInt("adCountshop1", extra ? 2 : 1);
        store.SetInt("spray", extra ? 5 : 4);
        store.SetInt("ConsecutiveDays", extra ? 3 : 2);
        store.SetString("NextRewardTime", extra ? "2025-01-02 03:04:05" : "2025-01-01 00:00:00");
        store.SetInt("Mission", extra ? 4 : 3);
        store.SetInt("RewardedAdsCount", extra ? 8 : 7);
        store.SetString("GlobalConstant.UserTypeString", extra ? "organic" : "mintegral");
        store.SetString("AttributionSource", "Unknown");
        store.SetString(PlayerDataView.Note, extra ? "é€😀 \"quoted\" \\ back\nslash" : "plain");
        store.Save();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }
}
