using System.Net;
using System.Text;
using System.Text.Json;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Server;

/// <summary>
/// Finds the configured server address: <c>--server URL</c> first, then the environment variable
/// <see cref="AddressVariable"/>, then the stored configuration file <see cref="FileName"/> in the data
/// folder. None of them: the local companion server. Passwords travel in this protocol's query
/// strings, so an address off this computer must be https: unless plain HTTP is explicitly allowed
/// (<see cref="AllowPlainHttpVariable"/>, or <c>"AllowPlainHttp": true</c> in the file).
/// </summary>
public static class ServerSettings
{
    public const string FileName = "server.json";
    public const string AddressVariable = "MOONRUN_SERVER_ADDRESS";
    public const string AllowPlainHttpVariable = "MOONRUN_ALLOW_PLAIN_HTTP";

    /// <summary>What was found: an address to use, a refusal to tell, or nothing (use the local server).</summary>
    public sealed record Choice(Uri? Address, ServerSource Source, string? Refusal)
    {
        public bool UseLocalServer => Address == null && Refusal == null;
    }

    private sealed class StoredFile
    {
        public string? ServerBaseAddress { get; set; }
        public bool AllowPlainHttp { get; set; }
    }

    public static string PathIn(IDataFiles files) => Path.Combine(files.DataFolderPath, FileName);

    public static Choice Resolve(string? commandLine, Func<string, string?> environment, IDataFiles files)
    {
        var (stored, allowInFile, fileProblem) = ReadFile(files);
        bool allowPlain = allowInFile || IsYes(environment(AllowPlainHttpVariable));

        if (!string.IsNullOrWhiteSpace(commandLine)) return Check(commandLine, ServerSource.CommandLine, allowPlain);
        if (environment(AddressVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv)) return Check(fromEnv, ServerSource.Environment, allowPlain);
        if (fileProblem != null) return new Choice(null, ServerSource.StoredConfiguration, fileProblem);
        if (!string.IsNullOrWhiteSpace(stored)) return Check(stored, ServerSource.StoredConfiguration, allowPlain);
        return new Choice(null, ServerSource.LocalServer, null);
    }

    /// <summary>An absolute http: or https: address of a server (no user, query or fragment; a trailing slash is dropped).</summary>
    public static Choice Check(string text, ServerSource source, bool allowPlainHttp)
    {
        string where = source switch
        {
            ServerSource.CommandLine => "--server",
            ServerSource.Environment => AddressVariable,
            _ => FileName,
        };
        text = text.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new Choice(null, source, $"{where}: '{text}' is not an http: or https: address (for example https://moonrun.example.org).");
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            return new Choice(null, source, $"{where}: the server address takes no user, query or fragment.");
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri) && !allowPlainHttp)
            return new Choice(null, source,
                $"{where}: refusing plain http: to {uri.Host}, because passwords travel in the requests; use https: or allow plain HTTP explicitly ({AllowPlainHttpVariable}=1 or \"AllowPlainHttp\": true in {FileName}).");
        var normalised = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        return new Choice(normalised, source, null);
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private static bool IsYes(string? value) => value?.Trim().ToLowerInvariant() is "1" or "true" or "yes";

    private static (string? Address, bool AllowPlain, string? Problem) ReadFile(IDataFiles files)
    {
        string path = PathIn(files);
        try
        {
            if (!files.Exists(path)) return (null, false, null);
            var buffer = new byte[1024];
            int n = files.ReadAll(path, ref buffer, 64 * 1024);
            var stored = JsonSerializer.Deserialize<StoredFile>(Encoding.UTF8.GetString(buffer, 0, n),
                new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return (stored?.ServerBaseAddress, stored?.AllowPlainHttp ?? false, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            return (null, false, $"{path} could not be read ({e.Message}); fix or delete it to use the local server.");
        }
    }
}
