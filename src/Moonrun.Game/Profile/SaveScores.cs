namespace Moonrun.Game.Profile;

/// <summary>
/// Keeps the profile on the device: the save file config.dat and the stored-settings flags.
/// The operations are static and take the session, so any component (or the intro, before a
/// scene has this component) can call them; the component itself runs the first-run
/// initialisation when it starts and saves when the application quits.
/// </summary>
public sealed class SaveScores : GameComponent
{
    public const int TargetFrameRate = 60;

    /// <summary>The first argument of <see cref="SavedScore"/>: start the uploads after saving, or only save.</summary>
    public const int Upload = 1, NoUpload = 0;

    /// <summary>The save file's name (appended to the data folder path without a separator).</summary>
    public string DataPath => ProfileStorage.DataPath;

    // ---- when the component starts and when the application quits ------------------------------

    protected override void Start()
    {
        Session.Application.TargetFrameRate = TargetFrameRate;
        FirstRunInitialisation(Session);
        string scene = Session.ActiveSceneName;
        if (scene is "Intro" or "LogIn") return;
        Session.TryGetService<IProfileUploads>()?.StartUploadCheck(this);
    }

    /// <summary>The log-out runs the start sequence once more, after clearing the profile.</summary>
    public void RunStartSequence() => Start();

    protected override void OnApplicationQuit()
    {
        SavedScore(Session, NoUpload, SaveStutus.None);
        Session.Application.Quit();
    }

    /// <summary>A fresh or wiped profile: avatars 1..9 owned, the rest not; then saved once.</summary>
    public static void FirstRunInitialisation(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        if (p.IsFirstTimeRun != 0) return;
        p.AVTList ??= SaveScoresState.NewAvatarList();
        for (int i = 0; i < p.AVTList.Length; i++) p.AVTList[i] = i < SaveScoresState.FreeAvatars ? 1 : 0;
        p.IsFirstTimeRun = 1;
        SavedScore(session, NoUpload, SaveStutus.None);
    }

    // ---- save and load -----------------------------------------------------------------------------

    /// <summary>
    /// Saves the profile now, writes the three flags and flushes the settings, marks what
    /// <paramref name="Which"/> names as pending (not flushed), and with <paramref name="MustBeUploaded"/>
    /// 1 starts the uploads.
    /// </summary>
    public static void SavedScore(Session session, int MustBeUploaded, SaveStutus Which)
    {
        var p = GameState.Of(session).SaveScores;
        var settings = session.Settings;
        NewSave(session);

        foreach (var m in ProfileMembers.SavedSettings) settings.SetInt(m.SettingKey!, m.Of(p));
        settings.Flush();

        switch (Which)
        {
            case SaveStutus.All:
                p.DataUploaded = 1;
                settings.SetInt("DataUploaded", 1);
                p.GemUploaded = 1;
                settings.SetInt("GemUploaded", 1);
                break;
            case SaveStutus.Gem:
                p.GemUploaded = 1;
                settings.SetInt("GemUploaded", 1);
                break;
            case SaveStutus.Data:
                p.DataUploaded = 1;
                settings.SetInt("DataUploaded", 1);
                break;
        }

        if (MustBeUploaded == Upload) session.TryGetService<IProfileUploads>()?.StartUploadSequence(session);
    }

    /// <summary>
    /// What stored settings hold after the log-out or the wipe of a refused account: the menu flags
    /// cleared, a volume never chosen written as full, flushed at once. What the device owns stays
    /// and goes back into the profile in memory.
    /// </summary>
    public static void ResetDeviceSettings(Session session)
    {
        var settings = session.Settings;
        foreach (var m in ProfileMembers.SavedSettings)
            if (!DeviceSettings.Owns(m.SettingKey!)) settings.SetInt(m.SettingKey!, 0);
        if (!settings.HasKey(GameMixer.MusicVolume)) settings.SetFloat(GameMixer.MusicVolume, 1f);
        if (!settings.HasKey(GameMixer.SoundVolume)) settings.SetFloat(GameMixer.SoundVolume, 1f);
        DeviceSettings.Reapply(session);
        settings.Flush();
    }

    /// <summary>Reads the flags kept in stored settings (not <c>GemUploaded</c>), then the save file.</summary>
    public static void LoadScore(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        var settings = session.Settings;
        foreach (var m in ProfileMembers.LoadedSettings) m.Of(p) = settings.GetInt(m.SettingKey!);
        NewLoad(session);
    }

    /// <summary>
    /// Writes config.dat from the profile, atomically: a failed write leaves the previous file as it
    /// was. Beside it go the last good save and the checksum of what was written. The password
    /// goes to the credential store, never into the file. Failures are silent to the player and
    /// logged once for the developer. True when the save file now holds the profile.
    /// </summary>
    public static bool NewSave(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        var storage = ProfileStorage.Of(session);
        // The password never goes into the file: an empty text stands in its place (absent stays absent).
        var record = ProfileMembers.ToRecord(p);
        bool written = false;
        try
        {
            int length = SaveRecord.Write(record, ref storage.Buffer);
            var content = storage.Buffer.AsSpan(0, length);
            // Copy, save file, checksum, in that order: a crash before the save file's rename keeps
            // the old pair that matches the old checksum; a crash after it leaves two identical
            // copies, which are taken even though the checksum is one save behind.
            storage.Files.Replace(storage.BackupPath, content);
            if (!storage.ProtectSaveFile)
            {
                storage.Files.Replace(storage.SavePath, content);
                written = true;
            }
            SaveFileCheck.WriteChecksum(content, storage.ChecksumBuffer);
            storage.Files.Replace(storage.ChecksumPath, storage.ChecksumBuffer);
            // With the save file protected the copy holds the profile, and the next start restores it.
            storage.UnsavedChanges = false;
            storage.Log.Recovered(ProfileStorage.SaveTopic);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            storage.UnsavedChanges = true;
            storage.Log.ReportOnce(ProfileStorage.SaveTopic, $"could not write '{storage.SavePath}' ({e.GetType().Name}: {e.Message}); the profile stays in memory until the next save");
        }
        StorePassword(storage, p.Password);
        return written;
    }

    /// <summary>
    /// Reads config.dat into the profile when it holds a valid record; a missing, unreadable or
    /// foreign file changes nothing. A damaged one (refused, implausible, or not what this game
    /// last wrote) is renamed aside and the last good save, when there is one, is loaded and put
    /// back in its place. After a save that failed, the file is older than memory and is not read.
    /// </summary>
    public static void NewLoad(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        var storage = ProfileStorage.Of(session);
        if (storage.UnsavedChanges) return;
        var data = ReadVerified(session, storage, repair: true);
        if (data == null) return;

        p.PlayerData = data;
        string? held = p.Password;
        ProfileMembers.Load(data, p);
        // A record written before the password moved out of the file still carries it; a store
        // that cannot be reached gives nothing back, and memory keeps what it holds.
        if (string.IsNullOrEmpty(data.Password)) p.Password = LoadPassword(storage, held);
    }

    /// <summary>
    /// The saved record, read the way <see cref="NewLoad"/> reads it but into a copy that leaves the
    /// profile alone (the uploads send saved values); null when there is no readable file.
    /// </summary>
    public static MyData? ReadSaved(Session session) => ReadVerified(session, ProfileStorage.Of(session), repair: false);

    /// <summary>
    /// The local wipe: every stored-settings key goes but the device's own (<see cref="DeviceSettings"/>);
    /// if the save file exists, the profile is cleared and the file deleted. The stored password is
    /// removed either way.
    /// </summary>
    public static void LocalWipe(Session session)
    {
        var state = GameState.Of(session);
        var storage = ProfileStorage.Of(session);
        DeviceSettings.DeleteProfileKeys(session.Settings);
        session.Settings.Flush();
        try
        {
            if (storage.Files.Exists(storage.SavePath))
            {
                state.SaveScores.ClearLastData(session.Clock.Now);
                storage.Files.Delete(storage.SavePath);
            }
            // The copy goes too, or the next start would bring the wiped profile back.
            storage.Files.Delete(storage.BackupPath);
            storage.Files.Delete(storage.ChecksumPath);
            storage.UnsavedChanges = false;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            storage.Log.ReportOnce(ProfileStorage.SaveTopic, $"could not delete '{storage.SavePath}' ({e.GetType().Name}: {e.Message})");
        }
        StorePassword(storage, null, always: true); // a wipe removes it whatever we believe is stored
        DeviceSettings.Reapply(session);
    }

    // ---- uploads (the server client does the work; without one nothing is sent) --------------------

    /// <summary>Sends the saved run data now; <c>DataUploaded</c> becomes 2 or 3.</summary>
    public void UploadTheData() => ScoreUploads.Of(Session)?.UploadTheData();

    /// <summary>Sends the saved gem count now; <c>GemUploaded</c> becomes 2 or 3.</summary>
    public void UploadTheGem() => ScoreUploads.Of(Session)?.UploadTheGem();

    /// <summary>Asks whether the log-in is still accepted; a refusal wipes the device and opens "LogIn".</summary>
    public void CheckLogin() => ScoreUploads.Of(Session)?.CheckLogin();

    /// <summary>Wraps an array reply for reading (see <see cref="JsonHelper"/>).</summary>
    public static string fixJson(string value) => JsonHelper.fixJson(value);

    /// <summary>The reset to an empty account (guest flag, version and stored settings stay).</summary>
    public static void ClearLastData(Session session) => GameState.Of(session).SaveScores.ClearLastData(session.Clock.Now);

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>
    /// The save file's record when it is good; otherwise the last good save's. With
    /// <paramref name="repair"/> a refused file is renamed aside (said once on standard error) and
    /// the good copy written in its place; without, nothing on disk changes.
    /// </summary>
    private static MyData? ReadVerified(Session session, ProfileStorage storage, bool repair)
    {
        Span<byte> hash = stackalloc byte[SaveFileCheck.HashSize];
        bool hasSum = ReadChecksum(storage, hash);
        int mainLength = ReadFile(storage, storage.SavePath, ref storage.Buffer, out bool mainExists);
        if (!mainExists) return null; // a missing file is no damage: the profile keeps its values
        var main = mainLength >= 0 ? storage.Buffer.AsSpan(0, mainLength) : default;
        if (mainLength >= 0 && Accept(main, hasSum ? hash : default, out var data)) return data;

        int backupLength = ReadFile(storage, storage.BackupPath, ref storage.BackupBuffer, out bool backupExists);
        var backup = backupLength >= 0 ? storage.BackupBuffer.AsSpan(0, backupLength) : default;
        // Two identical good copies that the checksum disowns: the checksum is what broke.
        if (hasSum && mainLength >= 0 && backupLength == mainLength && main.SequenceEqual(backup) && Accept(main, default, out data))
            return data;
        MyData? restored = null;
        bool backupGood = backupLength >= 0 && Accept(backup, hasSum ? hash : default, out restored);
        if (!repair) return backupGood ? restored : null;

        string? aside = KeepAside(session, storage, storage.SavePath);
        if (aside == null) storage.ProtectSaveFile = true; // never overwrite what could not be kept
        if (backupExists && !backupGood) KeepAside(session, storage, storage.BackupPath); // the next save would replace it
        string outcome;
        if (backupGood)
        {
            outcome = $"the last good save '{storage.BackupPath}' was loaded";
            if (aside != null)
            {
                try { storage.Files.Replace(storage.SavePath, backup); outcome += " and put back in its place"; }
                catch (Exception e) when (IsStorageFailure(e)) { }
            }
        }
        else outcome = "there is no good copy, so the profile starts afresh";
        storage.Log.ReportOnce(ProfileStorage.DamageTopic, aside != null
            ? $"'{storage.SavePath}' is damaged; it was kept as '{aside}' and {outcome}."
            : $"'{storage.SavePath}' is damaged and could not be kept aside, so it is left untouched; {outcome}.");
        return backupGood ? restored : null;
    }

    /// <summary>A record that reads, holds values play can produce and, where a checksum is known, matches it.</summary>
    private static bool Accept(ReadOnlySpan<byte> content, ReadOnlySpan<byte> hash, out MyData? data)
    {
        data = null;
        if (!hash.IsEmpty && !SaveFileCheck.Matches(content, hash)) return false;
        if (!SaveRecord.TryRead(content, out var read) || !SaveFileCheck.IsPlausible(read)) return false;
        data = read;
        return true;
    }

    /// <summary>The file's length, or -1 when it is missing (<paramref name="exists"/> false) or cannot be read.</summary>
    private static int ReadFile(ProfileStorage storage, string path, ref byte[] buffer, out bool exists)
    {
        exists = false;
        try
        {
            if (!storage.Files.Exists(path)) return -1;
            exists = true;
            return storage.Files.ReadAll(path, ref buffer, SaveRecord.MaxFileBytes);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return -1;
        }
    }

    private static bool ReadChecksum(ProfileStorage storage, Span<byte> hash)
    {
        int length = ReadFile(storage, storage.ChecksumPath, ref storage.ChecksumBuffer, out _);
        return length >= 0 && SaveFileCheck.TryReadChecksum(storage.ChecksumBuffer.AsSpan(0, length), hash);
    }

    /// <summary>Renames the file to a name saying it is damaged and when it was found; null when it could not be.</summary>
    private static string? KeepAside(Session session, ProfileStorage storage, string path) =>
        Moonrun.Engine.Storage.DamagedFiles.KeepAside(storage.Files, path, session.Clock.Now);

    private static void StorePassword(ProfileStorage storage, string? password, bool always = false)
    {
        string? wanted = string.IsNullOrEmpty(password) ? null : password;
        if (!always && (storage.PasswordKnown ? storage.StoredPassword == wanted : wanted == null)) return;
        try
        {
            if (wanted == null) storage.Credentials.Delete(ProfileStorage.PasswordKey);
            else storage.Credentials.Set(ProfileStorage.PasswordKey, wanted);
            storage.PasswordKnown = true;
            storage.StoredPassword = wanted;
            storage.Log.Recovered(ProfileStorage.PasswordTopic);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            storage.PasswordKnown = false;
            storage.Log.ReportOnce(ProfileStorage.PasswordTopic, wanted == null
                ? $"could not remove the stored password from the {storage.Credentials.Kind} ({e.GetType().Name})"
                : $"could not store the password in the {storage.Credentials.Kind} ({e.GetType().Name}); it stays in memory only");
        }
    }

    private static string? LoadPassword(ProfileStorage storage, string? inMemory)
    {
        if (storage.PasswordKnown) return storage.StoredPassword;
        try
        {
            string? stored = storage.Credentials.Get(ProfileStorage.PasswordKey);
            storage.PasswordKnown = true;
            storage.StoredPassword = stored;
            storage.Log.Recovered(ProfileStorage.PasswordTopic);
            return stored;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            storage.Log.ReportOnce(ProfileStorage.PasswordTopic, $"could not read the password from the {storage.Credentials.Kind} ({e.GetType().Name})");
            return inMemory;
        }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException
            or InvalidOperationException or TimeoutException or ArgumentException or System.Security.SecurityException
            or System.Security.Cryptography.CryptographicException or PlatformNotSupportedException
            || e.GetType().Namespace == "Tmds.DBus.Protocol";
}
