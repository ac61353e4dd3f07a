using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Moonrun.GameServer.Accounts;

/// <summary>
/// A keyed digest of the password kept with each accepted device log-in, so that the device's
/// frequent log-in checks cost a keyed hash instead of a full password hash. The key lives
/// outside the database: a copy of the database alone gives nothing to guess passwords against
/// faster than the stored slow hashes.
/// </summary>
public sealed class LoginDigest
{
    private readonly byte[] _key;

    public LoginDigest(IOptions<SecurityOptions> options, ILogger<LoginDigest> log)
    {
        var o = options.Value;
        if (!string.IsNullOrWhiteSpace(o.LoginDigestKey))
        {
            _key = Convert.FromBase64String(o.LoginDigestKey.Trim());
            if (_key.Length < 32) throw new InvalidOperationException("Security:LoginDigestKey must hold at least 32 bytes (base64).");
            return;
        }
        var file = Path.GetFullPath(o.LoginDigestKeyFile ?? Path.Combine(GameServerHost.DefaultDataFolder, "login-digest.key"));
        _key = LoadOrCreate(file, log);
    }

    private static byte[] LoadOrCreate(string file, ILogger log)
    {
        if (File.Exists(file))
        {
            var existing = Convert.FromBase64String(File.ReadAllText(file).Trim());
            if (existing.Length >= 32) return existing;
            throw new InvalidOperationException($"The log-in digest key in {file} is too short; delete it to make a new one.");
        }
        PrivateFiles.CreateDirectory(Path.GetDirectoryName(file)!);
        var key = RandomNumberGenerator.GetBytes(32);
        var temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        using (var stream = PrivateFiles.Create(temp))
        using (var writer = new StreamWriter(stream))
            writer.Write(Convert.ToBase64String(key));
        try
        {
            // Another server starting at the same moment may have won; then its key is the one.
            File.Move(temp, file, overwrite: false);
            log.LogInformation("Created the log-in digest key {File}", file);
            return key;
        }
        catch (IOException) when (File.Exists(file))
        {
            File.Delete(temp);
            return Convert.FromBase64String(File.ReadAllText(file).Trim());
        }
    }

    public byte[] Of(long userId, string password)
    {
        var text = Encoding.UTF8.GetBytes(userId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + password);
        return HMACSHA256.HashData(_key, text);
    }

    public bool Matches(byte[]? stored, long userId, string password) =>
        stored is { Length: 32 } && CryptographicOperations.FixedTimeEquals(stored, Of(userId, password));
}
