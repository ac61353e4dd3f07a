using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Ranking;

/// <summary>
/// The leaderboard panel: ten lines (rank, avatar, name, score), the player's own eleventh line
/// under them when the player is not among the ten, the player's own line marked in gold wherever
/// it stands, a loading indicator while the pushes and the fetch run, the message line, and the
/// guest's notice; a check mark beside the score of a player whose score the server has proven by
/// playing the run again. Before the first board the lines show their rank, a lock and a dash. Layout, 1280 × 720 under the profile strip: title at 110, the lines on one framed sheet, lines of 36 px from
/// 170, the eleventh at 582, REFRESH and BACK at 646.
/// </summary>
public sealed class LeaderboardPanel : Screen
{
    public const float LineX = 250, LineW = 780, LineH = 36, LineStep = 39, FirstLineY = 170, OwnLineY = 582;
    public static readonly Rgba OwnMark = new(255, 214, 120, 110), LineShade = new(16, 12, 36, 150), LineShadeAlt = new(40, 32, 78, 150);
    public static readonly Rgba VerifiedColor = new(140, 240, 170);

    public readonly RankScript Rank;
    public readonly GameObject TopTen, Player11, Loading;
    public readonly Text Message, Player11Degree;
    public readonly Text[] RankTexts = new Text[RankScript.Lines];
    public readonly Image[] Pictures = new Image[RankScript.Lines];
    public readonly Text[] Names = new Text[RankScript.Lines];
    public readonly Text[] Scores = new Text[RankScript.Lines];
    public readonly GameObject[] Marks = new GameObject[RankScript.Lines];
    /// <summary>Each line's check mark: that player's score is proven by a recording the server played again.</summary>
    public readonly Text[] Verified = new Text[RankScript.Lines];
    public readonly Button Refresh, Back;
    public readonly GuestNotice Guest;

    public LeaderboardPanel(GameObject root, RankScript rank, MainMenuScene.Parts menu) : base(root)
    {
        Rank = rank;
        var scene = root.Scene!;
        Label(scene, root, "RankTitle", 0, 104, 1280, 56, "LEADERBOARD", 40, TextAlign.Center, bold: true, color: MainMenuScene.Gold);

        TopTen = Ui(scene, root, "TopTen", 0, 0, 1280, 720, new Group()).GameObject;
        // One framed sheet behind the lines, so the castle's lights do not show through them.
        Ui(scene, TopTen, "BoardSheet", LineX - 22, FirstLineY - 10, LineW + 44, OwnLineY + LineH + 12 - (FirstLineY - 10), new Panel { SpriteName = "ui-panel" });
        for (int i = 0; i < 10; i++) Line(scene, TopTen, i, FirstLineY + i * LineStep, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Player11 = Ui(scene, TopTen, "Player11", 0, 0, 1280, 720, new Group()).GameObject;
        Label(scene, Player11, "Gap", LineX, OwnLineY - 26, LineW, 24, "· · ·", 22, TextAlign.Center, color: MainMenuScene.Dim);
        Player11Degree = Line(scene, Player11, 10, OwnLineY, "");
        Player11.Hide();

        Loading = Ui(scene, root, "LoadingRank", 0, 0, 1280, 720, new Group()).GameObject;
        var moon = Ui(scene, Loading, "LoadingMoon", 600, 300, 80, 80, new Image { SpriteName = RunArt.IconScore });
        var dots = Label(scene, Loading, "LoadingText", 440, 392, 400, 60, "Loading", 36, TextAlign.Center, bold: true);
        Loading.AddComponent(new LoadingDots { Text = dots, Moon = moon });

        Message = Label(scene, root, "RankTextBox", 190, 340, 900, 110, "", 32, TextAlign.Center, bold: true, color: MainMenuScene.Pale);
        // Server texts can be long and without spaces: wrapped, and cut with an ellipsis past the box.
        Message.Wrap = true;
        Message.Overflow = TextOverflow.Ellipsis;

        Refresh = MainMenuScene.Wide(scene, root, "RankRefreshButton", 370, 646, "REFRESH", rank, nameof(RankScript.GetDataTopTen), w: 260, h: 60);
        Back = MainMenuScene.Wide(scene, root, "RankBackButton", 650, 646, "BACK", menu.Menu, nameof(MenuController.OnClickBack), w: 260, h: 60);

        Guest = new GuestNotice(menu.CanvasObject, menu.Select, scene.Session.HasScene(SceneNames.LogIn));

        rank.PlayerAVT = Pictures;
        rank.PlayerName = Names;
        rank.PlayerScore = Scores;
        rank.OwnLineMarks = Marks;
        rank.VerifiedMarks = Verified;
        rank.Player11 = Player11;
        rank.Player11Degree = Player11Degree;
        rank.LoadingRank = Loading;
        rank.TopTen = TopTen;
        rank.RankTextBox = Message;
        rank.GuestPanel = Guest.Root;
    }

    /// <summary>One line: shade, own-line mark, rank, picture, name and score; returns the rank text.</summary>
    private Text Line(Scene scene, GameObject parent, int index, float y, string rank)
    {
        var line = Ui(scene, parent, "Line" + (index + 1), LineX, y, LineW, LineH, new Panel
        {
            SpriteName = AssetCatalog.WhiteName, Color = index % 2 == 0 ? LineShade : LineShadeAlt,
        }).GameObject;
        Marks[index] = Ui(scene, line, "OwnMark", 0, 0, LineW, LineH, new Panel { SpriteName = AssetCatalog.WhiteName, Color = OwnMark }).GameObject;
        Marks[index].Hide();
        var rankText = Label(scene, line, "Rank", 8, 2, 96, 32, rank, 24, TextAlign.Right, bold: true, color: index < 3 ? MainMenuScene.Gold : MainMenuScene.Pale);
        rankText.Overflow = TextOverflow.Shrink;
        RankTexts[index] = rankText;
        Pictures[index] = Ui(scene, line, "PlayerAVT", 118, 2, 32, 32, new Image { SpriteName = ArtLibrary.StoreLock });
        var name = Label(scene, line, "PlayerName", 164, 2, 380, 32, "—", 24);
        name.Overflow = TextOverflow.Ellipsis;
        Names[index] = name;
        Verified[index] = Label(scene, line, "Verified", 548, 2, 40, 32, "✓", 26, TextAlign.Center, bold: true, color: VerifiedColor);
        Verified[index].GameObject.Hide();
        var score = Label(scene, line, "PlayerScore", 596, 2, 170, 32, "", 24, TextAlign.Right, bold: true, color: MainMenuScene.Gold);
        score.Overflow = TextOverflow.Shrink;
        Scores[index] = score;
        return rankText;
    }
}
