namespace Moonrun.Engine.Services;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public void Advance(double seconds) { }
}
