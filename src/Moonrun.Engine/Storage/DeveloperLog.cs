namespace Moonrun.Engine.Storage;

/// <summary>
/// Failures the player is not told about but a developer wants to see (standard error by
/// default). Each topic is reported once until it is marked recovered, so a disk that stays full
/// does not flood the output with one line per save.
/// </summary>
public sealed class DeveloperLog
{
    private readonly TextWriter writer;
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    public DeveloperLog(TextWriter? writer = null) => this.writer = writer ?? Console.Error;

    /// <summary>Writes the failure unless the topic is already failing; true when it was written.</summary>
    public bool ReportOnce(string topic, string message)
    {
        if (!failing.Add(topic)) return false;
        try { writer.WriteLine($"[moonrun] {topic}: {message}"); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        return true;
    }

    public bool ReportOnce(string topic, Exception e) => ReportOnce(topic, e.GetType().Name + ": " + e.Message);

    /// <summary>The topic works again; its next failure is reported.</summary>
    public void Recovered(string topic)
    {
        if (failing.Count != 0) failing.Remove(topic);
    }

    public bool IsFailing(string topic) => failing.Contains(topic);
}
