using Moonrun.Engine.Audio;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Menus;

public sealed class MusicGroupScript : VolumeGroup
{
    public AudioMixer? MusicMixer;
    public Slider? MusicSlider;
    public Toggle? MusicToggle;

    protected override string Key => "MusicVolume";
    protected override AudioMixer? Mixer { get => MusicMixer; set => MusicMixer = value; }
    protected override Slider? GroupSlider => MusicSlider;
    protected override Toggle? GroupToggle => MusicToggle;

    public void OnChangeMusicVolume() => SliderChanged();
    public void OnClickMusicToggle() => ToggleChanged();
}
