using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Ranking;

/// <summary>What a guest sees after the leaderboard's message: the board needs an account.</summary>
public sealed class GuestNotice : Screen
{
    public readonly Dialog Dialog;
    public readonly Button? LogIn;
    public readonly Button Close;

    public GuestNotice(GameObject canvas, SelectAndPlay select, bool hasLogIn) : this(Moonrun.Engine.UI.Ui.Dialog(canvas, "RankGuestPanel", 680), select, hasLogIn) { }

    private GuestNotice((Dialog Dialog, Stack Box) d, SelectAndPlay select, bool hasLogIn) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Moonrun.Engine.UI.Ui.Label(box, "RankGuestTitle", "THE LEADERBOARD", 40, TextAlign.Center, bold: true, color: MainMenuScene.Gold);
        Moonrun.Engine.UI.Ui.Label(box, "RankGuestNote", "Scores of guests stay on this computer. Log in to your account to see the best runners and where you stand among them.",
            24, TextAlign.Center, wrap: true, color: MainMenuScene.Pale);
        var row = Moonrun.Engine.UI.Ui.Row(box, "RankGuestButtons", 24);
        row.MainAlign = Align.Center;
        if (hasLogIn) LogIn = Moonrun.Engine.UI.Ui.Button(row.GameObject, "RankGuestLogIn", "LOG IN", select, nameof(SelectAndPlay.LoadLogIn));
        Close = Moonrun.Engine.UI.Ui.Button(row.GameObject, "RankGuestClose", "CLOSE", Dialog.Close);
        Dialog.DefaultButton = LogIn ?? Close;
    }
}
