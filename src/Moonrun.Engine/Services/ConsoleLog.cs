namespace Moonrun.Engine.Services;

public sealed class ConsoleLog : ILogSink
{
    public void Write(string line) => Console.WriteLine(line);
}
