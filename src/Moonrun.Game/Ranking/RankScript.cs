using System.Globalization;
using System.Text.Json;
using Moonrun.Engine.Net;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Ranking;

/// <summary>
/// The main menu's leaderboard. Every opening fetches the board again; before that the player's
/// pending run data and active avatar are pushed with requests of its own, so the board already
/// holds the latest high score and picture. A push that does not succeed shows no board. Lines
/// 0..9 are ranks 1..10, line 10 is the player's own below them (<see cref="Player11"/>).
/// </summary>
public sealed class RankScript : GameComponent, IMenuPanelOpened
{
    public const string GuestMessage = "You must Log In to your Account!!!!!";
    public const string WrongReply = "Something is Wrong! Try later.";
    public const float PushWait = 5.5f, GuestPanelDelay = 1.2f;
    /// <summary>The verified marks are asked for this long after the board shows: the board never waits for them.</summary>
    public const float MarksWait = 0.5f;
    public const int Lines = 11;

    public int Count = 10;
    /// <summary>The avatar pictures (sprite names): entry n − 1 is the picture of avatar n.</summary>
    public List<string> Avatars = new();
    public Image?[] PlayerAVT = new Image?[Lines];
    public Text?[] PlayerName = new Text?[Lines];
    public Text?[] PlayerScore = new Text?[Lines];
    public GameObject? Player11;
    public Text? Player11Degree;
    public GameObject? LoadingRank;
    public GameObject? TopTen;
    public Text? RankTextBox;
    public SaveScores? SaveScores;
    public GameObject? GuestPanel;

    /// <summary>The marks that show which line is the player's own (shown for that line only).</summary>
    public GameObject?[] OwnLineMarks = new GameObject?[Lines];
    /// <summary>The check marks of players whose score a recording proved (shown when the server says so).</summary>
    public Text?[] VerifiedMarks = new Text?[Lines];
    private readonly int[] lineUsers = new int[Lines];

    /// <summary>Passes started (each opening is one).</summary>
    public int Passes { get; private set; }

    private SaveScoresState Profile => State.SaveScores;
    private ServerApi? Api => ServerApi.Of(Session);

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
        LoadingRank?.Show();
        TopTen?.Hide();
        RankTextBox?.GameObject.Hide();
    }

    public void PanelOpened() => GetDataTopTen();

    /// <summary>Called when the leaderboard opens: one pass of pushes and the fetch, on timers.</summary>
    public void GetDataTopTen()
    {
        Passes++;
        RunAsync(Pass);
    }

    public void ShowPanel() => GuestPanel?.Show();

    private async Task Pass()
    {
        var p = Profile;
        if (p.IsGuest == 1)
        {
            Message(GuestMessage);
            LoadingRank?.Hide();
            Invoke(nameof(ShowPanel), GuestPanelDelay);
            return;
        }
        if (!Reachable)
        {
            LoadingRank?.Hide();
            TopTen?.Hide();
            Message(ServerMessages.NoNetwork);
            return;
        }

        if (Api == null)
        {
            // No server client at all (its address was refused): say so rather than load for ever.
            LoadingRank?.Hide();
            TopTen?.Hide();
            Message(ServerMessages.Connection(Session));
            return;
        }

        LoadingRank?.Show();
        TopTen?.Hide();
        RankTextBox?.GameObject.Hide();

        var settings = Session.Settings;
        int data = settings.GetInt("DataUploaded");
        if (ScoreUploads.IsPending(data))
        {
            UploadTheData();
            await Delay(PushWait);
            data = settings.GetInt("DataUploaded");
        }
        int avatar = settings.GetInt(BuyItemState.ActiveAvatarKey);
        if (ScoreUploads.IsPending(avatar))
        {
            UpdateUserAvatar();
            await Delay(PushWait);
            avatar = settings.GetInt(BuyItemState.ActiveAvatarKey);
        }
        if (ScoreUploads.IsPending(data) || ScoreUploads.IsPending(avatar))
        {
            LoadingRank?.Hide();
            TopTen?.Hide();
            Message(ServerMessages.Connection(Session));
            return;
        }
        GetTopPlayers();
    }

    private bool Reachable => Session.TryGetService<INetworkReachability>()?.IsInternetReachable ?? true;

    // ---- the pushes --------------------------------------------------------------------------

    /// <summary>The leaderboard's own send of the run data, as the profile holds it in memory.</summary>
    public void UploadTheData() => RunAsync(UploadData);

    private async Task UploadData()
    {
        var p = Profile;
        if (p.IsGuest == 1 || Api is not { } api) return;
        CheckLogin();
        // The check reads at 2 s too, so a refusal has taken effect when this goes on.
        await Delay(ScoreUploads.CheckLoginWait);
        if (p.IsLoggedIn != 1) return;
        // The save's own upload of the same values may be on its way: two at once could reach the
        // server in either order. That one then decides the state.
        var uploads = ScoreUploads.Of(Session);
        if (uploads != null && !uploads.BeginSending("DataUploaded")) return;
        try
        {
            int user = p.UserID;
            var sent = RunData(p);
            var reply = await api.SaveRoundData(sent).Read(this, Reads.ThreePlusTwo);
            // A wipe or another log-in while the reply was on its way owns the keys now.
            if (p.IsLoggedIn != 1 || p.UserID != user) return;
            int state = reply.Success ? 2 : 3;
            // Values that changed while the reply was on its way are not what the server took: still to send.
            if (state == 2 && JsonHelper.ToJson(RunData(p)) != JsonHelper.ToJson(sent)) state = 1;
            p.DataUploaded = state;
            Session.Settings.SetInt("DataUploaded", state);
            Session.Settings.Flush();
        }
        finally
        {
            uploads?.EndSending("DataUploaded");
        }
    }

    private static SaveData RunData(SaveScoresState p) => new()
    {
        UserId = p.UserID, CassetteCount = p.CassetteNum, BoostCount = p.BoostNum, MagnetCount = p.MagnetNum,
        HeartCount = p.HeartNum, WolfCount = p.WolfNum, Score = p.HighScore,
    };

    /// <summary>The log-in check of the uploads: a refusal wipes the device's account data and opens "LogIn".</summary>
    public void CheckLogin()
    {
        if (Profile.IsGuest == 1) return;
        ScoreUploads.Of(Session)?.CheckLogin();
    }

    /// <summary>The leaderboard's own send of the active avatar.</summary>
    public void UpdateUserAvatar() => RunAsync(SendAvatar);

    private async Task SendAvatar()
    {
        var p = Profile;
        if (p.IsGuest == 1 || Api is not { } api) return;
        int user = p.UserID;
        var reply = await api.UpdateUserAvatar(new AvatarClass { UserId = p.UserID, AvatarId = p.ThisActiveAvatar }).Read(this, Reads.ThreePlusTwo);
        if (p.UserID != user) return;
        int state = reply.Success ? 2 : 3;
        State.BuyItem.ActiveAvatarUploaded = state;
        Session.Settings.SetInt(BuyItemState.ActiveAvatarKey, state);
        Session.Settings.Flush();
    }

    // ---- the board ---------------------------------------------------------------------------

    public void GetTopPlayers() => RunAsync(FetchBoard);

    private async Task FetchBoard()
    {
        var p = Profile;
        if (p.IsGuest == 1 || Api is not { } api) return;
        var reply = await api.GetTopPlayers(p.UserID, Count).Read(this, Reads.ThreePlusTwo);
        if (!reply.Success)
        {
            LoadingRank?.Hide();
            TopTen?.Hide();
            Message(ServerMessages.FailureOrConnection(Session, reply));
            return;
        }

        RankTextBox?.GameObject.Hide();
        LoadingRank?.Hide();
        TopTen?.Show();
        Array.Clear(lineUsers);
        foreach (var mark in VerifiedMarks) mark?.GameObject.Hide();
        RankPlayerInfo[] rows;
        try
        {
            if (reply.Text.Length == 0) throw new JsonException("empty reply");
            rows = JsonHelper.ReadArrayReply<RankPlayerInfo>(reply.Text);
        }
        catch (JsonException)
        {
            // An empty or unreadable reply is no board at all.
            TopTen?.Hide();
            Message(WrongReply);
            return;
        }
        foreach (var row in rows) Place(row, p.UserID);
        await MarkVerified(api);
    }

    /// <summary>Asks which of the board's players have their score proven; a server that cannot tell leaves every mark off.</summary>
    private async Task MarkVerified(ServerApi api)
    {
        var ids = new List<int>(Lines);
        foreach (int id in lineUsers) if (id > 0) ids.Add(id);
        if (ids.Count == 0) return;
        await Delay(MarksWait);
        var reply = await api.GetVerifiedPlayers(ids).Read(this, Reads.Two);
        var proven = reply.Success ? RecordingCalls.ReadVerified(reply.Text) : null;
        for (int i = 0; i < Lines; i++) VerifiedMarks[i]?.GameObject.SetActive(proven != null && lineUsers[i] > 0 && proven.Contains(lineUsers[i]));
    }

    /// <summary>Puts one reply row on its line; a row with no place on the board is passed over.</summary>
    private void Place(RankPlayerInfo row, int me)
    {
        if (row.avatarId is < 1 or > SaveScoresState.AvatarCount) return;
        int line;
        if (row.userId != me)
        {
            if (row.rowNum is < 1 or > 10) return;
            line = row.rowNum - 1;
        }
        else if (row.rowNum < 1) return;
        else if (row.rowNum <= 10)
        {
            Player11?.Hide();
            line = row.rowNum - 1;
        }
        else
        {
            Player11?.Show();
            if (Player11Degree != null) Player11Degree.Value = row.rowNum.ToString(CultureInfo.InvariantCulture);
            line = 10;
        }

        if (PlayerAVT[line] is { } picture && row.avatarId - 1 < Avatars.Count) picture.SpriteName = Avatars[row.avatarId - 1];
        if (PlayerName[line] is { } name) name.Value = row.userName ?? "";
        if (PlayerScore[line] is { } score) score.Value = ScoreText(row.score);
        lineUsers[line] = row.userId;
        if (row.userId == me) MarkOwnLine(line);
        else if (OwnLineMarks[line] is { } mark) mark.Hide();
    }

    private void MarkOwnLine(int line)
    {
        for (int i = 0; i < OwnLineMarks.Length; i++)
            if (OwnLineMarks[i] is { } mark) mark.SetActive(i == line);
    }

    /// <summary>A whole score without a decimal point (1520, not 1520.0); a fraction, should one come, with a point.</summary>
    public static string ScoreText(double score) => score.ToString(CultureInfo.InvariantCulture);

    private void Message(string text)
    {
        if (RankTextBox == null) return;
        RankTextBox.Value = text;
        RankTextBox.GameObject.Show();
    }
}
