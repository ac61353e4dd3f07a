/*
 * Checks the tools that make assets in code and the list that draws them, by reading back pixels,
 * samples and draw commands rather than comparing with stored pictures. The painter and sheet
 * tests probe single pixels on either side of an edge. The tone test counts waves and then uses
 * the sound to check the frozen catalog. The last test loads a small scene in a session, with the
 * catalog as its service, and reads the sorted render list.
 */
using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.Tests.Assets;

public class AssetToolkitTests
{
    [Fact]
    public void Shapes_cover_their_inside_fade_at_the_edge_and_leave_the_outside_clear()
    {
        var t = new TextureData("t", 40, 40);
        var p = new Painter(t);
        p.FillCircle(20, 20, 10, Rgba.White);
        Assert.Equal(255, t[20, 20].A);
        Assert.Equal(0, t[2, 2].A);
        Assert.InRange(t[29, 20].A, 1, 254); // the anti-aliased rim
        p.Outline(2, new Rgba(255, 0, 0));
        // The circle ends at x = 30 and the outline adds 2 pixels outside it, so x = 31 lies in
        // the ring and x = 36 beyond it.
        Assert.Equal((255, 0, 0), (t[31, 20].R, t[31, 20].G, t[31, 20].B));
        Assert.Equal(0, t[36, 20].A);
    }

    [Fact]
    public void A_sheet_packs_frames_that_address_their_own_cells()
    {
        // Each frame holds a bar one pixel wider than the last, so a pixel tells which frame it
        // belongs to. Five frames in four columns need two rows: 4 × 16 by 2 × 8.
        var sheet = SpriteSheet.Build("s", 16, 8, 5, (p, i) => p.FillRect(0, 0, i + 1, 8, Rgba.White), columns: 4);
        Assert.Equal((64, 16), (sheet.Texture.Width, sheet.Texture.Height));
        var f4 = sheet.Frames[4].Frame;
        Assert.Equal(new PixelRect(0, 8, 16, 8), f4);
        // Frame 4 is the first of the second row and its bar covers x 0 to 4, so 4 is filled and 6
        // is clear.
        Assert.Equal(255, sheet.Texture[f4.X + 4, f4.Y + 4].A);
        Assert.Equal(0, sheet.Texture[f4.X + 6, f4.Y + 4].A);
        // Five frames at 10 per second last 0.5 s. Time 0.25 falls in frame 2, time 0.5 wraps to
        // frame 0, and without looping a late time holds the last frame.
        var clip = new SpriteClip("c", sheet.Frames, 10, loop: true);
        Assert.Same(sheet.Frames[2], clip.FrameAt(0.25f));
        Assert.Same(sheet.Frames[0], clip.FrameAt(0.5f));
        Assert.Same(sheet.Frames[4], new SpriteClip("d", sheet.Frames, 10, loop: false).FrameAt(3f));
    }

    [Fact]
    public void Synthesised_tones_have_the_asked_pitch_and_a_frozen_catalog_refuses_changes()
    {
        var s = new Synth(22050);
        var b = s.Buffer(0.5);
        s.Tone(b, 0, 0.5, Wave.Sine, 441, 441, 1f, attack: 0.001, release: 0.001);
        int crossings = 0;
        // Counts upward crossings only, one per wave, so about 220 are expected from 441 × 0.5.
        for (int i = 1; i < b.Length; i++) if (b[i - 1] < 0 && b[i] >= 0) crossings++;
        Assert.InRange(crossings, 218, 222);   // 441 Hz for half a second
        var sound = s.ToSound("beep", b);
        Assert.InRange(sound.Peak(), 20000, 32767);
        Assert.Equal(440.0, Synth.NoteFrequency("A4"), 3);
        Assert.Equal(261.626, Synth.NoteFrequency("C4"), 2);

        var catalog = new AssetCatalog();
        catalog.Add(sound);
        catalog.Freeze();
        Assert.Throws<InvalidOperationException>(() => catalog.Add(new SoundData("x", new short[1], 22050)));
        Assert.Same(sound, catalog.GetSound("beep"));
    }

    [Fact]
    public void The_render_list_sorts_by_order_then_depth_and_puts_the_camera_scale_on_sprites()
    {
        var session = new Session { FailFast = true };
        var catalog = new AssetCatalog();
        var tex = new TextureData("px", 72, 72);
        // 72 pixels per unit make the 72-pixel picture one unit wide, the size at which the camera
        // needs no scaling.
        catalog.Add(new Sprite("box", tex, 72f));
        session.SetService(catalog.Freeze());
        session.RegisterScene("r", scene =>
        {
            scene.Create("Cam").AddComponent<Camera>();
            SpriteRenderer At(string n, float x, float z, int order)
            {
                var o = scene.Create(n);
                o.Transform.LocalPosition = new Vector3(x, 0, z);
                return o.AddComponent(new SpriteRenderer { SpriteName = "box", SortingOrder = order });
            }
            // Created in an order that differs from the drawing order, so the sort has to do the
            // work.
            At("front", 1, 0, 5);
            At("near", 2, -1, 0);
            At("far", 3, 4, 0);
            At("offscreen", 40, 0, 9);
        });
        session.LoadSceneNow("r");
        var list = new RenderList();
        list.Build(session);
        // The x position identifies each object: 640 is the middle of the screen and a unit is 72
        // pixels, so far is at 856, near at 784 and front at 712.
        var xs = list.Commands.ToArray().Select(c => c.Position.X).ToArray();
        // far (z 4) before near (z −1) at equal order; order 5 on top; the object at x 40 is not drawn.
        Assert.Equal(new[] { 640 + 3 * 72f, 640 + 2 * 72f, 640 + 72f }, xs);
        Assert.All(list.Commands.ToArray(), c => Assert.Equal(Vector2.One, c.Scale));
    }
}
