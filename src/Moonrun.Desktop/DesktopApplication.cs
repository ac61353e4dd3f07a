using System.Diagnostics;

namespace Moonrun.Desktop;

/// <summary>What the host does for the application services the game calls.</summary>
internal interface IApplicationHost
{
    void RequestExit();
    void RequestResolution(int width, int height, bool fullScreen);
    void ReleaseUnusedAssets();
}

/// <summary>Screen and application services backed by the desktop window and the system.</summary>
internal sealed class DesktopApplication : ApplicationServices
{
    /// <summary>The name the game goes by on this desktop: its data folder and its keyring items.</summary>
    public const string Name = "Moonrun";

    public IApplicationHost? Host { get; set; }

    /// <summary>Where the opener's own output goes (the game's log file); null drops it.</summary>
    public ILogSink? Log { get; set; }

    public override void Quit()
    {
        base.Quit();
        Host?.RequestExit();
    }

    public override void SetResolution(int width, int height)
    {
        base.SetResolution(width, height);
        Host?.RequestResolution(width, height, FullScreen);
    }

    public override void ReleaseUnusedAssets()
    {
        base.ReleaseUnusedAssets();
        Host?.ReleaseUnusedAssets();
    }

    /// <summary>
    /// Opens the address with the system's opener: no shell, the address as one argument. The
    /// opener's exit code says whether a program took the address; it is awaited off the main thread.
    /// </summary>
    public override AddressOpening OpenUrl(string address)
    {
        base.OpenUrl(address);
        var request = new AddressOpening(address);
        var start = OpenerFor(address);
        Task<int?> opener;
        try { opener = OpenerProcess.Start(start, Log, TimeSpan.FromSeconds(20)); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            request.Complete(false, $"{start.FileName} is not available");
            return request;
        }
        opener.ContinueWith(t =>
        {
            // An opener still running after 20 s has handed the address on.
            if (t.Result is { } code) request.Complete(code == 0, $"no program here opens {Scheme(address)} addresses");
            else request.Complete(true);
        }, TaskScheduler.Default);
        return request;
    }

    private static string Scheme(string address)
    {
        int colon = address.IndexOf(':');
        return colon > 0 ? address[..(colon + 1)] : "such";
    }

    /// <summary>Any network interface up other than the loopback counts as a way out.</summary>
    public override bool InternetReachable
    {
        get
        {
            try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
            catch (System.Net.NetworkInformation.NetworkInformationException) { return false; }
        }
        set { }
    }

    public static ProcessStartInfo OpenerFor(string address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        return psi;
    }
}
