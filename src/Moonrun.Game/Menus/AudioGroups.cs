using Moonrun.Engine;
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

    private void Apply() => Mixer?.SetFloat(Key, Decibels(VolumeValue));

    private void Store()
    {
        Session.Settings.SetFloat(Key, VolumeValue);
        Session.Settings.Flush();
    }

    public static float Decibels(float linear) => linear <= 0 ? AudioMixer.SilentDb : Math.Max(AudioMixer.SilentDb, 20f * MathF.Log10(linear));
}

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

/// <summary>Starts the menu's music.</summary>
public sealed class MenuMusic : GameComponent
{
    public AudioSource? Music;

    protected override void Start() => Music?.Play();
}

/// <summary>Puts the stored volumes on the session's mixer, so every scene plays at the chosen levels.</summary>
public static class AudioSettings
{
    public static void ApplyStored(Session session)
    {
        var mixer = GameMixer.For(session);
        mixer.SetFloat("MusicVolume", VolumeGroup.Decibels(Stored(session, "MusicVolume")));
        mixer.SetFloat("SoundVolume", VolumeGroup.Decibels(Stored(session, "SoundVolume")));
    }

    /// <summary>A stored 0 means never set: full volume.</summary>
    private static float Stored(Session session, string key)
    {
        float v = session.Settings.GetFloat(key);
        return v == 0 ? 1f : v;
    }
}
