using Moonrun.Engine.Storage;

namespace Moonrun.Desktop;

/// <summary>Picks the credential store of this desktop.</summary>
public static class DesktopCredentials
{
    /// <summary>
    /// The desktop's secret service when one answers on the session bus, else the encrypted file
    /// in the data folder.
    /// </summary>
    public static ICredentialStore Open(IDataFiles files, string application, DeveloperLog? log = null)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                var service = SecretServiceCredentialStore.TryConnect(application);
                if (service != null) return service;
            }
            catch (Exception e)
            {
                log?.ReportOnce("credential store", $"secret service unusable ({e.GetType().Name}: {e.Message}); using the encrypted file");
            }
        }
        return new FileCredentialStore(files);
    }
}
