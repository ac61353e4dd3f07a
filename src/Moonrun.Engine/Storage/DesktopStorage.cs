namespace Moonrun.Engine.Storage;

/// <summary>Gives a session persistent storage in a data folder.</summary>
public static class DesktopStorage
{
    /// <summary>
    /// Registers the data folder (<see cref="IDataFiles"/>), the developer log, the file-backed
    /// stored settings (as <see cref="Session.Settings"/>) and the credential store: the one
    /// given, else the one <paramref name="openCredentials"/> picks for this host, else the
    /// encrypted file in the folder. The host flushes <see cref="Session.Settings"/> once more
    /// when it exits.
    /// </summary>
    public static DiskDataFiles Install(Session session, string dataFolder, DeveloperLog? log = null, ICredentialStore? credentials = null,
                                        Func<IDataFiles, DeveloperLog, ICredentialStore>? openCredentials = null)
    {
        log ??= session.TryGetService<DeveloperLog>() ?? new DeveloperLog();
        var files = new DiskDataFiles(dataFolder);
        // Before anything reads the folder: a crash mid-write must not leave its half file for ever.
        files.RemoveStaleTemporaries();
        session.SetService(log);
        session.SetService<IDataFiles>(files);
        session.Settings = new FileSettings(files, log: log, now: () => session.Clock.Now);
        session.SetService(credentials ?? openCredentials?.Invoke(files, log) ?? new FileCredentialStore(files));
        return files;
    }
}
