namespace TorvexGame.Ads;

/// <summary>
/// Probes connectivity with an HTTP HEAD request to a public web page. A timeout, a network error
/// or a status outside 2xx counts as no connectivity.
/// </summary>
public sealed class HttpHeadProber : IConnectivityProber
{
    public const string DefaultAddress = "https://www.example.com/";

    // One client for the whole run: a client per probe would leak sockets.
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public HttpHeadProber(string? address = null)
    {
        Address = Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : new Uri(DefaultAddress);
    }

    public Uri Address { get; }

    public async Task<bool> ProbeAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, Address);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return false;
        }
    }
}
