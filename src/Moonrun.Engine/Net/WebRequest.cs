namespace Moonrun.Engine.Net;

/// <summary>
/// One HTTP request in flight. The work runs on the thread pool; the outcome is published whole
/// (status, error flag and text together) once the reply has been read to its end, so whoever
/// looks at it sees either nothing yet or the complete reply, never half of one.
/// </summary>
public sealed class WebRequest
{
    private readonly CancellationTokenSource cancel = new();
    private sealed class Published(WebReply reply) { public readonly WebReply Reply = reply; }

    private Published? outcome;
    private int released;

    internal WebRequest(HttpMethod method, string pathAndQuery)
    {
        Method = method;
        PathAndQuery = pathAndQuery;
    }

    public HttpMethod Method { get; }
    public string PathAndQuery { get; }

    /// <summary>The reply so far: status 0 until the whole reply has arrived.</summary>
    public WebReply Current => Volatile.Read(ref outcome)?.Reply ?? NoReply;

    private static readonly WebReply NoReply = new(0, false, "");

    public int StatusCode => Current.StatusCode;
    public bool IsNetworkError => Current.IsNetworkError;
    public string Text => Current.Text;
    public bool IsDone => Volatile.Read(ref outcome) != null;
    public bool IsReleased => Volatile.Read(ref released) != 0;

    /// <summary>Done with it: a reply still on its way is dropped and its connection closed.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref released, 1) != 0) return;
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal CancellationToken Token => cancel.Token;

    internal void Publish(WebReply reply)
    {
        // A released request keeps what it showed at its decision.
        if (IsReleased) return;
        Interlocked.CompareExchange(ref outcome, new Published(reply), null);
    }

    internal Task? Work;
}
