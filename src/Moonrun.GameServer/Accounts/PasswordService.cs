using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;

namespace Moonrun.GameServer.Accounts;

/// <summary>Salted PBKDF2 hashes through ASP.NET Core's password hasher (format v3).</summary>
public sealed class PasswordService
{
    private static readonly object Nobody = new();
    private readonly PasswordHasher<object> _hasher;
    private readonly Lazy<string> _decoy;

    public PasswordService(IOptions<SecurityOptions> options)
    {
        var hasherOptions = new PasswordHasherOptions { CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3 };
        if (options.Value.PasswordHashIterations > 0) hasherOptions.IterationCount = options.Value.PasswordHashIterations;
        _hasher = new PasswordHasher<object>(Options.Create(hasherOptions));
        _decoy = new Lazy<string>(() => Hash(Guid.NewGuid().ToString()));
    }

    public string Hash(string password) => _hasher.HashPassword(Nobody, password);

    public PasswordVerificationResult Verify(string hash, string password) =>
        _hasher.VerifyHashedPassword(Nobody, hash, password);

    /// <summary>Spends the same time as a real check, so an unknown name answers no faster than a wrong password.</summary>
    public void VerifyDecoy(string password) => _hasher.VerifyHashedPassword(Nobody, _decoy.Value, password);
}
