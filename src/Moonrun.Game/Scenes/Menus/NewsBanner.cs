using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The news banner shown once for each new version.</summary>
public sealed class NewsBanner : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Title;
    public readonly Button Ok;

    public static readonly string[] News =
    {
        "A new title screen, menu and credits roll",
        "Music and sound volumes in the settings",
        "Play the tutorial again from the settings",
    };

    public NewsBanner(GameObject canvas, string version) : this(Ui.Dialog(canvas, "NewsBanner", 720), version) { }

    private NewsBanner((Dialog Dialog, Stack Box) d, string version) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Title = Ui.Label(box, "NewsTitle", "WHAT'S NEW IN " + version, 40, TextAlign.Center, bold: true, color: Gold);
        for (int i = 0; i < News.Length; i++)
        {
            var row = Ui.Row(box, "NewsRow" + i, 14);
            Ui.Add(row.GameObject, "NewsDot" + i, new Image { SpriteName = RunArt.IconScore, Size = new Vector2(30, 30) });
            Ui.Add(row.GameObject, "NewsLine" + i, new Text { Value = News[i], FontSize = 26, Wrap = true, Width = Length.Fill(), Height = Length.Fit });
        }
        var buttons = Ui.Row(box, "NewsButtons", 0);
        buttons.MainAlign = Align.Center;
        Ok = Ui.Button(buttons.GameObject, "NewsOk", "OK", Dialog.Close);
        Dialog.DefaultButton = Ok;
    }
}
