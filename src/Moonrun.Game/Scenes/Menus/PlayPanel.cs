using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>Play menu (state 12): the two maps, the tutorial, and the power-ups held.</summary>
public sealed class PlayPanel : MenuPanel
{
    public readonly Button Map1, Map2, Tutorial, Back;
    public readonly Text Map2Lock;
    /// <summary>Each map's picture, under its card's texts.</summary>
    public readonly Image Map1Picture, Map2Picture;
    public readonly Text Wolves, Magnets, Boosts, Hearts;

    /// <summary>Where the wolf, magnet, boost and heart counts stand (icon's left edge) and their top.</summary>
    public static readonly float[] CountsX = { 300, 480, 660, 840 };
    public const float CountsY = 452;

    public PlayPanel(GameObject parent, MenuController menu, SelectAndPlay select) : base(parent, "PlayMenuPanel")
    {
        Heading("PlayMenuTitle", 118, "CHOOSE YOUR RUN");
        Button Card(string name, float x, string title, string subtitle, string map, string picture, out Text note, out Image shown)
        {
            var b = (Button)Ui.Add(Root, name, new Button { Label = "" }).At(x, 196, 400, 230);
            // The map's picture, dimmed so the texts over it read.
            shown = (Image)Ui.Add(b.GameObject, name + "Picture", new Image { SpriteName = picture, Color = new Rgba(150, 140, 185) }).At(8, 8, 384, 214);
            var col = Ui.Add(b.GameObject, name + "Text", new Stack { Spacing = 6, Padding = new Thickness(16, 40, 16, 16), Height = Length.Fixed, OverlayOf = shown });
            col.At(0, 0, 400, 230);
            // Fixed widths: a text measured at one width keeps its layout from frame to frame.
            Text Line(string n, string v, float size, bool bold, Rgba color)
            {
                var t = Ui.Label(col.GameObject, n, v, size, TextAlign.Center, bold: bold, color: color);
                t.Width = Length.Fixed;
                t.Size = new Vector2(368, size * 1.4f);
                return t;
            }
            Line(name + "Title", title, 38, true, Gold);
            Line(name + "Subtitle", subtitle, 24, false, Pale);
            note = Line(name + "Note", "", 22, false, Dim);
            b.Clicked.Add(() => select.SelectMap(map)).Bind(select, nameof(SelectAndPlay.LoadNext));
            return b;
        }
        Map1 = Card("Map1Button", 200, "DARK CASTLE", "Map 1 · the night walls", SceneNames.Map1, ArtLibrary.Map1Preview, out _, out Map1Picture);
        Map2 = Card("Map2Button", 680, "OUT OF THE CASTLE", "Map 2 · faster, burning", SceneNames.Map2, ArtLibrary.StoreMap2Preview, out Map2Lock, out Map2Picture);
        Map2Lock.Value = "Buy it in the store";
        Root.AddComponent(new Map2Lock { Button = Map2, Note = Map2Lock });

        // The counts stand at fixed places (icon at x, number beside it), so the store can put its
        // give-back and buy buttons under each of them.
        Text Count(string name, float x, string icon)
        {
            Ui.Add(Root, name + "Icon", new Image { SpriteName = icon }).At(x, CountsY, 48, 48);
            return (Text)Ui.Add(Root, name, new Text { Value = "0", FontSize = 30, Bold = true, Overflow = TextOverflow.Shrink }).At(x + 56, CountsY, 110, 48);
        }
        Wolves = Count("PlyWolf", CountsX[0], RunArt.IconWolf);
        Magnets = Count("PlyMagnet", CountsX[1], RunArt.IconMagnet);
        Boosts = Count("PlyBoost", CountsX[2], RunArt.IconBoost);
        Hearts = Count("PlyHeart", CountsX[3], RunArt.IconHeart);

        var row = Ui.Add(Root, "PlayButtons", new Stack { Direction = Axis.Horizontal, Spacing = 40, MainAlign = Align.Center, CrossAlign = Align.Center, Height = Length.Fixed });
        row.At(0, 540, 1280, 80);
        Back = Ui.Button(row.GameObject, "PlayBackButton", "BACK", menu, nameof(MenuController.OnClickBack));
        Tutorial = Ui.Button(row.GameObject, "PlayTutorialButton", "TUTORIAL", () => select.SelectMap(SceneNames.Tutorial));
        Tutorial.Clicked.Bind(select, nameof(SelectAndPlay.LoadNext));
        foreach (var b in new[] { Back, Tutorial }) { b.Width = Length.Fixed; b.Height = Length.Fixed; b.Size = new Vector2(300, 76); b.LabelSize = 30; }
    }

    public override UIElement First => Map1;
}
