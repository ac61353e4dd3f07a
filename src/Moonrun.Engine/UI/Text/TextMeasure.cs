namespace Moonrun.Engine.UI;

/// <summary>Finds the measurer of a session, installing the default one the first time.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Of(Session? session)
    {
        if (session == null) return ApproximateMeasurer.Instance;
        var m = session.TryGetService<ITextMeasurer>();
        if (m != null) return m;
        m = TrueTypeMeasurer.TryDefault() ?? (ITextMeasurer)ApproximateMeasurer.Instance;
        if (m is ApproximateMeasurer) session.Log.Write("Moonrun: no TrueType font found; text is measured approximately.");
        session.SetService(m);
        return m;
    }
}
