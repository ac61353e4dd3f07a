using Moonrun.Engine.Audio;

namespace Moonrun.Game.Audio;

/// <summary>
/// The game's mixer groups: "Music" (normal themes, exposed as "MusicVolume"), "Wolf" (the wolf
/// theme, "WolfVolume", silent until a wolf starts) and "Sound" (effects, "SoundVolume").
/// Wolf is not under Music, so silencing the normal music leaves the wolf theme audible.
/// </summary>
public static class GameMixer
{
    public const string Music = "Music", Wolf = "Wolf", Sound = "Sound";
    public const string MusicVolume = "MusicVolume", WolfVolume = "WolfVolume", SoundVolume = "SoundVolume";

    /// <summary>A fresh mixer with the game's groups.</summary>
    public static AudioMixer Create() => AddGroups(new AudioMixer());

    /// <summary>
    /// The session's mixer with the game's groups on it; a mixer the engine made first (a sound
    /// that played before the game asked) gets them added, so there is only ever one.
    /// </summary>
    public static AudioMixer For(Session session)
    {
        var m = AudioMixer.For(session);
        if (!m.HasGroup(Music)) AddGroups(m);
        return m;
    }

    private static AudioMixer AddGroups(AudioMixer m)
    {
        m.AddGroup(Music).AddGroup(Wolf).AddGroup(Sound);
        m.Expose(MusicVolume, Music).Expose(WolfVolume, Wolf).Expose(SoundVolume, Sound);
        m.SetFloat(WolfVolume, AudioMixer.SilentDb);
        return m;
    }
}
