using System.Text;
using Moonrun.Engine.Net;

namespace Moonrun.Game.Server;

/// <summary>The texts every screen shows when the server fails it.</summary>
public static class ServerMessages
{
    public const string NoNetwork = "Check your network Connection!!";
    public const string ServerError = "Server Error! try later";

    /// <summary>The connection message: no network on the device, or else a server error.</summary>
    public static string Connection(Session session) =>
        (session.TryGetService<INetworkReachability>()?.IsInternetReachable ?? true) ? ServerError : NoNetwork;

    /// <summary>A message line holds one line of text; a longer reason is cut here.</summary>
    public const int MaxFailureTextLength = 160;

    /// <summary>
    /// The reply text with every '"' removed from its start and its end (inner ones stay). It is
    /// shown on a one-line message, so control characters become spaces and a long text is cut.
    /// </summary>
    public static string FailureText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var trimmed = text.AsSpan().Trim('"');
        if (trimmed.Length > MaxFailureTextLength) trimmed = trimmed[..(MaxFailureTextLength - 1)];
        var sb = new StringBuilder(trimmed.Length + 1);
        foreach (char c in trimmed) sb.Append(char.IsControl(c) ? ' ' : c);
        if (trimmed.Length < text.AsSpan().Trim('"').Length) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>The failure text when the reply has one, else the connection message.</summary>
    public static string FailureOrConnection(Session session, WebReply reply)
    {
        var text = FailureText(reply.Text);
        return text.Length > 0 ? text : Connection(session);
    }
}
