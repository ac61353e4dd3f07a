using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Desktop;

/// <summary>
/// What a second copy on a data folder in use shows in its window before it exits: one short
/// message over the menu's night castle, drawn by the game like its own dialogs (the system's
/// message boxes need fonts many desktops lack). OK, Enter, Escape or closing the window ends it.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const string SceneName = "AlreadyRunning";

    /// <summary>A session that only shows the notice: nothing is read from or written to any folder.</summary>
    public static Session Boot(DesktopInput input, DesktopApplication application)
    {
        var session = GameBoot.Start(new BootOptions
        {
            Clock = new SystemClock(), Random = new SystemRandom(), Settings = new MemorySettings(), Input = input, Application = application,
        });
        session.RegisterScene(SceneName, Build);
        return session;
    }

    private static void Build(Scene scene)
    {
        Moonrun.Game.Scenes.Menus.MenuBackdrop.Build(scene, drift: 4f, runner: false);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var (dialog, box) = Ui.Dialog(canvas, "AlreadyRunningPanel", width: 700, shown: true);
        Ui.Label(box.GameObject, "Message", DataFolderLock.AlreadyRunning, 32, TextAlign.Center, bold: true, color: Ui.TitleColor, wrap: true);
        Ui.Label(box.GameObject, "Advice", "Close the other copy first, or start this one with its own --data-dir.", 24, TextAlign.Center, wrap: true);
        var row = Ui.Row(box.GameObject, "Buttons", 20);
        row.MainAlign = Align.Center;
        var application = scene.Session.Application;
        var ok = Ui.Button(row.GameObject, "OkButton", "OK", application.Quit);
        dialog.DefaultButton = ok;
        dialog.OnCancel.Add(application.Quit);
    }
}
