using System.Net.Http.Headers;
using System.Text;

namespace Moonrun.Engine.Net;

/// <summary>
/// The platform's HTTP client: GET and POST on a shared connection pool, any number in flight.
/// Replies are read up to <see cref="MaxReplyBytes"/>; a longer one, a connection that fails or
/// is cut mid-reply, and a request that outlives <see cref="Ceiling"/> all end as a network error.
/// </summary>
public sealed class WebClient : IDisposable
{
    public const int DefaultMaxReplyBytes = 256 * 1024;
    private readonly HttpClient http;
    private readonly IServerEndpoint endpoint;

    public WebClient(IServerEndpoint endpoint, int maxReplyBytes = DefaultMaxReplyBytes, TimeSpan? ceiling = null, HttpMessageHandler? handler = null)
    {
        this.endpoint = endpoint;
        MaxReplyBytes = maxReplyBytes;
        Ceiling = ceiling ?? TimeSpan.FromSeconds(30);
        http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = false, // a redirect could carry the query (and its password) elsewhere
            UseCookies = false,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own ceiling
        };
        http.DefaultRequestHeaders.ExpectContinue = false;
    }

    public int MaxReplyBytes { get; }
    public TimeSpan Ceiling { get; }

    /// <summary>Raised on the sending thread for every request, before its work starts.</summary>
    public event Action<WebRequest>? Sent;

    /// <summary>A GET with no body and no added headers.</summary>
    public WebRequest Get(string pathAndQuery) => Start(new WebRequest(HttpMethod.Get, pathAndQuery), null);

    /// <summary>A POST of a JSON text, with Content-Type and Accept both "application/json".</summary>
    public WebRequest PostJson(string path, string json) => Start(new WebRequest(HttpMethod.Post, path), json);

    private WebRequest Start(WebRequest request, string? json)
    {
        Sent?.Invoke(request);
        // Off the caller's thread from the first instruction: even name resolution must not hold a frame.
        request.Work = Task.Run(() => RunAsync(request, json));
        return request;
    }

    private async Task RunAsync(WebRequest request, string? json)
    {
        using var ceiling = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        ceiling.CancelAfter(Ceiling);
        var ct = ceiling.Token;
        try
        {
            var baseAddress = await endpoint.GetBaseAddressAsync(ct).ConfigureAwait(false);
            using var message = new HttpRequestMessage(request.Method, baseAddress.AbsoluteUri.TrimEnd('/') + request.PathAndQuery);
            if (json != null)
            {
                message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            }
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
            {
                request.Publish(new WebReply(0, true, ""));
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            var text = await ReadCappedAsync(body, ct).ConfigureAwait(false);
            request.Publish(text == null ? new WebReply(0, true, "") : new WebReply((int)response.StatusCode, false, text));
        }
        catch (Exception)
        {
            // Whatever went wrong on the way (refused, reset, cut off, malformed reply, cancelled),
            // the game sees one thing: a network error. Nothing from here may reach the frame loop.
            request.Publish(new WebReply(0, true, ""));
        }
    }

    /// <summary>The body as UTF-8 text, or null when it is longer than the cap.</summary>
    private async Task<string?> ReadCappedAsync(Stream body, CancellationToken ct)
    {
        var buffer = new byte[Math.Min(MaxReplyBytes + 1, 16 * 1024)];
        using var collected = new MemoryStream();
        while (true)
        {
            int n = await body.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (collected.Length + n > MaxReplyBytes) return null;
            collected.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(collected.GetBuffer(), 0, (int)collected.Length);
    }

    public void Dispose() => http.Dispose();
}
