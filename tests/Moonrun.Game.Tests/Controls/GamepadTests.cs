using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Menus;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Controls;

/// <summary>A gamepad through the engine's input: the scripted pad stands in for the desktop's.</summary>
public class GamepadTests
{
    private static string Caption(RunFixture f, string name) => f.Scene.Find(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_run_played_with_a_pad_jumps_fires_pauses_resumes_and_pauses_when_the_pad_is_pulled_out()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Input.ConnectPad();
        f.Frames(1);
        Assert.Equal("JUMP · SPACE", Caption(f, "JumpButtonCaption"));  // the keyboard was the last device

        f.Press(Key.PadA);
        Assert.True(f.State.CharacterMoves.IsJumping);
        Assert.Equal("JUMP · (A)", Caption(f, "JumpButtonCaption"));     // captions follow the pad now
        Assert.Equal("FIRE · (X)", Caption(f, "FireButtonCaption"));
        f.Press(Key.PadX);
        Assert.True(f.State.GunJob.Shooting);
        f.Seconds(2);                                                      // down again: a pause waits for the ground

        var pause = f.Parts.Pause;
        f.Press(Key.PadStart);
        Assert.True(pause.PauseMenuPanel!.ActiveSelf);
        f.Seconds(0.5);                                                    // a panel opened during play takes no press at first
        f.Press(Key.PadB);                                                 // B is back: the panel's cancel resumes
        Assert.False(pause.PauseMenuPanel.ActiveSelf);
        f.Seconds(3.2);
        Assert.False(f.State.PauseMenu.IsPuase);

        f.Input.DisconnectPad();
        f.Frames(1);
        Assert.True(f.State.PauseMenu.IsPuase);
        Assert.True(pause.PauseMenuPanel.ActiveSelf);
        Assert.Equal(PauseMenu.PadLostReason, pause.PauseReasonText!.Value);
        f.Seconds(1);                                                      // it stays paused until the player says so
        Assert.True(pause.PauseMenuPanel.ActiveSelf);

        f.Input.ConnectPad();                                              // plugged in again: A presses the focused RESUME
        f.Frames(1);
        f.Press(Key.PadA);
        Assert.False(pause.PauseMenuPanel.ActiveSelf);
        Assert.True(pause.CountDownIsActive);
    }

    [Fact]
    public void Pulling_the_pad_out_outside_a_run_or_while_paused_changes_nothing()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Input.ConnectPad();
        f.Frames(1);
        f.Press(Key.P);
        f.Input.DisconnectPad();
        f.Frames(1);
        Assert.Equal("", f.Parts.Pause.PauseReasonText!.Value);            // the player's own pause keeps its plain panel
    }

    [Fact]
    public void The_pad_walks_the_menu_d_pad_moves_the_focus_a_presses_b_goes_back()
    {
        var f = new MenuFixture().InMenu();
        f.Input.ConnectPad();
        var canvas = f.Menu.Canvas;
        f.Press(Key.PadDown);
        Assert.NotNull(canvas.Focused);
        for (int i = 0; i < 4 && canvas.Focused != f.Menu.Title.Start; i++) f.Press(Key.PadUp);
        Assert.Same(f.Menu.Title.Start, canvas.Focused);
        f.Press(Key.PadA);
        f.Settle();
        Assert.Equal(MenuController.MainMenu, f.MenuHandler);
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Press(Key.PadB);
        f.Settle();
        Assert.Equal(MenuController.Back, f.MenuHandler);
    }
}
