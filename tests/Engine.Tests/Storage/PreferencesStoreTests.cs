/*
 * Checks the preferences store against real files: values survive a restart, each save keeps the
 * previous state as a backup, and damaged or unusable files are set aside instead of lost. A test
 * usually opens a host on a path in a temporary directory, changes values, and saves by stepping a
 * frame, calling Save or shutting the world down. It then opens the path again, as a new run
 * would, and looks at the values, the log and the files. The main file, its ".bak" and its ".tmp"
 * play different parts, and many tests damage one of them to see which state is loaded. Problems
 * are expected to be logged once, not on each read or retry.
 */
using System.Text;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Storage;

namespace Forecourt.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private string PrefsPath => dir.File("prefs.json");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Builds a new host on the same path at each call, so a second call acts as a restart of the
    /// game that knows only what is on disk.
    /// </summary>
    private HeadlessHost Open() => new(new WorldOptions { PreferencesPath = PrefsPath });

    /// <summary>
    /// Matches copies of the main file only; copies of the backup are named
    /// "prefs.json.bak.corrupt-" and are looked up separately by the tests that need them.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");

    [Fact]
    public void ValuesAndTypesSurviveARestartAndAreWrittenAtTheEndOfTheChangingFrame()
    {
        var first = Open();
        var prefs = first.World.Prefs;
        prefs.SetInt("Cash", 50);
        prefs.SetInt("negative", int.MinValue);
        prefs.SetFloat("musicVolume", 0.1f);
        prefs.SetFloat("huge", float.MaxValue);
        // JSON has no number literal for this or for the infinities, so a store that wrote its
        // floats as plain numbers could not bring them back.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetString("CarControl", "Med");
        // Puts quotes and a line break in the key as well, because keys need the same escaping as
        // values.
        prefs.SetString("tricky \"key\"\n", "quote \" backslash \\ newline \n unicode é€😀");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        Assert.False(File.Exists(PrefsPath)); // nothing is written in the middle of a frame
        first.Step();
        Assert.True(File.Exists(PrefsPath));
        Assert.False(prefs.IsDirty);

        prefs.SetInt("Cash", 50); // unchanged value: nothing to write
        Assert.False(prefs.IsDirty);
        // No frame follows this change, so only the shutdown can bring it to disk.
        prefs.SetInt("Gold", 7);
        first.World.Shutdown(); // a normal exit writes what the last frame did not

        var second = Open().World.Prefs;
        Assert.Equal(50, second.GetInt("Cash"));
        Assert.Equal(7, second.GetInt("Gold"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        // Compared exactly, with no tolerance: the text written for a float must read back as the
        // same bits.
        Assert.Equal(0.1f, second.GetFloat("musicVolume"));
        Assert.Equal(float.MaxValue, second.GetFloat("huge"));
        Assert.True(float.IsNaN(second.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("inf"));
        Assert.Equal("Med", second.GetString("CarControl"));
        Assert.Equal("quote \" backslash \\ newline \n unicode é€😀", second.GetString("tricky \"key\"\n"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal(PreferenceType.Int, second.TypeOf("Cash"));
        Assert.Equal(PreferenceType.Float, second.TypeOf("musicVolume"));
        Assert.Equal(PreferenceType.String, second.TypeOf("CarControl"));
        // Ten keys were set in all and "gone" was deleted, which leaves nine.
        Assert.Equal(9, second.Count);
    }

    [Fact]
    public void EachWriteKeepsThePreviousFileAsBackup()
    {
        var host = Open();
        host.World.Prefs.SetInt("Cash", 1);
        // Writes the state with 1; the explicit Save below then writes 2 and turns the first state
        // into the backup.
        host.Step();
        host.World.Prefs.SetInt("Cash", 2);
        host.World.Prefs.Save();

        Assert.True(PreferencesStore.IsValidFile(PrefsPath, out _));
        Assert.True(PreferencesStore.IsValidFile(PrefsPath + ".bak", out _));
        var log = new Log();
        Assert.Equal(2, PreferencesStore.OpenFile(PrefsPath, log).GetInt("Cash"));
        Assert.Equal(1, PreferencesStore.OpenFile(PrefsPath + ".bak", log).GetInt("Cash"));
        // A finished save leaves no temporary file behind.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void AFileCutOffMidWriteFallsBackToTheBackupWithOneMessageAndIsKeptAside()
    {
        var host = Open();
        host.World.Prefs.SetInt("Cash", 10);
        host.World.Prefs.SetString("name", "before");
        host.World.Prefs.Save();
        host.World.Prefs.SetInt("Cash", 20);
        host.World.Prefs.Save();
        var full = File.ReadAllBytes(PrefsPath);
        // Half the bytes of a valid file, as an interrupted write might leave. The backup still
        // holds the state of the first save, so 10 and not 20 is expected after reopening.
        var cut = full[..(full.Length / 2)];
        File.WriteAllBytes(PrefsPath, cut);

        var reopened = Open();
        var prefs = reopened.World.Prefs;
        Assert.Equal(10, prefs.GetInt("Cash"));
        Assert.Equal("before", prefs.GetString("name"));
        var report = Assert.Single(reopened.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, report.Level);
        Assert.Contains("backup was loaded", report.Message);
        prefs.GetInt("Cash");
        Assert.Single(reopened.LogSink.Entries, e => e.Level >= LogLevel.Warning); // reported once, not per read

        var corrupt = Assert.Single(CorruptCopies());
        // The copy set aside must hold the damaged bytes unchanged, so that its content can still
        // be examined or rescued.
        Assert.Equal(cut, File.ReadAllBytes(corrupt));
        // No value was set after loading, yet the step writes: recovering from the backup alone
        // makes the store owe a save.
        reopened.Step(); // the main file is put back from what was loaded
        Assert.True(PreferencesStore.IsValidFile(PrefsPath, out _));
        Assert.Equal(10, PreferencesStore.OpenFile(PrefsPath, new Log()).GetInt("Cash"));
    }

    /// <summary>
    /// Covers text that is not JSON, a wrong shape, a wrong or missing version, values that do not
    /// fit their declared type, and duplicate keys. One bad entry condemns the whole file: in the
    /// case with a valid Cash and a null Gold, Cash is not kept either.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":2,\"entries\":{}}")]
    [InlineData("{\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":\"five\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":5.5}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"bool\",\"v\":true}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"float\",\"v\":\"1.5\"}}}")]
    // Valid JSON whose text cannot become a string: a lone surrogate escape, invalid UTF-8 (each
    // char below stands for one byte) in a value or in a key.
    [InlineData("{\"version\":1,\"entries\":{\"name\":{\"t\":\"string\",\"v\":\"\\ud800\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"name\":{\"t\":\"string\",\"v\":\"a\u00C3b\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"\u00FF\u00FE\":{\"t\":\"int\",\"v\":1}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"\\udc00x\":{\"t\":\"int\",\"v\":1}}}")]
    [InlineData("{\"version\":null,\"entries\":{}}")]
    [InlineData("{\"version\":true,\"entries\":{}}")]
    [InlineData("{\"version\":\"1\",\"entries\":{}}")]
    [InlineData("{\"version\":1.5,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":5},\"Gold\":{\"t\":\"int\",\"v\":null}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":5},\"Cash\":{\"t\":\"int\",\"v\":6}}}")]
    public void AnUnreadableFileWithoutBackupGivesAnEmptyStoreThatStillSaves(string content)
    {
        // Latin-1 turns each of these characters into exactly one byte, which is how the invalid
        // UTF-8 gets to disk; encoding as UTF-8 would have produced valid sequences instead.
        var bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);
        var host = Open();
        var prefs = host.World.Prefs;

        Assert.Equal(0, prefs.Count);
        // With the store empty the caller's default comes through, even where the broken file held
        // an entry for Cash.
        Assert.Equal(50, prefs.GetInt("Cash", 50));
        var report = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("starting empty", report.Message);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(CorruptCopies())));

        prefs.SetInt("Cash", 3);
        // Proves that a broken file does not block later saves, once its bytes have been put
        // aside.
        host.Step();
        Assert.Equal(3, PreferencesStore.OpenFile(PrefsPath, new Log()).GetInt("Cash"));
    }

    [Fact]
    public void BinaryGarbageIsHandledLikeAnyBrokenFile()
    {
        File.WriteAllBytes(PrefsPath, [0xFF, 0xFE, 0x00, 0x7B, 0x22, 0xC3]);
        File.WriteAllBytes(PrefsPath + ".bak", [0x00, 0x01]);
        var host = Open();
        Assert.Equal(0, host.World.Prefs.Count);
        // Main file and backup are both unusable, but the two findings go into a single message.
        var report = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("no usable backup", report.Message);
        Assert.False(PreferencesStore.IsValidFile(PrefsPath + ".bak", out var problem));
        Assert.NotNull(problem);
    }

    [Fact]
    public void AMissingFileWithAGoodBackupLoadsTheBackup()
    {
        var host = Open();
        host.World.Prefs.SetInt("Cash", 1);
        host.World.Prefs.Save();
        host.World.Prefs.SetInt("Cash", 2);
        host.World.Prefs.Save();
        // After two saves the main file holds 2 and the backup 1. With the main file gone, the
        // older state is the best one left.
        File.Delete(PrefsPath);

        var reopened = Open();
        Assert.Equal(1, reopened.World.Prefs.GetInt("Cash"));
        // Falling back is reported even though nothing was corrupt, since the last change has been
        // lost.
        Assert.True(reopened.LogSink.Contains("backup was loaded", LogLevel.Warning));
    }

    [Fact]
    public void ReadingAKeyAsAnotherTypeGivesTheDefaultWarnsOnceAndKeepsTheValue()
    {
        var host = Open();
        var prefs = host.World.Prefs;
        prefs.SetInt("Cash", 5);
        prefs.SetString("CarControl", "High");

        Assert.Equal(2.5f, prefs.GetFloat("Cash", 2.5f));
        Assert.Equal("none", prefs.GetString("Cash", "none"));
        Assert.Equal(-1, prefs.GetInt("CarControl", -1));
        // There were three misreads, two of Cash and one of CarControl, but the count goes by key
        // and not by type asked for.
        Assert.Equal(2, host.LogSink.Count(LogLevel.Warning)); // one per key, however often it is misread
        Assert.Equal(5, prefs.GetInt("Cash"));
        host.Step();
        // The misreads left the stored entry alone, so a reopened store still finds the integer.
        Assert.Equal(5, Open().World.Prefs.GetInt("Cash"));

        prefs.SetFloat("Cash", 1.5f); // setting with another type changes the type
        Assert.Equal(1.5f, prefs.GetFloat("Cash"));
        // Cash is now a float, so reading it as an int gives the default. This warns although Cash
        // was warned about before, so a change of type makes the key report again: 2 + 1 = 3.
        Assert.Equal(0, prefs.GetInt("Cash"));
        Assert.Equal(3, host.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void DeleteAllEmptiesTheFileToo()
    {
        var host = Open();
        host.World.Prefs.SetInt("a", 1);
        host.World.Prefs.SetString("b", "x");
        host.Step();
        host.World.Prefs.DeleteAll();
        // An emptied store still counts as changed; without this write the deleted values would
        // return at the next start.
        host.Step();
        var reread = PreferencesStore.OpenFile(PrefsPath, new Log());
        Assert.Equal(0, reread.Count);
        Assert.Empty(reread.Keys);
    }

    [Fact]
    public void AFailingWriteIsLoggedOnceAndRetriedWithoutThrowing()
    {
        // A regular file stands where the path needs a folder, so each write fails whatever rights
        // the user has.
        var blocker = dir.File("not-a-directory");
        File.WriteAllText(blocker, "x");
        var host = new HeadlessHost(new WorldOptions { PreferencesPath = System.IO.Path.Combine(blocker, "prefs.json") });
        host.World.Prefs.SetInt("Cash", 1);
        // Gives the store several seconds of frames with an unsaved change, and the explicit Save
        // adds one more attempt; all of them together may log only one error.
        host.StepSeconds(3f);
        host.World.Prefs.Save();
        Assert.Equal(1, host.LogSink.Count(LogLevel.Error));
        Assert.True(host.World.Prefs.WriteFailing);
        // The change stays pending after a failure, so a later save can still write it once the
        // cause is gone.
        Assert.True(host.World.Prefs.IsDirty);
        Assert.Equal(1, host.World.Prefs.GetInt("Cash")); // the value is still there for the game
    }

    [Fact]
    public void AStoreWithoutPathKeepsValuesInMemoryOnly()
    {
        var host = new HeadlessHost();
        host.World.Prefs.SetInt("Cash", 9);
        host.Step();
        host.World.Shutdown();
        Assert.Null(host.World.Prefs.Path);
        // Without a path there is nowhere to write, so the store must not keep reporting unsaved
        // changes.
        Assert.False(host.World.Prefs.IsDirty);
        Assert.Equal(9, host.World.Prefs.GetInt("Cash"));
    }

    [Fact]
    public void ATempFileLeftByACrashedWriteIsIgnoredAndOverwritten()
    {
        var host = Open();
        host.World.Prefs.SetInt("Cash", 4);
        host.World.Prefs.Save();
        // Leaves a truncated temporary file next to a valid main file, as if the process had died
        // before the new state took the main file's place.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"entr");

        var reopened = Open();
        Assert.Equal(4, reopened.World.Prefs.GetInt("Cash"));
        // The leftover is no sign of damage to the saved state, so it is not worth a warning.
        Assert.DoesNotContain(reopened.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        reopened.World.Prefs.SetInt("Cash", 5);
        reopened.Step();
        Assert.Equal(5, PreferencesStore.OpenFile(PrefsPath, new Log()).GetInt("Cash"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Leaves the second value in the main file and the first in the backup, the starting point for
    /// tests that then damage one of the two.
    /// </summary>
    private void SaveTwice(int first, int second)
    {
        var host = Open();
        host.World.Prefs.SetInt("Cash", first);
        host.World.Prefs.Save();
        host.World.Prefs.SetInt("Cash", second);
        host.World.Prefs.Save();
    }

    [Fact]
    public void AByteOrderMarkInFrontOfAValidFileIsAccepted()
    {
        // Puts the UTF-8 byte order mark, as some text editors do, in front of content that is
        // valid in itself.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":12}}}")]);
        var host = Open();
        Assert.Equal(12, host.World.Prefs.GetInt("Cash"));
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Empty(CorruptCopies());
    }

    // Two ways to a state the store could not read back: a valid file whose written form is larger
    // (non-ASCII text is escaped when written: 2 bytes become 6), and one value too large by itself.
    [Theory]
    [InlineData("the written form grows")]
    [InlineData("one value is too large")]
    public void AStateTooLargeToReadBackIsNeverWrittenAndThePreviousStateIsKept(string how)
    {
        var grows = how == "the written form grows";
        // Three mebi characters take 6 MiB as plain UTF-8 but 18 MiB once each is escaped, so the
        // file can be read and yet not be written back within the limit.
        var note = grows ? new string('\u00E9', 3 * 1024 * 1024) : "short";
        // The replacement is case-sensitive, so it fills in the value "NOTE" and leaves the key
        // "Note" alone.
        File.WriteAllText(PrefsPath, """{"version":1,"entries":{"Cash":{"t":"int","v":900},"Note":{"t":"string","v":"NOTE"}}}""".Replace("NOTE", note));
        var before = File.ReadAllBytes(PrefsPath);
        Assert.True(before.Length < PreferencesStore.MaxFileBytes);
        var host = Open();
        Assert.Equal(900, host.World.Prefs.GetInt("Cash"));

        host.World.Prefs.SetInt("Cash", 901);
        // The text alone uses up the whole limit, so with the JSON around it the file is bound to
        // be too large.
        if (!grows) host.World.Prefs.SetString("Huge", new string('x', (int)PreferencesStore.MaxFileBytes));
        host.Step();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // A refused save must not rotate files either: making the backup first would already have
        // changed what is on disk.
        Assert.False(File.Exists(PrefsPath + ".bak"));
        // The values in memory go back to the last saved state as well, so the running game and
        // the next start agree. The small change to Cash is lost together with the oversized one.
        Assert.Equal(900, host.World.Prefs.GetInt("Cash"));
        Assert.False(host.World.Prefs.HasKey("Huge"));
        var next = PreferencesStore.OpenFile(PrefsPath, new Log());
        Assert.Equal(900, next.GetInt("Cash"));
        Assert.Equal(note.Length, next.GetString("Note").Length);

        // The next change is refused again while the state stays too large, and saved once it fits; said once either way.
        host.World.Prefs.SetInt("Cash", 902);
        host.Step();
        // The long note was loaded from the file and is still part of the state, so that case is
        // refused again. In the other case the huge value was dropped, the state fits, and 902 is
        // saved.
        Assert.Equal(grows ? 900 : 902, PreferencesStore.OpenFile(PrefsPath, new Log()).GetInt("Cash"));
        Assert.Contains("can be read back with", Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning).Message);
    }

    [Fact]
    public void AnUnreadableBackupIsKeptAsideBeforeASaveReplacesIt()
    {
        SaveTwice(1, 2);
        byte[] garbage = [0x7B, 0x22, 0xC3, 0x00];
        File.WriteAllBytes(PrefsPath + ".bak", garbage);

        var host = Open();
        Assert.Equal(2, host.World.Prefs.GetInt("Cash"));
        // The main file is fine and its value is used, but the damaged backup is still noticed and
        // reported on opening.
        var report = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("backup", report.Message);
        host.World.Prefs.SetInt("Cash", 3);
        host.Step();

        var kept = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bak.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        // The save replaced the garbage with the previous main state, so the backup holds 2 while
        // the main file holds 3.
        Assert.Equal(2, PreferencesStore.OpenFile(PrefsPath + ".bak", new Log()).GetInt("Cash"));
    }

    [Fact]
    public void BothFilesUnreadableAreBothKeptAsideAndTheStoreStartsEmpty()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,");
        File.WriteAllText(PrefsPath + ".bak", "{\"version\":\"x\"}");
        var host = Open();
        Assert.Equal(0, host.World.Prefs.Count);
        var report = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("starting empty", report.Message);
        host.World.Prefs.SetInt("Cash", 4);
        host.Step();
        // A second save is needed to put 4 into the backup, and it must not disturb either of the
        // copies set aside.
        host.World.Prefs.SetInt("Cash", 5);
        host.Step();
        Assert.Equal("{\"version\":1,", File.ReadAllText(Assert.Single(CorruptCopies())));
        Assert.Equal("{\"version\":\"x\"}", File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.bak.corrupt-*"))));
        Assert.Equal(4, PreferencesStore.OpenFile(PrefsPath + ".bak", new Log()).GetInt("Cash"));
    }

    [Fact]
    public void TheBackupIsAFileOfItsOwnThatSurvivesDamageToTheMainFile()
    {
        SaveTwice(1, 2);
        // Shortens the existing file instead of replacing it. Were the backup a hard link to the
        // same data, it would be cut to three bytes too.
        using (var fs = new FileStream(PrefsPath, FileMode.Open, FileAccess.Write)) fs.SetLength(3); // damaged in place

        Assert.True(PreferencesStore.IsValidFile(PrefsPath + ".bak", out _));
        Assert.Equal(1, Open().World.Prefs.GetInt("Cash"));
    }

    /// <summary>Something that is not a file where the store reads or writes: named after its role, made by the action.</summary>
    public static TheoryData<string, string> NonFiles => new()
    {
        { "main", "directory" },
        { "main", "pipe" },
        { "backup", "directory" },
        { "backup", "pipe" },
        { "temp", "directory" },
        { "temp", "pipe" },
    };

    [Theory]
    [MemberData(nameof(NonFiles))]
    public void ANonFileAtAnyOfTheStoresNamesIsReportedOnceMovedAsideAndSavingGoesOn(string role, string kind)
    {
        // The pipe cases run on Linux only; the directory cases run everywhere.
        if (kind == "pipe" && !OperatingSystem.IsLinux()) return;
        SaveTwice(1, 2);
        var name = role switch { "main" => PrefsPath, "backup" => PrefsPath + ".bak", _ => PrefsPath + ".tmp" };
        // A finished save leaves no temporary file, so only the other two names have to be freed
        // before something else can take them.
        if (role != "temp") File.Delete(name);
        // The inner folder makes the directory non-empty, so it cannot simply be removed or
        // replaced, and it later shows that the content was moved along.
        if (kind == "directory") Directory.CreateDirectory(System.IO.Path.Combine(name, "inside"));
        else MakePipe(name);

        var host = Open();
        var prefs = host.World.Prefs;
        Assert.Equal(role == "main" ? 1 : 2, prefs.GetInt("Cash")); // without the main file, the backup's state
        prefs.SetInt("Cash", 7);
        host.StepSeconds(0.5f); // opening a pipe for reading or writing would hang here
        prefs.SetInt("Cash", 8);
        host.StepSeconds(0.5f);

        // A pipe at the temporary name is cleared without a word; the other five combinations each
        // produce exactly one report over both saves.
        Assert.Equal(role == "temp" && kind == "pipe" ? 0 : 1, host.LogSink.Entries.Count(e => e.Level >= LogLevel.Warning));
        Assert.Equal(8, PreferencesStore.OpenFile(PrefsPath, new Log()).GetInt("Cash"));
        // The value 7 in the backup shows that both saves went through and that the rotation works
        // again after the obstacle is gone.
        Assert.Equal(7, PreferencesStore.OpenFile(PrefsPath + ".bak", new Log()).GetInt("Cash"));
        if (kind == "directory")
        {
            // The pattern has a wildcard before ".corrupt-", so it finds the moved directory
            // whichever of the three names it had.
            var aside = Assert.Single(Directory.GetDirectories(dir.Path, "prefs.json*.corrupt-*"));
            Assert.True(Directory.Exists(System.IO.Path.Combine(aside, "inside")));
        }
    }

    [Fact]
    public void AFileThatCannotBeMovedAsideIsNeitherReplacedNorSavedOver()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{\"Cash\":{\"t\":\"int\",\"v\":5.5}}}");
        // Read before the folder is locked, for the comparison at the end; the file itself is
        // broken because 5.5 is not an int.
        var before = File.ReadAllBytes(PrefsPath);
        using var locked = ReadOnlyDirectory.TryLock(dir.Path);
        if (locked is null) return; // this machine cannot make a directory read-only for this user

        var host = Open();
        var prefs = host.World.Prefs;
        // The broken file cannot be put aside, and saving would destroy the only copy, so the
        // store gives up saving for this run.
        Assert.True(prefs.SavingDisabled);
        var report = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("could not be moved aside", report.Message);
        prefs.SetInt("Cash", 9);
        host.Step();
        host.World.Shutdown();
        Assert.Equal(9, prefs.GetInt("Cash")); // the run goes on with its values in memory
        // Neither the changed value nor the shutdown adds a message; the report on opening covers
        // the whole run.
        Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void AValidFileThisUserMayNotReadIsLeftAloneAndNotSavedOver()
    {
        if (OperatingSystem.IsWindows()) return;
        SaveTwice(1, 2);
        // Has to be read while the file is still readable, since the next line takes all
        // permissions away.
        var before = File.ReadAllBytes(PrefsPath);
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        try
        {
            if (CanRead(PrefsPath)) return; // permissions do not bind this user (root)
            var host = Open();
            Assert.Equal(1, host.World.Prefs.GetInt("Cash")); // the backup's values, for this run
            var report = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Contains("cannot be read", report.Message);
            Assert.Contains("left as it is", report.Message);
            host.World.Prefs.SetInt("Cash", 3);
            host.Step();
            host.World.Shutdown();
            // A file that cannot be opened is not known to be broken, so it is not moved aside as
            // a corrupt one would be.
            Assert.Empty(CorruptCopies());
            // Gives the rights back so the content can be compared: neither the step nor the
            // shutdown may have replaced it with the backup's values.
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        }
        finally
        {
            // Also runs after the early return or a failed assertion, so the file is not left
            // without permissions.
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Tries a real open instead of looking at the mode, because a privileged user can read the
    /// file whatever its mode says. Only a denied access counts as no; other errors surface in the
    /// test.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            using var _ = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void MakePipe(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // Fails here if the pipe could not be made, instead of letting the test go on with nothing
        // at that name.
        Assert.Equal(0, p.ExitCode);
    }
}
