using System.Net.NetworkInformation;

namespace Moonrun.Engine.Net;

/// <summary>Any network interface other than loopback is up.</summary>
public sealed class SystemReachability : INetworkReachability
{
    public bool IsInternetReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return true; } // unknown: blame the server, not the cable
        }
    }
}
