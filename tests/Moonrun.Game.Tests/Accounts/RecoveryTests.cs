using System.Text.RegularExpressions;
using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>The forgot-password form of "LogIn", the mail the local server leaves in its outbox and the page it links to.</summary>
public class RecoveryTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private string Outbox => Path.Combine(world.ServerFolder, "outbox");

    private AccountPlayer AtForgot()
    {
        var player = new AccountPlayer(world, services: s => s.SetService(new LocalMailOutbox(Outbox))).AtLogIn();
        player.Click(player.LogIn.LogInForm.Forgot);
        player.Frames(1);
        Assert.True(player.LogIn.ForgotForm.IsShown);
        return player;
    }

    private static void Send(AccountPlayer player, string email)
    {
        player.Fill(player.LogIn.ForgotForm.Email, email);
        player.Click(player.LogIn.ForgotForm.Send);
    }

    private List<string> Mails() => Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*.eml").ToList() : [];

    [Theory]
    [InlineData("", ForgetPasswordScript.FillBlank, "")]
    [InlineData("selene.moon.example", ForgetPasswordScript.BadEmail, "")]
    [InlineData("selene@moon", ForgetPasswordScript.BadEmail, "")]
    [InlineData(" selene@moon.example", ForgetPasswordScript.BadEnds, "")]
    [InlineData("selene@moon.example.", ForgetPasswordScript.BadEnds, "")]
    public void A_malformed_address_is_refused_without_a_request(string typed, string message, string left)
    {
        var player = AtForgot();
        Send(player, typed);
        player.Seconds(8);
        Assert.Equal(message, player.LogIn.ForgotForm.Message.Value);
        Assert.Equal(left, player.LogIn.ForgotForm.Email.Value);
        Assert.Empty(player.Sent);
        Assert.True(player.LogIn.ForgotForm.Email.Interactable);

        // After any refusal an address can be typed and sent again.
        Send(player, "nobody@moon.example");
        player.Seconds(3);
        Assert.Equal(ForgetPasswordScript.NotFound, player.LogIn.ForgotForm.Message.Value);
        Assert.Equal(["IsExistEmail"], player.Endpoints);
    }

    [Fact]
    public async Task A_known_address_gets_its_mail_in_the_outbox_the_screen_says_where_and_the_link_sets_a_new_password()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = AtForgot();
        Send(player, "selene@moon.example");
        Assert.True(player.LogIn.ForgotBusy.IsShown);
        player.Seconds(6.9);
        Assert.Equal("", player.LogIn.ForgotForm.Message.Value); // checked at 2 s, the request read at 5 s after that
        player.Seconds(0.2);
        var form = player.LogIn.ForgotForm;
        Assert.Equal(ForgetPasswordScript.Sent, form.Message.Value);
        Assert.Equal("", form.Email.Value);
        Assert.Contains(Outbox, form.OutboxNote.Value);
        Assert.Equal(["IsExistEmail", "forgetpassword"], player.Endpoints);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Mails().Count == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        var mail = MimeKit.MimeMessage.Load(Assert.Single(Mails()));
        Assert.Equal("selene@moon.example", mail.To.Mailboxes.Single().Address);
        var link = Regex.Match(mail.TextBody ?? "", @"http://\S+/reset-password\?token=\S+").Value;
        Assert.StartsWith(world.Server!.BaseAddress.AbsoluteUri.TrimEnd('/'), link);
        Assert.Contains(Moonrun.GameServer.LocalGameServer.LinkNote, mail.TextBody); // the game's own server is only there while the game runs

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var page = await http.GetStringAsync(link);
        Assert.Contains("name=\"password\"", page);
        var token = link[(link.IndexOf("token=", StringComparison.Ordinal) + 6)..];
        var set = await http.PostAsync(link.Split('?')[0], new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = "waning gibbous", ["confirm"] = "waning gibbous",
        }));
        Assert.True(set.IsSuccessStatusCode, await set.Content.ReadAsStringAsync());

        // Back on the log-in form, the new password works.
        player.Click(form.Back);
        player.Frames(1);
        player.Fill(player.LogIn.LogInForm.First, "selene@moon.example");
        player.Fill(player.LogIn.LogInForm.Password, "waning gibbous");
        player.Click(player.LogIn.LogInForm.LogIn);
        player.Until(SceneNames.MainMenu, 16);
        Assert.Equal(1, player.Profile.IsLoggedIn);
    }

    [Fact]
    public void An_unknown_address_is_told_and_no_mail_is_written()
    {
        var player = AtForgot();
        Send(player, "nobody@moon.example");
        player.Seconds(3);
        Assert.Equal(ForgetPasswordScript.NotFound, player.LogIn.ForgotForm.Message.Value);
        Assert.Equal("", player.LogIn.ForgotForm.OutboxNote.Value);
        player.Seconds(8);
        Assert.Equal(["IsExistEmail"], player.Endpoints);
        Assert.Empty(Mails());
    }

    [Fact]
    public void Cancelling_during_the_check_only_gives_the_field_back_and_sends_no_mail()
    {
        ServerAccount.Make(world, "Selene", "selene@moon.example", "crescent moon");
        var player = AtForgot();
        Send(player, "selene@moon.example");
        player.Seconds(1);
        player.Press(Key.Escape);
        Assert.False(player.LogIn.ForgotBusy.IsShown);
        Assert.Equal("", player.LogIn.ForgotForm.Email.Value);
        player.Seconds(10);
        Assert.Equal(["IsExistEmail"], player.Endpoints);
        Assert.Equal("", player.LogIn.ForgotForm.Message.Value);
        Assert.True(player.LogIn.ForgotForm.Email.Interactable);

        player.Press(Key.Escape); // nothing running: back to the log-in form
        Assert.True(player.LogIn.LogInForm.IsShown);
        Assert.Equal(AccountForm.LogIn, player.LogIn.Screens.Current);
    }
}
