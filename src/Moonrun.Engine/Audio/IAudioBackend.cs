using Moonrun.Engine.Assets;

namespace Moonrun.Engine.Audio;

public interface IAudioBackend
{
    /// <summary>Makes a voice for a sound; throws <see cref="AudioUnavailableException"/> when there is no audio device.</summary>
    IVoice CreateVoice(SoundData sound);
}
