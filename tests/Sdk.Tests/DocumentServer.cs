/*
 * Small loopback servers that let tests meet a good answer, no answer and a redirect. Each
 * constructor starts listening, publishes its Address and leaves a background loop accepting
 * connections. Dispose stops the listener, which makes the pending accept throw, and the loop
 * takes that exception as its signal to end.
 */
using System.Net;
using System.Net.Sockets;

namespace Forecourt.Sdk.Tests;

/// <summary>Serves one body over HTTP on a free local port and counts the requests.</summary>
internal sealed class DocumentServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly byte[] body;
    private int requests;

    public DocumentServer(byte[] body)
    {
        this.body = body;
        // HttpListener needs a definite port in its prefix and cannot be given port 0, so a number
        // is found first.
        var port = FreePort();
        Address = $"http://127.0.0.1:{port}/config.json";
        // The prefix must end in a slash, and it covers each path below it, including the one in
        // Address.
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Started after listener.Start, because the loop ends at once when IsListening is false.
        _ = Serve();
    }

    public string Address { get; }
    /// <summary>
    /// The count is raised by the serving loop and read by the test, possibly on another thread,
    /// hence the volatile read.
    /// </summary>
    public int Requests => Volatile.Read(ref requests);

    public static int FreePort()
    {
        // Binding to port 0 makes the system choose a free port; the probe is then stopped so that
        // the caller can bind that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted before the answer goes out, so a client that has received its body is
            // already included in Requests.
            Interlocked.Increment(ref requests);
            // A client that hangs up midway ends only its own exchange; the loop goes on to the
            // next request.
            try
            {
                context.Response.ContentType = "application/json";
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        try { listener.Stop(); } catch (ObjectDisposedException) { }
        listener.Close();
    }
}

/// <summary>Accepts connections and never answers: every request to it times out.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Holding the clients keeps their connections open, so the caller waits rather than seeing a
    /// closed connection. The lock is needed because Accept adds while Dispose may be walking the
    /// list.
    /// </summary>
    private readonly List<TcpClient> held = new();

    public SilentServer()
    {
        listener.Start();
        // The listener was created with port 0, so the real port is known only after Start.
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config.json";
        _ = Accept();
    }

    public string Address { get; }

    private async Task Accept()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                lock (held) held.Add(client);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Stopping first ends the accept loop; then the connections held so far are closed.
        listener.Stop();
        lock (held) held.ForEach(c => c.Dispose());
    }
}

/// <summary>Answers every request with a redirect to <c>Location</c>, as a misconfigured or hostile server might.</summary>
internal sealed class RedirectServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string location;

    public RedirectServer(string location)
    {
        this.location = location;
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config.json";
        _ = Serve();
    }

    public string Address { get; }

    private async Task Serve()
    {
        try
        {
            while (true)
            {
                // The using closes the connection at the end of each pass, as the Connection:
                // close header announces.
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var request = new byte[4096];
                // One read takes in the start of the request; its content does not matter, since
                // the answer is the same for all.
                _ = await stream.ReadAsync(request);
                // The blank line ends the headers and the zero length tells the client that no
                // body follows.
                var answer = $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(answer));
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or IOException) { }
    }

    public void Dispose() => listener.Stop();
}
