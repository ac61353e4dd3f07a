using Moonrun.Game.Tests.Accounts;
using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Achievements;

/// <summary>Achievements through the real screens: a guest's run, the account made from it, a log-out and a log-in again.</summary>
public class AchievementAccountJourneyTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    /// <summary>A run of map 1 that ends at once: the score screen comes up.</summary>
    private static void ShortRun(AccountPlayer player)
    {
        player.Session.LoadSceneNow(SceneNames.Map1);
        player.Frames(1);
        for (int i = 0; i < 60 * 10 && player.State.Go.IsStarting; i++) player.Frames(1);
        var run = player.Session.GetService<RunScene.Parts>();
        player.State.CharacterMoves.IsDead = true;
        run.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        player.Seconds(2);
        Assert.True(run.GameOver.GameOverPanel!.ActiveSelf);
    }

    private static AchievementStatus Status(AccountPlayer player, string id) =>
        player.State.Achievements.Of(player.Session).Entries[AchievementTable.IndexOf(id)].Status;

    private static int Claims(AccountPlayer player) => player.Endpoints.Count(e => e == AchievementSync.ClaimPath);

    [Fact]
    public void A_guest_s_first_run_is_paid_to_the_account_made_from_it_once_however_often_it_logs_out_and_in()
    {
        var player = new AccountPlayer(world);
        var p = player.Profile;
        (p.IsGuest, p.IsLoggedIn, p.Nikname, p.IsFirstTimeRun, p.TutorialIsShown) = (1, 0, "Guest", 1, 1);
        ShortRun(player);
        Assert.Equal(AchievementStatus.Earned, Status(player, "first-run"));
        Assert.Equal(0, Claims(player));

        // CREATE ACCOUNT from the log-in screen, as the guest panel leads there.
        player.AtLogIn();
        player.Click(player.LogIn.LogInForm.Create);
        player.Frames(1);
        var form = player.LogIn.CreateForm;
        player.Fill(form.Name, "Artemis");
        player.Fill(form.Email, "artemis@moon.example");
        player.Fill(form.Password, "silver bow");
        player.Fill(form.RePassword, "silver bow");
        player.Click(form.Create);
        player.Until(SceneNames.MainMenu, 20);
        player.Seconds(14);
        Assert.Equal(CreateAccountInputs.GiftGems + 10, p.GemNum);
        Assert.Equal(AchievementStatus.Collected, Status(player, "first-run"));
        Assert.Equal(CreateAccountInputs.GiftGems + 10, player.ServerCopy("Artemis").gemCount);

        // LOG OUT from the account panel, then in again through the form.
        player.Menu!.AccountPanel.Show();
        player.Frames(1);
        player.Click(player.Menu.AccountPanel.LogOut!);
        player.Seconds(12);
        Assert.Equal((0, 1), (p.IsLoggedIn, p.IsGuest));
        player.LoggedInThroughForm("Artemis", "silver bow");
        Assert.Equal(CreateAccountInputs.GiftGems + 10, p.GemNum);
        Assert.Equal(AchievementStatus.Collected, Status(player, "first-run"));
        Assert.Equal(1, player.State.Achievements.Of(player.Session)[Stat.Runs]);

        // Another run: counted on, nothing paid twice.
        ShortRun(player);
        player.Session.LoadSceneNow(SceneNames.MainMenu);
        player.Seconds(10);
        Assert.Equal(2, player.State.Achievements.Of(player.Session)[Stat.Runs]);
        Assert.Equal(CreateAccountInputs.GiftGems + 10, p.GemNum);
        Assert.Equal(1, Claims(player));
    }
}
