using Moonrun.Engine.Audio;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Menus;

/// <summary>
/// A volume setting: a slider and an on/off toggle over one mixer parameter, stored linear
/// (0.0001 … 1) in the stored settings; the mixer gets 20·log10 of it in decibels.
/// </summary>
public abstract class VolumeGroup : GameComponent
{
    /// <summary>The silent end of the slider; exactly this value shows the toggle off.</summary>
    public const float Off = 0.0001f;
    /// <summary>What turning the toggle back on gives, whatever was set before.</summary>
    public const float BackOn = 0.75f;

    public float VolumeValue = 1f;

    protected abstract string Key { get; }
    protected abstract AudioMixer? Mixer { get; set; }
    protected abstract Slider? GroupSlider { get; }
    protected abstract Toggle? GroupToggle { get; }

    protected override void Start()
    {
        Mixer ??= GameMixer.For(Session);
        VolumeValue = Session.Settings.GetFloat(Key);
        if (VolumeValue == 0)
        {
            VolumeValue = 1;
            Session.Settings.SetFloat(Key, 1);
        }
        GroupToggle?.SetIsOnWithoutNotify(VolumeValue != Off);
        Apply();
        GroupSlider?.SetValueWithoutNotify(VolumeValue);
    }

    protected void SliderChanged()
    {
        if (GroupSlider == null) return;
        VolumeValue = GroupSlider.Value;
        GroupToggle?.SetIsOnWithoutNotify(VolumeValue != Off);
        Apply();
        Store();
    }

    protected void ToggleChanged()
    {
        VolumeValue = GroupToggle?.IsOn == true ? BackOn : Off;
        GroupSlider?.SetValueWithoutNotify(VolumeValue);
        Apply();
        Store();
    }

    private void Apply()
    {
        if (Mixer == null) return;
        if (Key == GameMixer.MusicVolume) GameMixer.SetMusicLevel(Mixer, Decibels(VolumeValue));
        else Mixer.SetFloat(Key, Decibels(VolumeValue));
    }

    private void Store()
    {
        Session.Settings.SetFloat(Key, VolumeValue);
        Session.Settings.Flush();
    }

    public static float Decibels(float linear) => linear <= 0 ? AudioMixer.SilentDb : Math.Max(AudioMixer.SilentDb, 20f * MathF.Log10(linear));
}
