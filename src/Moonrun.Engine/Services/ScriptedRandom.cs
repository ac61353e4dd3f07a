namespace Moonrun.Engine.Services;

/// <summary>
/// Returns the given draws in order, so a test can hit an exact row of a table. Asking for a
/// draw it was not given, or a draw outside the asked range, fails loudly.
/// </summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> draws;
    private readonly List<(int Lo, int Hi, int Value)> asked = new();

    public ScriptedRandom(params int[] draws) => this.draws = new Queue<int>(draws);

    public int Remaining => draws.Count;
    public IReadOnlyList<(int Lo, int Hi, int Value)> Asked => asked;

    public void Enqueue(params int[] more) { foreach (var d in more) draws.Enqueue(d); }

    public int Range(int lo, int hi)
    {
        if (draws.Count == 0)
            throw new InvalidOperationException($"ScriptedRandom: a draw in [{lo}, {hi}) was asked for but no scripted draw is left (after {asked.Count} draws).");
        int v = draws.Dequeue();
        if (hi <= lo ? v != lo : (v < lo || v >= hi))
            throw new InvalidOperationException($"ScriptedRandom: scripted draw {v} is outside the asked range [{lo}, {hi}) (draw #{asked.Count + 1}).");
        asked.Add((lo, hi, v));
        return v;
    }
}
