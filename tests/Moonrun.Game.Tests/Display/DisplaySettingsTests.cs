/*
 * Covers the window mode, vertical sync, window placement and pause on lost focus, from the
 * display page through DisplayState to the stored settings. A restart is imitated by loading a new
 * DisplayState from the same settings, so only what was written can come back. Load must also
 * repair bad values, and FocusChanged must follow the player's choice.
 */
using Moonrun.Game.Tests.Menus;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Display;

public class DisplaySettingsTests
{
    [Fact]
    public void The_display_page_steps_the_modes_and_everything_it_sets_survives_a_restart()
    {
        var f = new MenuFixture().InMenu();
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Click(f.Menu.Settings.Display);
        f.Frames(1);
        var page = f.Menu.Display;
        Assert.True(page.IsShown);
        Assert.Equal("WINDOWED", page.Mode.Label);
        f.Click(page.Mode);
        Assert.Equal(("BORDERLESS", WindowMode.Borderless), (page.Mode.Label, f.State.Display.Mode));
        f.Click(page.Mode);
        Assert.Equal("FULL SCREEN", page.Mode.Label);
        // Both choices start on, so one click each turns them off, as the reloaded state shows
        // below.
        f.Click(page.VSync);
        f.Click(page.PauseOnFocusLoss);
        f.State.Display.ToggleFullScreen();                                 // F11 from full screen: the window
        Assert.Equal(WindowMode.Windowed, f.State.Display.Mode);
        f.State.Display.ToggleFullScreen();                                 // and back to the kind chosen last
        Assert.Equal(WindowMode.FullScreen, f.State.Display.Mode);
        // Ends in the window, so that the current mode and the remembered full-screen kind differ
        // and a mix-up between them would show.
        f.State.Display.ToggleFullScreen();
        f.State.Display.WindowMoved(1600, 900, 40, 30);

        var again = new DisplayState();
        again.Load(f.Settings);
        Assert.Equal((WindowMode.Windowed, WindowMode.FullScreen), (again.Mode, again.FullKind));
        Assert.False(again.VSync);
        Assert.False(again.PauseOnFocusLoss);
        Assert.Equal((1600, 900, 40, 30), (again.Width, again.Height, again.X, again.Y));
    }

    [Fact]
    public void A_stored_size_or_mode_that_makes_no_sense_falls_back_to_a_window_of_sense()
    {
        var settings = new MemorySettings();
        // No mode has the number 7, and neither size is usable: the mode falls back to windowed,
        // and 12 and -5 are raised to the minimum width and height.
        settings.SetInt("Display.Mode", 7);
        settings.SetInt("Display.Width", 12);
        settings.SetInt("Display.Height", -5);
        var d = new DisplayState();
        d.Load(settings);
        Assert.Equal(WindowMode.Windowed, d.Mode);
        Assert.Equal((DisplayState.MinWidth, DisplayState.MinHeight), (d.Width, d.Height));
        // No position was stored, so it stays unset and is not taken as 0.
        Assert.Null(d.X);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_a_run_only_when_the_setting_says_so(bool setting, bool pauses)
    {
        var f = new RunFixture().Started().QuietTrack();
        f.State.Display.SetPauseOnFocusLoss(setting);
        DisplayState.FocusChanged(f.Session, focused: false);
        f.Frames(2);
        Assert.Equal(pauses, f.State.PauseMenu.IsPuase);
        DisplayState.FocusChanged(f.Session, focused: true);
        f.Frames(2);
        Assert.Equal(pauses, f.State.PauseMenu.IsPuase);                     // coming back never resumes by itself
        // With the setting off, no pause reason may be left on the panel either.
        if (!pauses) Assert.Equal("", f.Parts.Pause.PauseReasonText!.Value);
    }
}
