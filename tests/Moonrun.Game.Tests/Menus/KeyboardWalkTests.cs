using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Menus;

/// <summary>The whole way from the intro to a run and back to the credits, with the keyboard only.</summary>
public class KeyboardWalkTests
{
    private static Canvas CanvasOf(MenuFixture f) => f.Session.ActiveScene!.FindObjectOfType<Canvas>()!;

    /// <summary>Presses Tab until the named control has the focus (at most 30 times).</summary>
    private static void TabTo(MenuFixture f, UIElement control)
    {
        for (int i = 0; i < 30 && CanvasOf(f).Focused != control; i++) f.Press(Key.Tab);
        Assert.Same(control, CanvasOf(f).Focused);
    }

    [Fact]
    public void Intro_menu_play_map_1_run_pause_menu_settings_credits_and_back()
    {
        var f = new MenuFixture();
        f.Load(SceneNames.Intro);
        f.Press(Key.Enter); // skips the logo
        f.Until(SceneNames.MainMenu, 0.1);
        f.Frames(2);
        f.Seconds(1.6);
        Assert.True(f.Menu.Banner.Root.ActiveSelf);
        f.Press(Key.Enter); // OK
        Assert.False(f.Menu.Banner.Root.ActiveSelf);
        f.Frames(1); // the focus goes back where it was

        Assert.Same(f.Menu.Title.Start, CanvasOf(f).Focused);
        f.Press(Key.Enter);
        f.Settle();
        Assert.Equal(MenuController.MainMenu, f.MenuHandler);
        Assert.Same(f.Menu.Main.Play, CanvasOf(f).Focused);
        f.Press(Key.Enter);
        f.Settle();
        Assert.Equal(MenuController.PlayMenu, f.MenuHandler);
        Assert.Same(f.Menu.Play.Map1, CanvasOf(f).Focused);
        f.Press(Key.Enter);
        f.Until(SceneNames.Teaser, 3.2);
        f.Until(SceneNames.Tutorial, TeaserScene.Length + 2.2); // a guest's first game: the tutorial first
        f.Frames(2);
        f.Press(Key.Escape); // skips the tutorial
        f.Until(SceneNames.Map1, 1);

        for (int i = 0; i < 600 && f.State.Go.IsStarting; i++) f.Frames(1);
        f.Press(Key.P);
        for (int i = 0; i < 30 && !f.Run.Pause.PauseMenuPanel!.ActiveSelf; i++) f.Frames(1);
        Assert.True(f.Run.Pause.PauseMenuPanel!.ActiveSelf);
        TabTo(f, f.Run.Buttons["Menu"]);
        f.Seconds(0.5); // a panel opened during play takes no press at first
        f.Press(Key.Enter);
        f.Until(SceneNames.MainMenu, 0.2);
        f.Frames(2);

        Assert.Equal(MenuController.MainMenu, f.MenuHandler); // back from a run the title is skipped
        f.Settle();
        TabTo(f, f.Menu.Main.Settings);
        f.Press(Key.Enter);
        f.Settle();
        Assert.Equal(MenuController.Settings, f.MenuHandler);
        TabTo(f, f.Menu.Settings.Credits);
        f.Press(Key.Enter);
        Assert.True(f.Menu.Cast.CastIsActive);
        f.Seconds(1.1);
        Assert.Same(f.Menu.Credits.ExitButton, CanvasOf(f).Focused);
        f.Press(Key.Escape); // ends the roll; the settings come back
        f.Seconds(0.4);
        Assert.False(f.Menu.Cast.CastIsActive);
        Assert.Equal(MenuController.Settings, f.MenuHandler);
        f.Press(Key.Escape);
        f.Settle();
        Assert.Equal(MenuController.Back, f.MenuHandler);
        f.Press(Key.Escape);
        f.Settle();
        Assert.Equal(MenuController.TitleScreen, f.MenuHandler);
        f.Press(Key.Escape);
        Assert.True(f.Menu.Quit.Root.ActiveSelf);
        f.Frames(1);
        Assert.Same(f.Menu.Quit.Stay, CanvasOf(f).Focused); // Enter by mistake keeps the game
        f.Press(Key.Enter);
        f.Frames(1);
        Assert.False(f.Menu.Quit.Root.ActiveSelf);
        Assert.False(f.Session.Application.QuitRequested);
    }
}
