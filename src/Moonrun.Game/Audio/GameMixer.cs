using Moonrun.Engine.Audio;

namespace Moonrun.Game.Audio;

/// <summary>
/// The game's mixer groups: "Music" (normal themes, exposed as "MusicVolume"), "Wolf" (the wolf
/// theme, "WolfVolume", silent until a wolf starts) and "Sound" (effects, "SoundVolume"). Wolf is
/// not under Music, so the wolf can silence the normal music and keep its theme; it sits under
/// "WolfMusic" instead, which carries the player's music volume ("WolfMusicVolume"), so the wolf
/// theme is as loud as the player set the music, and silent with the music off.
/// </summary>
public static class GameMixer
{
    public const string Music = "Music", Wolf = "Wolf", Sound = "Sound", WolfMusic = "WolfMusic";
    public const string MusicVolume = "MusicVolume", WolfVolume = "WolfVolume", SoundVolume = "SoundVolume", WolfMusicVolume = "WolfMusicVolume";

    /// <summary>The player's music volume, in decibels: on the normal music and on the wolf theme's own level.</summary>
    public static void SetMusicLevel(AudioMixer m, float decibels)
    {
        m.SetFloat(MusicVolume, decibels);
        m.SetFloat(WolfMusicVolume, decibels);
    }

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
        m.AddGroup(Music).AddGroup(WolfMusic).AddGroup(Wolf, WolfMusic).AddGroup(Sound);
        m.Expose(MusicVolume, Music).Expose(WolfVolume, Wolf).Expose(SoundVolume, Sound).Expose(WolfMusicVolume, WolfMusic);
        m.SetFloat(WolfVolume, AudioMixer.SilentDb);
        return m;
    }
}
