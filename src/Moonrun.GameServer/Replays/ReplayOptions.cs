namespace Moonrun.GameServer.Replays;

/// <summary>Section "Replays": checking round recordings by playing them again.</summary>
public sealed class ReplayOptions
{
    public const string Section = "Replays";
    /// <summary>Off: recordings are refused (503) and nothing is verified.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Replays played at once, each on a thread of its own (0: a quarter of the processors, at least one).</summary>
    public int Workers { get; set; }
    /// <summary>Recordings that may wait for a worker; beyond it an upload is answered 503 with Retry-After.</summary>
    public int QueueLimit { get; set; } = 64;
    /// <summary>Largest recording accepted (a long run's is a few kilobytes).</summary>
    public int MaxRecordingBytes { get; set; } = 64 * 1024;
    /// <summary>Processor time one replay may take before it is stopped and the recording left unverified.</summary>
    public double MaxCpuSecondsPerReplay { get; set; } = 30;
    /// <summary>Recordings one account may send in an hour (the burst is a fifth of it).</summary>
    public int UploadsPerUserPerHour { get; set; } = 20;
    /// <summary>Recordings kept per account; older ones go (a verified best stays counted).</summary>
    public int KeptPerUser { get; set; } = 20;
    /// <summary>The leaderboard lists verified scores only (a player's best reproduced recording).</summary>
    public bool VerifiedOnlyBoard { get; set; }

    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount / 4);
}
