using System.Runtime.CompilerServices;
using Moonrun.Engine.Net;

namespace Moonrun.Game.Server;

/// <summary>
/// When a reply is looked at: after <see cref="First"/> seconds, then up to <see cref="ExtraWaits"/>
/// more waits of 2 s each, taken only while no reply has arrived.
/// </summary>
public readonly record struct Reads(float First, int ExtraWaits)
{
    public const float ExtraWait = 2f;

    public static readonly Reads Two = new(2, 0);
    public static readonly Reads TwoPlusTwo = new(2, 1);
    public static readonly Reads TwoPlusThreeTwos = new(2, 3);
    public static readonly Reads Three = new(3, 0);
    public static readonly Reads ThreePlusTwo = new(3, 1);
    public static readonly Reads FivePlusTwo = new(5, 1);

    /// <summary>The longest a read can take, in seconds.</summary>
    public float Longest => First + ExtraWait * ExtraWaits;
}

/// <summary>
/// A timed read of one request, awaited by a sequence on the main thread:
/// <c>var reply = await call.Read(this, Reads.ThreePlusTwo);</c>. The waits are engine delays owned
/// by <c>owner</c>, so they follow the engine clock and end with the owner. The decision takes what
/// the request shows at that moment; a reply still missing counts as failed (status 0) and the
/// request is released, so a late reply is ignored. A reply that came early waits for the first delay.
/// </summary>
public sealed class TimedRead : INotifyCompletion
{
    private readonly WebRequest request;
    private readonly Component owner;
    private readonly Reads reads;
    private int waitsLeft;
    private Action? continuation;
    private WebReply reply;
    private bool decided;

    internal TimedRead(WebRequest request, Component owner, Reads reads)
    {
        this.request = request;
        this.owner = owner;
        this.reads = reads;
        waitsLeft = reads.ExtraWaits;
    }

    public TimedRead GetAwaiter() => this;
    public bool IsCompleted => decided;
    public WebReply GetResult() => decided ? reply : throw new InvalidOperationException("The read has not decided yet.");

    /// <summary>What the read decided (after it has).</summary>
    public WebReply Reply => GetResult();

    public void OnCompleted(Action continuation)
    {
        if (this.continuation != null) throw new InvalidOperationException("A timed read is awaited once.");
        this.continuation = continuation;
        owner.Delay(reads.First).GetAwaiter().OnCompleted(Step);
    }

    private void Step()
    {
        if (waitsLeft > 0 && request.StatusCode == 0)
        {
            waitsLeft--;
            owner.Delay(Reads.ExtraWait).GetAwaiter().OnCompleted(Step);
            return;
        }
        reply = request.Current;
        request.Release();
        decided = true;
        continuation!();
    }
}
