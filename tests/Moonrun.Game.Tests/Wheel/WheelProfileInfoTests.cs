/*
 * Steps the wheel scene's frames and checks that the profile strip shows the profile's name, best
 * score and active avatar picture.
 */
using Moonrun.Engine.Assets;

namespace Moonrun.Game.Tests.Wheel;

public class WheelProfileInfoTests
{
    private static Sprite Picture(string name) => new(name, new TextureData(name, 2, 2));

    [Fact]
    public void The_strip_shows_the_profile_and_the_picture_named_for_the_active_avatar()
    {
        var w = new WheelFixture(profile: p => { p.Nikname = "Guest"; p.HighScore = -3; p.ThisActiveAvatar = 12; });
        var strip = w.Parts.Profile;
        strip.Avatars.Clear();
        // AVT120 and AVT012 are near misses for avatar 12, so a prefix match or a zero-padded name
        // would pick the wrong picture.
        strip.Avatars.AddRange(new[] { Picture("AVT1"), Picture("AVT120"), Picture("AVT012"), Picture("AVT12"), Picture("AVT12") });
        w.Frames(1);
        Assert.Equal("AVT12", w.Panel.Avatar.SpriteName);
        Assert.Equal("Guest", w.Panel.Name.Value);
        Assert.Equal("-3", w.Panel.Best.Value);

        // No picture for avatar 0: the strip keeps what it showed.
        w.Profile.ThisActiveAvatar = 0;
        // A null name must reach the panel as empty text, while a missing picture leaves the old
        // one.
        w.Profile.Nikname = null;
        w.Frames(1);
        Assert.Equal("AVT12", w.Panel.Avatar.SpriteName);
        Assert.Equal("", w.Panel.Name.Value);
        w.Profile.ThisActiveAvatar = 1;
        w.Frames(1);
        Assert.Equal("AVT1", w.Panel.Avatar.SpriteName);
    }
}
