using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;
using static Moonrun.Game.Scenes.MainMenuScene;

namespace Moonrun.Game.Scenes;

/// <summary>
/// The credits roll: the game's own roles, then the libraries it is built on with their licences.
/// The roll's height is in units of <see cref="PixelsPerUnit"/> canvas pixels, so 0.005 units a
/// frame rises 43 pixels a second; it starts just below the screen and ends once its last line
/// has left the top.
/// </summary>
public sealed class CreditsRoll
{
    public const float PixelsPerUnit = 144f;
    public const float LineHeight = 46f;

    public Panel Root = null!;
    public Cast Cast = null!;
    public GameObject Exit = null!;
    public Button ExitButton = null!;
    public float ContentHeight;

    /// <summary>(text, kind): 2 the title, 1 a heading, 0 a line.</summary>
    public static readonly (string Text, int Kind)[] Lines =
    {
        ("MOONRUN", 2), ("", 0),
        ("Game design and programming", 1), ("The Moonrun team", 0), ("", 0),
        ("Pictures", 1), ("Drawn by the game's own code", 0), ("", 0),
        ("Music and sound", 1), ("Played by the game's own synthesiser", 0), ("", 0),
        ("Game server", 1), ("The Moonrun team", 0), ("", 0),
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
        ("", 0), ("Thank you for running", 1), ("", 0),
    };

    public static CreditsRoll Build(Scene scene, GameObject canvas, GameObject towers)
    {
        var c = new CreditsRoll();
        c.Root = Ui(scene, canvas, "CreditsRoll", 0, 720, 1280, 10, new Panel { SpriteName = null, Color = Rgba.Transparent });
        float y = 0;
        for (int i = 0; i < Lines.Length; i++)
        {
            var (text, kind) = Lines[i];
            float size = kind == 2 ? 84 : kind == 1 ? 34 : 28;
            float h = kind == 2 ? 120 : LineHeight;
            if (text.Length > 0)
                Label(scene, c.Root.GameObject, "CreditLine" + i, 140, y, 1000, h, text, size, TextAlign.Center, bold: kind > 0, color: kind > 0 ? Gold : Pale);
            y += h;
        }
        c.ContentHeight = y;
        c.Root.Size = new Vector2(1280, y);

        var exit = Ui(scene, canvas, "ExitCast", 1040, 640, 210, 64, new Panel { SpriteName = null, Color = Rgba.Transparent }).GameObject;
        float startY = -720f / PixelsPerUnit;
        c.Cast = c.Root.GameObject.AddComponent(new Cast { StartY = startY, FinalY = y / PixelsPerUnit, AllTowers = towers, ExitCast = exit });
        c.Root.GameObject.Transform.LocalPosition = new Vector3(0, startY, 0);
        c.ExitButton = Button(scene, exit, "ExitCastButton", 0, 0, 210, 64, "DONE", c.Cast, nameof(Cast.DoneCast));
        c.Root.GameObject.AddComponent(new CreditsFollow { Roll = c.Root });
        c.Exit = exit;
        exit.Hide();
        return c;
    }
}

/// <summary>Puts the roll's interface panel where the roll's height says.</summary>
public sealed class CreditsFollow : Component
{
    public Panel Roll = null!;

    protected override void LateUpdate() => Roll.Position = new Vector2(0, -Transform.LocalPosition.Y * CreditsRoll.PixelsPerUnit);
}
