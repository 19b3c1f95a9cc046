namespace Forecourt.Engine.Storage;

/// <summary>
/// Reads a whole file that a user named, whatever stands at that name: a directory, a pipe with no
/// writer or an endless device must give an answer, not a hang or an exception. Only
/// regular files are opened (<see cref="GuardedFile"/>), and at most a cap of bytes is read.
/// </summary>
public readonly record struct FileRead(FileReadStatus Status, byte[] Bytes, string? Problem)
{
    public bool Ok => Status == FileReadStatus.Read;

    public static FileRead From(string path, long maxBytes)
    {
        using var fs = GuardedFile.OpenRead(path, out var status, out var problem);
        if (fs is null) return Fail(status, problem ?? "it cannot be read");
        try
        {
            var length = fs.Length;
            if (length > maxBytes) return Fail(FileReadStatus.TooLarge, $"it is larger than {maxBytes} bytes");
            // The cap holds while reading too: the file may grow after its size was looked at.
            using var into = new MemoryStream((int)length);
            var chunk = new byte[81920];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (into.Length + n > maxBytes) return Fail(FileReadStatus.TooLarge, $"it is larger than {maxBytes} bytes");
                into.Write(chunk, 0, n);
            }
            return new FileRead(FileReadStatus.Read, into.ToArray(), null);
        }
        catch (UnauthorizedAccessException ex)
        {
            return Fail(FileReadStatus.Denied, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            return Fail(FileReadStatus.Failed, ex.Message);
        }
    }

    private static FileRead Fail(FileReadStatus status, string problem) => new(status, [], problem);
}
