namespace Moonrun.GameServer;

/// <summary>Section "Metrics": the operators' metrics, off unless asked for.</summary>
public sealed class MetricsOptions
{
    public const string Section = "Metrics";
    public bool Enabled { get; set; }
    /// <summary>Where they are served, apart from the game's own addresses; loopback unless the operator says otherwise.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:9464";
}
