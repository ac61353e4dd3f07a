namespace Moonrun.Engine.Net;

/// <summary>A fixed address, known at once.</summary>
public sealed class FixedEndpoint(Uri baseAddress) : IServerEndpoint
{
    public Uri BaseAddress { get; } = baseAddress;
    public Task<Uri> GetBaseAddressAsync(CancellationToken ct) => Task.FromResult(BaseAddress);
}
