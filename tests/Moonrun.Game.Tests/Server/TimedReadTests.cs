using Moonrun.Engine.Net;
using Moonrun.Game.Tests.Server.Misbehaving;

namespace Moonrun.Game.Tests.Server;

/// <summary>When a reply is looked at, on the engine clock, whatever the network does meanwhile.</summary>
public class TimedReadTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();
    public Task InitializeAsync() => Task.CompletedTask;
    public async Task DisposeAsync() => await world.DisposeAsync();

    private static (TimedRead Read, WebRequest Request) Start(Player player, Func<ServerApi, ServerCall> send, Reads reads)
    {
        var probe = player.Probe;
        var call = send(player.Api);
        var read = call.Read(probe, reads);
        probe.RunAsync(async () => await read);
        return (read, call.Request);
    }

    [Fact]
    public void An_early_reply_waits_for_the_first_delay_and_a_reply_inside_an_extra_wait_still_counts()
    {
        var late = new TaskCompletionSource();
        using var server = new MisbehavingServer(r => r.Target.Contains("Late")
            ? MisbehavingServer.Late(late.Task, 200, "late but in time")
            : MisbehavingServer.Ok("early"));
        var player = world.NewPlayer(server.Endpoint).Load();
        player.Seconds(1 / 60.0);

        var early = Start(player, a => a.GetUserData("Early"), Reads.ThreePlusTwo);
        var inTime = Start(player, a => a.GetUserData("Late"), Reads.ThreePlusTwo);
        Func<WebRequest, bool> notTheLateOne = r => r != inTime.Request;

        player.Seconds(2.95, notTheLateOne);
        Assert.True(early.Request.IsDone);
        Assert.False(early.Read.IsCompleted); // in since the first frame, looked at only at 3 s
        player.Seconds(0.1, notTheLateOne);
        Assert.Equal(new WebReply(200, false, "early"), early.Read.Reply);
        Assert.False(inTime.Read.IsCompleted); // nothing yet at 3 s: one more 2 s wait

        late.SetResult();
        player.Seconds(1.5); // the reply arrives inside the extra wait
        Assert.False(inTime.Read.IsCompleted);
        player.Seconds(0.5);
        Assert.Equal(new WebReply(200, false, "late but in time"), inTime.Read.Reply);
        Assert.True(early.Request.IsReleased && inTime.Request.IsReleased);
    }

    [Fact]
    public void A_missing_reply_fails_at_the_last_read_and_what_comes_later_is_ignored()
    {
        var release = new TaskCompletionSource();
        using var server = new MisbehavingServer(_ => MisbehavingServer.Late(release.Task, 200, "too late"));
        var player = world.NewPlayer(server.Endpoint).Load();
        player.Seconds(1 / 60.0);
        var pending = Start(player, a => a.IsExistUsername("Nobody"), Reads.TwoPlusThreeTwos);
        server.WaitReceived(1); // else the engine's seconds pass before the request is even out, and no reply can come
        Func<WebRequest, bool> none = _ => false;

        player.Seconds(7.9, none);
        Assert.False(pending.Read.IsCompleted);
        player.Seconds(0.2, none);
        Assert.Equal(new WebReply(0, false, ""), pending.Read.Reply);
        Assert.True(pending.Request.IsReleased);

        // The late reply is written (or finds the connection already closed) before the frames go on.
        release.SetResult();
        server.WaitFinished(1);
        player.Seconds(1, none);
        Assert.Equal(0, pending.Request.StatusCode);
    }
}
