using System.Text;
using Moonrun.Engine.Storage;

namespace Moonrun.Engine.Net;

/// <summary>
/// The device's stable identifier: made once, kept in the data folder (user-only, like every file
/// there) and read back at every start. The server ties log-ins to it.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";
    private const string LogTopic = "device id";

    public static string PathIn(IDataFiles files) => Path.Combine(files.DataFolderPath, FileName);

    /// <summary>
    /// The stored identifier, or a new one written for next time. A folder that cannot be written
    /// still gives an identifier for this run (logged once), so the game keeps working.
    /// </summary>
    public static string LoadOrCreate(IDataFiles files, DeveloperLog log)
    {
        string path = PathIn(files);
        try
        {
            if (files.Exists(path))
            {
                var buffer = new byte[64];
                int n = files.ReadAll(path, ref buffer, 64);
                string text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
                if (IsWellFormed(text)) return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // An unreadable file is replaced below, like a missing one.
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            files.Replace(path, Encoding.ASCII.GetBytes(id));
            log.Recovered(LogTopic);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.ReportOnce(LogTopic, $"could not write '{path}' ({e.GetType().Name}); this device counts as new until it can be written");
        }
        return id;
    }

    private static bool IsWellFormed(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
