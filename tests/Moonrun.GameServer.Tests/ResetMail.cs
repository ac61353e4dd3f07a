using System.Text.RegularExpressions;

namespace Moonrun.GameServer.Tests;

/// <summary>The reset mails a test server wrote to its outbox.</summary>
public static class ResetMail
{
    public static string[] Files(ServerHandle server) =>
        Directory.Exists(server.Outbox) ? Directory.GetFiles(server.Outbox, "*.eml") : [];

    public static async Task<string> SingleLinkAsync(ServerHandle server)
    {
        for (var i = 0; i < 100 && Files(server).Length == 0; i++) await Task.Delay(50);
        var mail = Assert.Single(Files(server));
        var text = await File.ReadAllTextAsync(mail);
        return Regex.Match(text, @"https?://\S+/reset-password\?token=[A-Za-z0-9_-]+").Value;
    }
}
