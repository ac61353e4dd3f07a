namespace Moonrun.Game.Menus;

/// <summary>Puts the stored volumes on the session's mixer, so every scene plays at the chosen levels.</summary>
public static class AudioSettings
{
    public static void ApplyStored(Session session)
    {
        var mixer = GameMixer.For(session);
        GameMixer.SetMusicLevel(mixer, VolumeGroup.Decibels(Stored(session, "MusicVolume")));
        mixer.SetFloat("SoundVolume", VolumeGroup.Decibels(Stored(session, "SoundVolume")));
    }

    /// <summary>A stored 0 means never set: full volume.</summary>
    private static float Stored(Session session, string key)
    {
        float v = session.Settings.GetFloat(key);
        return v == 0 ? 1f : v;
    }
}
