using System.Runtime.CompilerServices;

namespace Moonrun.Engine.Core;

/// <summary>Awaitable delay on the engine clock, resumed by the frame loop on the main thread (never the thread pool).</summary>
public readonly struct EngineDelay
{
    private readonly RoutineRunner runner;
    private readonly Component owner;
    private readonly float seconds;

    internal EngineDelay(RoutineRunner runner, Component owner, float seconds)
    {
        this.runner = runner; this.owner = owner; this.seconds = seconds;
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly EngineDelay delay;
        internal Awaiter(EngineDelay delay) => this.delay = delay;
        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) => delay.runner.AddDelay(delay.owner, delay.seconds, continuation);
        public void GetResult() { }
    }
}
