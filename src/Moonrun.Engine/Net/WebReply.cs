namespace Moonrun.Engine.Net;

/// <summary>What a request showed when it was looked at: status 0 means no reply had arrived.</summary>
public readonly record struct WebReply(int StatusCode, bool IsNetworkError, string Text)
{
    /// <summary>No network error and status 200.</summary>
    public bool Success => !IsNetworkError && StatusCode == 200;

    public override string ToString() => IsNetworkError ? "network error" : StatusCode == 0 ? "no reply yet" : $"{StatusCode} {Text}";
}
