using System.Globalization;
using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Menus;

/// <summary>A thin bar filled to <see cref="Fraction"/>: an achievement's progress.</summary>
public sealed class ProgressBar : UIElement
{
    public static readonly Rgba Track = new(255, 255, 255, 40), Fill = new(140, 128, 230), Full = new(255, 214, 120);

    /// <summary>0 to 1; drawing only, so the layout does not hear of it.</summary>
    public float Fraction { get; set; }

    protected override void EmitDraw(RenderList list)
    {
        var r = ScreenRect;
        list.AddRect(r, null, Track);
        float f = Math.Clamp(Fraction, 0, 1);
        if (f > 0) list.AddRect(new RectF(r.X, r.Y, r.Width * f, r.Height), null, f >= 1 ? Full : Fill);
    }
}

/// <summary>
/// The achievements page, opened from the profile panels: every achievement with its goal, a bar
/// and the numbers of its progress, and what it pays, in a scrolling list (the mouse wheel, a drag,
/// Page Up / Page Down or the arrow buttons move it). A guest's page says that an account keeps
/// them and collects their gems. Layout: a 1040-wide dialog, a 360-high list of rows 960 wide,
/// short enough that the page stays on the screen with the larger text.
/// </summary>
public sealed class AchievementsPage : Screen
{
    public readonly Dialog Dialog;
    public readonly Text Summary, Note;
    public readonly ScrollView List;
    public readonly Button Up, Down, Close;
    public readonly Row[] Rows;

    /// <summary>The pieces of one achievement's row.</summary>
    public sealed record Row(Stack Line, Text Mark, Text Title, Text Goal, ProgressBar Bar, Text Numbers, Text Gems);

    public const string GuestNote = "As a guest: an account keeps these and collects their gems.";

    private AchievementsPage((Dialog Dialog, Stack Box) d) : base(d.Dialog.GameObject)
    {
        Dialog = d.Dialog;
        var box = d.Box.GameObject;
        Ui.Label(box, "AchievementsTitle", "ACHIEVEMENTS", 44, TextAlign.Center, bold: true, color: Ui.TitleColor);
        Summary = Ui.Label(box, "AchievementsSummary", "", 24, TextAlign.Center, bold: true, color: MainMenuScene.Gold);
        Note = Ui.Label(box, "AchievementsNote", "", 22, TextAlign.Center, wrap: true, color: MainMenuScene.Pale);
        var (list, content) = Ui.List(box, "AchievementsList", 960, 360, spacing: 6);
        List = list;
        var table = AchievementTable.All;
        Rows = new Row[table.Count];
        for (int i = 0; i < table.Count; i++) Rows[i] = MakeRow(content.GameObject, table[i]);

        var buttons = Ui.Row(box, "AchievementsButtons", spacing: 24);
        buttons.MainAlign = Align.Center;
        Up = Ui.Button(buttons.GameObject, "AchievementsUp", "▲", () => List.Page(-1));
        Down = Ui.Button(buttons.GameObject, "AchievementsDown", "▼", () => List.Page(1));
        Close = Ui.Button(buttons.GameObject, "AchievementsClose", "CLOSE", Hide);
        Up.MinSize = Down.MinSize = new Vector2(100, 64);
        Close.MinSize = new Vector2(240, 64);
        Dialog.DefaultButton = Close;
        Dialog.OnCancel.Add(Hide);
    }

    public AchievementsPage(GameObject canvas) : this(Ui.Dialog(canvas, "AchievementsPanel", 1040, dim: 190)) { }

    private static Row MakeRow(GameObject content, Achievement a)
    {
        var line = Ui.Add(content, "Achievement-" + a.Id, new Stack
        {
            Direction = Axis.Horizontal, Spacing = 14, CrossAlign = Align.Center, SpriteName = "ui-input", Padding = new Thickness(14, 8),
            Width = Length.Fill(), Height = Length.Fit,
        });
        var row = line.GameObject;
        var mark = Ui.Add(row, a.Id + "Mark", new Text { Value = "", FontSize = 28, Bold = true, Align = TextAlign.Center, Color = MainMenuScene.Gold, Size = new Vector2(36, 36) });
        var words = Ui.Add(row, a.Id + "Words", new Stack { Spacing = 2, Width = Length.Fill(), Height = Length.Fit });
        var title = Ui.Label(words.GameObject, a.Id + "Title", a.Title, 24, bold: true, wrap: true);
        var goal = Ui.Label(words.GameObject, a.Id + "Goal", a.Goal, 19, wrap: true, color: MainMenuScene.Dim);
        var progress = Ui.Add(row, a.Id + "Progress", new Stack { Spacing = 4, Width = Length.Fixed, Size = new Vector2(230, 10), Height = Length.Fit });
        var bar = Ui.Add(progress.GameObject, a.Id + "Bar", new ProgressBar { Size = new Vector2(230, 14), Width = Length.Fill() });
        var numbers = Ui.Add(progress.GameObject, a.Id + "Numbers", new Text
        {
            Value = "", FontSize = 20, Align = TextAlign.Center, Color = MainMenuScene.Pale, Overflow = TextOverflow.Shrink, Width = Length.Fill(), Size = new Vector2(230, 28),
        });
        var pay = Ui.Add(row, a.Id + "Pay", new Stack { Direction = Axis.Horizontal, Spacing = 6, CrossAlign = Align.Center, Width = Length.Fixed, Size = new Vector2(100, 40), Height = Length.Fit });
        Ui.Add(pay.GameObject, a.Id + "GemIcon", new Image { SpriteName = "icon-gem", Size = new Vector2(32, 32) });
        var gems = Ui.Add(pay.GameObject, a.Id + "Gems", new Text
        {
            Value = a.Gems.ToString(CultureInfo.InvariantCulture), FontSize = 24, Bold = true, Color = new Rgba(150, 230, 255), Overflow = TextOverflow.Shrink,
            Width = Length.Fill(), Size = new Vector2(60, 32),
        });
        return new Row(line, mark, title, goal, bar, numbers, gems);
    }

    private static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Writes every row from the record of whoever plays now.</summary>
    public void Fill(AchievementRecord r)
    {
        var table = AchievementTable.All;
        int earned = 0, gemsEarned = 0, waiting = 0;
        for (int i = 0; i < table.Count; i++)
        {
            var a = table[i];
            var status = r.Entries[i].Status;
            var row = Rows[i];
            long have = Math.Min(r[a.Stat], a.Target);
            if (status != AchievementStatus.Locked) { earned++; gemsEarned += a.Gems; have = a.Target; }
            if (status == AchievementStatus.Earned) waiting += a.Gems;
            row.Bar.Fraction = a.Target > 0 ? (float)have / a.Target : 1;
            row.Mark.Value = status == AchievementStatus.Collected ? "✓" : status == AchievementStatus.Earned ? "•" : "";
            row.Numbers.Value = status switch
            {
                AchievementStatus.Collected => "EARNED",
                AchievementStatus.Earned => r.IsGuest ? "EARNED · FOR AN ACCOUNT" : "EARNED · COLLECTING",
                _ => Count(have) + " / " + Count(a.Target),
            };
            row.Numbers.Color = status == AchievementStatus.Locked ? MainMenuScene.Pale : MainMenuScene.Gold;
            row.Title.Color = status == AchievementStatus.Locked ? Ui.TextColor : MainMenuScene.Gold;
        }
        Summary.Value = $"{earned} OF {table.Count} EARNED · {Count(gemsEarned)} OF {Count(AchievementTable.TotalGems)} GEMS";
        Note.Value = r.IsGuest ? GuestNote
            : waiting > 0 ? $"{Count(waiting)} gems wait for the server to accept their claims."
            : "Each achievement pays its gems once, to your account.";
    }
}

/// <summary>Keeps the achievements page filled while it is open, and asks the server for the account's copy when it opens.</summary>
public sealed class AchievementsPageFiller : GameComponent
{
    public AchievementsPage Page = null!;
    private int shown = -1;

    protected override void Update()
    {
        if (!Page.IsShown) { shown = -1; return; }
        var a = State.Achievements;
        var record = a.Of(Session);
        if (shown == -1) AchievementSync.Of(Session)?.Refresh();
        if (a.Version == shown) return;
        shown = a.Version;
        Page.Fill(record);
    }
}
