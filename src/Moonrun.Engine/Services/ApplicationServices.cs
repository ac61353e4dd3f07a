namespace Moonrun.Engine.Services;

/// <summary>Screen and application services of the device.</summary>
public class ApplicationServices
{
    private readonly List<Action> lowMemoryHandlers = new();

    public int ReleaseUnusedAssetsCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool NeverSleep { get; set; }
    public string Version { get; set; } = BuildInfo.Version;
    public bool QuitRequested { get; private set; }
    public List<string> OpenedAddresses { get; } = new();

    public void AddLowMemoryHandler(Action handler) => lowMemoryHandlers.Add(handler);
    public void RemoveLowMemoryHandler(Action handler) => lowMemoryHandlers.Remove(handler);

    /// <summary>The system reports that memory is low.</summary>
    public void RaiseLowMemory()
    {
        foreach (var h in lowMemoryHandlers.ToArray()) h();
    }

    public virtual void ReleaseUnusedAssets() => ReleaseUnusedAssetsCount++;
    public virtual void Quit() => QuitRequested = true;
    /// <summary>
    /// Opens an address with the device's own opener (browser, mail program). The opener may take
    /// a moment to say whether it managed, so the answer comes back as a request the caller looks
    /// at from its frame steps.
    /// </summary>
    public virtual AddressOpening OpenUrl(string address)
    {
        OpenedAddresses.Add(address);
        return OpenUrlFailure is { } why ? AddressOpening.Failed(address, why) : AddressOpening.Opened(address);
    }

    /// <summary>For tests and headless runs: when set, every address fails to open with this reason.</summary>
    public string? OpenUrlFailure { get; set; }

    /// <summary>Whether the device believes the internet can be reached (no request is made).</summary>
    public virtual bool InternetReachable { get; set; } = true;
    public virtual void SetResolution(int width, int height) { ScreenWidth = width; ScreenHeight = height; }

    // Screen set-up asked for by a scene; a desktop window is always landscape, so the host only acts on size and full screen.
    public bool FullScreen { get; set; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public virtual void SetResolution(int width, int height, bool fullScreen) { FullScreen = fullScreen; SetResolution(width, height); }
}

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }
