using Moonrun.Engine.Assets;
using Moonrun.Game.Scenes.Art;

namespace Moonrun.Game.Tests.Scenes.Art;

public class AppIconTests
{
    [Fact]
    public void Every_size_is_a_rounded_opaque_tile_with_the_moon_lit_behind_the_runner()
    {
        foreach (var size in AppIcon.Sizes)
        {
            var icon = AppIcon.Draw(size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            Rgba At(float u, float v)
            {
                int i = ((int)(v * size) * size + (int)(u * size)) * 4;
                return new Rgba(icon.Pixels[i], icon.Pixels[i + 1], icon.Pixels[i + 2], icon.Pixels[i + 3]);
            }
            // The corners are cut away; the edges' middles and the centre are solid.
            Assert.All(new[] { At(0, 0), At(0.999f, 0), At(0, 0.999f), At(0.999f, 0.999f) }, c => Assert.InRange(c.A, 0, 24));
            Assert.All(new[] { At(0.5f, 0.01f), At(0.01f, 0.5f), At(0.5f, 0.5f), At(0.5f, 0.99f) }, c => Assert.Equal(255, c.A));
            // A bright moon beside the dark runner, whatever the size.
            var moon = At(190 / 256f, 120 / 256f);
            Assert.True(moon.R > 200 && moon.G > 200, $"{size}px: the moon is {moon}");
            var runner = At(138 / 256f, 82 / 256f);
            Assert.True(runner.R < 60 && runner.G < 60, $"{size}px: the runner's head is {runner}");
        }
    }
}
