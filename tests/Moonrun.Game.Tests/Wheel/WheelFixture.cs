using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Wheel;

/// <summary>
/// The real "WheelOfLuck" scene, headless: 1/60 s frames, a manual clock, a seeded or scripted
/// random source, the save file in memory and the uploads recorded instead of sent.
/// </summary>
public sealed class WheelFixture
{
    public static readonly DateTime Start = new(2026, 5, 10, 23, 30, 0, DateTimeKind.Local);

    public Session Session { get; }
    public HeadlessHost Host { get; }
    public GameState State { get; }
    public ScriptedInput Input { get; } = new();
    public ManualClock Clock { get; } = new(Start);
    public MemorySettings Settings { get; } = new();
    public RecordingUploads Uploads { get; } = new();
    public WheelScene.Parts Parts { get; private set; } = null!;

    public WheelFixture(IRandom? random = null, Action<SaveScoresState>? profile = null, Action<WheelScene.Parts>? tweak = null, IProfileUploads? uploads = null)
    {
        Session = GameBoot.Start(new BootOptions
        {
            Clock = Clock, Random = random ?? new SystemRandom(7), Log = new ListLog(), Settings = Settings, Input = Input, FailFast = true,
            HostServices = s =>
            {
                s.SetService<IDataFiles>(new MemoryDataFiles());
                s.SetService<IProfileUploads>(uploads ?? Uploads);
            },
            Profile = state =>
            {
                state.SaveScores.IsFirstTimeRun = 1;
                profile?.Invoke(state.SaveScores);
            },
        });
        State = GameState.Of(Session);
        Session.RegisterScene(SceneNames.WheelOfLuck, s =>
        {
            Parts = WheelScene.Compose(s);
            tweak?.Invoke(Parts); // before the scene's components are created
        });
        Session.LoadSceneNow(SceneNames.WheelOfLuck);
        Host = new HeadlessHost(Session);
        Host.StepFrames(1);
    }

    public SaveScoresState Profile => State.SaveScores;
    public WheelScript Wheel => Parts.Wheel;
    public RandomSetItem Prizes => Parts.Prizes;
    public WheelPanel Panel => Parts.Panel;

    public void Frames(int n) => Host.StepFrames(n);

    public void Press(Key key) { Input.Press(key); Host.StepFrames(1); }

    /// <summary>Steps until the wheel rests again; returns the frames it took.</summary>
    public int UntilStopped(int limit = 60 * 14)
    {
        int frames = 0;
        while (Wheel.Busy)
        {
            if (frames++ > limit) throw new InvalidOperationException("The wheel never stopped.");
            Host.StepFrames(1);
        }
        return frames;
    }

    /// <summary>The profile as the save file holds it now.</summary>
    public MyData Saved => SaveScores.ReadSaved(Session) ?? throw new InvalidOperationException("Nothing was saved.");

    /// <summary>The configured index of the first prize of a kind, and a draw that lands on it.</summary>
    public (int Index, int Draw) PrizeOfKind(string kind)
    {
        for (int i = 0; i < Prizes.Objects.Length; i++)
            if (Prizes.Objects[i].Prize!.Name == kind) return (i, Prizes.EshareGarAdadha.IndexOf(i));
        throw new ArgumentException("No prize of kind " + kind);
    }

    /// <summary>Scripted draws that lay the prizes out in configured order (slice k shows prize k).</summary>
    public static int[] InOrderLayout => new int[WheelScene.SliceCount];
}

public sealed class RecordingUploads : IProfileUploads
{
    public int Sequences, Checks;
    public void StartUploadSequence(Session session) => Sequences++;
    public void StartUploadCheck(SaveScores component) => Checks++;
}
