using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>
/// The credits roll: the game's own roles, then the libraries it is built on with their licences.
/// The roll's height is in units of <see cref="PixelsPerUnit"/> canvas pixels, so 0.005 units a
/// frame rises 43 pixels a second; it starts just below the screen and ends once its last line
/// has left the top. While it rolls, its DONE button is the one control (Escape too ends it).
/// </summary>
public sealed class CreditsRoll : Screen
{
    public const float PixelsPerUnit = 144f;

    public readonly ScrollView View;
    public readonly Stack Roll;
    public readonly Cast Cast;
    public readonly GameObject Exit;
    public readonly Button ExitButton;

    /// <summary>(text, kind): 2 the title, 1 a heading, 0 a line.</summary>
    public static readonly (string Text, int Kind)[] Lines =
    {
        ("MOONRUN", 2),
        ("Game design and programming", 1), ("The Moonrun team", 0),
        ("Pictures", 1), ("Drawn by the game's own code", 0),
        ("Music and sound", 1), ("Played by the game's own synthesiser", 0),
        ("Game server", 1), ("The Moonrun team", 0),
        ("Built with", 1),
        (".NET and ASP.NET Core · MIT", 0),
        ("MonoGame · Ms-PL", 0),
        ("SDL2 · zlib", 0),
        ("OpenAL Soft · LGPL 2.1", 0),
        ("FontStashSharp · zlib", 0),
        ("StbImageSharp · MIT or Unlicense", 0),
        ("Aether.Physics2D · Ms-PL", 0),
        ("System.Formats.Nrbf · MIT", 0),
        ("Tmds.DBus.Protocol · MIT", 0),
        ("Microsoft.Data.Sqlite · MIT", 0),
        ("SQLite · public domain", 0),
        ("Npgsql · PostgreSQL License", 0),
        ("Dapper · Apache 2.0", 0),
        ("MailKit · MIT", 0),
        ("DejaVu fonts · free licence", 0),
        ("Thank you for running", 1),
    };

    // The lines sit between a screen's height of empty room above and below, so the view can
    // start with them just under the screen and end with them just gone over the top.
    private const float Room = RenderList.CanvasHeight;

    public readonly Text Version;

    public CreditsRoll(GameObject canvas, GameObject towers, string version)
        : base(Ui.Add(canvas, "CreditsRoll", new ScrollView()).At(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight).GameObject)
    {
        View = Root.GetComponent<ScrollView>()!;
        Roll = Ui.Add(Root, "CreditLines", new Stack { Spacing = 10, Padding = new Thickness(140, Room, 140, Room), CrossAlign = Align.Stretch, Width = Length.Fill(), Height = Length.Fit });
        AddLine("CreditLine0", Lines[0].Text, Lines[0].Kind);
        // The build under the title, so a player reporting a fault can say which one they have.
        Version = AddLine("CreditVersion", "Version " + version, 0);
        for (int i = 1; i < Lines.Length; i++)
        {
            var (text, kind) = Lines[i];
            if (kind == 1 && i > 1) Ui.Add(Roll.GameObject, "CreditGap" + i, new Group { Size = new Vector2(1000, 30) });
            AddLine("CreditLine" + i, text, kind);
        }
        Root.Hide();

        float startY = -Room / PixelsPerUnit;
        var height = canvas.Scene!.Create("CreditsHeight", Tags.Untagged, canvas);
        height.Transform.LocalPosition = new Vector3(0, startY, 0);
        // The end height is known once the lines are measured; it is put right when the roll starts.
        Exit = Ui.Add(canvas, "ExitCast", new Group()).At(0, 0, RenderList.CanvasWidth, RenderList.CanvasHeight).GameObject;
        var dialog = Exit.AddComponent<Dialog>();
        Cast = height.AddComponent(new Cast { StartY = startY, FinalY = 20f, AllTowers = towers, ExitCast = Exit });
        ExitButton = (Button)Ui.Add(Exit, "ExitCastButton", new Button { Label = "DONE", LabelSize = 28 }).At(1050, 636, 200, 64);
        ExitButton.Clicked.Bind(Cast, nameof(Moonrun.Game.Menus.Cast.DoneCast));
        dialog.DefaultButton = ExitButton;
        dialog.OnCancel.Bind(Cast, nameof(Moonrun.Game.Menus.Cast.DoneCast));
        height.AddComponent(new CreditsFollow { View = View, Roll = Roll, Cast = Cast });
        Exit.Hide();
    }

    private Text AddLine(string name, string text, int kind)
    {
        float size = kind == 2 ? 84 : kind == 1 ? 34 : 28;
        var line = Ui.Label(Roll.GameObject, name, text, size, TextAlign.Center, bold: kind > 0, color: kind > 0 ? Gold : Pale);
        // A fixed box: the lines keep their layout while the roll moves.
        line.Width = Length.Fixed;
        line.Height = Length.Fixed;
        line.Size = new Vector2(1000, MathF.Ceiling(size * 1.4f));
        return line;
    }
}

/// <summary>Shows the roll while it runs and scrolls it to the height the roll has reached.</summary>
public sealed class CreditsFollow : Component
{
    public ScrollView View = null!;
    public Stack Roll = null!;
    public Cast Cast = null!;

    protected override void LateUpdate()
    {
        bool active = Cast.CastIsActive;
        if (View.GameObject.ActiveSelf != active) View.GameObject.SetActive(active);
        float lines = Roll.Size.Y - 2 * RenderList.CanvasHeight;
        if (lines > 0) Cast.FinalY = lines / CreditsRoll.PixelsPerUnit;
        float offset = RenderList.CanvasHeight + Transform.LocalPosition.Y * CreditsRoll.PixelsPerUnit;
        View.ScrollOffset = new Vector2(0, offset);
    }
}
