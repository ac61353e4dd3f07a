/*
 * Polls the wheel's WinCount every frame and rewrites the prize box only when that count differs
 * from the one last shown. The winning entry comes from RandomSetItem.PrizeOn with the wheel's
 * itemNumber, and the name of its Prize object serves as the kind that selects picture and
 * wording. Only the pulse of the rays runs ahead of that check, since it has to change each frame
 * while they are shown.
 */
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Wheel;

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
    /// <summary>
    /// Starts at -1 so that a first Update with a WinCount of 0 still counts as a change and fills
    /// the box.
    /// </summary>
    private int shownWins = -1;
    private float spin;

    protected override void Update()
    {
        if (Wheel == null || Prizes == null) return;
        if (Rays != null && Rays.GameObject.ActiveSelf)
        {
            spin += Session.DeltaTime;
            // Alpha swings between 110 and 230 (170 ± 60), so the cast to byte cannot wrap.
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

    /// <summary>
    /// Only a count of exactly 1 takes the singular: Wolf with 1 gives WOLF, with 2 WOLVES. An
    /// unknown kind gives an empty string.
    /// </summary>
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
