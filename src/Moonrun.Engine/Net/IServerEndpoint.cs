namespace Moonrun.Engine.Net;

/// <summary>Where requests go; the address may not be known yet (a server still starting).</summary>
public interface IServerEndpoint
{
    /// <summary>The base address (scheme, host, port, no trailing slash), or a failure with its reason.</summary>
    Task<Uri> GetBaseAddressAsync(CancellationToken ct);
}
