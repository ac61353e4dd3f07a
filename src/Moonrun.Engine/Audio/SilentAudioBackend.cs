using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time: a voice finishes when its sound's length has passed on the
/// session clock, so a game without a sound card behaves as it does with one.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // Voices are pooled like the mixer's, with a few made up front: a death sound in the middle of a
    // run allocates nothing, with or without a sound card.
    private const int Prepared = 16;
    private readonly Func<double> now;
    private readonly Stack<SilentVoice> pool = new(Prepared);

    public SilentAudioBackend(Func<double> now)
    {
        this.now = now;
        for (int i = 0; i < Prepared; i++) pool.Push(new SilentVoice(this));
    }

    public IVoice CreateVoice(SoundData sound)
    {
        var v = pool.Count > 0 ? pool.Pop() : new SilentVoice(this);
        v.Reset(sound.Duration);
        return v;
    }

    private sealed class SilentVoice(SilentAudioBackend owner) : IVoice
    {
        private double length, startedAt = double.NaN, pausedAt = double.NaN;
        private bool loop, stopped, released;

        public void Reset(double duration)
        {
            length = duration;
            startedAt = pausedAt = double.NaN;
            loop = stopped = released = false;
        }

        private double Now => owner.now();
        public float Volume { set { } }
        public void Play(bool loop) { if (released) return; this.loop = loop; startedAt = Now; pausedAt = double.NaN; stopped = false; }
        public void Pause() { if (double.IsNaN(pausedAt)) pausedAt = Now; }
        public void Resume() { if (!double.IsNaN(pausedAt)) { startedAt += Now - pausedAt; pausedAt = double.NaN; } }
        public void Stop() => stopped = true;
        public bool IsFinished => stopped || released || double.IsNaN(startedAt) ||
            (!loop && (double.IsNaN(pausedAt) ? Now : pausedAt) - startedAt >= length);

        public void Dispose()
        {
            if (released) return;
            released = true;
            owner.pool.Push(this);
        }
    }
}
