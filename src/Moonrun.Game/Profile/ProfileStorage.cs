using Moonrun.Engine.Storage;

namespace Moonrun.Game.Profile;

/// <summary>
/// The save starts uploads through this hook; the upload code registers its own with
/// <c>session.SetService&lt;IProfileUploads&gt;(…)</c>. Until then nothing is sent.
/// </summary>
public interface IProfileUploads
{
    /// <summary><c>SavedScore</c> with <c>MustBeUploaded</c> 1 has saved: start the upload sequence.</summary>
    void StartUploadSequence(Session session);
    /// <summary>A <see cref="SaveScores"/> component started in a scene other than "Intro" and "LogIn".</summary>
    void StartUploadCheck(SaveScores component);
}

/// <summary>
/// Per-session working parts of the save: where the files are, the credential store, a reusable
/// buffer and what the credential store is known to hold. Built on first use from the session's
/// services (<see cref="IDataFiles"/>, <see cref="ICredentialStore"/>, <see cref="DeveloperLog"/>);
/// a session without them keeps everything in memory.
/// </summary>
public sealed class ProfileStorage
{
    /// <summary>The save file's name, appended to the data folder path as it is (no separator).</summary>
    public const string DataPath = "config.dat";
    /// <summary>Key of the account password in the credential store.</summary>
    public const string PasswordKey = "password";
    /// <summary>Beside the save file: the last good save, a plain copy in the same format.</summary>
    public const string BackupSuffix = ".bak";
    /// <summary>Beside the save file: the SHA-256 of the last save this game wrote.</summary>
    public const string ChecksumSuffix = ".sha256";
    /// <summary>A refused save file is kept under its name plus this and the time it was found.</summary>
    public const string DamagedSuffix = DamagedFiles.Suffix;
    internal const string SaveTopic = "save file";
    internal const string DamageTopic = "damaged save file";
    internal const string PasswordTopic = "password store";

    internal byte[] Buffer = new byte[1024];
    internal byte[] BackupBuffer = new byte[1024];
    internal byte[] ChecksumBuffer = new byte[SaveFileCheck.ChecksumFileLength];
    // True after a write that failed: memory is newer than the file, so reading the file back
    // would roll the profile back.
    internal bool UnsavedChanges;
    // True when a refused save file could not be kept aside: it is not overwritten either.
    internal bool ProtectSaveFile;
    // What the credential store holds as far as this session knows; unknown after a failure, so a
    // store that could not be read is never cleared on a guess.
    internal bool PasswordKnown;
    internal string? StoredPassword;

    public ProfileStorage(IDataFiles files, ICredentialStore credentials, DeveloperLog log)
    {
        Files = files;
        Credentials = credentials;
        Log = log;
        SavePath = files.DataFolderPath + DataPath;
        BackupPath = SavePath + BackupSuffix;
        ChecksumPath = SavePath + ChecksumSuffix;
    }

    public IDataFiles Files { get; }
    public ICredentialStore Credentials { get; }
    public DeveloperLog Log { get; }
    public string SavePath { get; }
    public string BackupPath { get; }
    public string ChecksumPath { get; }

    /// <summary>
    /// The save file and its companions lie beside the data folder, out of reach of the folder's
    /// own sweep: half-written temporary copies of them go here, once per session.
    /// </summary>
    private void RemoveStaleTemporaries()
    {
        foreach (var path in new[] { SavePath, BackupPath, ChecksumPath }) Files.RemoveTemporariesOf(path);
    }

    public static ProfileStorage Of(Session session)
    {
        var storage = session.TryGetService<ProfileStorage>();
        if (storage != null) return storage;
        var files = session.TryGetService<IDataFiles>();
        if (files == null) { files = new MemoryDataFiles(); session.SetService(files); }
        var credentials = session.TryGetService<ICredentialStore>();
        if (credentials == null) { credentials = new MemoryCredentialStore(); session.SetService(credentials); }
        var log = session.TryGetService<DeveloperLog>();
        if (log == null) { log = new DeveloperLog(); session.SetService(log); }
        storage = new ProfileStorage(files, credentials, log);
        storage.RemoveStaleTemporaries();
        session.SetService(storage);
        return storage;
    }
}
