using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Forecourt.Engine.Storage;

/// <summary>
/// Linux file opening for <see cref="GuardedFile"/>: the file is opened without waiting
/// (<c>O_NONBLOCK</c>: a pipe with no one at the other end answers at once instead of blocking),
/// its kind is read from the opened descriptor (<c>statx</c>), and anything but a regular file is
/// closed again unread. A confined writer resolves the folder with <c>realpath</c> and opens the
/// last name without following a link (<c>O_NOFOLLOW</c>), after checking where a link there
/// points. Only the C library is called; its structure layouts used here are the same on every
/// Linux architecture.
/// </summary>
internal static unsafe partial class UnixFile
{
    private const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Truncate = 0x200, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
    private const int AtCurrentDirectory = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint WantType = 0x1, WantSize = 0x200;
    private const int KindMask = 0xF000, KindRegular = 0x8000, KindDirectory = 0x4000, KindLink = 0xA000;
    private const int NoEntry = 2, NotDirectory = 20, NameTooLong = 36, NoDevice = 6, Denied = 13, Loop = 40, ReadOnlyFs = 30, NoSpace = 28;
    private const int PathMax = 4096;

    // O_NOFOLLOW is one of the few flags whose value differs between architectures.
    private static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private static int supported = -1;

    /// <summary>Linux with the calls this needs (statx came with Linux 4.11 and glibc 2.28).</summary>
    public static bool Supported
    {
        get
        {
            if (supported >= 0) return supported == 1;
            var ok = false;
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    var buffer = stackalloc byte[256];
                    ok = Statx(AtCurrentDirectory, "/", 0, WantType, buffer) == 0;
                }
                catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
            }
            supported = ok ? 1 : 0;
            return ok;
        }
    }

    public static FileStream? OpenRead(string path, out FileReadStatus status, out string? problem)
    {
        var fd = Open(path, ReadOnly | NonBlock | CloseOnExec, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // A name under a file, or one too long for the system, names nothing there is: missing too.
            var missing = errno is NoEntry or NotDirectory or NameTooLong;
            status = missing ? FileReadStatus.Missing : errno == Denied ? FileReadStatus.Denied : FileReadStatus.Failed;
            problem = missing ? "it does not exist" : errno == Denied ? "permission denied" : Describe(errno);
            return null;
        }
        var kind = KindOf(fd, out var size);
        if (kind != KindRegular)
        {
            _ = Close(fd);
            status = kind == KindDirectory ? FileReadStatus.Directory : FileReadStatus.Empty;
            problem = kind == KindDirectory ? "it is a directory, not a file" : "it is not a regular file (a pipe, a device or a socket)";
            return null;
        }
        if (size == 0)
        {
            _ = Close(fd);
            status = FileReadStatus.Empty;
            problem = "it is empty";
            return null;
        }
        status = FileReadStatus.Read;
        problem = null;
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    public static FileStream? OpenWrite(string full, bool append, string? confineTo, out string? problem)
    {
        var folder = Path.GetDirectoryName(full) ?? "/";
        var name = Path.GetFileName(full);
        string? root = null;
        if (confineTo is not null)
        {
            root = ResolvedAsFarAsItExists(Path.GetFullPath(confineTo));
            // The part of the folder that exists already must not lead out before anything is made in it.
            if (!GuardedFile.IsInside(ResolvedAsFarAsItExists(folder), root))
            {
                problem = $"leads outside '{confineTo}' through a link, and is not followed";
                return null;
            }
        }
        Directory.CreateDirectory(folder);
        var target = Path.Combine(RealPath(folder) ?? folder, name);
        if (root is not null)
        {
            if (!GuardedFile.IsInside(target, root))
            {
                problem = $"leads outside '{confineTo}' through a link, and is not followed";
                return null;
            }
            if (KindOfName(target) == KindLink)
            {
                // A link that stays inside is followed; one that leaves, or leads nowhere, is not.
                if (RealPath(target) is not { } linked || !GuardedFile.IsInside(linked, root))
                {
                    problem = $"is a link leading outside '{confineTo}', and is not followed";
                    return null;
                }
                target = linked;
            }
        }
        var flags = WriteOnly | Create | NonBlock | CloseOnExec | (append ? Append : Truncate) | (root is null ? 0 : NoFollow);
        var fd = Open(target, flags, 0b110_110_110);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            problem = errno switch
            {
                NoDevice => "is a pipe that nothing reads, not a file",
                Denied => "cannot be written (permission denied)",
                Loop => "is a link, and is not followed",
                _ => "cannot be written: " + Describe(errno),
            };
            return null;
        }
        if (KindOf(fd, out _) != KindRegular)
        {
            _ = Close(fd);
            problem = "is not a regular file (a pipe, a device or a socket), and is not written";
            return null;
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 1);
        if (append) stream.Seek(0, SeekOrigin.End);
        problem = null;
        return stream;
    }

    private static int KindOf(int fd, out long size)
    {
        var buffer = stackalloc byte[256];
        size = 0;
        if (Statx(fd, "", AtEmptyPath, WantType | WantSize, buffer) != 0) return 0;
        size = *(long*)(buffer + 40);
        return *(ushort*)(buffer + 28) & KindMask;
    }

    private static int KindOfName(string path, bool followLinks = false)
    {
        var buffer = stackalloc byte[256];
        return Statx(AtCurrentDirectory, path, followLinks ? 0 : AtSymlinkNoFollow, WantType, buffer) != 0 ? 0 : *(ushort*)(buffer + 28) & KindMask;
    }

    /// <summary>Whether something stands at the path (links followed) that is neither a regular file nor a directory.</summary>
    public static bool IsSpecial(string path) => KindOfName(path, followLinks: true) is not (0 or KindRegular or KindDirectory);

    /// <summary>The longest part of the path that exists, resolved, with the rest of the names after it.</summary>
    private static string ResolvedAsFarAsItExists(string full)
    {
        var rest = "";
        for (var at = full; ;)
        {
            if (RealPath(at) is { } real) return rest.Length == 0 ? real : Path.Join(real, rest);
            if (Path.GetDirectoryName(at) is not { } up) return full;
            rest = rest.Length == 0 ? Path.GetFileName(at) : Path.Join(Path.GetFileName(at), rest);
            at = up;
        }
    }

    /// <summary>The path with every link and dot resolved; null when it does not lead to anything.</summary>
    public static string? RealPath(string path)
    {
        var buffer = stackalloc byte[PathMax + 1];
        if (RealPath(path, buffer) is null) return null;
        return Encoding.UTF8.GetString(buffer, new ReadOnlySpan<byte>(buffer, PathMax).IndexOf((byte)0));
    }

    private static string Describe(int errno) => errno switch
    {
        ReadOnlyFs => "the file system is read-only",
        NoSpace => "no space left on the device",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial byte* RealPath(string path, byte* resolved);
}
