using System.Globalization;
using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>
/// Two pop-up lanes for toasts of achievements earned in a run. While the run goes on they lie at
/// the top centre, in the band between the score (top left) and the pause button (top right),
/// above the start banner: no control of the run is there. While the score screen is up they move
/// to the right of its box (it covers the top centre), under the pause button, where nothing else is. Made after the run's
/// dialogs, so they draw over the score screen's dim layer; a toast takes no click.
/// </summary>
public sealed class AchievementToasts : Screen
{
    public const int Lanes = 2;
    /// <summary>The lanes during the run, and beside the score screen's box (640 wide, centred).</summary>
    public static readonly RectF RunLane = new(360, 14, 560, 0), BesideLane = new(972, 140, 296, 0);

    /// <summary>The lanes one under the other, as tall as their words: two toasts never cover each other.</summary>
    public readonly Stack Column;

    public readonly Stack[] Toast = new Stack[Lanes];
    public readonly Text[] Title = new Text[Lanes];
    public readonly Text[] Pay = new Text[Lanes];
    public bool Beside { get; private set; }

    public AchievementToasts(GameObject canvas)
        : base(Ui.Add(canvas, "AchievementToasts", new Group()).At(0, 0, 1280, 720).GameObject)
    {
        Column = Ui.Add(Root, "AchievementToastLanes", new Stack { Spacing = 8, Height = Length.Fit });
        for (int i = 0; i < Lanes; i++)
        {
            var toast = Ui.Add(Column.GameObject, "AchievementToast" + i, new Stack
            {
                SpriteName = "ui-badge", Color = new Rgba(70, 56, 140, 235), Padding = new Thickness(16, 8), Spacing = 0, Width = Length.Fill(), Height = Length.Fit,
            });
            Title[i] = Ui.Add(toast.GameObject, "AchievementToastTitle" + i, new Text
            {
                Value = "", FontSize = 22, Bold = true, Color = RunLook.Gold, Overflow = TextOverflow.Shrink, MinFontSize = 12,
                Width = Length.Fill(), Size = new Vector2(100, 30),
            });
            Pay[i] = Ui.Label(toast.GameObject, "AchievementToastPay" + i, "", 18, wrap: true, color: new Rgba(236, 232, 255));
            Toast[i] = toast;
            toast.GameObject.Hide();
        }
        Place(beside: false, force: true);
        MarkNotOfTheRun(Root);
    }

    /// <summary>What a toast shows depends on the profile, not on the run: a recording's fingerprint must not see it.</summary>
    private static void MarkNotOfTheRun(GameObject o)
    {
        o.Tag = Tags.NotOfTheRun;
        foreach (var child in o.Transform.Children) MarkNotOfTheRun(child.GameObject);
    }

    /// <summary>Moves the lanes to the top centre, or beside the score screen's box.</summary>
    public void Place(bool beside, bool force = false)
    {
        if (beside == Beside && !force) return;
        Beside = beside;
        var lane = beside ? BesideLane : RunLane;
        Column.At(lane.X, lane.Y, lane.Width, 0);
    }

    /// <summary>Puts an achievement in a lane.</summary>
    public void Fill(int lane, Achievement a, bool guest)
    {
        Title[lane].Value = "ACHIEVEMENT · " + a.Title.ToUpperInvariant();
        string gems = a.Gems.ToString(CultureInfo.InvariantCulture);
        Pay[lane].Value = guest ? $"{a.Goal} · {gems} gems for an account" : $"{a.Goal} · +{gems} gems";
        Toast[lane].GameObject.Show();
    }
}

/// <summary>
/// Shows each achievement earned in the run in a free lane for <see cref="ShowSeconds"/>; more
/// than two at once wait their turn. Those earned before the run began (in the menu, say) are
/// the page's to show, not a toast's.
/// </summary>
public sealed class AchievementToaster : GameComponent
{
    public const float ShowSeconds = 3f;

    public AchievementToasts Toasts = null!;
    /// <summary>The score screen: while it is up the lanes lie beside it.</summary>
    public GameObject? ScoreScreen;
    private readonly double[] until = new double[AchievementToasts.Lanes];

    protected override void Start() => State.Achievements.ToToast.Clear();

    protected override void Update()
    {
        if (State.Replays.Replaying) return;
        double now = Session.Time;
        var queue = State.Achievements.ToToast;
        bool scores = ScoreScreen is { ActiveInHierarchy: true };
        // Between a death and its score screen nothing moves: what the run's end earned, and what
        // was still showing, is shown on the score screen.
        if (State.CharacterMoves.IsDead && !scores && ScoreScreen != null)
        {
            for (int lane = 0; lane < until.Length; lane++) until[lane] += Session.DeltaTime;
            return;
        }
        Toasts.Place(scores);
        for (int lane = 0; lane < AchievementToasts.Lanes; lane++)
        {
            var toast = Toasts.Toast[lane].GameObject;
            if (toast.ActiveSelf && now >= until[lane]) toast.Hide();
            if (toast.ActiveSelf || queue.Count == 0) continue;
            Toasts.Fill(lane, AchievementTable.All[queue.Dequeue()], State.Achievements.Of(Session).IsGuest);
            until[lane] = now + ShowSeconds;
        }
    }
}
