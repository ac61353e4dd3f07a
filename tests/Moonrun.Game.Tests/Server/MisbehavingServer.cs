using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Moonrun.Engine.Net;

namespace Moonrun.Game.Tests.Server.Misbehaving;

/// <summary>A request as it arrived on the wire.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, string Body)
{
    /// <summary>
    /// The target up to the first question mark: "/a?b=1" gives "/a".
    /// </summary>
    public string Path => Target.Split('?')[0];
    /// <summary>
    /// Ignores case and returns the first match when a header is repeated, or null when there is
    /// none.
    /// </summary>
    public string? Header(string name) => Headers.Where(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
}

/// <summary>How one reply is written (or not).</summary>
public delegate Task Behaviour(Stream connection, CancellationToken ct);


/// <summary>
/// A loopback HTTP/1.1 listener that answers each request as the test says: well, late, with
/// garbage, with an error, cut off, far too long, or never. One request per connection.
/// </summary>
public sealed class MisbehavingServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public MisbehavingServer(Func<RawRequest, Behaviour> answer)
    {
        Answer = answer;
        // Must come before BaseAddress is built, since the real port is known only once the
        // listener is bound.
        listener.Start();
        BaseAddress = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read anew for each request, so a test can swap it while the server runs and the next request
    /// gets the new behaviour.
    /// </summary>
    public Func<RawRequest, Behaviour> Answer { get; set; }
    public Uri BaseAddress { get; }
    public IServerEndpoint Endpoint => new FixedEndpoint(BaseAddress);
    public ConcurrentQueue<RawRequest> Log { get; } = new();
    /// <summary>
    /// A copy taken at the moment of the call; requests that arrive later don't show up in it.
    /// </summary>
    public List<RawRequest> Requests => Log.ToList();

    private int finished;
    /// <summary>Connections whose answer has been written to its end (or found the connection gone).</summary>
    public int Finished => Volatile.Read(ref finished);

    /// <summary>Waits (real time, bounded) until <paramref name="count"/> requests have arrived whole.</summary>
    public void WaitReceived(int count, int seconds = 15) => WaitFor(() => Log.Count, count, "requests arrived", seconds);

    /// <summary>Waits (real time, bounded) until <paramref name="count"/> answers are finished.</summary>
    public void WaitFinished(int count, int seconds = 15) => WaitFor(() => Finished, count, "answers were finished", seconds);

    private static void WaitFor(Func<int> value, int count, string what, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (value() < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Only {value()} of {count} {what} within {seconds} s.");
            Thread.Sleep(2);
        }
    }

    /// <summary>An address where nothing listens: connections are refused.</summary>
    public static Uri RefusingAddress()
    {
        // Binds a port just to learn a free number, then releases it, so a connection made soon
        // after finds no listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a reply that is late or never comes doesn't keep other connections
            // from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, stop.Token);
                if (request == null) return;
                Log.Enqueue(request);
                await Answer(request)(stream, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
            finally { Interlocked.Increment(ref finished); }
        }
    }

    /// <summary>
    /// Returns null if the peer closes before the blank line that ends the head. The head is read
    /// one byte at a time so that no body bytes are swallowed with it.
    /// </summary>
    private static async Task<RawRequest?> ReadRequest(Stream stream, CancellationToken ct)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one, ct) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => { int c = l.IndexOf(':'); return (l[..c].Trim(), l[(c + 1)..].Trim()); }).ToList();
        // Without a Content-Length header this is 0 and the body comes out empty.
        int length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[Math.Min(length, 64 * 1024)];
        int read = 0;
        while (read < body.Length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), ct);
            // The peer closed early; the request is still returned, with just the bytes that came.
            if (n == 0) break;
            read += n;
        }
        return new RawRequest(start[0], start[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }

    // ---- replies -----------------------------------------------------------------------------

    public static Behaviour Reply(int status, string text) => async (s, ct) =>
    {
        var body = Encoding.UTF8.GetBytes(text);
        // The declared length counts UTF-8 bytes, not characters: "é" counts as 2.
        await Head(s, status, body.Length, ct);
        await s.WriteAsync(body, ct);
    };

    public static Behaviour Ok(string text) => Reply(200, text);

    /// <summary>Holds the reply until <paramref name="release"/> completes.</summary>
    public static Behaviour Late(Task release, int status, string text) => async (s, ct) =>
    {
        // Waiting with the token lets disposal end the wait even if the test never completes the
        // release.
        await release.WaitAsync(ct);
        await Reply(status, text)(s, ct);
    };

    /// <summary>Promises 100 bytes, sends 10 and closes the connection.</summary>
    public static Behaviour CutMidReply() => async (s, ct) =>
    {
        await Head(s, 200, 100, ct);
        // The connection closes when this returns, because Serve disposes the client; the client
        // is left 90 bytes short.
        await s.WriteAsync("0123456789"u8.ToArray(), ct);
    };

    /// <summary>A body with no declared length that goes on far past any sane reply, then closes.</summary>
    public static Behaviour Endless(int bytes) => async (s, ct) =>
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), ct);
        var chunk = Encoding.ASCII.GetBytes(new string('x', 8192));
        // Sends whole chunks, so the total rounds up: asking for 10000 bytes sends 16384.
        for (int sent = 0; sent < bytes; sent += chunk.Length) await s.WriteAsync(chunk, ct);
    };

    /// <summary>Bytes that are not an HTTP reply at all, then the connection closes.</summary>
    public static Behaviour Raw(string bytes) => async (s, ct) => await s.WriteAsync(Encoding.ASCII.GetBytes(bytes), ct);

    /// <summary>Passes the request on to a real server at <paramref name="to"/> and writes back its status and body.</summary>
    public static Behaviour Forward(Uri to, RawRequest request) => async (s, ct) =>
    {
        using var http = new HttpClient { BaseAddress = to };
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Target.TrimStart('/'));
        if (request.Method != "GET") message.Content = new StringContent(request.Body, Encoding.UTF8, request.Header("Content-Type")?.Split(';')[0] ?? "application/json");
        using var reply = await http.SendAsync(message, ct);
        await Reply((int)reply.StatusCode, await reply.Content.ReadAsStringAsync(ct))(s, ct);
    };

    /// <summary>Reads the request and never answers (until the server is disposed).</summary>
    public static Behaviour Never() => async (_, ct) => await Task.Delay(Timeout.Infinite, ct);

    private static Task Head(Stream s, int status, int length, CancellationToken ct) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n"), ct).AsTask();

    public void Dispose()
    {
        // Cancelling first ends the pending accept and the waiting replies; the wait below then
        // covers the accept loop only, for at most five seconds.
        stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
