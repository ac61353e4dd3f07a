namespace Moonrun.Engine.Services;

/// <summary>Counts lines by text without keeping them, for long runs.</summary>
public sealed class CountingLog : ILogSink
{
    public Dictionary<string, long> Counts { get; } = new(StringComparer.Ordinal);
    public void Write(string line) => Counts[line] = Counts.GetValueOrDefault(line) + 1;
}
