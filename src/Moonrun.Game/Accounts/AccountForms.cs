using Moonrun.Engine.Net;

namespace Moonrun.Game.Accounts;

/// <summary>What the three account screens share: the e-mail form rule and how a step asks the server.</summary>
public static class AccountForms
{
    /// <summary>The characters an e-mail address may begin and end with: letters, digits, "_" and "-" (64 in all).</summary>
    public static string[] NewCharacters()
    {
        var list = new List<string>(64);
        for (char c = 'a'; c <= 'z'; c++) list.Add(c.ToString());
        for (char c = 'A'; c <= 'Z'; c++) list.Add(c.ToString());
        for (char c = '1'; c <= '9'; c++) list.Add(c.ToString());
        list.Add("0");
        list.Add("_");
        list.Add("-");
        return list.ToArray();
    }

    /// <summary>True when <paramref name="text"/> starts with one of <paramref name="characters"/> and ends with one.</summary>
    public static bool StartsAndEndsWell(string text, string[] characters)
    {
        if (string.IsNullOrEmpty(text)) return false;
        return Allowed(text[0], characters) && Allowed(text[^1], characters);
    }

    private static bool Allowed(char c, string[] characters)
    {
        foreach (var s in characters) if (s.Length == 1 && s[0] == c) return true;
        return false;
    }

    /// <summary>
    /// Sends one request and takes its timed read on <paramref name="owner"/>. A session without a
    /// server client waits the same first delay and answers as an unreachable server would, so the
    /// screens behave the same with no server at all.
    /// </summary>
    public static async Task<WebReply> Ask(Component owner, Func<ServerApi, ServerCall> send, Reads reads)
    {
        var api = ServerApi.Of(owner.Session);
        if (api == null)
        {
            await owner.Delay(reads.First);
            return new WebReply(0, true, "");
        }
        return await send(api).Read(owner, reads);
    }

    /// <summary>
    /// Whether the server can be reached at all: the device's network, or a server on this very
    /// computer (the local companion server needs no network).
    /// </summary>
    public static bool ServerReachable(Session session)
    {
        if (session.TryGetService<ServerConnection>() is { Source: ServerSource.LocalServer }) return true;
        return session.TryGetService<INetworkReachability>()?.IsInternetReachable ?? true;
    }

    /// <summary>The connection message of the account-creation e-mail check (its own pair of texts).</summary>
    public static string CreateEmailConnection(Session session) =>
        (session.TryGetService<INetworkReachability>()?.IsInternetReachable ?? true) ? "Server error , please try Again" : "Check your network Connection";
}
