using Moonrun.Engine.Audio;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Menus;

public sealed class SoundGroupScript : VolumeGroup
{
    public AudioMixer? SoundMixer;
    public Slider? SoundSlider;
    public Toggle? SoundToggle;

    protected override string Key => "SoundVolume";
    protected override AudioMixer? Mixer { get => SoundMixer; set => SoundMixer = value; }
    protected override Slider? GroupSlider => SoundSlider;
    protected override Toggle? GroupToggle => SoundToggle;

    public void OnChangeSoundVolume() => SliderChanged();
    public void OnClickSoundToggle() => ToggleChanged();
}
