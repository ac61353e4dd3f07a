using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementToastTests
{
    private static AchievementToasts Toasts(RunFixture f) => f.Scene.FindObjectOfType<AchievementToaster>()!.Toasts;

    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static bool Shown(AchievementToasts t, int lane) => t.Toast[lane].GameObject.ActiveInHierarchy;

    /// <summary>Every control of the run the player may press, and the score figures.</summary>
    private static List<UIElement> RunControls(RunFixture f)
    {
        var all = new List<UIElement>();
        foreach (var b in f.Parts.Buttons.Values) all.Add(b);
        all.Add(f.Scene.Find("HudFigures", includeHidden: true)!.GetComponent<UIElement>()!);
        return all;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Earned_achievements_pop_up_in_two_lanes_the_rest_wait_and_none_covers_a_control_of_the_run(bool largeText)
    {
        var f = new RunFixture(profile: s => s.Display.SetLargeText(largeText)).Started().QuietTrack();
        var t = Toasts(f);
        Assert.False(Shown(t, 0));
        // Three at once: score 100 and 250, and 150 without a revive.
        f.State.HUDScores.ScoreCounter = 260;
        f.Frames(3);
        Assert.True(Shown(t, 0) && Shown(t, 1));
        Assert.Equal("ACHIEVEMENT · WARMING UP", t.Title[0].Value);
        Assert.Equal("ACHIEVEMENT · GETTING THERE", t.Title[1].Value);
        Assert.Equal("Score 100 in one run · 10 gems for an account", t.Pay[0].Value);
        foreach (var control in RunControls(f))
            for (int lane = 0; lane < AchievementToasts.Lanes; lane++)
                Assert.False(control.IsShown && Overlap(control.ScreenRect, t.Toast[lane].ScreenRect),
                    $"lane {lane} {t.Toast[lane].ScreenRect} covers {control.GameObject.Name} {control.ScreenRect}");
        Assert.False(Overlap(t.Toast[0].ScreenRect, t.Toast[1].ScreenRect));
        Assert.True(t.Toast[1].ScreenRect.Bottom < 240, "above the start banner");
        var problems = LayoutCheck.Run(f.Session, f.Input);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        f.Seconds(AchievementToaster.ShowSeconds);
        Assert.True(Shown(t, 0));                    // the third has taken the first free lane
        Assert.Equal("ACHIEVEMENT · NO SECOND CHANCES", t.Title[0].Value);
        Assert.False(Shown(t, 1));
        f.Seconds(AchievementToaster.ShowSeconds);
        Assert.False(Shown(t, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_earned_at_the_end_of_the_run_shows_over_the_score_screen_beside_its_box(bool largeText)
    {
        var f = new RunFixture(profile: s => s.Display.SetLargeText(largeText)).Started().QuietTrack();
        var p = f.State.SaveScores;
        (p.UserID, p.Nikname, p.IsLoggedIn) = (4, "Finisher", 1);
        var t = Toasts(f);
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(1.2);
        Assert.False(Shown(t, 0));                    // kept for the score screen, which comes after 1.5 s
        f.Seconds(0.4);
        f.Frames(2);
        var box = f.Scene.Find("GameOverPanel", includeHidden: true)!;
        Assert.True(box.ActiveInHierarchy);
        Assert.True(Shown(t, 0));
        Assert.Equal("ACHIEVEMENT · FIRST STEPS", t.Title[0].Value);
        Assert.Equal("Finish a run · +10 gems", t.Pay[0].Value);
        var stacks = new List<Stack>();
        box.GetComponentsInChildren(stacks);
        var scoreBox = stacks.First(s => s.GameObject.Transform.Parent?.GameObject == box).ScreenRect;
        Assert.False(Overlap(scoreBox, t.Toast[0].ScreenRect), $"{scoreBox} and {t.Toast[0].ScreenRect}");
        foreach (var control in RunControls(f)) Assert.False(Overlap(control.ScreenRect, t.Toast[0].ScreenRect), control.GameObject.Name);
        var problems = LayoutCheck.Run(f.Session, f.Input);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        f.Seconds(AchievementToaster.ShowSeconds - 0.2);
        Assert.True(Shown(t, 0));                     // its whole time on the score screen
        f.Seconds(0.3);
        Assert.False(Shown(t, 0));
    }
}
