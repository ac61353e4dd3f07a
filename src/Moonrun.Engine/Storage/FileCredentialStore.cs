using System.Security.Cryptography;
using System.Text;

namespace Moonrun.Engine.Storage;

/// <summary>
/// The fallback where no desktop secret service runs: the secrets are encrypted (AES-GCM) into a
/// user-only file, with the key in a second user-only file. This keeps the password out of plain
/// sight and out of copies of the secrets file alone, but anyone who can read both files as the
/// user can decrypt it: weaker than a keyring.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string SecretsFileName = "credentials.bin";
    public const string KeyFileName = "credentials.key";
    private const int KeySize = 32, NonceSize = 12, TagSize = 16, MaxFileBytes = 64 * 1024;
    private static ReadOnlySpan<byte> Magic => "MRC1"u8;

    private readonly IDataFiles files;

    public FileCredentialStore(IDataFiles files, string? secretsPath = null, string? keyPath = null)
    {
        this.files = files;
        SecretsPath = secretsPath ?? Path.Combine(files.DataFolderPath, SecretsFileName);
        KeyPath = keyPath ?? Path.Combine(files.DataFolderPath, KeyFileName);
    }

    public string Kind => "encrypted file";
    public string SecretsPath { get; }
    public string KeyPath { get; }

    public string? Get(string key)
    {
        var all = ReadAll(out _);
        return all != null && all.TryGetValue(key, out var s) ? s : null;
    }

    public void Set(string key, string secret)
    {
        var all = ReadAll(out var encryptionKey) ?? new Dictionary<string, string>(StringComparer.Ordinal);
        all[key] = secret;
        if (encryptionKey == null)
        {
            encryptionKey = RandomNumberGenerator.GetBytes(KeySize);
            files.Replace(KeyPath, encryptionKey);
        }
        files.Replace(SecretsPath, Encrypt(all, encryptionKey));
    }

    public void Delete(string key)
    {
        var all = ReadAll(out var encryptionKey);
        if (all != null && !all.Remove(key)) return;
        // Files that cannot be decrypted hold nothing usable; removing them removes the secret for sure.
        if (all == null || all.Count == 0 || encryptionKey == null)
        {
            files.Delete(SecretsPath);
            files.Delete(KeyPath);
        }
        else files.Replace(SecretsPath, Encrypt(all, encryptionKey));
    }

    /// <summary>
    /// The stored secrets, or null when there are none or they cannot be decrypted (lost or
    /// altered key, altered file): such secrets are gone, and the next Set starts afresh.
    /// </summary>
    private Dictionary<string, string>? ReadAll(out byte[]? encryptionKey)
    {
        encryptionKey = null;
        if (files.Exists(KeyPath))
        {
            byte[] k = Array.Empty<byte>();
            int n = files.ReadAll(KeyPath, ref k, MaxFileBytes);
            if (n == KeySize) encryptionKey = k.AsSpan(0, n).ToArray();
        }
        if (encryptionKey == null || !files.Exists(SecretsPath)) return null;
        byte[] content = Array.Empty<byte>();
        int length = files.ReadAll(SecretsPath, ref content, MaxFileBytes);
        return Decrypt(content.AsSpan(0, length), encryptionKey);
    }

    private static byte[] Encrypt(Dictionary<string, string> secrets, byte[] key)
    {
        var plain = new MemoryStream();
        using (var w = new BinaryWriter(plain, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(secrets.Count);
            foreach (var (k, v) in secrets) { w.Write(k); w.Write(v); }
        }
        byte[] plainBytes = plain.ToArray();
        byte[] result = new byte[Magic.Length + NonceSize + TagSize + plainBytes.Length];
        Magic.CopyTo(result);
        var nonce = result.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
            aes.Encrypt(nonce, plainBytes, result.AsSpan(Magic.Length + NonceSize + TagSize), result.AsSpan(Magic.Length + NonceSize, TagSize), Magic);
        CryptographicOperations.ZeroMemory(plainBytes);
        return result;
    }

    private static Dictionary<string, string>? Decrypt(ReadOnlySpan<byte> content, byte[] key)
    {
        if (content.Length < Magic.Length + NonceSize + TagSize || !content[..Magic.Length].SequenceEqual(Magic)) return null;
        var nonce = content.Slice(Magic.Length, NonceSize);
        var tag = content.Slice(Magic.Length + NonceSize, TagSize);
        var cipher = content[(Magic.Length + NonceSize + TagSize)..];
        byte[] plain = new byte[cipher.Length];
        try
        {
            using (var aes = new AesGcm(key, TagSize)) aes.Decrypt(nonce, cipher, tag, plain, Magic);
            using var r = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
            int count = r.ReadInt32();
            if (count < 0 || count > plain.Length) return null;
            var result = new Dictionary<string, string>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++) { string k = r.ReadString(); result[k] = r.ReadString(); }
            return result;
        }
        catch (CryptographicException) { return null; }
        catch (EndOfStreamException) { return null; }
        catch (IOException) { return null; }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }
}
