using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.RunFlow;

public class TutorialTests
{
    private static RunFixture Tutorial(int settingTutorial = 0) =>
        new RunFixture(SceneNames.Tutorial, profile: s => { s.SaveScores.TutorialIsShown = 0; s.SaveScores.SettingTutorial = settingTutorial; });

    /// <summary>Steps until the panel shows (or fails after a while).</summary>
    private static void WaitFor(RunFixture f, GameObject? panel, int maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds * 60 && !(panel!.ActiveSelf); i++) f.Frames(1);
        Assert.True(panel!.ActiveSelf, panel.Name + " never showed");
    }

    [Fact]
    public void The_pages_follow_the_real_actions_to_the_end_and_the_chosen_map()
    {
        var f = Tutorial();
        var s = f.State;
        f.Started();
        var t = f.Parts.Tutorial!;
        Assert.True(s.Go.Tutorial);
        Assert.Equal((1, 1, 1), (s.SaveScores.WolfNum, s.SaveScores.MagnetNum, s.SaveScores.BoostNum)); // one free use each
        Assert.False(f.Parts.Director.IsInvoking(nameof(AIGame.AI)));    // no normal combinations

        WaitFor(f, t.JumpPanel);
        Assert.Equal(2, s.TutorialScript.PageCounter);
        Assert.True(s.PauseMenu.IsPuase);
        Assert.Equal(0f, f.Character.DazevaAnimator!.Speed);
        t.TutorialJump();
        Assert.False(s.PauseMenu.IsPuase);

        WaitFor(f, t.DoubleJumpPanel);
        t.TutorialDoubleJump();
        Assert.True(t.DoubleJumpPanel!.ActiveSelf); // only the second press acts
        t.TutorialDoubleJump();
        f.Seconds(1);
        Assert.Equal(3, s.TutorialScript.PageCounter); // the second jump moved it on

        WaitFor(f, t.FirePanel);
        Assert.Single(f.Placed(t.Session, "Enemy"));     // the director's lesson enemy
        t.TutorialShot();
        Assert.Equal(4, s.TutorialScript.PageCounter);

        WaitFor(f, t.WolfPanel);
        t.TutorialWolf();
        WaitFor(f, t.MagnetPanel, 40);                 // the wolf's way back moved it to 5
        Assert.Equal(5, s.TutorialScript.PageCounter);
        t.TutorialMagnet();
        WaitFor(f, t.BoostPanel, 20);
        Assert.Equal(6, s.TutorialScript.PageCounter);
        t.TutorialBoost();
        WaitFor(f, t.ItemsPanel, 20);
        Assert.Equal(8, s.TutorialScript.PageCounter);
        Assert.Equal(1, s.SaveScores.TutorialIsShown);       // seen from the closing page on
        Assert.Equal(1, f.Session.Settings.GetInt("TutorialIsShown"));
        Assert.False(s.CharacterMoves.IsDead);

        t.GoNextStep();
        f.Seconds(1.6);
        Assert.Equal(SceneNames.Map1, f.Session.ActiveSceneName);
        Assert.False(s.Go.Tutorial);
    }

    /// <summary>The same walk through the pages, answered with the keys each page names.</summary>
    [Fact]
    public void Every_page_answers_the_key_it_names()
    {
        var f = Tutorial();
        var s = f.State;
        f.Started();
        var t = f.Parts.Tutorial!;

        WaitFor(f, t.JumpPanel);
        f.Press(Key.Right); // not this page's key
        Assert.True(t.JumpPanel!.ActiveSelf);
        f.Press(Key.Up);
        Assert.False(t.JumpPanel.ActiveSelf);
        Assert.True(s.CharacterMoves.IsJumping);
        Assert.False(s.CharacterMoves.IsDoubleJumping); // one press, one jump

        WaitFor(f, t.DoubleJumpPanel);
        f.Press(Key.Space);
        f.Press(Key.Space);
        f.Seconds(1);
        Assert.Equal(3, s.TutorialScript.PageCounter);

        WaitFor(f, t.FirePanel);
        f.Press(Key.Right);
        Assert.Equal(4, s.TutorialScript.PageCounter);
        Assert.True(s.GunJob.Shooting);

        WaitFor(f, t.WolfPanel);
        f.Press(Key.Z);
        Assert.True(s.WolfItem.WolfIsTransfer);
        WaitFor(f, t.MagnetPanel, 40);
        f.Press(Key.X);
        Assert.True(s.MagnetItem.MagnetIsActive);
        WaitFor(f, t.BoostPanel, 20);
        f.Press(Key.C);
        Assert.True(s.BoostItem.BoostIsActive);
        WaitFor(f, t.ItemsPanel, 20);
        f.Press(Key.Enter);
        f.Seconds(1.6);
        Assert.Equal(SceneNames.Map1, f.Session.ActiveSceneName);
    }

    [Fact]
    public void Escape_is_the_skip_button()
    {
        var f = Tutorial().Started();
        WaitFor(f, f.Parts.Tutorial!.JumpPanel);
        f.Press(Key.Escape);
        f.Frames(1);
        Assert.Equal(SceneNames.Map1, f.Session.ActiveSceneName);
        Assert.Equal(1, f.State.SaveScores.TutorialIsShown);
    }

    [Theory]
    [InlineData(0, SceneNames.Map1)]
    [InlineData(1, SceneNames.MainMenu)]
    [InlineData(2, SceneNames.Map2)]
    public void Skip_marks_the_tutorial_seen_and_goes_where_it_was_opened_for(int setting, string next)
    {
        var f = Tutorial(setting).Started();
        f.Seconds(2);
        f.Parts.Tutorial!.Skip();
        Assert.True(f.Parts.Tutorial.LoadingClock!.ActiveSelf);
        f.Frames(1);
        Assert.Equal(next, f.Session.ActiveSceneName);
        Assert.Equal(1, f.State.SaveScores.TutorialIsShown);
        Assert.Equal(1, f.Session.Settings.GetInt("TutorialIsShown"));
        // Only a replay from the settings is reset, so the next menu visit does not come back here.
        Assert.Equal(setting == 1 ? 0 : setting, f.State.SaveScores.SettingTutorial);
        if (setting == 1) Assert.Equal(0, f.Session.Settings.GetInt("SettingTutorial"));
        if (next != SceneNames.MainMenu)
        {
            f.Frames(2); // the new scene starts
            f.Started();
            Assert.False(f.State.Go.Tutorial); // the map that follows is a run, not a lesson
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tutorial_after_the_gift_lends_its_power_ups_and_takes_back_what_was_not_used_even_when_the_game_quits(bool quit)
    {
        var f = new RunFixture(SceneNames.Tutorial, profile: s =>
        {
            (s.SaveScores.TutorialIsShown, s.SaveScores.WolfNum, s.SaveScores.MagnetNum, s.SaveScores.BoostNum) = (0, 2, 0, 5);
        });
        f.Session.Settings.SetInt(DeviceSettings.TutorialGiftGiven, 1);
        f.Started();
        var p = f.State.SaveScores;
        Assert.Equal((3, 1, 6), (p.WolfNum, p.MagnetNum, p.BoostNum)); // the lessons still have one of each
        WaitFor(f, f.Parts.Tutorial!.JumpPanel);
        p.BoostNum -= 1; // as the boost lesson would
        if (quit) f.Session.NotifyQuitting();
        else f.Parts.Tutorial.Skip();
        f.Frames(1);
        Assert.Equal((2, 0, 5), (p.WolfNum, p.MagnetNum, p.BoostNum));
        if (quit) Assert.Equal((2, 0, 5), (SaveScores.ReadSaved(f.Session)!.WolfNum, SaveScores.ReadSaved(f.Session)!.MagnetNum, SaveScores.ReadSaved(f.Session)!.BoostNum));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pages_leave_LEFT_THIS_RUN_in_sight_and_the_closing_page_has_one_button(bool largerText)
    {
        var f = new RunFixture(SceneNames.Tutorial, profile: s => { s.SaveScores.TutorialIsShown = 0; s.Display.SetLargeText(largerText); }).Started();
        var t = f.Parts.Tutorial!;
        var caption = f.Scene.Find("WolfLimitCaption")!.GetComponent<Moonrun.Engine.UI.Text>()!;
        foreach (var page in new[] { t.JumpPanel, t.DoubleJumpPanel, t.FirePanel, t.WolfPanel, t.MagnetPanel, t.BoostPanel, t.ItemsPanel })
        {
            page!.Show();
            t.GameBTN!.Show();
            f.Frames(1);
            Assert.True(caption.IsShown);
            var box = page.Transform.Children[0].GameObject.GetComponent<Moonrun.Engine.UI.Stack>()!.ScreenRect;
            var over = box.Intersect(Moonrun.Engine.UI.LayoutCheck.Ink(caption));
            Assert.True(over.Width <= 0 || over.Height <= 0, $"{page.Name} covers LEFT THIS RUN");
            int buttons = f.Parts.Canvas.FocusOrder().Count;
            Assert.Equal(page == t.ItemsPanel ? 1 : 2, buttons);
            page.Hide();
        }
    }

    [Fact]
    public void A_loan_taken_back_on_leaving_the_tutorial_is_on_disk_at_once()
    {
        // Found by the monkey: a save during the lessons wrote the lent power-ups, and the file kept
        // them after they were taken back (a crash before the next save would have kept the loan).
        var f = new RunFixture(SceneNames.Tutorial, profile: s =>
        {
            (s.SaveScores.TutorialIsShown, s.SaveScores.WolfNum, s.SaveScores.MagnetNum, s.SaveScores.BoostNum) = (0, 2, 0, 5);
        });
        f.Session.Settings.SetInt(DeviceSettings.TutorialGiftGiven, 1);
        f.Started();
        WaitFor(f, f.Parts.Tutorial!.JumpPanel);
        SaveScores.SavedScore(f.Session, SaveScores.NoUpload, SaveStutus.None); // any save on the way, with the loan in hand
        Assert.Equal(6, SaveScores.ReadSaved(f.Session)!.BoostNum);
        f.Parts.Tutorial.Skip();
        f.Frames(1);
        var saved = SaveScores.ReadSaved(f.Session)!;
        Assert.Equal((2, 0, 5), (saved.WolfNum, saved.MagnetNum, saved.BoostNum));
    }
}
