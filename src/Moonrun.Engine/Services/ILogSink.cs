namespace Moonrun.Engine.Services;

/// <summary>Where the game's log lines go.</summary>
public interface ILogSink
{
    void Write(string line);
}
