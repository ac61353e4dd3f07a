using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Engine.Tests.Core;

/// <summary>
/// What a run does for the first time in its middle (a call by a name not used before, a sound, an
/// animator parameter set once) allocates nothing: frames in which no object comes or goes stay free.
/// </summary>
public class FirstUseTests
{
    private sealed class Cleaner : Component
    {
        public int Cleaned;
        public void Cleanup() => Cleaned++;
        public void Other() { }
    }

    private static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_call_by_a_name_not_used_before_allocates_nothing_once_its_component_exists()
    {
        var session = new Session(new ManualClock(), new ScriptedRandom(), new ListLog()) { FailFast = true };
        Probe warm = null!;
        Cleaner cleaner = null!;
        session.RegisterScene("A", s =>
        {
            warm = s.Create("warm").AddComponent<Probe>();
            cleaner = s.Create("cleaner").AddComponent<Cleaner>();
        });
        session.LoadSceneNow("A");
        var host = new HeadlessHost(session);
        host.StepFrames(1);
        warm.Invoke(nameof(Probe.Ping), 5f); // the scheduling code itself runs once

        Assert.Equal(0, Allocated(() => cleaner.Invoke(nameof(Cleaner.Cleanup), 0.1f)));
        host.StepFrames(10);
        Assert.Equal(1, cleaner.Cleaned);
    }

    [Fact]
    public void The_first_parameter_an_animator_is_given_allocates_nothing()
    {
        var scratch = new Animator();
        scratch.SetBool("Warm", true);
        var animator = new Animator();
        Assert.Equal(0, Allocated(() => animator.SetBool("Level2", true)));
        Assert.True(animator.GetBool("Level2"));
    }

    [Fact]
    public void Voices_come_from_a_pool_and_a_reused_silent_voice_starts_afresh()
    {
        double t = 0;
        var sound = new SoundData("blip", new short[2205], 22050); // a tenth of a second
        var silent = new SilentAudioBackend(() => t);
        var mixer = new SoftwareMixer();
        var voices = new IVoice[12];
        foreach (IAudioBackend backend in new IAudioBackend[] { silent, mixer })
        {
            var w = backend.CreateVoice(sound); w.Play(false); w.Dispose(); // the code runs once
            // The voices are kept through a span: storing into an IVoice[] is a type cast, and the
            // runtime's cast cache is shared by the whole process. A cast made for the first time
            // inside the block could be the one that grows that cache while other test classes fill
            // it, a few kilobytes counted on this thread (the one run in forty this test failed).
            Assert.Equal(0, Allocated(() =>
            {
                Span<IVoice> held = voices;
                for (int i = 0; i < held.Length; i++) { held[i] = backend.CreateVoice(sound); held[i].Play(false); }
                for (int i = 0; i < held.Length; i++) held[i].Dispose();
            }));
        }

        var first = silent.CreateVoice(sound);
        first.Play(false);
        t += 0.2;
        Assert.True(first.IsFinished);
        first.Dispose();
        var again = silent.CreateVoice(sound);
        Assert.Same(first, again);
        again.Play(false);
        Assert.False(again.IsFinished);
        t += 0.11;
        Assert.True(again.IsFinished);
    }
}
