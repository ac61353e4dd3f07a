/*
 * Holds the shared colours as fields that are parsed once and cannot be reassigned, so the
 * parallel drawing jobs of ArtLibrary read the same values. Characters imports them with a static
 * using and writes the bare names; a member of the importing class with the same name would hide
 * the colour there. The strings carry red, green and blue, and translucency is added at the point
 * of painting with WithAlpha. Changing a value recolours whatever is painted from it.
 */
using Moonrun.Engine.Assets;

namespace Moonrun.Game.Scenes.Art;

/// <summary>The night-castle colours every picture is drawn from, so the game reads as one piece.</summary>
internal static class Palette
{
    /// <summary>
    /// Four steps that brighten towards the horizon, with red at 7, 27, 74 and 176; keep that order
    /// or a blend through them would show a band.
    /// </summary>
    public static readonly Rgba SkyTop = Rgba.Hex("#070920");
    public static readonly Rgba SkyMid = Rgba.Hex("#1b1646");
    public static readonly Rgba SkyLow = Rgba.Hex("#4a2a6e");
    public static readonly Rgba Horizon = Rgba.Hex("#b0557a");
    public static readonly Rgba Moon = Rgba.Hex("#fff4d6");
    public static readonly Rgba MoonGlow = Rgba.Hex("#ffe6a8");
    /// <summary>
    /// Castle layers darken as they come nearer, blue falling from 114 to 46 to 28 at NearStone,
    /// which separates the silhouettes by depth.
    /// </summary>
    public static readonly Rgba FarCastle = Rgba.Hex("#3a2f72");
    public static readonly Rgba MidCastle = Rgba.Hex("#15112e");
    public static readonly Rgba NearStone = Rgba.Hex("#0c0a1c");
    public static readonly Rgba Window = Rgba.Hex("#ffc45c");
    public static readonly Rgba Torch = Rgba.Hex("#ff8a3c");
    /// <summary>
    /// Base, shade and highlight of one hue, with red at 75, 44 and 125; shift the three together.
    /// </summary>
    public static readonly Rgba Stone = Rgba.Hex("#4b4670");
    public static readonly Rgba StoneDark = Rgba.Hex("#2c2848");
    public static readonly Rgba StoneLight = Rgba.Hex("#7d76a8");
    public static readonly Rgba Moss = Rgba.Hex("#3f8f6a");
    /// <summary>
    /// OutlineRunner lays this around the runner at 0.55 alpha, so it has to stay lighter than the
    /// cloak.
    /// </summary>
    public static readonly Rgba Rim = Rgba.Hex("#c9d6ff");

    /// <summary>
    /// Colours the torso and the near limbs, while CloakDark colours the far ones; the brightness
    /// gap between them is what tells the crossing legs apart.
    /// </summary>
    public static readonly Rgba Cloak = Rgba.Hex("#2f4f9a");
    public static readonly Rgba CloakDark = Rgba.Hex("#1f3370");
    public static readonly Rgba Skin = Rgba.Hex("#f3d5bd");
    public static readonly Rgba Hair = Rgba.Hex("#e9ecff");
    /// <summary>
    /// Also gives the belt, darkened by Scale(0.7f), so both change together.
    /// </summary>
    public static readonly Rgba Scarf = Rgba.Hex("#e23b55");
    public static readonly Rgba Boots = Rgba.Hex("#3a2330");
    public static readonly Rgba Gun = Rgba.Hex("#c8cde8");
    /// <summary>
    /// Muzzle glow of the runner's shot, painted beneath a white core.
    /// </summary>
    public static readonly Rgba Magic = Rgba.Hex("#7fe8ff");

    /// <summary>
    /// Body and near legs of the wolf; FurDark takes the far legs and ears, and FurLight the belly
    /// at 0.6 alpha.
    /// </summary>
    public static readonly Rgba Fur = Rgba.Hex("#525a86");
    public static readonly Rgba FurDark = Rgba.Hex("#343a5e");
    public static readonly Rgba FurLight = Rgba.Hex("#9aa3d0");
    /// <summary>
    /// Used twice per frame, as a soft glow at 0.8 alpha and as the solid eye on top.
    /// </summary>
    public static readonly Rgba WolfEye = Rgba.Hex("#ffe65a");

    public static readonly Rgba Bat = Rgba.Hex("#3b2456");
    public static readonly Rgba BatWing = Rgba.Hex("#5a3680");
    public static readonly Rgba EnemyEye = Rgba.Hex("#ff3a3a");
    public static readonly Rgba Ghost = Rgba.Hex("#9ff2c8");
    public static readonly Rgba GhostDark = Rgba.Hex("#4fb89a");

    public static readonly Rgba Cassette = Rgba.Hex("#ffb13b");
    public static readonly Rgba CassetteGlow = Rgba.Hex("#ffd27a");
    public static readonly Rgba Gold = Rgba.Hex("#ffcc33");
    public static readonly Rgba Silver = Rgba.Hex("#d6dcf0");
    public static readonly Rgba Bronze = Rgba.Hex("#d9884a");
    public static readonly Rgba Heart = Rgba.Hex("#ff4f6d");
    public static readonly Rgba Gem = Rgba.Hex("#5cf2ff");
    public static readonly Rgba Boost = Rgba.Hex("#ffe14d");
    public static readonly Rgba MagnetRed = Rgba.Hex("#ff4a4a");

    public static readonly Rgba Panel = Rgba.Hex("#1a1638");
    public static readonly Rgba PanelEdge = Rgba.Hex("#8c7cd6");
    /// <summary>
    /// Lighter than ButtonLow, red 111 against 60, so a blend from top to bottom looks lit from
    /// above.
    /// </summary>
    public static readonly Rgba ButtonTop = Rgba.Hex("#6f4fd0");
    public static readonly Rgba ButtonLow = Rgba.Hex("#3c2790");

    // Iron, bone and candlelight for the run's hazards and enemies.
    public static readonly Rgba Iron = Rgba.Hex("#4a4466");
    public static readonly Rgba IronDark = Rgba.Hex("#2a2640");
    public static readonly Rgba IronLight = Rgba.Hex("#8a84ad");
    public static readonly Rgba Steel = Rgba.Hex("#cfd4ea");
    public static readonly Rgba Danger = Rgba.Hex("#ff6b6b");
    public static readonly Rgba Wax = Rgba.Hex("#f1e7cf");
    public static readonly Rgba Flame = Rgba.Hex("#ffe7a0");
    public static readonly Rgba Bone = Rgba.Hex("#ece6d2");
    public static readonly Rgba BoneShade = Rgba.Hex("#b3aa92");
    public static readonly Rgba EnemyRim = Rgba.Hex("#ff9ad0");
    public static readonly Rgba Pumpkin = Rgba.Hex("#ff8a2a");
    public static readonly Rgba PumpkinDark = Rgba.Hex("#c2501a");
    public static readonly Rgba Vine = Rgba.Hex("#4f8a3a");
    public static readonly Rgba Earth = Rgba.Hex("#241c2e");

    // Level one's towers in cool moonlight; level two's on fire under a blood sky.
    public static readonly Rgba TowerBody = Rgba.Hex("#141c44");
    public static readonly Rgba TowerRoof = Rgba.Hex("#0f1536");
    public static readonly Rgba TowerRim = Rgba.Hex("#4a64b0");
    public static readonly Rgba Mist = Rgba.Hex("#33467e");
    /// <summary>
    /// Burning counterparts of the tower colours: nearly as dark, but with red above blue (26 and
    /// 18) where TowerBody has blue above red (68 and 20).
    /// </summary>
    public static readonly Rgba BurntBody = Rgba.Hex("#1a0912");
    public static readonly Rgba BurntRoof = Rgba.Hex("#12060c");
    public static readonly Rgba FireRim = Rgba.Hex("#ff7a3a");
    public static readonly Rgba Fire = Rgba.Hex("#ff4a1a");
    public static readonly Rgba Ember = Rgba.Hex("#ffb347");
    /// <summary>
    /// Mirrors the four sky steps in red, rising 10, 46, 78 and 138 while green and blue stay low.
    /// </summary>
    public static readonly Rgba BloodTop = Rgba.Hex("#0a0208");
    public static readonly Rgba BloodMid = Rgba.Hex("#2e0714");
    public static readonly Rgba BloodLow = Rgba.Hex("#4e0c1c");
    public static readonly Rgba BloodHorizon = Rgba.Hex("#8a2226");
    public static readonly Rgba BloodMoon = Rgba.Hex("#ff4a32");
}
