/*
 * Turns a JSON document into a key table in two steps: ReadFile or DownloadAsync produces the raw
 * bytes, and Parse builds the dictionary from bytes like these. The methods keep no state between
 * calls, so the caller picks the source and supplies the limits. Both readers refuse content above
 * maxBytes instead of cutting it short.
 */
using System.Text.Json;
using Forecourt.Engine.Storage;

namespace Forecourt.Sdk.RemoteConfig;

/// <summary>
/// Reads the remote document: a JSON object from key to boolean, number or text, from a file or
/// an http(s) address, within a time and size limit. Any problem is a <see cref="RemoteDocumentException"/>
/// with a one-line reason.
/// </summary>
internal static class RemoteDocument
{
    public static Dictionary<string, ConfigScalar> Parse(ReadOnlySpan<byte> utf8, out int skipped)
    {
        skipped = 0;
        JsonDocument doc;
        try
        {
            // JsonDocument.Parse has no overload for a byte span, so a reader carries it. Nesting
            // deeper than 32 raises JsonException and ends in the catch below.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 32, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException ex)
        {
            throw new RemoteDocumentException($"not valid JSON ({FirstLine(ex.Message)})");
        }
        // The elements read from doc are valid only until it is disposed, so the conversion has to
        // finish inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteDocumentException($"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys");
            var values = new Dictionary<string, ConfigScalar>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // An entry FromJson returns null for is counted, not fatal. With a repeated key
                // the last convertible value wins, and an unconvertible repeat leaves the earlier
                // value in place.
                if (ConfigScalar.FromJson(p.Value) is { } v) values[p.Name] = v;
                else skipped++;
            }
            return values;
        }
    }

    public static byte[] ReadFile(string path, int maxBytes)
    {
        // Never opens a pipe or a device: a document named by the settings must not hang the fetch.
        var read = FileRead.From(path, maxBytes);
        return read.Status switch
        {
            FileReadStatus.Read => read.Bytes,
            FileReadStatus.Missing => throw new RemoteDocumentException($"no file at {path}"),
            FileReadStatus.TooLarge => throw new RemoteDocumentException($"the document at {path} is more than the limit of {maxBytes} bytes"),
            _ => throw new RemoteDocumentException($"cannot read {path} ({read.Problem})"),
        };
    }

    public static async Task<byte[]> DownloadAsync(HttpClient client, Uri address, TimeSpan timeout, int maxBytes)
    {
        // One token covers the headers and every body read, so the timeout is a total: with 5 s,
        // headers taking 3 s leave 2 s for the body.
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returning once the headers are in lets the status and size checks run before the
            // body is buffered.
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RemoteDocumentException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            // A response may omit its length; the pattern then fails and the loop below enforces
            // the limit alone.
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                throw new RemoteDocumentException($"the document is {declared} bytes, more than the limit of {maxBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
                if (n == 0) break;
                // Checked before writing, so the buffer never exceeds the limit, while exactly
                // maxBytes passes. With a limit of 20000, 16384 bytes held plus 4000 more is
                // refused.
                if (buffer.Length + n > maxBytes)
                    throw new RemoteDocumentException($"the document is more than the limit of {maxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException)
        {
            throw new RemoteDocumentException($"no answer within {timeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException ex)
        {
            throw new RemoteDocumentException($"the request failed ({FirstLine(ex.Message)})");
        }
        catch (IOException ex)
        {
            throw new RemoteDocumentException($"the connection broke ({FirstLine(ex.Message)})");
        }
    }

    private static string FirstLine(string text)
    {
        var nl = text.IndexOf('\n');
        return (nl < 0 ? text : text[..nl]).Trim();
    }
}

/// <summary>Why the remote document could not be used.</summary>
internal sealed class RemoteDocumentException(string reason) : Exception(reason);
