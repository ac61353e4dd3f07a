using Moonrun.Engine.Net;

namespace Moonrun.Game.Server;

/// <summary>Where the server address came from.</summary>
public enum ServerSource { CommandLine, Environment, StoredConfiguration, LocalServer }

/// <summary>
/// The server the game talks to. A configured address is used as given; without one the host
/// starts the local companion server in the background and its address becomes known when it is
/// listening. Requests made meanwhile wait for it off the main thread (their timed reads decide
/// as usual); when it cannot start, or an address was refused, every request ends as a network error.
/// </summary>
public sealed class ServerConnection : IServerEndpoint
{
    private readonly Task<Uri> address;

    private ServerConnection(Task<Uri> address, ServerSource source, string description)
    {
        this.address = address;
        Source = source;
        Description = description;
    }

    public ServerSource Source { get; }

    /// <summary>One line for the player's console: where the server is and how it was found.</summary>
    public string Description { get; }

    /// <summary>The address, once known (null while the local server is starting or when there is none).</summary>
    public Uri? KnownAddress => address.IsCompletedSuccessfully ? address.Result : null;

    public Task<Uri> AddressTask => address;

    public Task<Uri> GetBaseAddressAsync(CancellationToken ct) => address.WaitAsync(ct);

    public static ServerConnection Fixed(Uri baseAddress, ServerSource source) =>
        new(Task.FromResult(baseAddress), source, $"server {baseAddress.AbsoluteUri.TrimEnd('/')} (from the {Describe(source)})");

    /// <summary>The local server, whose address is known once <paramref name="starting"/> completes.</summary>
    public static ServerConnection Local(Task<Uri> starting, string where) =>
        new(starting, ServerSource.LocalServer, "local server " + where);

    /// <summary>No usable server (the reason was told once); every request fails as a network error.</summary>
    public static ServerConnection None(ServerSource source, string reason) =>
        new(Task.FromException<Uri>(new HttpRequestException(reason)), source, "no server: " + reason);

    private static string Describe(ServerSource source) => source switch
    {
        ServerSource.CommandLine => "command line",
        ServerSource.Environment => "environment",
        ServerSource.StoredConfiguration => "stored configuration",
        _ => "local server",
    };
}
