using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Profile;

/// <summary>
/// A data folder on disk in a fresh temporary directory, a keyring that outlives sessions, and
/// sessions opened over them as the game would open them at each start.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "moonrun-profile-tests", Guid.NewGuid().ToString("N"));

    public ProfileWorld() => DataFolder = Path.Combine(root, "moonrun");

    public string DataFolder { get; }
    public string SavePath => DataFolder + "config.dat";
    public MemoryCredentialStore Keyring { get; } = new();
    public StringWriter DeveloperOutput { get; } = new();

    public Session NewSession(IDataFiles? files = null, ICredentialStore? credentials = null)
    {
        var session = new Session(new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local))) { FailFast = true };
        GameState.Attach(session);
        var log = new DeveloperLog(DeveloperOutput);
        DesktopStorage.Install(session, DataFolder, log, credentials ?? Keyring);
        if (files != null) session.SetService(files);
        return session;
    }

    public static SaveScoresState Profile(Session session) => GameState.Of(session).SaveScores;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Every profile field, the texts and the avatar list by value, for whole-profile comparisons.</summary>
internal static class Snapshot
{
    public static string Of(SaveScoresState p) => string.Join("|",
        p.Version, p.UserID, Text(p.Nikname), Text(p.Email), Text(p.Password), p.IsLoggedIn, p.IsGuest, p.ThisActiveAvatar,
        p.AVTList == null ? "null" : string.Join(",", p.AVTList), p.LastScore, p.HighScore, p.WolfNum, p.CassetteNum,
        p.HeartNum, p.MagnetNum, p.BoostNum, p.GemNum, p.Map2, p.TodayIsSpined, p.ReStartAt.Ticks, p.ReStartAt.Kind,
        p.TutorialIsShown, p.IsFirstTimeRun, p.SettingTutorial, p.isSecond, p.DataUploaded, p.GemUploaded);

    private static string Text(string? s) => s == null ? "<absent>" : "«" + s + "»";

    /// <summary>A profile with a different value in every field.</summary>
    public static void Fill(SaveScoresState p, string password = "s3cret-pw")
    {
        p.UserID = 4711;
        p.Nikname = "Zoë";
        p.Email = "zoe@example.org";
        p.Password = password;
        p.IsLoggedIn = 1;
        p.IsGuest = 0;
        p.ThisActiveAvatar = 33;
        p.AVTList = SaveScoresState.NewAvatarList();
        p.AVTList[32] = 1;
        p.AVTList[69] = 1;
        p.LastScore = 901;
        p.HighScore = 12345;
        p.WolfNum = 2;
        p.CassetteNum = 777;
        p.HeartNum = 3;
        p.MagnetNum = 4;
        p.BoostNum = 5;
        p.GemNum = 66;
        p.Map2 = 1;
        p.TodayIsSpined = 1;
        p.ReStartAt = new DateTime(2026, 3, 5, 5, 6, 7, DateTimeKind.Local).AddTicks(3);
        p.IsFirstTimeRun = 1;
        p.TutorialIsShown = 1;
        p.SettingTutorial = 2;
        p.isSecond = 1;
    }
}
