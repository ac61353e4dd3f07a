/*
 * Covers key bindings on the controls page, in a run and across a restart. A binding is addressed
 * by action and slot, with slot 2 as the gamepad column, and is stored as a number under a name
 * such as "Controls.Jump.0". The page's Rebinder waits for a key after a slot is clicked and
 * settles clashes, while the run reads the same Controls object. Loading has to cope with stored
 * values that the page would have refused.
 */
using Moonrun.Game.Tests.Menus;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Controls;

public class RebindingTests
{
    /// <summary>
    /// Goes through the settings as a player would and lets the menu settle before the next click.
    /// The assert makes a broken route fail here and not halfway through a test.
    /// </summary>
    private static MenuFixture ControlsPageOpen()
    {
        var f = new MenuFixture().InMenu();
        f.Menu.Menu.OnClickSetting();
        f.Settle();
        f.Click(f.Menu.Settings.Controls);
        f.Frames(1);
        Assert.True(f.Menu.Controls.IsShown);
        return f;
    }

    [Fact]
    public void Press_to_bind_refuses_a_clash_then_swaps_on_the_second_press_cancels_and_resets()
    {
        var f = ControlsPageOpen();
        var page = f.Menu.Controls;
        var c = f.State.Controls;

        f.Click(page.Slots[(int)GameAction.Jump, 0]);
        Assert.True(page.Rebinder.Waiting);
        // A free key is taken on the first press and written to the settings at once, with no
        // separate save.
        f.Press(Key.J);
        Assert.Equal(Key.J, c[GameAction.Jump, 0]);
        Assert.Equal((int)Key.J, f.Settings.GetInt("Controls.Jump.0"));
        Assert.Equal("J", page.Slots[(int)GameAction.Jump, 0].Label);

        // Jump holds J and the wolf Z. The first Z is refused but the slot keeps waiting, so the
        // second needs no new click and leaves Jump with Z and the wolf with J.
        f.Click(page.Slots[(int)GameAction.Jump, 0]);
        f.Press(Key.Z);                                                     // Z is the wolf's: refused, nothing changes
        Assert.Equal((Key.J, Key.Z), (c[GameAction.Jump, 0], c[GameAction.Wolf, 0]));
        Assert.Contains("already WOLF", page.Status.Value);
        Assert.True(page.Rebinder.Waiting);
        f.Press(Key.Z);                                                     // again: the two trade keys
        Assert.Equal((Key.Z, Key.J), (c[GameAction.Jump, 0], c[GameAction.Wolf, 0]));
        Assert.Equal((int)Key.J, f.Settings.GetInt("Controls.Wolf.0"));

        f.Click(page.Slots[(int)GameAction.Fire, 2]);
        f.Press(Key.K);                                                     // a key in the pad column
        Assert.Contains("gamepad button", page.Status.Value);
        f.Press(Key.Escape);                                                // cancels the wait only
        Assert.False(page.Rebinder.Waiting);
        Assert.True(page.IsShown);
        Assert.Equal(Key.PadX, c[GameAction.Fire, 2]);

        // Reset has to undo the swap for both actions and overwrite the stored keys too, or the
        // old ones would return at the next start.
        f.Click(page.Reset);
        Assert.Equal((Key.Space, Key.Z), (c[GameAction.Jump, 0], c[GameAction.Wolf, 0]));
        Assert.Equal((int)Key.Space, f.Settings.GetInt("Controls.Jump.0"));
        f.Press(Key.Escape);                                                // now Escape closes the page, not the settings
        Assert.False(page.IsShown);
        Assert.Equal(MenuController.Settings, f.MenuHandler);
    }

    [Fact]
    public void A_rebound_key_acts_in_the_run_and_the_old_one_no_longer_does()
    {
        var f = new RunFixture().Started().QuietTrack();
        // Bound after the run has started, so the new keys and the captions must take effect
        // without a reload.
        Assert.Equal(BindResult.Bound, f.State.Controls.Bind(GameAction.Jump, 0, Key.J));
        Assert.Equal(BindResult.Bound, f.State.Controls.Bind(GameAction.Fire, 0, Key.F));
        // The former jump and fire keys go first, while nothing is happening yet, so a jump or
        // shot could only come from them.
        f.Press(Key.Space);
        f.Press(Key.Right);
        f.Frames(2);
        Assert.False(f.State.CharacterMoves.IsJumping);
        Assert.False(f.State.GunJob.Shooting);
        f.Press(Key.J);
        Assert.True(f.State.CharacterMoves.IsJumping);
        f.Press(Key.F);
        Assert.True(f.State.GunJob.Shooting);
        Assert.Equal("JUMP · J", f.Scene.Find("JumpButtonCaption")!.GetComponent<Moonrun.Engine.UI.Text>()!.Value);
        Assert.Equal("FIRE · F", f.Scene.Find("FireButtonCaption")!.GetComponent<Moonrun.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Bindings_survive_a_restart_and_a_damaged_setting_keeps_its_default()
    {
        // The one object both starts share, so whatever survives must have passed through it.
        var settings = new MemorySettings();
        var first = GameBoot.Start(new BootOptions { Settings = settings, Input = new ScriptedInput(), FailFast = true });
        var c = GameState.Of(first).Controls;
        c.Bind(GameAction.Boost, 0, Key.B);
        c.Bind(GameAction.MenuBack, 0, Key.Backspace);
        c.Save(settings);
        // The damage is done after Save, which could otherwise write good values over it.
        settings.SetInt("Controls.Magnet.0", 99999);                        // no such key
        settings.SetInt("Controls.Wolf.0", (int)Key.PadA);                  // a pad button in a key slot
        settings.SetInt("Controls.Revive.0", (int)Key.F11);                 // the window's own key
        settings.SetInt("Controls.Restart.1", (int)Key.B);                  // the boost's key, edited in by hand

        var again = GameState.Of(GameBoot.Start(new BootOptions { Settings = settings, Input = new ScriptedInput(), FailFast = true })).Controls;
        Assert.Equal(Key.B, again[GameAction.Boost, 0]);
        Assert.Equal(Key.Backspace, again[GameAction.MenuBack, 0]);
        // The three damaged slots are back on their defaults, while the good bindings beside them
        // were kept.
        Assert.Equal((Key.X, Key.Z, Key.E), (again[GameAction.Magnet, 0], again[GameAction.Wolf, 0], again[GameAction.Revive, 0]));
        // Boost and Restart both claim B in the store; Boost keeps it and the other slot is left
        // empty.
        Assert.Equal(Key.None, again[GameAction.Restart, 1]);               // one key never does two things
    }
}
