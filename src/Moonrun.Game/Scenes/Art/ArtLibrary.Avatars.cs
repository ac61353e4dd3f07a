using Moonrun.Engine.Assets;
using static Moonrun.Game.Scenes.Art.Palette;

namespace Moonrun.Game.Scenes.Art;

/// <summary>
/// The 70 player portraits "AVT1" … "AVT70": a bust on a night backdrop inside a frame whose metal
/// tells the price tier. The free nine are townsfolk; the dearer ones are the castle's night
/// creatures, masks and royalty. Each picture is a row of the table below, so no two share the
/// same creature, backdrop and headwear, and they stay readable at leaderboard-row size.
/// </summary>
public static partial class ArtLibrary
{
    public const int AvatarSize = 128;

    /// <summary>The picture name of avatar n.</summary>
    public static string AvatarName(int n) => "AVT" + n;

    private enum Kind { Human, Vampire, Wolf, Skeleton, Ghost, Pumpkin, Mummy, Zombie, Bat, Cat, Owl, Raven, Stitched, Imp, Knight, Plague, Hooded, Gargoyle }
    private enum Hair { None, Short, Long, Spiky, Bun, Swept, Curly, Mohawk, Braids, Bob, Slick, Messy }
    private enum Hat { None, Witch, TopHat, Crown, Tricorn, Horns, Beanie, Bandana, Tiara, Bow, Antlers, Hood }
    private enum Extra { None, Scarf, Collar, Eyepatch, Scar, Glasses, Beard, Moustache, Bowtie, Mask, Earring, Freckles }

    /// <summary>Backdrops: top and bottom colours of the gradient behind the bust.</summary>
    private static readonly (Rgba Top, Rgba Low)[] Backdrops =
    [
        (Rgba.Hex("#15123c"), Rgba.Hex("#4a2a6e")), // 0 night
        (Rgba.Hex("#2e0714"), Rgba.Hex("#9a2a2e")), // 1 blood
        (Rgba.Hex("#0c2620"), Rgba.Hex("#2f7a58")), // 2 moss
        (Rgba.Hex("#0b1d3e"), Rgba.Hex("#3f86c8")), // 3 ice
        (Rgba.Hex("#2a1006"), Rgba.Hex("#c0621e")), // 4 ember
        (Rgba.Hex("#2a0e2a"), Rgba.Hex("#c05a8a")), // 5 rose
        (Rgba.Hex("#2a1e06"), Rgba.Hex("#d0a030")), // 6 gold
        (Rgba.Hex("#1a0a3a"), Rgba.Hex("#8a44e0")), // 7 violet
        (Rgba.Hex("#06262c"), Rgba.Hex("#1f9a96")), // 8 teal
        (Rgba.Hex("#17171f"), Rgba.Hex("#60607a")), // 9 ash
    ];

    private readonly record struct Look(Kind Kind, int Backdrop, string Main, Hair Hair = Hair.None, string HairColour = "#2a1c1c",
        Hat Hat = Hat.None, string HatColour = "#2a2240", Extra Extra = Extra.None, string Clothes = "#2f4f9a", string Eyes = "#1a1433");

    // One row per avatar, 1 to 70.
    private static readonly Look[] Looks =
    [
        // 1..9: free townsfolk.
        new(Kind.Human, 0, "#f3d5bd", Hair.Swept, "#e9ecff", Extra: Extra.Scarf, Clothes: "#2f4f9a"),
        new(Kind.Human, 8, "#8d5a3b", Hair.Curly, "#1c1414", Clothes: "#1f7a7a", Eyes: "#3a2414"),
        new(Kind.Human, 5, "#f0c8a0", Hair.Long, "#c8402a", Hat.Bow, "#3fbf6a", Clothes: "#6a3aa8"),
        new(Kind.Human, 2, "#c58c5c", Hair.Short, "#4a2c18", Hat.Beanie, "#ffcf3a", Clothes: "#3a7a3a"),
        new(Kind.Human, 7, "#f3d5bd", Hair.Bun, "#f4d46a", Extra: Extra.Glasses, Clothes: "#b0406a", Eyes: "#2a5a9a"),
        new(Kind.Human, 4, "#6b4128", Hair.Mohawk, "#b04ae0", Extra: Extra.Earring, Clothes: "#3a3a4a"),
        new(Kind.Human, 3, "#e8b894", Hair.Spiky, "#3a7ae0", Hat.Bandana, "#e23b55", Clothes: "#1f3370"),
        new(Kind.Human, 6, "#f7dcc8", Hair.Braids, "#1c1420", Extra: Extra.Freckles, Clothes: "#a0602a", Eyes: "#3a6a2a"),
        new(Kind.Human, 9, "#a06a48", Hair.Short, "#c8c8d0", Extra: Extra.Beard, Clothes: "#5a3a2a"),
        // 10..31: 140 cassettes.
        new(Kind.Human, 2, "#bfe0a0", Hair.Long, "#141018", Hat.Witch, "#4a2a7a", Clothes: "#2a1a3a", Eyes: "#c02a6a"),
        new(Kind.Pumpkin, 4, "#ff8a2a", Clothes: "#3a2a1a"),
        new(Kind.Skeleton, 0, "#ece6d2", Clothes: "#2a2640"),
        new(Kind.Ghost, 8, "#c8fae0"),
        new(Kind.Cat, 7, "#1c1826", Eyes: "#7aff6a", Clothes: "#1c1826"),
        new(Kind.Bat, 1, "#3b2456", Eyes: "#ff3a3a", Clothes: "#2a1840"),
        new(Kind.Human, 3, "#e0a878", Hair.None, Hat: Hat.Tricorn, HatColour: "#1c1420", Extra: Extra.Eyepatch, Clothes: "#8a1a2a"),
        new(Kind.Human, 5, "#f3d5bd", Hair.Short, "#1c1414", Hat.TopHat, "#1c1420", Extra.Moustache, Clothes: "#2a2a3a"),
        new(Kind.Zombie, 9, "#9ac07a", Hair.Messy, "#2a3a1a", Extra: Extra.Scar, Clothes: "#4a4a6a", Eyes: "#f0f0d0"),
        new(Kind.Owl, 6, "#8a6440", Eyes: "#ffb020", Clothes: "#6a4a2a"),
        new(Kind.Raven, 3, "#1a1a2a", Eyes: "#ffe65a", Clothes: "#1a1a2a"),
        new(Kind.Wolf, 0, "#7a82a8", Eyes: "#ffe65a", Clothes: "#343a5e"),
        new(Kind.Human, 7, "#f3d5bd", Hair.Long, "#f4c84a", Hat.Tiara, "#ffcc33", Clothes: "#d05a9a", Eyes: "#2a6ab0"),
        new(Kind.Mummy, 4, "#e6d8b0", Eyes: "#7fe8ff", Clothes: "#b0a070"),
        new(Kind.Human, 8, "#f0c8a0", Hair.Curly, "#e0702a", Hat.Beanie, "#3a6ae0", Extra.Freckles, Clothes: "#e0a03a"),
        new(Kind.Imp, 1, "#e04a3a", Eyes: "#ffe65a", Clothes: "#3a1a1a"),
        new(Kind.Human, 2, "#e8b894", Hair.Short, "#6a3a1a", Hat.Hood, "#3a7a2a", Clothes: "#3a7a2a"),
        new(Kind.Cat, 8, "#e08a3a", Eyes: "#3ae0a0", Clothes: "#c0702a"),
        new(Kind.Skeleton, 6, "#ece6d2", Hat: Hat.Crown, HatColour: "#ffcc33", Clothes: "#6a1a3a"),
        new(Kind.Ghost, 5, "#f0f4ff", Hat: Hat.Bow, HatColour: "#ff5a9a"),
        new(Kind.Human, 3, "#c58c5c", Hair.Bob, "#ff8ac8", Extra: Extra.Glasses, Clothes: "#2a8a9a"),
        new(Kind.Pumpkin, 7, "#ffa23a", Hat: Hat.Witch, HatColour: "#1c1430", Clothes: "#2a1a3a"),
        // 32..46: 300 cassettes, masks and hoods.
        new(Kind.Knight, 1, "#b8bed8", HatColour: "#e23b55", Clothes: "#4a4466", Eyes: "#7fe8ff"),
        new(Kind.Plague, 9, "#ece2c8", HatColour: "#1c1a24", Clothes: "#24222e"),
        new(Kind.Hooded, 7, "#3a2a6a", Eyes: "#7fe8ff", Clothes: "#3a2a6a"),
        new(Kind.Human, 5, "#f3d5bd", Hair.Long, "#141018", Extra: Extra.Mask, HatColour: "#ffcc33", Clothes: "#6a1a3a", Eyes: "#2a1a3a"),
        new(Kind.Vampire, 0, "#e8e4f4", Hair.Slick, "#141018", Extra: Extra.Collar, HatColour: "#c0102a", Clothes: "#141018", Eyes: "#ff2a3a"),
        new(Kind.Stitched, 2, "#8ab87a", Hair.Short, "#141414", Clothes: "#3a3a2a", Eyes: "#f0e060"),
        new(Kind.Gargoyle, 3, "#7a7890", Eyes: "#ff7a3a", Clothes: "#5a5870"),
        new(Kind.Wolf, 4, "#8a5a3a", Hat: Hat.Bandana, HatColour: "#2a6ae0", Eyes: "#ffe65a", Clothes: "#5a3a2a"),
        new(Kind.Knight, 0, "#e8c050", HatColour: "#3a7ae0", Clothes: "#8a6a2a", Eyes: "#ffe65a"),
        new(Kind.Hooded, 4, "#7a1a1a", Eyes: "#ffcc33", Clothes: "#7a1a1a"),
        new(Kind.Vampire, 7, "#f0eaf8", Hair.Long, "#f0f0ff", Hat.Tiara, "#d6dcf0", Extra.Collar, Clothes: "#3a1a5a", Eyes: "#c02aff"),
        new(Kind.Mummy, 6, "#e0cc98", Hat: Hat.Crown, HatColour: "#3a7ae0", Eyes: "#ffe65a", Clothes: "#3a7ae0"),
        new(Kind.Owl, 3, "#e8ecf4", Eyes: "#ffd02a", Clothes: "#b0b8d0"),
        new(Kind.Raven, 5, "#1c1a2c", Hat: Hat.TopHat, HatColour: "#141018", Eyes: "#ff3a3a", Clothes: "#1c1a2c"),
        new(Kind.Bat, 8, "#e8e0f0", Eyes: "#ff4a8a", Clothes: "#b0a0c0"),
        // 47..49: for gems.
        new(Kind.Human, 3, "#cfe0ff", Hair.Long, "#f4f8ff", Hat.Crown, "#5cf2ff", Clothes: "#2a4aa0", Eyes: "#3a7ae0"),
        new(Kind.Wolf, 6, "#2a2a3a", Hat: Hat.Crown, HatColour: "#ffcc33", Eyes: "#ff3a3a", Clothes: "#1a1a2a"),
        new(Kind.Vampire, 1, "#e8e0f0", Hair.Slick, "#2a1a2a", Hat.Crown, "#ffcc33", Extra.Collar, Clothes: "#2a0a14", Eyes: "#ff2a3a"),
        // 50..59: 5000 cassettes.
        new(Kind.Skeleton, 7, "#d8e0ff", Hat: Hat.Hood, HatColour: "#3a1a6a", Clothes: "#3a1a6a", Eyes: "#7fe8ff"),
        new(Kind.Pumpkin, 1, "#ff6a1a", Hat: Hat.TopHat, HatColour: "#141018", Clothes: "#141018", Eyes: "#9aff5a"),
        new(Kind.Ghost, 0, "#dce8ff", Hair.Long, "#f0f4ff", Eyes: "#2a1a4a"),
        new(Kind.Imp, 4, "#8a1a2a", Hat: Hat.Horns, HatColour: "#2a1a1a", Eyes: "#ffcc33", Clothes: "#2a0a0a"),
        new(Kind.Knight, 9, "#3a3848", HatColour: "#141018", Clothes: "#24222e", Eyes: "#ff3a3a"),
        new(Kind.Human, 3, "#d8ecff", Hair.Long, "#ffffff", Hat.Witch, "#6ab0ff", Clothes: "#2a6ab0", Eyes: "#2a9aff"),
        new(Kind.Owl, 7, "#d0a030", Eyes: "#ff5a2a", Clothes: "#8a6a1a"),
        new(Kind.Cat, 5, "#2a1a3a", Hat: Hat.Crown, HatColour: "#ffcc33", Eyes: "#ffcc33", Clothes: "#2a1a3a"),
        new(Kind.Gargoyle, 2, "#6a7a5a", Hat: Hat.Horns, HatColour: "#3a4a2a", Eyes: "#ff3a3a", Clothes: "#4a5a3a"),
        new(Kind.Plague, 6, "#f4e8c0", HatColour: "#3a2a14", Clothes: "#3a2a14", Eyes: "#ffcc33"),
        // 60..63: 2500 cassettes.
        new(Kind.Zombie, 8, "#8ab0a0", Hair.Messy, "#1c2a2a", Hat.Tricorn, "#1c1420", Extra.Eyepatch, Clothes: "#5a2a1a", Eyes: "#f0f0d0"),
        new(Kind.Wolf, 3, "#e8ecf8", Extra: Extra.Scarf, Eyes: "#3a9aff", Clothes: "#b0b8d8"),
        new(Kind.Mummy, 7, "#d8d0c0", Extra: Extra.Scarf, Eyes: "#ff3a6a", Clothes: "#a09880"),
        new(Kind.Hooded, 2, "#1f4a2a", Hat: Hat.Antlers, HatColour: "#c8a878", Eyes: "#9aff5a", Clothes: "#1f4a2a"),
        // 64..70: 1000 cassettes.
        new(Kind.Vampire, 5, "#ece6f4", Hair.Slick, "#3a1a2a", Hat.TopHat, "#1c1018", Extra.Collar, Clothes: "#1c1018", Eyes: "#ff2a3a"),
        new(Kind.Stitched, 3, "#9ac0a0", Hair.Short, "#1a1a1a", Extra: Extra.Bowtie, HatColour: "#e23b55", Clothes: "#2a2a3a", Eyes: "#f0e060"),
        new(Kind.Bat, 6, "#4a2a1a", Hat: Hat.Crown, HatColour: "#ffcc33", Eyes: "#ffcc33", Clothes: "#3a1a0a"),
        new(Kind.Imp, 2, "#5aa03a", Hat: Hat.Bandana, HatColour: "#a02a2a", Eyes: "#ff3a3a", Clothes: "#3a2a1a"),
        new(Kind.Skeleton, 8, "#f0ead8", Hat: Hat.Witch, HatColour: "#1f6a8a", Clothes: "#1f3a4a", Eyes: "#9aff5a"),
        new(Kind.Ghost, 7, "#e8f0ff", Hat: Hat.TopHat, HatColour: "#141018"),
        new(Kind.Raven, 1, "#16141e", Hat: Hat.Crown, HatColour: "#ffcc33", Eyes: "#ffcc33", Clothes: "#16141e"),
    ];

    /// <summary>The frame's metal by price tier: iron, bronze, silver, gem blue, gold; the 2500 and 1000 tiers in rose gold and copper.</summary>
    private static Rgba AvatarFrame(int n) => n switch
    {
        <= 9 => StoneLight,
        <= 31 => Bronze,
        <= 46 => Silver,
        <= 49 => Gem,
        <= 59 => Gold,
        <= 63 => Rgba.Hex("#ff9ab0"),
        _ => Rgba.Hex("#e08a5a"),
    };

    private static List<object> AvatarPortraits()
    {
        var sprites = new Sprite[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            int n = i;
            sprites[n] = Single(AvatarName(n + 1), AvatarSize, AvatarSize, p => Portrait(p, n + 1, Looks[n]));
        }
        return new List<object>(sprites);
    }

    private static void Portrait(Painter p, int n, Look look)
    {
        const float S = AvatarSize, R = 24;
        var (top, low) = Backdrops[look.Backdrop];
        p.ShadeSdf(0, 0, S, S, (x, y) => Sdf.RoundBox(x, y, 1, 1, S - 2, S - 2, R), (_, y) => Rgba.Lerp(top, low, y / S));
        // A crescent and a few stars, placed by the avatar's number.
        for (int k = 0; k < 7; k++)
            p.FillCircle(10 + Noise.Hash(n, k, 71) * 108, 8 + Noise.Hash(n, k, 72) * 50, 0.6f + Noise.Hash(n, k, 73) * 1.1f, Rgba.White.WithAlpha(0.7f));
        p.RadialGlow(24, 22, 22, MoonGlow.WithAlpha(0.25f));
        p.FillCircle(24, 22, 10, Moon.WithAlpha(0.9f));
        p.FillCircle(29, 18, 9, Rgba.Lerp(top, low, 18 / S));

        var figure = new TextureData("figure", AvatarSize, AvatarSize);
        var f = new Painter(figure);
        Bust(f, look);
        f.Outline(2f, Rim.WithAlpha(0.6f));
        p.Stamp(figure, 0, 0);

        // Keep the bust inside the rounded corners, then ring it with the tier's frame.
        ClipToRoundBox(p.Target, 1, 1, S - 2, S - 2, R);
        var frame = AvatarFrame(n);
        p.FillSdf(0, 0, S, S, (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 3, 3, S - 6, S - 6, R - 2)) - 2.5f, frame);
        p.FillSdf(0, 0, S, S, (x, y) => MathF.Abs(Sdf.RoundBox(x, y, 6, 6, S - 12, S - 12, R - 5)) - 0.6f, frame.WithAlpha(0.45f));
    }

    private static void ClipToRoundBox(TextureData t, float x, float y, float w, float h, float r)
    {
        for (int py = 0; py < t.Height; py++)
            for (int px = 0; px < t.Width; px++)
            {
                float cover = Math.Clamp(0.5f - Sdf.RoundBox(px + 0.5f, py + 0.5f, x, y, w, h, r), 0, 1);
                if (cover >= 1) continue;
                int i = (py * t.Width + px) * 4 + 3;
                t.Pixels[i] = (byte)(t.Pixels[i] * cover);
            }
    }

    // ---- the bust --------------------------------------------------------------------------------

    private static void Bust(Painter p, Look l)
    {
        var main = Rgba.Hex(l.Main);
        var hair = Rgba.Hex(l.HairColour);
        var hat = Rgba.Hex(l.HatColour);
        var clothes = Rgba.Hex(l.Clothes);
        var eyes = Rgba.Hex(l.Eyes);

        if (l.Kind != Kind.Ghost)
        {
            if (l.Kind == Kind.Gargoyle) Wings(p, main.Scale(0.7f));
            if (l.Extra == Extra.Collar) Collar(p, clothes, hat);
            p.FillEllipse(64, 132, 44, 36, clothes);
            p.FillEllipse(64, 126, 30, 20, clothes.Scale(1.15f));
            if (l.Kind is Kind.Human or Kind.Vampire or Kind.Zombie or Kind.Stitched or Kind.Imp)
                p.FillRoundRect(56, 80, 16, 20, 6, main.Scale(0.82f));
        }
        if (l.Hat == Hat.Hood) HoodBack(p, hat);
        HairBack(p, l.Hair, hair);

        switch (l.Kind)
        {
            case Kind.Human: HumanFace(p, main, eyes, l.Hair, hair); break;
            case Kind.Vampire: HumanFace(p, main, eyes, l.Hair, hair, fangs: true); break;
            case Kind.Zombie: ZombieFace(p, main, eyes, l.Hair, hair); break;
            case Kind.Stitched: StitchedFace(p, main, eyes, hair); break;
            case Kind.Wolf: WolfFace(p, main, eyes); break;
            case Kind.Skeleton: SkullFace(p, main, eyes); break;
            case Kind.Ghost: GhostFace(p, main, eyes, l.Hair, hair); break;
            case Kind.Pumpkin: PumpkinFace(p, main, eyes == Rgba.Hex("#1a1433") ? Flame : eyes); break;
            case Kind.Mummy: MummyFace(p, main, eyes); break;
            case Kind.Bat: BatHead(p, main, eyes); break;
            case Kind.Cat: CatHead(p, main, eyes); break;
            case Kind.Owl: OwlHead(p, main, eyes); break;
            case Kind.Raven: RavenHead(p, main, eyes); break;
            case Kind.Imp: ImpFace(p, main, eyes); break;
            case Kind.Knight: KnightHelm(p, main, hat, eyes); break;
            case Kind.Plague: PlagueMask(p, main, hat, eyes); break;
            case Kind.Hooded: HoodedFace(p, main, eyes); break;
            case Kind.Gargoyle: GargoyleHead(p, main, eyes); break;
        }

        Accessory(p, l.Extra, hat, main, eyes);
        Headwear(p, l.Hat, hat);
    }

    private static readonly Rgba Ink = Rgba.Hex("#1a1433");
    private static readonly Rgba Lips = Rgba.Hex("#9a3a4a");

    private static void Eyes(Painter p, float y, Rgba iris, float spread = 10, float size = 1)
    {
        foreach (float x in new[] { 64 - spread, 64 + spread })
        {
            p.FillEllipse(x, y, 5.2f * size, 4.4f * size, Rgba.White);
            p.FillCircle(x, y + 0.3f, 3.2f * size, iris);
            p.FillCircle(x, y + 0.3f, 1.5f * size, Ink);
            p.FillCircle(x + 1.2f, y - 1.2f, 0.9f * size, Rgba.White);
        }
    }

    private static void GlowEyes(Painter p, float y, Rgba c, float spread = 10, float r = 4)
    {
        foreach (float x in new[] { 64 - spread, 64 + spread })
        {
            p.RadialGlow(x, y, r * 3.2f, c.WithAlpha(0.45f));
            p.FillEllipse(x, y, r, r * 0.75f, c);
            p.FillCircle(x, y, r * 0.35f, Rgba.White);
        }
    }

    private static void HumanFace(Painter p, Rgba skin, Rgba eyes, Hair hair, Rgba hairColour, bool fangs = false)
    {
        p.FillCircle(38, 62, 5.5f, skin.Scale(0.9f));
        p.FillCircle(90, 62, 5.5f, skin.Scale(0.9f));
        if (fangs) { p.FillPolygon(skin.Scale(0.9f), 34, 56, 40, 58, 38, 68); p.FillPolygon(skin.Scale(0.9f), 94, 56, 88, 58, 90, 68); }
        p.FillEllipse(64, 60, 25, 28, skin);
        p.FillEllipse(64, 80, 14, 6, skin.Scale(0.95f));
        HairFront(p, hair, hairColour);
        if (fangs) GlowEyes(p, 62, eyes, 10, 3.6f);
        else Eyes(p, 62, eyes);
        var brow = hair == Hair.None ? skin.Scale(0.55f) : hairColour.Scale(0.8f);
        p.FillCapsule(49, 53, 58, 52, 1.6f, brow);
        p.FillCapsule(70, 52, 79, 53, 1.6f, brow);
        p.FillEllipse(64, 69, 2.6f, 2f, skin.Scale(0.82f));
        p.FillCapsule(58, 77, 70, 77, 1.8f, Lips);
        if (fangs)
        {
            p.FillPolygon(Rgba.White, 59, 78, 62, 78, 60.5f, 83);
            p.FillPolygon(Rgba.White, 66, 78, 69, 78, 67.5f, 83);
        }
        else
        {
            p.FillCircle(50, 72, 4, Heart.WithAlpha(0.22f));
            p.FillCircle(78, 72, 4, Heart.WithAlpha(0.22f));
        }
    }

    private static void ZombieFace(Painter p, Rgba skin, Rgba eyes, Hair hair, Rgba hairColour)
    {
        p.FillCircle(39, 64, 5, skin.Scale(0.85f));
        p.FillEllipse(64, 61, 25, 28, skin);
        p.FillEllipse(56, 72, 8, 5, skin.Scale(0.85f));
        HairFront(p, hair, hairColour);
        // Uneven eyes: one wide and blank, one a pin-prick.
        p.FillCircle(54, 60, 6, eyes);
        p.FillCircle(54, 60, 1.5f, Ink);
        p.FillCircle(75, 62, 4, eyes.Scale(0.9f));
        p.FillCircle(75, 62, 1.2f, Ink);
        p.FillPolygon(Rgba.Hex("#3a1a1a"), 54, 76, 74, 75, 70, 82, 58, 82);
        for (int k = 0; k < 4; k++) p.FillRect(57 + k * 4, 76, 2.2f, 3, Bone);
    }

    private static void StitchedFace(Painter p, Rgba skin, Rgba eyes, Rgba hair)
    {
        p.FillRoundRect(36, 32, 56, 56, 12, skin);
        p.FillRoundRect(34, 28, 60, 14, 4, hair);
        for (int k = 0; k < 6; k++) p.FillRect(37 + k * 10, 40, 6, 6 + (k % 2) * 3, hair);
        // Bolts in the neck, a stitched scar over the brow.
        p.FillRoundRect(44, 84, 8, 8, 2, Steel);
        p.FillRoundRect(76, 84, 8, 8, 2, Steel);
        p.FillCapsule(46, 49, 76, 47, 1.2f, Ink);
        for (int k = 0; k < 5; k++) p.FillCapsule(49 + k * 6, 45, 49 + k * 6, 51, 0.9f, Ink);
        p.FillRoundRect(48, 56, 12, 8, 3, Ink);
        p.FillRoundRect(68, 56, 12, 8, 3, Ink);
        p.FillCircle(54, 60, 2.4f, eyes);
        p.FillCircle(74, 60, 2.4f, eyes);
        p.FillCapsule(54, 77, 74, 77, 1.6f, Ink);
    }

    private static void WolfFace(Painter p, Rgba fur, Rgba eyes)
    {
        var light = Rgba.Lerp(fur, Rgba.White, 0.45f);
        var dark = fur.Scale(0.65f);
        p.FillPolygon(dark, 38, 50, 42, 18, 58, 40);
        p.FillPolygon(dark, 90, 50, 86, 18, 70, 40);
        p.FillPolygon(Rgba.Hex("#ff9ab0").WithAlpha(0.5f), 42, 44, 44, 26, 53, 40);
        p.FillPolygon(Rgba.Hex("#ff9ab0").WithAlpha(0.5f), 86, 44, 84, 26, 75, 40);
        p.FillEllipse(64, 60, 28, 26, fur);
        // Ruff of fur at the cheeks.
        p.FillPolygon(fur, 36, 56, 30, 76, 42, 72, 40, 84, 52, 78);
        p.FillPolygon(fur, 92, 56, 98, 76, 86, 72, 88, 84, 76, 78);
        p.FillEllipse(64, 76, 15, 13, light);
        p.FillEllipse(64, 68, 6, 4.5f, Ink);
        p.FillCapsule(64, 72, 64, 78, 1.2f, Ink);
        p.FillCapsule(58, 80, 70, 80, 1.5f, Ink);
        GlowEyes(p, 56, eyes, 12, 4.2f);
        p.FillCapsule(46, 49, 56, 52, 1.8f, dark);
        p.FillCapsule(82, 49, 72, 52, 1.8f, dark);
    }

    private static void SkullFace(Painter p, Rgba bone, Rgba eyes)
    {
        p.FillCircle(64, 56, 27, bone);
        p.FillRoundRect(48, 70, 32, 20, 7, bone);
        p.FillEllipse(53, 60, 8, 9, Ink);
        p.FillEllipse(75, 60, 8, 9, Ink);
        if (eyes != Ink) { p.RadialGlow(53, 61, 10, eyes.WithAlpha(0.6f)); p.RadialGlow(75, 61, 10, eyes.WithAlpha(0.6f)); p.FillCircle(53, 61, 2.5f, eyes); p.FillCircle(75, 61, 2.5f, eyes); }
        p.FillPolygon(Ink, 64, 67, 60, 75, 68, 75);
        p.FillRect(50, 80, 28, 1.6f, BoneShade);
        for (int k = 0; k < 6; k++) p.FillRect(52 + k * 4.6f, 77, 1.4f, 10, BoneShade);
        p.FillCapsule(40, 44, 46, 36, 1, BoneShade.WithAlpha(0.7f));
    }

    private static void GhostFace(Painter p, Rgba sheet, Rgba eyes, Hair hair, Rgba hairColour)
    {
        if (hair == Hair.Long)
        {
            p.FillRoundRect(30, 34, 68, 86, 30, hairColour.WithAlpha(0.75f));
            p.RadialGlow(64, 70, 60, hairColour.WithAlpha(0.3f));
        }
        // A sheet with a wavy hem, its arms raised.
        p.FillCapsule(30, 96, 20, 72, 7, sheet.Scale(0.92f));
        p.FillCapsule(98, 96, 108, 72, 7, sheet.Scale(0.92f));
        p.FillRoundRect(34, 28, 60, 96, 30, sheet);
        for (int k = 0; k < 4; k++) p.FillCircle(41 + k * 15.5f, 122, 8, sheet);
        p.FillEllipse(64, 84, 22, 20, sheet.Scale(0.94f));
        var hollow = eyes == Ink ? Ink : eyes;
        p.FillEllipse(53, 58, 6, 9, hollow);
        p.FillEllipse(75, 58, 6, 9, hollow);
        p.FillEllipse(64, 80, 7, 9, hollow);
        p.FillCircle(51, 55, 1.6f, Rgba.White.WithAlpha(0.8f));
        p.FillCircle(73, 55, 1.6f, Rgba.White.WithAlpha(0.8f));
    }

    private static void PumpkinFace(Painter p, Rgba skin, Rgba fire)
    {
        var dark = skin.Scale(0.72f);
        p.FillCapsule(64, 34, 70, 22, 4, Vine);
        p.FillEllipse(74, 26, 8, 3.5f, Vine.Scale(1.2f));
        p.FillEllipse(64, 62, 32, 28, dark);
        p.FillEllipse(50, 62, 16, 27, skin);
        p.FillEllipse(78, 62, 16, 27, skin);
        p.FillEllipse(64, 62, 14, 28, skin.Scale(1.08f));
        p.RadialGlow(64, 66, 40, fire.WithAlpha(0.35f));
        p.FillPolygon(fire, 46, 62, 54, 50, 60, 62);
        p.FillPolygon(fire, 68, 62, 74, 50, 82, 62);
        p.FillPolygon(fire, 62, 66, 66, 66, 64, 71);
        p.FillPolygon(fire, 44, 74, 50, 82, 56, 76, 64, 84, 72, 76, 78, 82, 84, 74, 72, 79, 64, 77, 56, 79);
    }

    private static void MummyFace(Painter p, Rgba wrap, Rgba eyes)
    {
        p.FillEllipse(64, 60, 25, 29, wrap);
        for (int k = 0; k < 8; k++)
        {
            float y = 36 + k * 6.5f;
            p.FillCapsule(40, y + (k % 2) * 2, 88, y - (k % 2) * 2, 1.1f, wrap.Scale(0.75f));
        }
        p.FillEllipse(64, 60, 19, 6, Ink);
        GlowEyes(p, 60, eyes, 9, 3.4f);
        p.FillTaper(84, 44, 98, 36, 3, 1.5f, wrap.Scale(0.9f)); // a loose end
    }

    private static void BatHead(Painter p, Rgba fur, Rgba eyes)
    {
        var inner = Rgba.Lerp(fur, Rgba.Hex("#ff9ab0"), 0.45f);
        p.FillPolygon(fur, 40, 58, 22, 14, 58, 42);
        p.FillPolygon(fur, 88, 58, 106, 14, 70, 42);
        p.FillPolygon(inner, 42, 52, 29, 24, 54, 44);
        p.FillPolygon(inner, 86, 52, 99, 24, 74, 44);
        p.FillEllipse(64, 64, 26, 24, fur);
        p.FillEllipse(64, 74, 11, 8, Rgba.Lerp(fur, Rgba.White, 0.2f));
        GlowEyes(p, 60, eyes, 11, 4.4f);
        p.FillEllipse(61, 71, 1.6f, 1.2f, Ink);
        p.FillEllipse(67, 71, 1.6f, 1.2f, Ink);
        p.FillPolygon(Rgba.White, 57, 78, 61, 78, 59, 85);
        p.FillPolygon(Rgba.White, 67, 78, 71, 78, 69, 85);
    }

    private static void CatHead(Painter p, Rgba fur, Rgba eyes)
    {
        var inner = Rgba.Lerp(fur, Rgba.Hex("#ff9ab0"), 0.5f);
        p.FillPolygon(fur, 38, 56, 40, 22, 60, 40);
        p.FillPolygon(fur, 90, 56, 88, 22, 68, 40);
        p.FillPolygon(inner, 42, 48, 43, 30, 54, 41);
        p.FillPolygon(inner, 86, 48, 85, 30, 74, 41);
        p.FillEllipse(64, 64, 28, 24, fur);
        foreach (float x in new[] { 53f, 75f })
        {
            p.FillEllipse(x, 60, 6.5f, 6, eyes);
            p.FillEllipse(x, 60, 1.6f, 5, Ink);
            p.FillCircle(x + 2, 58, 1, Rgba.White);
        }
        p.FillPolygon(Rgba.Hex("#ff8aa0"), 60, 69, 68, 69, 64, 73);
        p.FillCapsule(64, 73, 60, 77, 1, Rgba.White.WithAlpha(0.6f));
        p.FillCapsule(64, 73, 68, 77, 1, Rgba.White.WithAlpha(0.6f));
        for (int k = -1; k <= 1; k++)
        {
            p.FillCapsule(54, 72 + k * 3, 34, 70 + k * 6, 0.7f, Rgba.White.WithAlpha(0.7f));
            p.FillCapsule(74, 72 + k * 3, 94, 70 + k * 6, 0.7f, Rgba.White.WithAlpha(0.7f));
        }
    }

    private static void OwlHead(Painter p, Rgba feathers, Rgba eyes)
    {
        var light = Rgba.Lerp(feathers, Rgba.White, 0.5f);
        p.FillPolygon(feathers.Scale(0.8f), 36, 46, 38, 20, 52, 38);
        p.FillPolygon(feathers.Scale(0.8f), 92, 46, 90, 20, 76, 38);
        p.FillEllipse(64, 64, 30, 28, feathers);
        for (int k = 0; k < 5; k++) p.FillEllipse(52 + k * 6, 84 + (k % 2) * 3, 3, 2, feathers.Scale(0.75f));
        p.FillCircle(52, 58, 11.5f, light);
        p.FillCircle(76, 58, 11.5f, light);
        foreach (float x in new[] { 52f, 76f })
        {
            p.FillCircle(x, 58, 7.5f, eyes);
            p.FillCircle(x, 58, 4, Ink);
            p.FillCircle(x + 2, 56, 1.4f, Rgba.White);
        }
        p.FillPolygon(Rgba.Hex("#f0b030"), 60, 66, 68, 66, 64, 78);
    }

    private static void RavenHead(Painter p, Rgba feathers, Rgba eyes)
    {
        var sheen = Rgba.Hex("#5a6ab0");
        p.FillEllipse(64, 60, 27, 27, feathers);
        p.FillEllipse(56, 46, 12, 6, sheen.WithAlpha(0.5f));
        p.FillPolygon(feathers, 38, 64, 30, 80, 46, 76);
        p.FillPolygon(feathers, 90, 64, 98, 80, 82, 76);
        p.FillCircle(52, 58, 5, eyes);
        p.FillCircle(76, 58, 5, eyes);
        p.FillCircle(52, 58, 2, Ink);
        p.FillCircle(76, 58, 2, Ink);
        p.FillPolygon(Rgba.Hex("#3a3848"), 54, 64, 74, 64, 64, 92);
        p.FillPolygon(Rgba.Hex("#6a6880"), 58, 65, 64, 65, 63, 84);
    }

    private static void ImpFace(Painter p, Rgba skin, Rgba eyes)
    {
        p.FillPolygon(skin.Scale(0.85f), 38, 56, 22, 44, 40, 68);
        p.FillPolygon(skin.Scale(0.85f), 90, 56, 106, 44, 88, 68);
        p.FillTaper(50, 40, 42, 22, 5, 1.5f, Bone);
        p.FillTaper(78, 40, 86, 22, 5, 1.5f, Bone);
        p.FillEllipse(64, 62, 25, 26, skin);
        GlowEyes(p, 58, eyes, 10, 4);
        p.FillCapsule(48, 50, 58, 54, 1.8f, skin.Scale(0.55f));
        p.FillCapsule(80, 50, 70, 54, 1.8f, skin.Scale(0.55f));
        // A wide grin with two teeth.
        p.FillPolygon(Ink, 48, 72, 80, 72, 64, 84);
        p.FillPolygon(Rgba.White, 54, 72, 59, 72, 56.5f, 77);
        p.FillPolygon(Rgba.White, 69, 72, 74, 72, 71.5f, 77);
    }

    private static void KnightHelm(Painter p, Rgba metal, Rgba plume, Rgba eyes)
    {
        for (int k = 0; k < 5; k++) p.FillTaper(64, 30, 58 + k * 8 - 30, 8 + MathF.Abs(k - 2) * 5, 6, 3, plume.Scale(0.85f + k * 0.05f));
        p.FillRoundRect(38, 28, 52, 62, 22, metal);
        p.FillRoundRect(42, 30, 12, 50, 6, Rgba.White.WithAlpha(0.25f));
        p.FillRect(62, 28, 4, 62, metal.Scale(0.75f));
        p.FillRoundRect(42, 54, 44, 9, 3, Ink);
        p.RadialGlow(64, 58, 24, eyes.WithAlpha(0.4f));
        p.FillRoundRect(46, 56, 12, 4, 2, eyes);
        p.FillRoundRect(70, 56, 12, 4, 2, eyes);
        for (int k = 0; k < 4; k++) p.FillCircle(52 + k * 8, 74, 1.8f, Ink.WithAlpha(0.8f));
    }

    private static void PlagueMask(Painter p, Rgba mask, Rgba hat, Rgba eyes)
    {
        p.FillEllipse(64, 60, 30, 30, hat);
        p.FillEllipse(64, 62, 23, 24, mask.Scale(0.92f));
        p.FillPolygon(mask, 52, 64, 76, 64, 86, 100, 64, 84);
        p.FillCapsule(66, 72, 84, 96, 1, mask.Scale(0.7f));
        foreach (float x in new[] { 53f, 75f })
        {
            p.FillCircle(x, 58, 7, Rgba.Hex("#3a2a14"));
            p.FillCircle(x, 58, 5, eyes == Ink ? Rgba.Hex("#7fb0a0") : eyes);
            p.FillCircle(x - 1.5f, 56.5f, 1.5f, Rgba.White.WithAlpha(0.8f));
        }
        // A wide-brimmed hat.
        p.FillEllipse(64, 36, 44, 8, hat.Scale(1.2f));
        p.FillRoundRect(44, 12, 40, 26, 8, hat.Scale(1.2f));
        p.FillRect(44, 30, 40, 4, Rgba.Hex("#8a6a3a"));
    }

    private static void HoodedFace(Painter p, Rgba cloth, Rgba eyes)
    {
        p.FillPolygon(cloth, 64, 14, 100, 50, 104, 112, 24, 112, 28, 50);
        p.FillEllipse(64, 62, 22, 26, Rgba.Hex("#07050f"));
        p.FillPolygon(cloth.Scale(1.25f), 64, 14, 70, 20, 58, 20);
        p.FillCapsule(44, 40, 64, 16, 2, cloth.Scale(1.3f));
        GlowEyes(p, 62, eyes, 9, 3.6f);
    }

    private static void GargoyleHead(Painter p, Rgba stone, Rgba eyes)
    {
        p.FillPolygon(stone.Scale(0.8f), 38, 54, 24, 34, 46, 44);
        p.FillPolygon(stone.Scale(0.8f), 90, 54, 104, 34, 82, 44);
        p.FillRoundRect(38, 34, 52, 56, 18, stone);
        p.FillRect(40, 48, 48, 6, stone.Scale(0.7f));
        GlowEyes(p, 58, eyes, 11, 3.8f);
        p.FillEllipse(64, 68, 8, 5, stone.Scale(0.7f));
        p.FillRoundRect(46, 76, 36, 10, 4, Ink);
        p.FillPolygon(Bone, 50, 76, 55, 76, 52.5f, 83);
        p.FillPolygon(Bone, 73, 76, 78, 76, 75.5f, 83);
        p.Texturize(7, 6, 0.12f);
    }

    private static void Wings(Painter p, Rgba c)
    {
        p.FillPolygon(c, 40, 96, 4, 40, 14, 70, 6, 80, 20, 96);
        p.FillPolygon(c, 88, 96, 124, 40, 114, 70, 122, 80, 108, 96);
    }

    private static void Collar(Painter p, Rgba cape, Rgba lining)
    {
        p.FillPolygon(cape, 26, 110, 32, 52, 56, 90, 72, 90, 96, 52, 102, 110);
        p.FillPolygon(lining, 32, 104, 36, 60, 54, 90, 74, 90, 92, 60, 96, 104);
    }

    // ---- hair -------------------------------------------------------------------------------------

    private static void HairBack(Painter p, Hair hair, Rgba c)
    {
        switch (hair)
        {
            case Hair.Long: p.FillRoundRect(35, 36, 58, 72, 24, c.Scale(0.85f)); break;
            case Hair.Braids:
                p.FillCapsule(40, 60, 36, 100, 5, c.Scale(0.9f));
                p.FillCapsule(88, 60, 92, 100, 5, c.Scale(0.9f));
                p.FillCircle(36, 104, 4, Scarf);
                p.FillCircle(92, 104, 4, Scarf);
                break;
            case Hair.Bun: p.FillCircle(64, 26, 11, c); break;
            case Hair.Bob: p.FillRoundRect(34, 34, 60, 50, 20, c.Scale(0.88f)); break;
        }
    }

    private static void HairFront(Painter p, Hair hair, Rgba c)
    {
        void Cap(float bottom = 50) => p.FillSdf(36, 28, 92, bottom, (x, y) => MathF.Max(Sdf.Ellipse(x - 64, y - 50, 27, 22), y - bottom), c);
        switch (hair)
        {
            case Hair.Short: Cap(); p.FillPolygon(c, 40, 46, 48, 54, 56, 46); break;
            case Hair.Long:
                Cap(48);
                p.FillCapsule(41, 48, 39, 84, 5, c);
                p.FillCapsule(87, 48, 89, 84, 5, c);
                break;
            case Hair.Spiky:
                Cap(48);
                for (int k = 0; k < 6; k++)
                {
                    float a = MathF.PI * (0.1f + k * 0.16f);
                    float bx = 64 - MathF.Cos(a) * 22, by = 46 - MathF.Sin(a) * 16;
                    p.FillPolygon(c, bx - 7, by + 4, 64 - MathF.Cos(a) * 38, 46 - MathF.Sin(a) * 34, bx + 7, by + 4);
                }
                break;
            case Hair.Bun: Cap(46); break;
            case Hair.Swept:
                p.FillPolygon(c, 36, 58, 42, 34, 64, 28, 88, 36, 92, 50, 78, 42, 62, 44, 48, 52, 30, 60);
                p.FillPolygon(c, 40, 42, 20, 40, 38, 52);
                break;
            case Hair.Curly:
                for (int k = 0; k < 9; k++)
                {
                    float a = MathF.PI * (k / 8f);
                    p.FillCircle(64 - MathF.Cos(a) * 26, 48 - MathF.Sin(a) * 18, 8.5f, c);
                }
                break;
            case Hair.Mohawk:
                p.FillPolygon(c, 58, 40, 60, 12, 64, 20, 68, 10, 72, 22, 70, 40);
                p.FillEllipse(64, 38, 7, 8, c);
                break;
            case Hair.Braids: Cap(48); p.FillRect(63, 30, 2, 14, c.Scale(0.6f)); break;
            case Hair.Bob: Cap(46); p.FillRoundRect(40, 34, 48, 16, 6, c); break;
            case Hair.Slick:
                p.FillSdf(36, 28, 92, 56, (x, y) => MathF.Max(Sdf.Ellipse(x - 64, y - 50, 27, 22), y - 44 - MathF.Max(0, 10 - MathF.Abs(x - 64)) * 0.9f), c);
                p.FillCapsule(48, 36, 60, 33, 1.5f, Rgba.White.WithAlpha(0.25f));
                break;
            case Hair.Messy:
                Cap(46);
                p.FillTaper(44, 42, 40, 56, 4, 1, c);
                p.FillTaper(60, 44, 58, 54, 4, 1, c);
                p.FillTaper(80, 42, 86, 54, 4, 1, c);
                break;
        }
    }

    // ---- headwear and accessories --------------------------------------------------------------------

    private static void HoodBack(Painter p, Rgba c) => p.FillPolygon(c, 64, 16, 98, 44, 102, 108, 26, 108, 30, 44);

    private static void Headwear(Painter p, Hat hat, Rgba c)
    {
        switch (hat)
        {
            case Hat.Witch:
                p.FillPolygon(c, 40, 36, 60, 4, 72, 2, 94, -2, 78, 8, 90, 36);
                p.FillEllipse(64, 37, 44, 8, c.Scale(1.15f));
                p.FillRect(43, 28, 42, 6, Cassette);
                break;
            case Hat.TopHat:
                p.FillEllipse(64, 36, 34, 6, c);
                p.FillRoundRect(46, 4, 36, 32, 4, c);
                p.FillRect(46, 26, 36, 6, Scarf);
                p.FillRect(50, 6, 5, 20, Rgba.White.WithAlpha(0.15f));
                break;
            case Hat.Crown:
                p.FillPolygon(c, 42, 40, 40, 16, 50, 28, 57, 12, 64, 26, 71, 12, 78, 28, 88, 16, 86, 40);
                p.FillRect(42, 34, 44, 6, c.Scale(0.8f));
                p.FillCircle(64, 36, 3, Heart);
                p.FillCircle(52, 37, 2.2f, Gem);
                p.FillCircle(76, 37, 2.2f, Gem);
                break;
            case Hat.Tricorn:
                p.FillPolygon(c, 24, 42, 40, 22, 64, 14, 88, 22, 104, 42, 64, 34);
                p.FillCapsule(32, 39, 64, 31, 1.5f, Gold);
                p.FillCapsule(64, 31, 96, 39, 1.5f, Gold);
                p.FillCircle(64, 24, 4, Bone);
                break;
            case Hat.Horns:
                p.FillTaper(46, 40, 30, 12, 7, 1.5f, c);
                p.FillTaper(82, 40, 98, 12, 7, 1.5f, c);
                break;
            case Hat.Beanie:
                p.FillSdf(34, 14, 94, 44, (x, y) => MathF.Max(Sdf.Ellipse(x - 64, y - 44, 29, 28), y - 44), c);
                p.FillRoundRect(34, 36, 60, 10, 5, c.Scale(0.8f));
                p.FillCircle(64, 16, 7, Rgba.White);
                break;
            case Hat.Bandana:
                p.FillRoundRect(37, 38, 54, 10, 4, c);
                p.FillTaper(90, 42, 104, 54, 4, 2, c.Scale(0.85f));
                p.FillTaper(90, 44, 100, 62, 4, 2, c.Scale(0.85f));
                p.FillCircle(56, 43, 1.3f, Rgba.White.WithAlpha(0.8f));
                p.FillCircle(72, 43, 1.3f, Rgba.White.WithAlpha(0.8f));
                break;
            case Hat.Tiara:
                p.FillCapsule(42, 38, 86, 38, 1.8f, c);
                p.FillPolygon(c, 58, 38, 64, 24, 70, 38);
                p.FillCircle(64, 32, 2.6f, Heart);
                break;
            case Hat.Bow:
                p.FillPolygon(c, 80, 34, 70, 22, 70, 44);
                p.FillPolygon(c, 80, 34, 92, 22, 92, 44);
                p.FillCircle(80, 34, 4, c.Scale(0.8f));
                break;
            case Hat.Antlers:
                foreach (int side in new[] { -1, 1 })
                {
                    p.FillCapsule(64 + side * 14, 30, 64 + side * 30, 6, 2.5f, c);
                    p.FillCapsule(64 + side * 22, 18, 64 + side * 36, 16, 2, c);
                    p.FillCapsule(64 + side * 26, 12, 64 + side * 24, 0, 2, c);
                }
                break;
            case Hat.Hood: p.FillSdf(30, 14, 98, 48, (x, y) => MathF.Max(-Sdf.Ellipse(x - 64, y - 60, 26, 28), Sdf.Polygon(x, y, HoodRim)), c); break;
        }
    }

    private static readonly System.Numerics.Vector2[] HoodRim = [new(64, 16), new(98, 44), new(98, 60), new(30, 60), new(30, 44)];

    private static void Accessory(Painter p, Extra extra, Rgba c, Rgba skin, Rgba eyes)
    {
        switch (extra)
        {
            case Extra.Scarf:
                p.FillRoundRect(42, 84, 44, 13, 6, Scarf);
                p.FillTaper(48, 94, 36, 116, 6, 4, Scarf.Scale(0.85f));
                break;
            case Extra.Eyepatch:
                p.FillCapsule(40, 50, 88, 66, 1.2f, Ink);
                p.FillEllipse(74, 62, 7.5f, 6.5f, Ink);
                break;
            case Extra.Scar: p.FillCapsule(44, 64, 54, 78, 1.3f, Danger.Scale(0.8f)); break;
            case Extra.Glasses:
                p.StrokeCircle(54, 62, 7.5f, 1.8f, Ink);
                p.StrokeCircle(74, 62, 7.5f, 1.8f, Ink);
                p.FillCapsule(61, 61, 67, 61, 1, Ink);
                break;
            case Extra.Beard:
                p.FillPolygon(Rgba.Hex("#c8c8d0"), 40, 66, 46, 90, 64, 100, 82, 90, 88, 66, 76, 74, 52, 74);
                p.FillCapsule(56, 74, 72, 74, 2.5f, Rgba.Hex("#d8d8e0"));
                p.FillCapsule(59, 79, 69, 79, 1.2f, Lips);
                break;
            case Extra.Moustache:
                p.FillTaper(63, 73, 50, 76, 3.2f, 1, Ink);
                p.FillTaper(65, 73, 78, 76, 3.2f, 1, Ink);
                break;
            case Extra.Bowtie:
                p.FillPolygon(c, 64, 94, 50, 88, 50, 100);
                p.FillPolygon(c, 64, 94, 78, 88, 78, 100);
                p.FillCircle(64, 94, 3, c.Scale(0.8f));
                break;
            case Extra.Mask:
                p.FillPolygon(c, 38, 56, 50, 52, 64, 58, 78, 52, 90, 56, 84, 68, 66, 66, 64, 62, 62, 66, 44, 68);
                p.FillCapsule(86, 56, 98, 40, 1.5f, Heart);
                Eyes(p, 61, eyes, 10, 0.8f);
                break;
            case Extra.Earring: p.FillCircle(38, 70, 2.6f, Gold); break;
            case Extra.Freckles:
                for (int k = 0; k < 4; k++) { p.FillCircle(48 + k * 2.5f, 70 + (k % 2), 0.9f, skin.Scale(0.7f)); p.FillCircle(75 + k * 2.5f, 70 + (k % 2), 0.9f, skin.Scale(0.7f)); }
                break;
        }
    }
}
