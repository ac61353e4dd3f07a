using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using MimeKit;
using Moonrun.GameServer.Accounts;
using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Mail;

/// <summary>
/// Issues single-use reset tokens. Only a hash of each token is stored, so a copy of the
/// database cannot be used to reset anybody's password.
/// </summary>
public sealed class PasswordReset(
    IGameStore store,
    MailQueue mail,
    TimeProvider time,
    IServer server,
    IOptions<SecurityOptions> security,
    IOptions<ServerOptions> serverOptions,
    IOptions<MailOptions> mailOptions,
    ILogger<PasswordReset> log)
{
    public const string PagePath = "/reset-password";

    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public async Task RequestAsync(string email)
    {
        var user = await store.FindByEmailKeyAsync(AccountRules.Key(email));
        if (user is null) return;
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow();
        var expires = now.AddMinutes(security.Value.ResetTokenMinutes);
        var issued = await store.CreateResetTokenAsync(user.Id, HashToken(token), now.ToUnixTimeMilliseconds(),
            expires.ToUnixTimeMilliseconds(), now.AddSeconds(-security.Value.ResetMailIntervalSeconds).ToUnixTimeMilliseconds());
        if (!issued)
        {
            log.LogInformation("Reset mail for user {UserId} held back: one was sent moments ago", user.Id);
            return;
        }

        var link = $"{BaseUrl()}{PagePath}?token={token}";
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(mailOptions.Value.From));
        message.To.Add(new MailboxAddress(user.Username, user.Email));
        message.Subject = "Moonrun: reset your password";
        message.Body = new TextPart("plain")
        {
            Text = $"Hello {user.Username},\n\nSomeone (hopefully you) asked to reset the password of your Moonrun account.\n" +
                   $"Open this link to choose a new one:\n\n{link}\n\n" +
                   (string.IsNullOrWhiteSpace(mailOptions.Value.LinkNote) ? "" : mailOptions.Value.LinkNote.Trim() + "\n\n") +
                   $"The link works once and expires at {expires.UtcDateTime:yyyy-MM-dd HH:mm} UTC.\n" +
                   "If you did not ask for this, ignore this mail; your password stays as it is.\n",
        };
        mail.Enqueue(message);
        log.LogInformation("Reset mail for user {UserId} queued", user.Id);
    }

    private string BaseUrl()
    {
        if (!string.IsNullOrWhiteSpace(serverOptions.Value.PublicBaseUrl)) return serverOptions.Value.PublicBaseUrl.TrimEnd('/');
        // Never the request's Host header: whoever asks for the mail would choose where the link points.
        var bound = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://127.0.0.1:5080";
        return bound.Replace("://0.0.0.0", "://localhost").Replace("://[::]", "://localhost").Replace("://+", "://localhost")
            .Replace("://*", "://localhost").TrimEnd('/');
    }
}
