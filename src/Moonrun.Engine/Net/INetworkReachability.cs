namespace Moonrun.Engine.Net;

/// <summary>Whether the device believes it can reach a network at all (not whether a given server answers).</summary>
public interface INetworkReachability
{
    bool IsInternetReachable { get; }
}
