/// <summary>
/// Every state of a benchmark twice: first each once as a fresh process meets it (the runtime runs a
/// method's first calls on quickly made code and compiles its final form in the background), then,
/// after a pause in which that compiler finishes, each again on compiled code, as in a game played
/// for a few seconds. Both are reported: measured only once, the first states would carry the
/// compiler's cost and the later ones not.
/// </summary>
static class ColdThenWarm
{
    public static (string Name, FrameFigures Cold, FrameFigures Warm)[] Run<T>(IReadOnlyList<(string Name, T State)> states, int coldSeconds, int warmSeconds, Func<int, T, FrameFigures> measure)
    {
        var cold = states.Select(s => measure(coldSeconds, s.State)).ToArray();
        // Two rounds of the background compiler's delay (call counting, then the compile itself) and more.
        Thread.Sleep(1500);
        var warm = states.Select(s => measure(warmSeconds, s.State)).ToArray();
        return states.Select((s, i) => (s.Name, cold[i], warm[i])).ToArray();
    }

    public static string Line((string Name, FrameFigures Cold, FrameFigures Warm) r) =>
        $"[{r.Name}] median frame and picture time (µs): warm {r.Warm.Percentile(0.5):0.0} (p99 {r.Warm.Percentile(0.99):0.0}), cold {r.Cold.Percentile(0.5):0.0} (p99 {r.Cold.Percentile(0.99):0.0})";
}
