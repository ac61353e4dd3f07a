namespace Moonrun.Game.Run;

/// <summary>
/// A uniform draw read as a table: each outcome with the draw values that give it, so its
/// weight is how many it has. The values must cover the range [first, first + n) exactly once;
/// the same random value gives the same outcome as the switch it replaces, so a seed keeps its track.
/// </summary>
public sealed class DrawTable<T>
{
    private readonly int first;
    private readonly T[] byValue;

    public DrawTable(int first, params (T Outcome, int[] Values)[] rows)
    {
        this.first = first;
        int count = rows.Sum(r => r.Values.Length);
        byValue = new T[count];
        var taken = new bool[count];
        foreach (var (outcome, values) in rows)
            foreach (int v in values)
            {
                int i = v - first;
                if ((uint)i >= (uint)count || taken[i])
                    throw new ArgumentException($"Draw value {v} is outside {first}..{first + count - 1} or given twice.");
                taken[i] = true;
                byValue[i] = outcome;
            }
    }

    /// <summary>How many draw values there are: the draw is from first to first + Count − 1.</summary>
    public int Count => byValue.Length;

    /// <summary>Draws once; <paramref name="value"/> is the number drawn.</summary>
    public T Draw(IRandom random, out int value)
    {
        value = random.Range(first, first + byValue.Length);
        return byValue[value - first];
    }

    public T Draw(IRandom random) => Draw(random, out _);
}
