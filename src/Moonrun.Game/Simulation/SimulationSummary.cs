using System.Text.Json;
using System.Text.Json.Serialization;

namespace Moonrun.Game.Simulation;

/// <summary>What one simulated stretch of play did, printed as one JSON object.</summary>
public sealed record SimulationSummary
{
    public string Scene { get; init; } = "";
    public string Bot { get; init; } = "";
    public int Seed { get; init; }
    public long Frames { get; init; }
    public int Score { get; init; }
    public int BestScore { get; init; }
    public int Deaths { get; init; }
    public int Revives { get; init; }
    public int Restarts { get; init; }
    public Dictionary<string, long> Combinations { get; init; } = new();
    public long ObjectsCreated { get; init; }
    public int PeakLiveObjects { get; init; }
    public int Exceptions { get; init; }
    public string? FirstException { get; init; }
    public double UpdateMedianMicroseconds { get; init; }
    public double UpdateP99Microseconds { get; init; }
    public double SteadyBytesPerFrameMedian { get; init; }
    public double SteadyBytesPerFrameMean { get; init; }
    public int Wolves { get; init; }
    public int Magnets { get; init; }
    public int Boosts { get; init; }
    public int Medals { get; init; }
    public int Cassettes { get; init; }
    /// <summary>Gems the achievements earned in the simulated play pay (an account collects them).</summary>
    public int GemsEarned { get; init; }
    public List<EarnedAchievement> Achievements { get; init; } = new();

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions
    {
        WriteIndented = false,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    });
}

/// <summary>An achievement earned during a simulation, and when (seconds of play).</summary>
public sealed record EarnedAchievement(string Id, int Gems, int Second);
