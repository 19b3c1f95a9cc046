using System.Buffers;
using System.Globalization;
using System.Text;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Storage;

namespace Forecourt.Desktop;

/// <summary>
/// The log in the data directory, for a player to send with a bug report: <c>forecourt.log</c>
/// holds this run and <c>forecourt.previous.log</c> the run before. Each entry is flushed as it
/// is written, so a crash loses nothing. Past the size cap only errors are still written (up to
/// a small allowance), so a long chatty session cannot fill the disk yet its last failure shows.
/// </summary>
internal sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "forecourt.log";
    public const string PreviousFileName = "forecourt.previous.log";
    public const long CapBytes = 4L * 1024 * 1024;
    public const long ErrorAllowanceBytes = 512L * 1024;

    private readonly object gate = new();
    private readonly long cap;
    private StreamWriter? writer;
    private long written;
    private bool capNoted;

    private LogFile(string path, StreamWriter writer, long cap)
    {
        Path = path;
        this.writer = writer;
        this.cap = cap;
    }

    public string Path { get; }

    /// <summary>Moves the last run's log aside and starts a new one; null (with the reason) when the file cannot be written.</summary>
    public static LogFile? Open(string dataDir, out string? problem, long cap = CapBytes)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        if (!Directory.Exists(dataDir))
        {
            problem = $"'{Printable.Of(dataDir)}' does not exist";
            return null;
        }
        try
        {
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(dataDir, PreviousFileName), overwrite: true);
            // Never a pipe or a device, and never out of the data directory through a link.
            var stream = GuardedFile.OpenWrite(path, append: false, confineTo: dataDir, out var why);
            if (stream is null)
            {
                problem = $"'{Printable.Of(path)}' {why}";
                return null;
            }
            problem = null;
            return new LogFile(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, cap);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = Printable.Message(ex);
            return null;
        }
    }

    private static readonly string[] Levels = [.. Enum.GetValues<LogLevel>().Select(l => l.ToString().ToUpperInvariant())];

    /// <summary>"yyyy-MM-dd HH:mm:ss.fff [LEVEL] message", put together in a pooled buffer.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var name = (uint)level < (uint)Levels.Length ? Levels[(int)level] : level.ToString().ToUpperInvariant();
        var buffer = ArrayPool<char>.Shared.Rent(message.Length + name.Length + 32);
        try
        {
            var line = buffer.AsSpan();
            DateTime.Now.TryFormat(line, out var n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.CurrentCulture);
            line[n++] = ' ';
            line[n++] = '[';
            name.CopyTo(line[n..]);
            n += name.Length;
            line[n++] = ']';
            line[n++] = ' ';
            message.CopyTo(line[n..]);
            Append(line[..(n + message.Length)], level >= LogLevel.Error);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Text only the file gets, such as the whole stack of a failure the terminal shows in one line.
    /// Its lines are escaped like every log line and indented, so none of them can pass for an entry.
    /// </summary>
    public void Detail(string text)
    {
        foreach (var line in text.ReplaceLineEndings("\n").Split('\n'))
            Append("    " + LogText.Escape(line, LogText.MaxLineLength), important: true);
    }

    private void Append(ReadOnlySpan<char> line, bool important)
    {
        lock (gate)
        {
            if (writer is null) return;
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (written + bytes > cap && !important)
            {
                if (capNoted) return;
                capNoted = true;
                line = $"[the log reached {cap} bytes; from here on only errors are written]";
                bytes = line.Length + 1;
            }
            if (written + bytes > cap + ErrorAllowanceBytes) return;
            var withEnd = ArrayPool<char>.Shared.Rent(line.Length + Environment.NewLine.Length);
            try
            {
                // One write with its line end, so the flush after it never leaves half a line.
                line.CopyTo(withEnd);
                Environment.NewLine.CopyTo(withEnd.AsSpan(line.Length));
                writer.Write(withEnd.AsSpan(0, line.Length + Environment.NewLine.Length));
                written += bytes;
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // The disk went away or filled up: the terminal still shows everything.
                writer = null;
            }
            finally
            {
                ArrayPool<char>.Shared.Return(withEnd);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (IOException) { }
            writer = null;
        }
    }
}
