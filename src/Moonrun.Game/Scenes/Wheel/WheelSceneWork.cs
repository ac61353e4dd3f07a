using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Wheel;

// Scene work of the wheel of luck: pieces that make the wheel read well on screen and answer the
// keyboard. None of them decides anything about spins or prizes.

/// <summary>Keeps a picture on the turning wheel upright, so prize pictures read at any angle.</summary>
public sealed class KeepUpright : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}

/// <summary>
/// Moves a slice's number (an interface text) to follow a point on the turning wheel; the text
/// itself stays upright.
/// </summary>
public sealed class FollowOnCanvas : Component
{
    public Transform? Anchor;
    public Camera? Camera;

    protected override void LateUpdate()
    {
        if (Anchor == null || Camera == null || GetComponent<UIElement>() is not { } e) return;
        var at = Camera.WorldToCanvas(Anchor.Position);
        e.Position = at - e.Size * 0.5f;
    }
}

/// <summary>Lights the glow of a slice while its animator's "IsWin" is set, gently pulsing.</summary>
public sealed class SliceGlow : Component
{
    public Animator? Animator;
    public SpriteRenderer? Glow;
    private float t;

    protected override void Update()
    {
        if (Animator == null || Glow == null) return;
        bool on = Animator.GetBool(WheelScript.IsWin);
        Glow.Enabled = on;
        if (!on) { t = 0; return; }
        t += Session.DeltaTime;
        float k = 0.75f + 0.25f * MathF.Sin(t * 6f);
        Glow.Color = new Moonrun.Engine.Assets.Rgba(255, 255, 255, (byte)(255 * k));
    }
}

/// <summary>The rim's bulbs chase while the wheel turns and blink slowly at rest.</summary>
public sealed class RimLights : Component
{
    public SpriteRenderer? Rim;
    public WheelScript? Wheel;
    public string LitA = "wheel-rim-a", LitB = "wheel-rim-b";
    private float t;
    private bool phase;

    protected override void Update()
    {
        if (Rim == null) return;
        t += Session.DeltaTime;
        float period = Wheel is { spinning: true } ? 0.09f : 0.6f;
        if (t < period) return;
        t = 0;
        phase = !phase;
        Rim.SpriteName = phase ? LitB : LitA;
    }
}

/// <summary>
/// Shows what the wheel gave once it stops: the prize's picture, its count and name; before the
/// first win of the visit, what the wheel holds.
/// </summary>
public sealed class PrizeShow : Component
{
    public WheelScript? Wheel;
    public RandomSetItem? Prizes;
    public Text? Heading, Line;
    public Image? Picture, Rays;
    public GameObject? Kinds;
    private int shownWins = -1;
    private float spin;

    protected override void Update()
    {
        if (Wheel == null || Prizes == null) return;
        if (Rays != null && Rays.GameObject.ActiveSelf)
        {
            spin += Session.DeltaTime;
            Rays.Color = new Moonrun.Engine.Assets.Rgba(255, 255, 255, (byte)(170 + 60 * MathF.Sin(spin * 5f)));
        }
        if (Wheel.WinCount == shownWins) return;
        shownWins = Wheel.WinCount;
        var prize = shownWins > 0 ? Prizes.PrizeOn(Wheel.itemNumber) : null;
        bool won = prize?.Prize != null;
        Kinds?.SetActive(!won);
        Picture?.GameObject.SetActive(won);
        Rays?.GameObject.SetActive(won);
        if (Heading != null) Heading.Value = won ? "YOU WON!" : "SPIN TO WIN";
        if (!won)
        {
            if (Line != null) Line.Value = "Gems, power-ups, cassettes";
            return;
        }
        if (Picture != null) Picture.SpriteName = WheelPrizes.Picture(prize!.Prize!.Name);
        if (Line != null) Line.Value = "+" + NumberText.Of(prize!.NumbersText) + " " + KindName(prize.Prize!.Name, prize.NumbersText);
    }

    public static string KindName(string kind, int count) => (kind, count == 1) switch
    {
        (RandomSetItem.Gem, true) => "GEM", (RandomSetItem.Gem, false) => "GEMS",
        (RandomSetItem.Wolf, true) => "WOLF", (RandomSetItem.Wolf, false) => "WOLVES",
        (RandomSetItem.Cassette, true) => "CASSETTE", (RandomSetItem.Cassette, false) => "CASSETTES",
        (RandomSetItem.Heart, true) => "HEART", (RandomSetItem.Heart, false) => "HEARTS",
        (RandomSetItem.Boost, true) => "BOOST", (RandomSetItem.Boost, false) => "BOOSTS",
        (RandomSetItem.Magnet, true) => "MAGNET", (RandomSetItem.Magnet, false) => "MAGNETS",
        _ => "",
    };
}

/// <summary>Greys the spin buttons while the wheel turns, so a press visibly does nothing.</summary>
public sealed class SpinButtonsLook : Component
{
    public WheelScript? Wheel;
    public Button? Spin, Retry;

    protected override void Update()
    {
        if (Wheel == null) return;
        bool idle = !Wheel.Busy;
        if (Spin != null) Spin.Interactable = idle;
        if (Retry != null) Retry.Interactable = idle;
    }
}

/// <summary>Back to the main menu: saves first (a spin's prize is already saved as it lands).</summary>
public sealed class WheelBackToMenu : GameComponent
{
    public AudioSource? ButtonSound;

    public void LoadMenu()
    {
        ButtonSound?.Play();
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.None);
        if (Session.HasScene(SceneNames.MainMenu)) Session.LoadScene(SceneNames.MainMenu);
    }
}

/// <summary>
/// Space or Enter spins whatever has the focus: with no control focused (the spin button just
/// changed into the paid one) it presses the spin button that is shown, and focuses it for next
/// time. Keys the interface used this frame are left alone.
/// </summary>
public sealed class WheelKeys : Component
{
    public Canvas? Canvas;
    public Button? Spin, Retry;

    protected override void Update()
    {
        if (Canvas == null || Canvas.TopDialog != null) return;
        var shown = Spin is { IsShown: true } ? Spin : Retry is { IsShown: true } ? Retry : null;
        if (shown == null) return;
        var input = Session.Input;
        bool space = input.GetKeyDown(Key.Space) && !Canvas.Consumed(Key.Space);
        bool enter = input.GetKeyDown(Key.Enter) && !Canvas.Consumed(Key.Enter);
        if (Canvas.Focused == null) Canvas.Focus(shown);
        if (space || enter) shown.Press();
    }
}
