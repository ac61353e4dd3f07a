using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>A whole account's life on one device, headless against the real server: nothing set up behind the game's back.</summary>
public class AccountJourneyTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void Create_an_account_play_a_run_buy_an_avatar_log_out_and_log_back_in_by_e_mail_to_find_it_all()
    {
        var player = new AccountPlayer(world).AtLogIn(p => p.CassetteNum = 150);
        player.Click(player.LogIn.LogInForm.Create);
        player.Frames(1);
        var create = player.LogIn.CreateForm;
        player.Fill(create.Name, "Orion");
        player.Fill(create.Email, "orion@stars.example");
        player.Fill(create.Password, "belt of three");
        player.Fill(create.RePassword, "belt of three");
        player.Click(create.Create);
        player.Until(SceneNames.MainMenu, 17);
        var p = player.Profile;
        Assert.Equal((1, 150, 50), (p.IsLoggedIn, p.CassetteNum, p.GemNum));

        // A run, played until the character dies and the score screen has saved.
        player.Session.LoadSceneNow(SceneNames.Map1);
        player.Seconds(1);
        for (int i = 0; i < 120 && !player.State.GameOver.ItWasShown; i++) player.Seconds(1);
        Assert.True(player.State.CharacterMoves.IsDead, "the run never ended");
        player.Seconds(player.Session.ActiveScene!.FindObjectOfType<GameOver>()!.DelayShowPanel + 0.5);
        int highScore = p.HighScore;
        Assert.True(highScore > 0);

        // Back in the menu, avatar 12 is bought with cassettes.
        player.Session.LoadSceneNow(SceneNames.MainMenu);
        player.Seconds(6);
        StoreScene.Of(player.Session)!.Store.SetAvatar(12);
        int cassettes = p.CassetteNum;
        Assert.Equal((1, 12), (p.AVTList[11], p.ThisActiveAvatar));

        player.Menu!.AccountPanel.Show();
        player.Frames(1);
        player.Click(player.Menu.AccountPanel.LogOut!);
        for (int i = 0; i < 40 * 60 && p.IsLoggedIn == 1; i++) player.Frames(1);
        player.Seconds(1);
        Assert.Equal((0, "Guest", 0, 0, 0), (p.IsLoggedIn, p.Nikname, p.HighScore, p.CassetteNum, p.AVTList[11]));

        player.Session.LoadSceneNow(SceneNames.LogIn);
        player.Frames(1);
        var form = player.LogIn.LogInForm;
        player.Fill(form.First, "orion@stars.example");
        player.Fill(form.Password, "belt of three");
        player.Click(form.LogIn);
        player.Until(SceneNames.MainMenu, 16);
        Assert.Equal(("Orion", highScore, cassettes, 1, 12), (p.Nikname, p.HighScore, p.CassetteNum, p.AVTList[11], p.ThisActiveAvatar));
    }
}
