using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time: a voice finishes when its sound's length has passed on the
/// session clock, so a game without a sound card behaves as it does with one.
/// </summary>
public sealed class SilentAudioBackend(Func<double> now) : IAudioBackend
{
    public IVoice CreateVoice(SoundData sound) => new SilentVoice(now, sound.Duration);

    private sealed class SilentVoice(Func<double> now, double length) : IVoice
    {
        private double startedAt = double.NaN, pausedAt = double.NaN;
        private bool loop, stopped;

        public float Volume { set { } }
        public void Play(bool loop) { this.loop = loop; startedAt = now(); pausedAt = double.NaN; stopped = false; }
        public void Pause() { if (double.IsNaN(pausedAt)) pausedAt = now(); }
        public void Resume() { if (!double.IsNaN(pausedAt)) { startedAt += now() - pausedAt; pausedAt = double.NaN; } }
        public void Stop() => stopped = true;
        public bool IsFinished => stopped || double.IsNaN(startedAt) ||
            (!loop && (double.IsNaN(pausedAt) ? now() : pausedAt) - startedAt >= length);
        public void Dispose() { }
    }
}
