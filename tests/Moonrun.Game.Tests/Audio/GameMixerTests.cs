using Moonrun.Engine.Audio;

namespace Moonrun.Game.Tests.Audio;

public class GameMixerTests
{
    [Fact]
    public void Each_parameter_reaches_its_own_group_only_and_master_scales_all()
    {
        var m = GameMixer.Create();
        Assert.Equal(0f, m.Gain("Wolf"));            // the wolf theme waits silent
        m.SetFloat("WolfVolume", 0);
        m.SetFloat("MusicVolume", -80);
        Assert.Equal((0f, 1f, 1f), (m.Gain("Music"), m.Gain("Wolf"), m.Gain("Sound")));
        Assert.True(m.GetFloat("MusicVolume", out var db) && db == -80f);
        Assert.False(m.SetFloat("NoSuchVolume", 0));

        m.AddGroup("Master2").Expose("MasterVolume", "Master");
        m.SetFloat("MasterVolume", -6.0206f);
        Assert.Equal(0.5f, m.Gain("Sound"), 3);
    }

    [Fact]
    public void A_mixer_the_engine_made_first_gets_the_games_groups_added()
    {
        var session = new Session();
        var bare = AudioMixer.For(session);
        Assert.False(bare.SetFloat("MusicVolume", 0));
        Assert.Same(bare, GameMixer.For(session));
        Assert.Equal((0f, 1f), (bare.Gain("Wolf"), bare.Gain("Sound")));
        Assert.True(bare.SetFloat("MusicVolume", -80));
        Assert.Same(bare, GameMixer.For(session));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(VolumeGroup.Off)]
    public void The_wolf_theme_plays_at_the_music_volume_the_player_set(float music)
    {
        var f = new Moonrun.Game.Tests.Scenes.RunFixture(profile: s => s.SaveScores.WolfNum = 1);
        f.Session.Settings.SetFloat(GameMixer.MusicVolume, music);
        AudioSettings.ApplyStored(f.Session); // as the intro does at the start
        f.Started().QuietTrack();
        f.Press(Key.Z);
        for (int i = 0; i < 120 && !f.State.WolfItem.WolfIsActive; i++) f.Frames(1);
        Assert.True(f.State.WolfItem.WolfIsActive);
        var m = GameMixer.For(f.Session);
        Assert.Equal(0f, m.Gain(GameMixer.Music)); // the wolf silences the normal music
        Assert.Equal(music <= VolumeGroup.Off ? 0f : music, m.Gain(GameMixer.Wolf), 3);
    }
}
