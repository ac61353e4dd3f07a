namespace Moonrun.Engine.Storage;

/// <summary>Gives a session the desktop's persistent storage.</summary>
public static class DesktopStorage
{
    public const string Application = "Moonrun";

    /// <summary>
    /// Registers the data folder (<see cref="IDataFiles"/>), the developer log, the file-backed
    /// stored settings (as <see cref="Session.Settings"/>) and the credential store. The host
    /// flushes <see cref="Session.Settings"/> once more when it exits.
    /// </summary>
    public static DiskDataFiles Install(Session session, string? dataFolder = null, DeveloperLog? log = null, ICredentialStore? credentials = null)
    {
        log ??= session.TryGetService<DeveloperLog>() ?? new DeveloperLog();
        var files = new DiskDataFiles(dataFolder ?? DataFolders.Default(Application));
        // Before anything reads the folder: a crash mid-write must not leave its half file for ever.
        files.RemoveStaleTemporaries();
        session.SetService(log);
        session.SetService<IDataFiles>(files);
        session.Settings = new FileSettings(files, log: log);
        session.SetService(credentials ?? CredentialStores.OpenDefault(files, Application.ToLowerInvariant(), log));
        return files;
    }
}
