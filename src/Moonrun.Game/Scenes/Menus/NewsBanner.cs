using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The news banner shown once for each new version.</summary>
public sealed class NewsBanner : DialogScreen
{
    public readonly Text Title;
    public readonly Button Ok;

    public static readonly string[] News =
    {
        "A new title screen, menu and credits roll",
        "Music and sound volumes in the settings",
        "Play the tutorial again from the settings",
    };

    public NewsBanner(GameObject canvas, string version) : base(canvas, "NewsBanner", 720)
    {
        Title = Heading("NewsTitle", "WHAT'S NEW IN " + version, 40, Gold);
        for (int i = 0; i < News.Length; i++)
        {
            var row = Ui.Row(Body, "NewsRow" + i, 14);
            Ui.Add(row.GameObject, "NewsDot" + i, new Image { SpriteName = RunArt.IconScore, Size = new Vector2(30, 30) });
            Ui.Add(row.GameObject, "NewsLine" + i, new Text { Value = News[i], FontSize = 26, Wrap = true, Width = Length.Fill(), Height = Length.Fit });
        }
        var buttons = ButtonRow("NewsButtons", 0);
        Ok = Ui.Button(buttons.GameObject, "NewsOk", "OK", Dialog.Close);
        DefaultButton = Ok;
    }
}
