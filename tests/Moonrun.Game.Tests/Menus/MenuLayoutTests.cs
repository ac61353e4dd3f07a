using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Menus;

/// <summary>Every panel of the menu, as a guest and as a player with big numbers, passes the layout check; so do the credits while they roll.</summary>
public class MenuLayoutTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Every_menu_state_lays_out_cleanly(bool bigNumbers, bool largerText)
    {
        var f = new MenuFixture(s => s.RegisterScene(SceneNames.LogIn, _ => { }));
        f.State.Display.SetLargeText(largerText);
        if (bigNumbers)
        {
            f.Profile.IsLoggedIn = 1;
            f.Profile.Nikname = "Maximilianus";
            f.Profile.Email = "maximilianus.the.long@example.org";
            f.Profile.HighScore = 1999999999; f.Profile.CassetteNum = 999999999; f.Profile.GemNum = 99999999;
            f.Profile.WolfNum = f.Profile.MagnetNum = f.Profile.BoostNum = f.Profile.HeartNum = -999999;
            f.Profile.TodayIsSpined = 1;
            f.Profile.ReStartAt = f.Clock.Now.AddHours(23).AddMinutes(59).AddSeconds(59);
        }
        f.Settings.SetFloat("version", 2.1f);
        f.InMenu();
        var problems = new List<string>();
        void Check(string where)
        {
            f.Settle();
            problems.AddRange(LayoutCheck.Run(f.Session, f.Input).Select(p => where + ": " + p));
        }
        Check("title");
        // Every state the menu has a page for, a page added later too.
        foreach (var state in f.Menu.View.States.Where(s => s != MenuController.TitleScreen).Order())
        {
            f.Menu.Menu.MenuAnimator!.SetInteger(MenuController.MenuHandler, state);
            Check("state " + state);
        }
        foreach (var dialog in new Screen[] { f.Menu.GuestPanel, f.Menu.AccountPanel, f.Menu.RatePrompt, f.Menu.Banner, f.Menu.Quit, f.Menu.Loading })
        {
            dialog.Show();
            Check(dialog.Root.Name);
            dialog.Hide();
            f.Frames(2);
        }
        f.Menu.Cast.StartCast();
        f.Seconds(8);
        Check("credits");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
