namespace Moonrun.Engine.Tests.Core;

public class KeptObjectTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Calls = new();
        public async Task WaitThenNote(string note)
        {
            await Delay(1f);
            Calls.Add(note + "@" + Session.ActiveSceneName);
        }
    }

    [Fact]
    public void A_kept_object_keeps_its_delays_across_a_scene_load_and_the_unloaded_ones_lose_theirs()
    {
        var session = new Session(new ManualClock()) { FailFast = true };
        session.RegisterScene("A", _ => { });
        session.RegisterScene("B", _ => { });
        var a = session.LoadSceneNow("A");
        var kept = a.Create("kept").AddComponent<Waiter>();
        session.DontDestroyOnLoad(kept.GameObject);
        var dropped = a.Create("dropped").AddComponent<Waiter>();
        kept.RunAsync(() => kept.WaitThenNote("kept"));
        dropped.RunAsync(() => dropped.WaitThenNote("dropped"));

        var host = new HeadlessHost(session);
        host.StepSeconds(0.5);
        session.LoadSceneNow("B");
        host.StepSeconds(1);

        Assert.Equal(["kept@B"], kept.Calls);
        Assert.Empty(dropped.Calls);
        Assert.Equal(0, session.Routines.PendingDelays);
    }
}
