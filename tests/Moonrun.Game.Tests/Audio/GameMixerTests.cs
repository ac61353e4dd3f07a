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
}
