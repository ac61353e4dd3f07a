namespace Moonrun.GameServer;

/// <summary>
/// Files that hold secrets (the database, mails with live reset links, keys) are created
/// readable and writable by the server's own user only.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnly | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (user-only) when missing; an existing folder is the operator's and stays as it is.</summary>
    public static void CreateDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UserOnlyFolder);
    }

    /// <summary>A new file, failing if it exists.</summary>
    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
        return new FileStream(path, options);
    }

    /// <summary>Takes group and other access away from an existing file. Returns whether it had any.</summary>
    public static bool Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return false;
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~(UserOnly | UnixFileMode.UserExecute)) == 0) return false;
            File.SetUnixFileMode(path, mode & (UserOnly | UnixFileMode.UserExecute));
            return true;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            return false; // not ours to change (another owner): the operator's choice stands
        }
    }
}
