namespace Moonrun.Engine.Net;

/// <summary>A reachability a test sets.</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsInternetReachable { get; set; } = reachable;
}
