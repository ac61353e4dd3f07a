/*
 * Checks larger text and reduced flashes by what they do to drawn scenes. The larger-text sweep
 * borrows the scene list and the walk of LayoutCheckTests, so a scene added there is covered here
 * too. The other tests switch the choice on a loaded run and read the effect from its live
 * objects.
 */
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Display;

public class AccessibilityTests
{
    public static TheoryData<string> SceneNames() => LayoutCheckTests.SceneNames();

    /// <summary>The same walk as the layout check, every scene and each dialog, with the larger text on.</summary>
    [Theory]
    [MemberData(nameof(SceneNames))]
    public void With_larger_text_every_scene_and_dialog_still_lays_out_cleanly(string name)
    {
        // The first callback turns the larger text on and the second confirms that the factor
        // reached the session; without it a sweep at normal size could pass unnoticed.
        var problems = LayoutCheckTests.Sweep(name, p => p.Display.SetLargeText(true),
            session => Assert.Equal(DisplayState.LargeTextFactor, TextScale.Of(session)));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Larger_text_draws_the_letters_larger()
    {
        var f = new RunFixture();
        var title = f.Scene.Find("PauseTitle", includeHidden: true)!.GetComponent<Text>()!;
        float normal = title.DrawnFontSize;
        f.State.Display.SetLargeText(true);
        Assert.Equal(normal * DisplayState.LargeTextFactor, title.DrawnFontSize, 3);
    }

    [Fact]
    public void Reduced_flashes_keep_a_denied_button_still_halve_bursts_and_draw_nothing_additive()
    {
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 0; s.Display.SetReduceFlashes(true); }).Started().QuietTrack();
        var wolf = f.Parts.Buttons["Wolf"];
        var at = wolf.Position;
        f.Press(Key.Z);                                                       // no wolf left: denied
        bool moved = false;
        // Movement is gathered over all 20 frames, because a shake may be back at its starting
        // place by the last one.
        for (int i = 0; i < 20; i++) { f.Frames(1); moved |= wolf.Position != at; }
        Assert.False(moved);

        var burst = f.Scene.Create("Burst").AddComponent(new ParticleEffect { Burst = 40, Rate = 0, Additive = true, PlayOnAwake = false });
        burst.Play();
        // Half of the 40 asked for.
        Assert.Equal(20, burst.AliveCount);
        var list = new RenderList();
        list.Build(f.Session);
        foreach (var c in list.Commands) Assert.False(c.Additive);

        f.State.Display.SetReduceFlashes(false);
        f.Press(Key.Z);
        // Here moved is still false from the check above, and the loop stops at the first
        // movement.
        for (int i = 0; i < 20 && !moved; i++) { f.Frames(1); moved |= wolf.Position != at; }
        Assert.True(moved);                                                   // and shakes again once the choice is off
    }
}
