using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// "Teaser": four seconds of the night castle rushing past and the runner leaping along the walls
/// with two lines of story, then the loading indicator and the run. Any key or click skips.
/// </summary>
public static class TeaserScene
{
    public const string Name = SceneNames.Teaser;
    public const float Length = 4f;

    public sealed class Parts
    {
        public TeaserToMap Teaser = null!;
        public TeaserPlay Play = null!;
        public LoadingIndicator Loading = null!;
    }

    public static void Build(Scene scene) => Compose(scene);

    public static Parts Compose(Scene scene)
    {
        var backdrop = MenuBackdrop.Build(scene, drift: 11f);
        var flow = Obj(scene, "TeaserFlow", 0, 0);
        flow.AddComponent<SaveScores>();
        var music = Sound(scene, flow, "TeaserMusic", RunArt.RunTheme, group: "Music", loop: true, tag: PauseMenu.AudioSourceTag);
        music.PlayOnAwake = true;
        var jump = Sound(scene, flow, "TeaserJump", RunArt.SndJump);

        var root = Obj(scene, "Canvas", 0, 0);
        root.AddComponent<Canvas>();
        var caption = Label(scene, root, "TeaserCaption", 0, 120, 1280, 80, "", 52, TextAlign.Center, bold: true, color: MainMenuScene.Gold);
        Label(scene, root, "TeaserSkip", 0, 660, 1260, 40, "Any key skips", 22, TextAlign.Right, color: MainMenuScene.Dim);
        var loading = new LoadingIndicator(root, null);
        var teaser = flow.AddComponent(new TeaserToMap { Loading = loading.Root });
        var play = flow.AddComponent(new TeaserPlay { Teaser = teaser, Caption = caption, Runner = backdrop.Runner, RunnerAnimator = backdrop.RunnerAnimator, JumpSound = jump });
        return new Parts { Teaser = teaser, Play = play, Loading = loading };
    }
}

/// <summary>The teaser's little story: two captions, two leaps, and <see cref="TeaserToMap.TeaserIsEnded"/> at the end.</summary>
public sealed class TeaserPlay : Component
{
    public static readonly string[] Captions = { "The castle never sleeps.", "Neither does the runner." };
    private static readonly float[] Leaps = { 1.0f, 2.6f };

    public TeaserToMap Teaser = null!;
    public Text Caption = null!;
    public GameObject Runner = null!;
    public Animator RunnerAnimator = null!;
    public AudioSource? JumpSound;
    private float t, baseY = float.NaN;
    private bool ended;

    protected override void Update()
    {
        t += Session.DeltaTime;
        if (float.IsNaN(baseY)) baseY = Runner.Transform.LocalPosition.Y;
        Caption.Value = t < 0.4f ? "" : t < 2.0f ? Captions[0] : Captions[1];
        // Two leaps along the wall: a parabola of 0.8 s each.
        float y = 0;
        foreach (float start in Leaps)
        {
            float k = (t - start) / 0.8f;
            if (k is > 0 and < 1) y = 3.2f * 4 * k * (1 - k);
            if (t - start is >= 0 and < 0.02f) { JumpSound?.Play(); RunnerAnimator.SetInteger(Art.CharacterAnimations.Parameter, 21); }
            if (t - start is >= 0.8f and < 0.82f) RunnerAnimator.SetInteger(Art.CharacterAnimations.Parameter, -1);
        }
        var p = Runner.Transform.LocalPosition;
        Runner.Transform.LocalPosition = p with { Y = baseY + y };
        if (!ended && t >= TeaserScene.Length) { ended = true; Teaser.TeaserIsEnded(); }
    }
}
