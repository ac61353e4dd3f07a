using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.MainMenuScene;

namespace Moonrun.Game.Scenes;

/// <summary>
/// The credits roll: the game's own roles, then the libraries it is built on with their licences.
/// The roll's height is in units of <see cref="PixelsPerUnit"/> canvas pixels, so 0.005 units a
/// frame rises 43 pixels a second; it starts just below the screen and ends once its last line
/// has left the top. While it rolls, its DONE button is the one control (Escape too ends it).
/// </summary>
public sealed class CreditsRoll : Screen
{
    public const float PixelsPerUnit = 144f;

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

    public CreditsRoll(GameObject canvas, GameObject towers)
        : base(Ui.Add(canvas, "CreditsRoll", new Stack { Spacing = 10, CrossAlign = Align.Stretch, Height = Length.Fit }).At(140, 720, 1000, 100).GameObject)
    {
        Roll = Root.GetComponent<Stack>()!;
        for (int i = 0; i < Lines.Length; i++)
        {
            var (text, kind) = Lines[i];
            if (kind == 1 && i > 1) Ui.Add(Root, "CreditGap" + i, new Group { Size = new Vector2(1000, 30) });
            Ui.Label(Root, "CreditLine" + i, text, kind == 2 ? 84 : kind == 1 ? 34 : 28, TextAlign.Center, bold: kind > 0, color: kind > 0 ? Gold : Pale);
        }
        float startY = -RenderList.CanvasHeight / PixelsPerUnit;
        Exit = Ui.Add(canvas, "ExitCast", new Group()).At(0, 0, 1280, 720).GameObject;
        var dialog = Exit.AddComponent<Dialog>();
        // The end height is known once the roll has been measured; it is set when the roll starts.
        Cast = Root.AddComponent(new Cast { StartY = startY, FinalY = 20f, AllTowers = towers, ExitCast = Exit });
        Root.Transform.LocalPosition = new Vector3(0, startY, 0);
        ExitButton = (Button)Ui.Add(Exit, "ExitCastButton", new Button { Label = "DONE", LabelSize = 28 }).At(1050, 636, 200, 64);
        ExitButton.Clicked.Bind(Cast, nameof(Game.Cast.DoneCast));
        dialog.DefaultButton = ExitButton;
        dialog.OnCancel.Bind(Cast, nameof(Game.Cast.DoneCast));
        Root.AddComponent(new CreditsFollow { Roll = Roll, Cast = Cast });
        Exit.Hide();
    }
}

/// <summary>Puts the roll's interface column where the roll's height says, and fixes the end height from the measured column.</summary>
public sealed class CreditsFollow : Component
{
    public Stack Roll = null!;
    public Cast Cast = null!;

    protected override void LateUpdate()
    {
        Cast.FinalY = Roll.Size.Y / CreditsRoll.PixelsPerUnit;
        Roll.Position = new Vector2(140, -Transform.LocalPosition.Y * CreditsRoll.PixelsPerUnit);
    }
}
