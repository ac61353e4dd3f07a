
namespace Moonrun.Engine.Storage;

public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);
    public string Kind => "memory";
    /// <summary>When set, every operation fails with this message, as an unreachable store would.</summary>
    public string? Fail { get; set; }
    public int Writes { get; private set; }
    public IReadOnlyDictionary<string, string> Secrets => secrets;

    public string? Get(string key) { Check(); return secrets.TryGetValue(key, out var s) ? s : null; }
    public void Set(string key, string secret) { Check(); Writes++; secrets[key] = secret; }
    public void Delete(string key) { Check(); Writes++; secrets.Remove(key); }
    private void Check() { if (Fail != null) throw new IOException(Fail); }
}
