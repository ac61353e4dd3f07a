namespace Moonrun.Desktop;

/// <summary>Where the game keeps its per-user data on each desktop system.</summary>
public static class DataFolders
{
    /// <summary>
    /// Linux: $XDG_DATA_HOME/<paramref name="application"/> (lower case), by default ~/.local/share/…;
    /// Windows: %LOCALAPPDATA%\<paramref name="application"/>; macOS: ~/Library/Application Support/<paramref name="application"/>.
    /// </summary>
    public static string Default(string application) => Default(application, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Default(string)"/>, reading environment variables through <paramref name="environment"/>.</summary>
    public static string Default(string application, Func<string, string?> environment)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = environment("XDG_DATA_HOME");
            // The base-directory rules say a relative value is to be ignored.
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, application.ToLowerInvariant());
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), application);
    }
}
