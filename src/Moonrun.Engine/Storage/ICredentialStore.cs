
namespace Moonrun.Engine.Storage;

/// <summary>
/// Where account secrets live, away from the game's own files. Every operation may throw when
/// the store cannot be reached; callers decide how quiet to be about it.
/// </summary>
public interface ICredentialStore
{
    /// <summary>A short word for logs: which kind of store this is.</summary>
    string Kind { get; }
    /// <summary>The secret stored under <paramref name="key"/>, or null when there is none.</summary>
    string? Get(string key);
    void Set(string key, string secret);
    /// <summary>Removes the secret; a missing one is not an error.</summary>
    void Delete(string key);
}
