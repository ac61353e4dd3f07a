using System.Diagnostics;
using Moonrun.Engine;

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
    public IApplicationHost? Host { get; set; }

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

    /// <summary>Opens the address with the system's opener: no shell, the address as one argument.</summary>
    public override void OpenUrl(string address)
    {
        base.OpenUrl(address);
        var start = OpenerFor(address);
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"Moonrun: could not open '{address}' with {start.FileName}: {e.Message}");
        }
    }

    public static ProcessStartInfo OpenerFor(string address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        return psi;
    }
}
