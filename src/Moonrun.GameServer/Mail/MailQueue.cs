using System.Threading.Channels;
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Options;
using MimeKit;

namespace Moonrun.GameServer.Mail;

/// <summary>
/// Sends mail after the request has been answered, so forgetpassword answers equally fast
/// for known and unknown addresses and a slow mail server does not hold players up.
/// </summary>
public sealed class MailQueue(IOptions<MailOptions> options, ILogger<MailQueue> log) : BackgroundService
{
    private readonly Channel<MimeMessage> _pending = Channel.CreateBounded<MimeMessage>(
        new BoundedChannelOptions(1000) { FullMode = BoundedChannelFullMode.DropWrite });

    public void Enqueue(MimeMessage message)
    {
        if (!_pending.Writer.TryWrite(message)) log.LogWarning("Mail queue full; a reset mail was dropped");
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await foreach (var message in _pending.Reader.ReadAllAsync(stoppingToken))
        {
            try
            {
                if (string.IsNullOrWhiteSpace(options.Value.Smtp.Host)) await WriteToOutboxAsync(message, stoppingToken);
                else await SendSmtpAsync(message, stoppingToken);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                log.LogError(ex, "Could not deliver mail to {To}", message.To);
            }
        }
    }

    private async Task WriteToOutboxAsync(MimeMessage message, CancellationToken ct)
    {
        var folder = Path.GetFullPath(options.Value.OutboxPath);
        PrivateFiles.CreateDirectory(folder);
        var name = $"{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid():N}.eml";
        var temp = Path.Combine(folder, name + ".tmp");
        // The mail holds a live reset link: only the server's user may read it.
        await using (var stream = PrivateFiles.Create(temp)) await message.WriteToAsync(stream, ct);
        File.Move(temp, Path.Combine(folder, name)); // readers never see half a file
        log.LogInformation("Mail written to outbox {File}", name);
    }

    private async Task SendSmtpAsync(MimeMessage message, CancellationToken ct)
    {
        var smtp = options.Value.Smtp;
        using var client = new SmtpClient { Timeout = 30_000 };
        var security = Enum.TryParse<SecureSocketOptions>(smtp.Security, true, out var s) ? s : SecureSocketOptions.StartTls;
        await client.ConnectAsync(smtp.Host!, smtp.Port, security, ct);
        if (!string.IsNullOrEmpty(smtp.User)) await client.AuthenticateAsync(smtp.User, smtp.Password ?? "", ct);
        await client.SendAsync(message, ct);
        await client.DisconnectAsync(true, ct);
        log.LogInformation("Mail sent through {Host}", smtp.Host);
    }
}
