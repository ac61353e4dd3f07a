using Moonrun.Engine.UI;

namespace Moonrun.Game;

/// <summary>What a host hands the boot; everything left null gets the plain default.</summary>
public sealed class BootOptions
{
    public IClock? Clock { get; init; }
    public IRandom? Random { get; init; }
    public ILogSink? Log { get; init; }
    public IStoredSettings? Settings { get; init; }
    public IInput? Input { get; init; }
    public ApplicationServices? Application { get; init; }
    public bool FailFast { get; init; }
    /// <summary>Read the profile from the save file at start (the desktop does; tests start from a fresh profile).</summary>
    public bool LoadProfile { get; init; }
    /// <summary>The host's own services (storage, clipboard, text measurer), installed right after the game state.</summary>
    public Action<Session>? HostServices { get; init; }
    /// <summary>Changes to the profile before the first scene loads (tests, the developer grant).</summary>
    public Action<GameState>? Profile { get; init; }
    /// <summary>Services that need the loaded profile and the data folder (the game server connection), installed just before the scenes.</summary>
    public Action<Session>? Connections { get; init; }
}

/// <summary>
/// The one place a game session is put together — services, game state, every scene — for the
/// desktop, the headless simulation, the tests and the benchmarks alike. A subsystem with a
/// service adds one line to <see cref="InstallServices"/>; one with a scene adds one line to
/// <see cref="GameScenes.Register"/>.
/// </summary>
public static class GameBoot
{
    public static Session Start(BootOptions? options = null)
    {
        var o = options ?? new BootOptions();
        var session = new Session(o.Clock, o.Random, o.Log, o.Settings, o.Input, o.Application) { FailFast = o.FailFast };
        var state = GameState.Attach(session);
        o.HostServices?.Invoke(session);
        InstallServices(session);
        AudioSettings.ApplyStored(session); // every scene plays at the stored volumes, the first one too
        if (o.LoadProfile)
        {
            SaveScores.LoadScore(session);
            SaveScores.FirstRunInitialisation(session);
        }
        o.Profile?.Invoke(state);
        o.Connections?.Invoke(session);
        GameScenes.Register(session);
        return session;
    }

    /// <summary>Session services every host gets (a host's own, set before, are kept).</summary>
    private static void InstallServices(Session session)
    {
        TextMeasure.Of(session);
        ControlsState.Install(session);
        DisplayState.Install(session);
    }
}
