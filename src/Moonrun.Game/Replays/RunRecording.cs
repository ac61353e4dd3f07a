namespace Moonrun.Game.Replays;

/// <summary>What a run came to: the figures a replay has to reach again, on the same frame.</summary>
public sealed record RunOutcome
{
    /// <summary>Steps from the scene's load to the score screen that ended the run.</summary>
    public int Frames { get; init; }
    public int Score { get; init; }
    public int Cassettes { get; init; }
    public int Medals { get; init; }
    public int Deaths { get; init; }
    public int Revives { get; init; }
    public int Magnets { get; init; }
    public int Boosts { get; init; }
    /// <summary>A fingerprint of the world as the last frame left it (every object's place, the run's counters).</summary>
    public ulong FinalFrame { get; init; }
    /// <summary>A fingerprint of the whole way there: each step's character, score, cassettes and placements.</summary>
    public ulong Course { get; init; }
    /// <summary>The frame of each death, for "jump to the death".</summary>
    public int[] DeathFrames { get; init; } = [];

    /// <summary>The first figure that differs from <paramref name="other"/>, or null when the two runs agree.</summary>
    public string? FirstDifference(RunOutcome other)
    {
        if (Frames != other.Frames) return $"it ended on frame {other.Frames}, not {Frames}";
        if (Score != other.Score) return $"it scored {other.Score}, not {Score}";
        if (Cassettes != other.Cassettes) return $"it collected {other.Cassettes} cassettes, not {Cassettes}";
        if (Medals != other.Medals) return $"it took {other.Medals} medals, not {Medals}";
        if (Deaths != other.Deaths) return $"it died {other.Deaths} times, not {Deaths}";
        if (Revives != other.Revives || Magnets != other.Magnets || Boosts != other.Boosts) return "its revives or power-ups differ";
        if (FinalFrame != other.FinalFrame) return "its last frame differs";
        if (Course != other.Course) return "it got there another way (a jump, a placement or a tick came on another step)";
        if (!DeathFrames.AsSpan().SequenceEqual(other.DeathFrames)) return "its deaths came on other frames";
        return null;
    }
}

/// <summary>
/// One run as it can be played again: where the random sequence, the clock and the engine stood
/// when the run's scene loaded, the starting values and settings the run reads, every step's
/// input, and what the run came to. A few hundred bytes plus a few per key press.
/// </summary>
public sealed record RunRecording
{
    /// <summary>The game's version that played it; another build may play it differently.</summary>
    public string Build { get; init; } = "";
    public string Map { get; init; } = "";
    public int Seed { get; init; }
    public long Draws { get; init; }
    public DateTime ClockOrigin { get; init; }
    public double ClockElapsed { get; init; }
    public double EngineTime { get; init; }
    public long EngineFrame { get; init; }
    public int FrameRate { get; init; } = 60;
    /// <summary>Game-state values that differ from a fresh session's ("SaveScores.HeartNum" and the like).</summary>
    public IReadOnlyList<StartValue> StartValues { get; init; } = [];
    /// <summary>Stored settings that change how the run plays (key bindings, interface size).</summary>
    public IReadOnlyList<(string Key, int Value)> Settings { get; init; } = [];
    /// <summary>Every step's input, packed (see <see cref="InputEvents"/>).</summary>
    public byte[] Inputs { get; init; } = [];
    public RunOutcome Outcome { get; init; } = new();
}

public enum StartValueKind : byte { Int = 0, Float = 1, Bool = 2 }

/// <summary>A number the run reads at its start; floats are kept as their bits so nothing rounds.</summary>
public readonly record struct StartValue(string Name, StartValueKind Kind, int Bits)
{
    public static StartValue Of(string name, object value) => value switch
    {
        int i => new(name, StartValueKind.Int, i),
        float f => new(name, StartValueKind.Float, BitConverter.SingleToInt32Bits(f)),
        bool b => new(name, StartValueKind.Bool, b ? 1 : 0),
        _ => throw new ArgumentException("not a starting value: " + value.GetType().Name),
    };

    public object Value => Kind switch
    {
        StartValueKind.Int => Bits,
        StartValueKind.Float => BitConverter.Int32BitsToSingle(Bits),
        _ => Bits != 0,
    };
}
