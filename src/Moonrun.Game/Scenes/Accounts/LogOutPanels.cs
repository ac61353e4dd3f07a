using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Accounts;

/// <summary>
/// The log-out's two panels in the main menu, over the account panel: the busy panel while the
/// pending changes are pushed and the server is told (it cannot be cancelled half-way), and the
/// message panel when that failed, which offers to try again or to log out anyway, dropping
/// what has not reached the server.
/// </summary>
public sealed class LogOutPanels
{
    public const string AnywayWarning = "Logging out anyway drops what has not reached the server yet.";

    public readonly BusyDialog Loading;
    public readonly Dialog TextDialog;
    public readonly Text TextBox, Warning;
    public readonly Button TryAgain, Anyway, Stay;

    public LogOutPanels(GameObject canvas, LoggingOut logic)
    {
        Loading = new BusyDialog(canvas, "LogOutLoading", "LOGGING OUT", null, null);
        Loading.StepLine.Value = "Sending your progress to the server…";
        // Wide enough for its three answers with the larger text too.
        var (dialog, box) = Ui.Dialog(canvas, "LogOutTextPanel", 820);
        TextDialog = dialog;
        Ui.Label(box.GameObject, "LogOutTitle", "STILL LOGGED IN", 40, TextAlign.Center, bold: true, color: Gold);
        TextBox = Ui.Label(box.GameObject, "LogOutTextBox", "", 28, TextAlign.Center, wrap: true, color: AccountFormScreen.MessageColor);
        Warning = Ui.Label(box.GameObject, "LogOutWarning", AnywayWarning, 22, TextAlign.Center, wrap: true, color: Pale);
        var row = Ui.Row(box.GameObject, "LogOutButtons", 20);
        row.MainAlign = Align.Center;
        TryAgain = Ui.Button(row.GameObject, "LogOutTryAgain", "TRY AGAIN", logic, nameof(LoggingOut.LogOut));
        Anyway = Ui.Button(row.GameObject, "LogOutAnyway", "LOG OUT ANYWAY", logic, nameof(LoggingOut.LogOut_WithOutSave));
        Stay = Ui.Button(row.GameObject, "LogOutStay", "STAY", dialog.Close);
        dialog.DefaultButton = TryAgain;

        logic.LoadingPage = Loading.Root;
        logic.TextPanel = dialog.GameObject;
        logic.TextBox = TextBox;
    }
}
