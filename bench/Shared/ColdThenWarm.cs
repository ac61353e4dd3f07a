/// <summary>
/// Every state of a benchmark twice. First each once as a fresh process meets it: the runtime runs a
/// method's first calls on quickly made code and compiles its final form in the background, but
/// only once no new code has been compiled for a while, which frames stepped back to back keep
/// putting off. Then each again, on compiled code as in a game played for a few seconds: 20 s of
/// its frames first, with a pause every 5 s for the background compiler, then measured.
/// Both are reported: measured only once, the first states would carry the compiler's cost and the
/// later ones not.
/// </summary>
static class ColdThenWarm
{
    public const int ColdSkip = 120, WarmUpFrames = 1200;

    public static (string Name, FrameFigures Cold, FrameFigures Warm)[] Run<T>(IReadOnlyList<(string Name, T State)> states, int coldSeconds, int warmSeconds, Func<int, T, bool, FrameFigures> measure)
    {
        var cold = states.Select(s => measure(coldSeconds, s.State, false)).ToArray();
        var warm = states.Select(s => measure(warmSeconds, s.State, true)).ToArray();
        return states.Select((s, i) => (s.Name, cold[i], warm[i])).ToArray();
    }

    /// <summary>Frames stepped before the measured ones: the first few (sprites looked up, lists grown), or the whole warm-up.</summary>
    public static long Unmeasured(bool warm) => warm ? WarmUpFrames : ColdSkip;

    /// <summary>Called before each frame: the warm-up's pauses.</summary>
    public static void BeforeFrame(long frame, bool warm)
    {
        if (warm && frame > 0 && frame <= WarmUpFrames && frame % (WarmUpFrames / 4) == 0) Thread.Sleep(500);
    }

    public static string Line((string Name, FrameFigures Cold, FrameFigures Warm) r) =>
        $"[{r.Name}] median frame and picture time (µs): warm {r.Warm.Percentile(0.5):0.0} (p99 {r.Warm.Percentile(0.99):0.0}), cold {r.Cold.Percentile(0.5):0.0} (p99 {r.Cold.Percentile(0.99):0.0})";
}
