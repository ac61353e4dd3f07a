using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Menus.MainMenuScene;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>The guest notice and the account panel: the same look, the account one with every count.</summary>
public sealed class ProfilePanel : Screen
{
    public readonly Dialog Dialog;
    public readonly Image Picture;
    public readonly Text Name, Email, Note;
    public readonly Text HighScore, Gems, Cassettes, Hearts, Wolves, Boosts, Magnets;
    public readonly Button Close;
    public readonly Button? LogIn, CreateAccount, LogOut;
    /// <summary>Opens the chart of the last runs (bound by the menu).</summary>
    public readonly Button History;
    /// <summary>Plays the best recorded run again (bound by the menu; shown while there is one).</summary>
    public readonly Button WatchBest;
    /// <summary>Opens the achievements page (bound by the menu).</summary>
    public readonly Button Achievements;

    private ProfilePanel((Dialog Dialog, Stack Box) d, string name, bool guest, bool hasLogIn, SelectAndPlay select, LoggingOut? logOut) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, name + "Title", guest ? "PLAYING AS GUEST" : "YOUR ACCOUNT", 42, TextAlign.Center, bold: true, color: Gold);
        var head = Ui.Row(box, name + "Head", 20);
        var frame = Ui.Add(head.GameObject, name + "Frame", new Panel { SpriteName = "ui-badge", Color = new Rgba(90, 80, 150), Size = new Vector2(130, 130) });
        Picture = (Image)Ui.Add(frame.GameObject, name + "Picture", new Image { SpriteName = AvatarSprite(1) }).At(8, 8, 114, 114);
        var who = Ui.Add(head.GameObject, name + "Who", new Stack { Spacing = 6, Width = Length.Fill(), Height = Length.Fit });
        Name = Ui.Label(who.GameObject, name + "Nikname", "", 36, bold: true);
        Email = Ui.Label(who.GameObject, name + "Email", "", 24, color: Dim);
        var best = Ui.Row(who.GameObject, name + "BestRow", 8);
        Ui.Add(best.GameObject, name + "HighScoreIcon", new Image { SpriteName = RunArt.IconScore, Size = new Vector2(40, 40) });
        HighScore = Ui.Add(best.GameObject, name + "HighScore", new Text { Value = "0", FontSize = 30, Bold = true, Color = Gold, Overflow = TextOverflow.Shrink, Width = Length.Fill(), Size = new Vector2(100, 40) });

        var grid = Ui.Add(box, name + "Counts", new Grid { Columns = 3, CellHeight = 48, Spacing = 12, Width = Length.Fill(), Height = Length.Fit });
        Text Count(string n, string icon)
        {
            var cell = Ui.Add(grid.GameObject, n + "Cell", new Stack { Direction = Axis.Horizontal, Spacing = 8, CrossAlign = Align.Center });
            Ui.Add(cell.GameObject, n + "Icon", new Image { SpriteName = icon, Size = new Vector2(44, 44) });
            return Ui.Add(cell.GameObject, n, new Text { Value = "0", FontSize = 28, Bold = true, Overflow = TextOverflow.Shrink, Width = Length.Fill(), Size = new Vector2(100, 44) });
        }
        Gems = Count(name + "Gem", "icon-gem");
        Cassettes = Count(name + "Cassette", RunArt.IconCassette);
        Hearts = Count(name + "Heart", RunArt.IconHeart);
        Wolves = Count(name + "Wolf", RunArt.IconWolf);
        Boosts = Count(name + "Boost", RunArt.IconBoost);
        Magnets = Count(name + "Magnet", RunArt.IconMagnet);
        Note = Ui.Label(box, name + "Note", guest ? "Log in to keep your progress, play map 2 and spin the wheel." : "", 22, TextAlign.Center, wrap: true, color: Pale);
        if (!guest) Note.GameObject.Hide();
        var historyRow = Ui.Row(box, name + "HistoryRow", 24);
        historyRow.MainAlign = Align.Center;
        History = Ui.Button(historyRow.GameObject, name + "History", "YOUR LAST RUNS"); // bound to the run history page
        History.MinSize = new Vector2(320, 56);
        WatchBest = Ui.Button(historyRow.GameObject, name + "WatchBest", "WATCH YOUR BEST", () => { });
        WatchBest.Clicked.Clear(); // bound to the best run's replay
        WatchBest.MinSize = new Vector2(300, 56);
        var achievementsRow = Ui.Row(box, name + "AchievementsRow", 24);
        achievementsRow.MainAlign = Align.Center;
        Achievements = Ui.Button(achievementsRow.GameObject, name + "Achievements", "ACHIEVEMENTS"); // bound to the achievements page
        Achievements.MinSize = new Vector2(320, 56);

        var row = Ui.Row(box, name + "Buttons", 24);
        row.MainAlign = Align.Center;
        if (guest && hasLogIn)
        {
            LogIn = Ui.Button(row.GameObject, name + "LogIn", "LOG IN", select, nameof(SelectAndPlay.LoadLogIn));
            CreateAccount = Ui.Button(row.GameObject, name + "CreateAccount", "CREATE ACCOUNT", select, nameof(SelectAndPlay.LoadCreateAccount));
        }
        // Log-out pushes what is pending first; the variant without pushing is offered only when that fails.
        if (!guest && logOut != null) LogOut = Ui.Button(row.GameObject, name + "LogOut", "LOG OUT", logOut, nameof(LoggingOut.LogOut));
        Close = Ui.Button(row.GameObject, name + "Close", "CLOSE", Dialog.Close);
        Dialog.DefaultButton = Close;
    }

    public static ProfilePanel Build(GameObject canvas, string name, bool guest, bool hasLogIn, SelectAndPlay select, LoggingOut? logOut = null) =>
        new(Ui.Dialog(canvas, name, 760), name, guest, hasLogIn, select, logOut);
}
