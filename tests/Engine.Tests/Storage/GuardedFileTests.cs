/*
 * Checks that files are read and written only where that is a regular file, and that a confined
 * writer does not leave its folder through a link. The tests put pipes, devices, directories and
 * symbolic links in the place of an ordinary file and look at the status or problem text that
 * comes back. Calls that could block on a pipe run on another task with a time limit, so a hang
 * becomes a failed test. Two temporary directories are used: one is the folder writers are
 * confined to, the other stands for everything beyond it.
 */
using System.Diagnostics;
using Forecourt.Engine.Storage;

namespace Forecourt.Engine.Tests.Storage;

public sealed class GuardedFileTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Lies beside the confining folder, not below it, so a link pointing here leads out.
    /// </summary>
    private readonly TempDirectory outside = new();

    public void Dispose()
    {
        dir.Dispose();
        outside.Dispose();
    }

    /// <summary>
    /// Waits for the external program to finish, so the pipe exists before a test goes on to open
    /// it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
    }

    // Each answer must come at once: a pipe opened the ordinary way waits for its other end forever.
    private static T Soon<T>(Func<T> open) => Task.Run(open).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();

    [Theory]
    [InlineData("pipe", FileReadStatus.Empty)]
    [InlineData("device", FileReadStatus.Empty)]
    [InlineData("directory", FileReadStatus.Directory)]
    [InlineData("missing", FileReadStatus.Missing)]
    [InlineData("under a file", FileReadStatus.Missing)]
    [InlineData("empty", FileReadStatus.Empty)]
    [InlineData("file", FileReadStatus.Read)]
    public void ReadingOpensOnlyARegularFileWithSomethingInIt(string kind, FileReadStatus expected)
    {
        var path = dir.File("thing");
        switch (kind)
        {
            case "pipe": MakeFifo(path); break;
            // This device yields bytes without end, so a reader that trusted the end of the data
            // would not stop there. It has to be reported as empty, like the pipe.
            case "device": path = "/dev/zero"; break;
            case "directory": Directory.CreateDirectory(path); break;
            // The path runs through a regular file as if that were a folder; nothing can exist
            // there, so it counts as missing and not as an error.
            case "under a file": File.WriteAllText(path, "x"); path = Path.Combine(path, "inner"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "file": File.WriteAllText(path, "hello"); break;
        }

        var read = Soon(() => FileRead.From(path, 1024));

        Assert.Equal(expected, read.Status);
        // Anything other than a successful read must explain itself in Problem, an empty file
        // included.
        if (expected == FileReadStatus.Read) Assert.Equal("hello"u8.ToArray(), read.Bytes);
        else Assert.False(string.IsNullOrEmpty(read.Problem));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WritingRefusesAPipeOrADeviceWithoutWaiting(bool pipe)
    {
        var path = pipe ? dir.File("analytics.jsonl") : "/dev/null";
        if (pipe) MakeFifo(path);

        var problem = Soon(() =>
        {
            // Returns the reason only when no stream was given. If the open succeeded the result
            // is null and the assertion below fails, so a non-null problem stands for the refusal
            // itself.
            using var stream = GuardedFile.OpenWrite(path, append: true, confineTo: null, out var why);
            return stream is null ? why : null;
        });

        Assert.NotNull(problem);
    }

    [Fact]
    public void PipesAndDevicesAreToldFromFilesAndFoldersWithoutOpeningThem()
    {
        MakeFifo(dir.File("fifo"));
        File.WriteAllText(dir.File("file"), "x");
        File.CreateSymbolicLink(dir.File("link"), "/dev/null");

        Assert.True(GuardedFile.IsSpecialFile(dir.File("fifo")));
        Assert.True(GuardedFile.IsSpecialFile("/dev/null"));
        // The link is judged by what it points to: a link to a device is special, though the link
        // itself is not a device.
        Assert.True(GuardedFile.IsSpecialFile(dir.File("link")));
        Assert.False(GuardedFile.IsSpecialFile(dir.File("file")));
        Assert.False(GuardedFile.IsSpecialFile(dir.Path));
        Assert.False(GuardedFile.IsSpecialFile(dir.File("missing")));
    }

    [Fact]
    public void AppendingAddsToTheEndAndCreatingEmptiesTheFileFirst()
    {
        // The "sub" folder does not exist yet, so the first write also has to create it.
        var path = dir.File(Path.Combine("sub", "log.txt"));
        Assert.True(GuardedFile.WriteAll(path, "one\n"u8, dir.Path, out _));
        // The stream is disposed before the file is read back, so its content has been flushed and
        // the handle released.
        using (var s = GuardedFile.OpenWrite(path, append: true, dir.Path, out _)!) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));

        Assert.True(GuardedFile.WriteAll(path, "three\n"u8, dir.Path, out _));
        Assert.Equal("three\n", File.ReadAllText(path));

        // A data directory not made yet is made with the file's folder.
        var fresh = Path.Combine(dir.File("fresh"), "analytics", "a.jsonl");
        Assert.True(GuardedFile.WriteAll(fresh, "x"u8, dir.File("fresh"), out var problem), problem);
    }

    // Links at the file's own name and at a folder on its way; inside the confining folder they are followed.
    [Theory]
    [InlineData("file link out", false)]
    [InlineData("folder link out", false)]
    [InlineData("dangling link", false)]
    [InlineData("file link in", true)]
    [InlineData("folder link in", true)]
    public void AConfinedWriterFollowsNoLinkOutOfItsFolder(string kind, bool written)
    {
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "keep");
        string path;
        switch (kind)
        {
            case "file link out":
                path = dir.File("analytics.jsonl");
                File.CreateSymbolicLink(path, victim);
                break;
            case "folder link out":
                Directory.CreateSymbolicLink(dir.File("analytics"), outside.Path);
                // The last name in this path is an ordinary file; only the folder before it is a
                // link. Checking the final name alone would let this write through and overwrite
                // the victim.
                path = Path.Combine(dir.Path, "analytics", "victim.txt");
                break;
            case "dangling link":
                path = dir.File("analytics.jsonl");
                // The target does not exist, so a plain create would follow the link and make a
                // new file outside. The test later checks that no such file appeared.
                File.CreateSymbolicLink(path, outside.File("nothing-here"));
                break;
            case "file link in":
                File.WriteAllText(dir.File("real.txt"), "");
                path = dir.File("analytics.jsonl");
                File.CreateSymbolicLink(path, dir.File("real.txt"));
                break;
            default:
                Directory.CreateDirectory(dir.File("real"));
                Directory.CreateSymbolicLink(dir.File("analytics"), dir.File("real"));
                path = Path.Combine(dir.Path, "analytics", "events.jsonl");
                break;
        }

        var ok = GuardedFile.WriteAll(path, "new"u8, dir.Path, out var problem);

        Assert.Equal(written, ok);
        // Checked in the permitted cases too, where the write must land on the link's target
        // within the folder and leave the outside file alone.
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.False(File.Exists(outside.File("nothing-here")));
        if (written) Assert.Equal("new", File.ReadAllText(path));
        else Assert.Contains("outside", problem);
    }

    [Fact]
    public void AnUnconfinedWriterFollowsLinksAsTheUserMeantThem()
    {
        var target = outside.File("recording.txt");
        var link = dir.File("recording.txt");
        // The target is not there yet, so with no confining folder even a dangling link is
        // followed and its target created.
        File.CreateSymbolicLink(link, target);

        Assert.True(GuardedFile.WriteAll(link, "x"u8, confineTo: null, out _));
        Assert.Equal("x", File.ReadAllText(target));
    }
}
