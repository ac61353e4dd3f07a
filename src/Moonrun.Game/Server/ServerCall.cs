using Moonrun.Engine.Net;

namespace Moonrun.Game.Server;

/// <summary>One request to the server, from its sending to the decision of its timed read.</summary>
public sealed class ServerCall : IServerCall
{
    internal ServerCall(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    /// <summary>0 until the whole reply has arrived.</summary>
    public int StatusCode => Request.StatusCode;
    public bool IsNetworkError => Request.IsNetworkError;

    /// <summary>Looks at the reply on the schedule <paramref name="reads"/>, with delays owned by <paramref name="owner"/>.</summary>
    public TimedRead Read(Component owner, Reads reads) => new(Request, owner, reads);
}
