using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Moonrun.GameServer.Accounts;

/// <summary>Salted PBKDF2-HMAC-SHA512 hashes through ASP.NET Core's password hasher (format v3).</summary>
public sealed class PasswordService
{
    private static readonly object Nobody = new();
    private readonly PasswordHasher<object> _hasher;
    private long _slowHashes;

    public PasswordService(IOptions<SecurityOptions> options)
    {
        var hasherOptions = new PasswordHasherOptions { CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3 };
        if (options.Value.PasswordHashIterations > 0) hasherOptions.IterationCount = options.Value.PasswordHashIterations;
        Iterations = hasherOptions.IterationCount;
        _hasher = new PasswordHasher<object>(Options.Create(hasherOptions));
    }

    public int Iterations { get; }

    /// <summary>How many slow hashes this server has computed; lets operators and tests see which paths pay for one.</summary>
    public long SlowHashes => Interlocked.Read(ref _slowHashes);

    public string Hash(string password)
    {
        Interlocked.Increment(ref _slowHashes);
        return _hasher.HashPassword(Nobody, password);
    }

    public PasswordVerificationResult Verify(string hash, string password)
    {
        Interlocked.Increment(ref _slowHashes);
        return _hasher.VerifyHashedPassword(Nobody, hash, password);
    }
}
