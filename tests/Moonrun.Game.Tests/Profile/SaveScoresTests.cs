using System.Formats.Nrbf;
using System.Text;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Profile;

public class SaveScoresTests : IDisposable
{
    private readonly ProfileWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class RecordingUploads : IProfileUploads
    {
        public int Sequences, Checks;
        public void StartUploadSequence(Session session) => Sequences++;
        public void StartUploadCheck(SaveScores component) => Checks++;
    }

    private static Session WithScene(Session session, string scene)
    {
        session.RegisterScene(scene, s => s.Create("SaveScores").AddComponent<SaveScores>());
        session.LoadSceneNow(scene);
        return session;
    }

    [Fact]
    public void A_profile_saved_in_one_session_is_loaded_whole_by_the_next()
    {
        var first = world.NewSession();
        var saved = ProfileWorld.Profile(first);
        Snapshot.Fill(saved);
        SaveScores.SavedScore(first, SaveScores.NoUpload, SaveStutus.Data);
        first.Settings.Flush(); // what the host does at exit

        var second = world.NewSession();
        var loaded = ProfileWorld.Profile(second);
        SaveScores.LoadScore(second);

        saved.GemUploaded = 0; // not read back by LoadScore
        Assert.Equal(Snapshot.Of(saved), Snapshot.Of(loaded));
        Assert.NotNull(loaded.PlayerData);
        Assert.Same(loaded.PlayerData!.AVTList, loaded.AVTList);

        // The file lies beside the data folder, named after it, and holds no password.
        Assert.True(File.Exists(world.DataFolder + "config.dat"));
        Assert.Equal(world.DataFolder + "config.dat", ProfileStorage.Of(second).SavePath);
        var bytes = File.ReadAllBytes(world.SavePath);
        var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("", record.GetString("coc82e"));
        Assert.Equal("s3cret-pw", world.Keyring.Secrets[ProfileStorage.PasswordKey]);
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(world.DataFolder)!, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("s3cret-pw", Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        Assert.DoesNotContain("s3cret-pw", world.DeveloperOutput.ToString());
    }

    [Theory]
    [InlineData("MainMenu", 1)]
    [InlineData("Intro", 0)]
    [InlineData("LogIn", 0)]
    public void The_first_start_owns_the_free_avatars_and_writes_a_file_with_absent_texts(string scene, int uploadChecks)
    {
        var session = world.NewSession();
        var uploads = new RecordingUploads();
        session.SetService<IProfileUploads>(uploads);
        session.Application.TargetFrameRate = 30;
        var p = ProfileWorld.Profile(session);
        p.AVTList[3] = 0;
        p.AVTList[40] = 1;

        WithScene(session, scene);
        session.Step(1 / 60f);

        Assert.Equal(60, session.Application.TargetFrameRate);
        Assert.Equal(1, p.IsFirstTimeRun);
        Assert.Equal(SaveScoresState.NewAvatarList(), p.AVTList);
        Assert.True(SaveRecord.TryRead(File.ReadAllBytes(world.SavePath), out var data));
        Assert.Equal((null, null, null), (data.Nikname, data.Email, data.Password));
        Assert.Equal(1, data.IsFirstTimeRun);
        Assert.Equal(uploadChecks, uploads.Checks);
        Assert.Equal(0, uploads.Sequences);
    }

    [Fact]
    public void A_profile_past_its_first_run_is_not_rewritten_at_start()
    {
        var session = world.NewSession();
        ProfileWorld.Profile(session).IsFirstTimeRun = 1;
        WithScene(session, "MainMenu").Step(1 / 60f);
        Assert.False(File.Exists(world.SavePath));
    }

    [Theory]
    [InlineData(SaveStutus.All, 0, 1, 1)]
    [InlineData(SaveStutus.None, 0, 2, 3)]
    [InlineData(SaveStutus.Gem, 1, 2, 1)]
    [InlineData(SaveStutus.Data, 1, 1, 3)]
    [InlineData(SaveStutus.Map, 0, 2, 3)]
    [InlineData(SaveStutus.Map, 1, 2, 3)]
    public void A_save_marks_exactly_the_named_upload_states(SaveStutus which, int mustBeUploaded, int data, int gem)
    {
        var session = world.NewSession();
        var uploads = new RecordingUploads();
        session.SetService<IProfileUploads>(uploads);
        var p = ProfileWorld.Profile(session);
        Snapshot.Fill(p);
        p.DataUploaded = 2;
        p.GemUploaded = 3;
        session.Settings.SetInt("DataUploaded", 2);
        session.Settings.SetInt("GemUploaded", 3);
        var expected = Snapshot.Of(p).Replace("|2|3", $"|{data}|{gem}");

        SaveScores.SavedScore(session, mustBeUploaded, which);

        Assert.Equal(expected, Snapshot.Of(p));
        Assert.Equal((data, gem), (session.Settings.GetInt("DataUploaded"), session.Settings.GetInt("GemUploaded")));
        Assert.Equal(mustBeUploaded, uploads.Sequences);
        Assert.Equal((1, 2, 1), (session.Settings.GetInt("TutorialIsShown"), session.Settings.GetInt("SettingTutorial"), session.Settings.GetInt("isSecond")));
    }

    [Fact]
    public void LoadScore_reads_the_flags_but_leaves_GemUploaded_alone()
    {
        var session = world.NewSession();
        var p = ProfileWorld.Profile(session);
        p.GemUploaded = 3;
        foreach (var (key, value) in new[] { ("GemUploaded", 1), ("DataUploaded", 3), ("TutorialIsShown", 1), ("SettingTutorial", 2), ("isSecond", 1) })
            session.Settings.SetInt(key, value);

        SaveScores.LoadScore(session);

        Assert.Equal((3, 3, 1, 2, 1), (p.GemUploaded, p.DataUploaded, p.TutorialIsShown, p.SettingTutorial, p.isSecond));
    }

    [Fact]
    public void A_password_found_in_the_file_is_taken_and_then_moved_to_the_keyring()
    {
        world.Keyring.Set(ProfileStorage.PasswordKey, "older");
        Directory.CreateDirectory(Path.GetDirectoryName(world.SavePath)!);
        File.WriteAllBytes(world.SavePath, new RecordBytes().Header().Library().Class()
            .Values(5, b => b.String(3, "Ann"), b => b.Null(), b => b.String(4, "hunter2"), b => b.Ref(5), DateTime.Now)
            .Array(5, RecordBytes.Avatars()).End().ToArray());
        var session = world.NewSession();

        SaveScores.LoadScore(session);
        Assert.Equal("hunter2", ProfileWorld.Profile(session).Password);

        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        Assert.True(SaveRecord.TryRead(File.ReadAllBytes(world.SavePath), out var data));
        Assert.Equal("", data.Password);
        Assert.Equal("hunter2", world.Keyring.Secrets[ProfileStorage.PasswordKey]);
    }

    private sealed class DiskThatFillsUp(string folder) : DiskDataFiles(folder)
    {
        public int Attempts;
        protected override void WriteContent(FileStream temp, ReadOnlySpan<byte> content)
        {
            Attempts++;
            temp.Write(content[..(content.Length / 2)]);
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_save_cut_short_leaves_the_previous_file_readable_and_is_logged_once()
    {
        var first = world.NewSession();
        Snapshot.Fill(ProfileWorld.Profile(first));
        SaveScores.SavedScore(first, SaveScores.NoUpload, SaveStutus.None);
        var good = File.ReadAllBytes(world.SavePath);

        var full = new DiskThatFillsUp(world.DataFolder);
        var second = world.NewSession(files: full);
        SaveScores.LoadScore(second);
        ProfileWorld.Profile(second).GemNum = 99999;
        SaveScores.SavedScore(second, SaveScores.NoUpload, SaveStutus.Gem);
        SaveScores.SavedScore(second, SaveScores.NoUpload, SaveStutus.Gem);

        Assert.Equal(2, full.Attempts);
        Assert.Equal(good, File.ReadAllBytes(world.SavePath));
        Assert.False(File.Exists(world.SavePath + DiskDataFiles.TempSuffix));
        Assert.Equal(99999, ProfileWorld.Profile(second).GemNum); // kept in memory for the next save
        var log = world.DeveloperOutput.ToString();
        Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("save file"));

        // A crash in the middle of a write leaves stray temporary files: the next start removes them.
        File.WriteAllBytes(world.SavePath + DiskDataFiles.TempSuffix, good.AsSpan(0, 40).ToArray());
        File.WriteAllText(Path.Combine(world.DataFolder, "settings.json" + DiskDataFiles.TempSuffix), "{\"ints\":");
        var third = world.NewSession();
        SaveScores.LoadScore(third);
        Assert.Equal(66, ProfileWorld.Profile(third).GemNum);
        Assert.False(File.Exists(world.SavePath + DiskDataFiles.TempSuffix));
        Assert.Empty(Directory.GetFiles(world.DataFolder, "*" + DiskDataFiles.TempSuffix));
    }

    [Fact]
    public void An_unreachable_keyring_keeps_the_password_in_memory_and_out_of_the_file()
    {
        var keyring = new MemoryCredentialStore { Fail = "no bus" };
        var session = world.NewSession(credentials: keyring);
        Snapshot.Fill(ProfileWorld.Profile(session), password: "pa55");
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);

        Assert.True(SaveRecord.TryRead(File.ReadAllBytes(world.SavePath), out var data));
        Assert.Equal("", data.Password);
        Assert.Equal("pa55", ProfileWorld.Profile(session).Password);
        var log = world.DeveloperOutput.ToString();
        Assert.Single(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("password store"));
        Assert.DoesNotContain("pa55", log);

        // The keyring comes back: the next save stores the password.
        keyring.Fail = null;
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.None);
        Assert.Equal("pa55", keyring.Secrets[ProfileStorage.PasswordKey]);
    }

    [Fact]
    public void The_local_wipe_forgets_settings_file_and_password_but_not_the_guest_flag_or_the_device_settings()
    {
        var session = world.NewSession();
        var p = ProfileWorld.Profile(session);
        Snapshot.Fill(p);
        p.IsGuest = 1;
        session.Settings.SetFloat("MusicVolume", 0.5f);
        session.Settings.SetInt("AVTStutus12", 3);
        SaveScores.SavedScore(session, SaveScores.NoUpload, SaveStutus.All);

        SaveScores.LocalWipe(session);

        Assert.False(File.Exists(world.SavePath));
        Assert.False(File.Exists(world.SavePath + ProfileStorage.BackupSuffix) || File.Exists(world.SavePath + ProfileStorage.ChecksumSuffix));
        Assert.Empty(world.Keyring.Secrets);
        Assert.False(session.Settings.HasKey("AVTStutus12") || session.Settings.HasKey("DataUploaded"));
        Assert.Equal(0.5f, session.Settings.GetFloat("MusicVolume")); // the device's, not the profile's
        Assert.Equal((0, "", "", "", 1, 0), (p.UserID, p.Nikname, p.Email, p.Password, p.IsGuest, p.GemNum));
        Assert.Equal(session.Clock.Now, p.ReStartAt);

        var next = world.NewSession();
        var fresh = Snapshot.Of(ProfileWorld.Profile(next));
        SaveScores.LoadScore(next);
        var loaded = ProfileWorld.Profile(next);
        Assert.Equal(1, loaded.TutorialIsShown); // seen on this computer, whoever plays next
        loaded.TutorialIsShown = 0;
        Assert.Equal(fresh, Snapshot.Of(loaded));
        Assert.Equal(0.5f, next.Settings.GetFloat("MusicVolume"));
    }

    [Fact]
    public void Quitting_saves_then_asks_the_platform_to_end()
    {
        var session = world.NewSession();
        ProfileWorld.Profile(session).IsFirstTimeRun = 1;
        WithScene(session, "MainMenu").Step(1 / 60f);
        ProfileWorld.Profile(session).CassetteNum = 321;

        session.NotifyQuitting();

        Assert.True(session.Application.QuitRequested);
        Assert.True(SaveRecord.TryRead(File.ReadAllBytes(world.SavePath), out var data));
        Assert.Equal(321, data.CassetteNum);
    }

    [Fact]
    public void Saved_avatar_lists_of_another_length_are_fitted_to_seventy()
    {
        var session = world.NewSession();
        var files = ProfileStorage.Of(session).Files;
        files.Replace(world.SavePath, new RecordBytes().Header().Library().Class()
            .Values(5, b => b.Null(), b => b.Null(), b => b.Null(), b => b.Ref(5), DateTime.Now)
            .Array(5, [1, 0, 1]).End().ToArray());

        SaveScores.LoadScore(session);

        var list = ProfileWorld.Profile(session).AVTList;
        Assert.Equal(70, list.Length);
        Assert.Equal([1, 0, 1, 0], list[..4]);
    }
}
