namespace Moonrun.Game.Server;

/// <summary>
/// Owns the waits of the background server sequences. It lives on an object kept across scene
/// loads, so an upload started on the score screen still finishes after a restart.
/// </summary>
public sealed class ServerJobs : GameComponent
{
    public const string ObjectName = "ServerJobs";
}

/// <summary>
/// Keeps the run data (item counts and high score) and the gem count in step with the server while
/// an account is logged in. A save marks them pending; they go at once when the save asks for it and
/// otherwise at the next scene start. Each upload first asks whether the log-in is still accepted;
/// a refusal wipes the device's account data and opens "LogIn".
/// Upload states: 0 nothing to send, 1 changed, 2 sent, 3 failed (odd = still to send).
/// </summary>
public sealed class ScoreUploads : IProfileUploads
{
    public const float DataThenGemWait = 3f;
    public const float CheckLoginWait = 2f;
    public const float RevokedLoadWait = 0.5f;
    public const string LogInScene = "LogIn";
    private const string LogTopic = "server";

    private readonly Session session;
    private ServerJobs? jobs;
    private bool revoking;
    // One send of each kind on its way at a time: two at once could reach the server in either
    // order, and the older values could win there while the device counts them as sent.
    private readonly HashSet<string> sending = new(StringComparer.Ordinal);

    public ScoreUploads(Session session) => this.session = session;

    public static ScoreUploads? Of(Session session) => session.TryGetService<ScoreUploads>();

    private SaveScoresState Profile => GameState.Of(session).SaveScores;
    private ServerApi? Api => ServerApi.Of(session);

    /// <summary>Set after a refused log-in once the wipe is done (tests and the log-in screen may look).</summary>
    public int RevokedCount { get; private set; }

    // ---- the hooks the save calls ------------------------------------------------------------

    /// <summary><c>SavedScore(Upload, …)</c> has saved: send the run data, then 3 s later the gems, whichever is pending.</summary>
    public void StartUploadSequence(Session _) => Run(UploadSequence);

    /// <summary>A scene other than "Intro" and "LogIn" started: send what earlier attempts left pending.</summary>
    public void StartUploadCheck(SaveScores component) => Run(UploadCheck);

    // ---- the operations ----------------------------------------------------------------------

    /// <summary>Sends the saved run data; <c>DataUploaded</c> becomes 2 or 3.</summary>
    public void UploadTheData() => Run(UploadData);

    /// <summary>Sends the saved gem count; <c>GemUploaded</c> becomes 2 or 3.</summary>
    public void UploadTheGem() => Run(UploadGem);

    /// <summary>Asks whether the stored log-in is still accepted; a refusal (400) wipes the device and opens "LogIn".</summary>
    public void CheckLogin() => Run(CheckLoginSequence);

    // ---- sequences ---------------------------------------------------------------------------

    private async Task UploadSequence(ServerJobs owner)
    {
        var p = Profile;
        if (p.IsLoggedIn == 1 && IsPending(p.DataUploaded))
        {
            UploadTheData();
            await owner.Delay(DataThenGemWait);
        }
        if (p.IsLoggedIn == 1 && IsPending(p.GemUploaded)) UploadTheGem();
    }

    private async Task UploadCheck(ServerJobs owner)
    {
        AchievementSync.Of(session)?.Check();
        var p = Profile;
        p.DataUploaded = session.Settings.GetInt("DataUploaded");
        if (p.IsLoggedIn == 1 && IsPending(p.DataUploaded))
        {
            UploadTheData();
            await owner.Delay(DataThenGemWait);
        }
        p.GemUploaded = session.Settings.GetInt("GemUploaded");
        if (p.IsLoggedIn == 1 && IsPending(p.GemUploaded)) UploadTheGem();
        RecordingUpload.Of(session)?.Check();
    }

    private Task UploadData(ServerJobs owner) => Upload(owner, "DataUploaded",
        static d => (d.UserID, d.CassetteNum, d.BoostNum, d.MagnetNum, d.HeartNum, d.WolfNum, d.HighScore).ToString(),
        saved => Api!.SaveRoundData(new SaveData
    {
        UserId = saved.UserID,
        CassetteCount = saved.CassetteNum,
        BoostCount = saved.BoostNum,
        MagnetCount = saved.MagnetNum,
        HeartCount = saved.HeartNum,
        WolfCount = saved.WolfNum,
        Score = saved.HighScore,
    }), static (p, v) => p.DataUploaded = v);

    private Task UploadGem(ServerJobs owner) => Upload(owner, "GemUploaded",
        static d => (d.UserID, d.GemNum).ToString(),
        saved => Api!.SaveGem(new GemClass { UserId = saved.UserID, GemCount = saved.GemNum }),
        static (p, v) => p.GemUploaded = v);

    /// <param name="sent">The values of a record this upload sends, to tell whether a later save changed them.</param>
    /// <summary>
    /// Marks a send of <paramref name="key"/>'s values as on its way; false when one already is (the
    /// caller then leaves it to that one, which sends again if the values changed meanwhile).
    /// </summary>
    internal bool BeginSending(string key) => sending.Add(key);
    internal void EndSending(string key) => sending.Remove(key);

    /// <summary>How often one upload sends again when a save changed its values while it was on its way.</summary>
    private const int MaxSends = 3;

    private async Task Upload(ServerJobs owner, string key, Func<MyData, string> sent, Func<MyData, ServerCall> send, Action<SaveScoresState, int> setState)
    {
        var p = Profile;
        if (p.IsGuest == 1 || Api == null) return;
        if (!BeginSending(key)) return;
        try
        {
            for (int attempt = 0; attempt < MaxSends; attempt++)
            {
                CheckLogin();
                // The check was started first with the same wait, so it has decided (and a refusal has
                // already cleared IsLoggedIn) when this goes on.
                await owner.Delay(CheckLoginWait);
                if (p.IsLoggedIn != 1) return;

                // What was saved goes, not what the run holds in memory since the last save.
                var saved = SaveScores.ReadSaved(session) ?? ProfileMembers.ToRecord(p);
                var reply = await send(saved).Read(owner, Reads.ThreePlusTwo);

                // A wipe, log-out or another log-in while the reply was on its way owns the keys now.
                if (p.IsLoggedIn != 1 || p.UserID != saved.UserID) return;
                int state = reply.Success ? 2 : 3;
                // A save while the reply was on its way marked newer values pending: this reply is about
                // the older ones, so they are still to send, and go now.
                bool changed = state == 2 && sent(SaveScores.ReadSaved(session) ?? ProfileMembers.ToRecord(p)) != sent(saved);
                if (changed) state = 1;
                setState(p, state);
                session.Settings.SetInt(key, state);
                session.Settings.Flush();
                if (!changed) return;
            }
        }
        finally
        {
            EndSending(key);
        }
    }

    private async Task CheckLoginSequence(ServerJobs owner)
    {
        var p = Profile;
        if (p.IsGuest == 1 || Api == null) return;
        var reply = await Api.CheckLogin(p.Nikname, p.Password).Read(owner, Reads.Two);
        if (reply.IsNetworkError || reply.StatusCode != 400 || revoking) return;

        revoking = true;
        try
        {
            p.IsLoggedIn = 0;
            SaveScores.LocalWipe(session);
            // The wipe clears the profile only when a save file existed; a refused account leaves nothing behind either way.
            SaveScores.ClearLastData(session);
            SaveScores.ResetDeviceSettings(session);
            RevokedCount++;
            await owner.Delay(RevokedLoadWait);
            if (session.HasScene(LogInScene)) session.LoadScene(LogInScene);
            else ProfileStorage.Of(session).Log.ReportOnce(LogTopic, "the server no longer accepts this log-in and there is no log-in scene to open");
        }
        finally
        {
            revoking = false;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------

    public static bool IsPending(int uploadState) => (uploadState & 1) == 1;

    /// <summary>Runs a sequence on the kept jobs object; without a scene there is nothing to run it on and the state stays pending.</summary>
    /// <summary>Runs another upload's sequence (the achievements') on the same kept object.</summary>
    internal void RunJob(Func<ServerJobs, Task> sequence) => Run(sequence);

    private void Run(Func<ServerJobs, Task> sequence)
    {
        var owner = Jobs();
        if (owner == null) return;
        owner.RunAsync(() => sequence(owner));
    }

    private ServerJobs? Jobs()
    {
        if (jobs != null && jobs.IsAlive) return jobs;
        var scene = session.ActiveScene;
        if (scene == null) return null;
        var go = scene.Create(ServerJobs.ObjectName);
        jobs = go.AddComponent<ServerJobs>();
        session.DontDestroyOnLoad(go);
        return jobs;
    }
}
