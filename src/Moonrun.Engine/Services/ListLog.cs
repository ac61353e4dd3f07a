namespace Moonrun.Engine.Services;

public sealed class ListLog : ILogSink
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines => lines;
    public void Write(string line) => lines.Add(line);
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
    public void Clear() => lines.Clear();
}
