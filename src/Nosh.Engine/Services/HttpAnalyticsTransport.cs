using System.Net;
using System.Net.Http.Headers;

namespace Nosh.Engine.Services;

/// <summary>
/// Posts batches to the collector's address over HTTP(S), on a worker thread so that the
/// game's frame never waits for the network. Plain HTTP is allowed only to this machine
/// (the development collector); anywhere else the events travel over HTTPS. No redirect is
/// followed, since its target would escape that rule: a redirect comes back as its status,
/// a failed delivery. Plain HTTP to this machine goes through no proxy either.
/// </summary>
public sealed class HttpAnalyticsTransport : IAnalyticsTransport, IDisposable
{
    private static readonly MediaTypeHeaderValue Json = new("application/json");
    private readonly HttpClient _http;

    public HttpAnalyticsTransport(Uri address, TimeSpan? timeout = null)
    {
        Address = address;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseProxy = address.Scheme != Uri.UriSchemeHttp,
        };
        _http = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(10), MaxResponseContentBufferSize = 1 << 20 };
    }

    public Uri Address { get; }

    public Task<AnalyticsReply> SendAsync(byte[] batch, CancellationToken cancel) => Task.Run(async () =>
    {
        using var content = new ByteArrayContent(batch);
        content.Headers.ContentType = Json;
        using var response = await _http.PostAsync(Address, content, cancel).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        return new AnalyticsReply((int)response.StatusCode, body);
    }, cancel);

    /// <summary>
    /// Reads a collector address: an absolute http or https URL, http only to a loopback
    /// host. <paramref name="error"/> names what is wrong otherwise.
    /// </summary>
    public static bool TryParseAddress(string text, out Uri? address, out string error)
    {
        address = null;
        error = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{text}' is not an http:// or https:// address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            error = $"'{text}' would send the events unencrypted; use https:// (http:// is only for a collector on this machine)";
            return false;
        }
        address = uri;
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    public void Dispose() => _http.Dispose();
}
