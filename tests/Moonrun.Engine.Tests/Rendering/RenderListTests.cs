using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;

namespace Moonrun.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>A kind of drawable the render list has never heard of: a dot at its object, sorted with the sprites.</summary>
    private sealed class Marker : Component, IDrawable
    {
        public int Order;
        public void AddTo(RenderList list) => list.AddWorld(Order, 0, new DrawCommand
        {
            Kind = DrawKind.Sprite, Sprite = list.Catalog!.White, Source = list.Catalog.White.Frame,
            Position = list.ToCanvas(list.PositionOf(GameObject.Transform)), Scale = Vector2.One, Color = Rgba.White,
        });
    }

    [Fact]
    public void A_new_drawable_is_drawn_in_its_place_among_the_sprites_and_not_while_disabled()
    {
        var session = new Session { FailFast = true };
        var catalog = new AssetCatalog();
        catalog.Add(new Sprite("box", new TextureData("px", 72, 72), 72f));
        session.SetService(catalog.Freeze());
        session.RegisterScene("r", scene =>
        {
            scene.Create("Cam").AddComponent<Camera>();
            GameObject At(string n, float x)
            {
                var o = scene.Create(n);
                o.Transform.LocalPosition = new Vector3(x, 0, 0);
                return o;
            }
            At("top", 1).AddComponent(new SpriteRenderer { SpriteName = "box", SortingOrder = 5 });
            At("marker", 2).AddComponent(new Marker { Order = 2 });
            At("bottom", 3).AddComponent(new SpriteRenderer { SpriteName = "box", SortingOrder = 0 });
            At("off", 4).AddComponent(new Marker { Order = 3 }).Enabled = false;
        });
        session.LoadSceneNow("r");
        var list = new RenderList();
        list.Build(session);
        Assert.Equal(new[] { 640 + 3 * 72f, 640 + 2 * 72f, 640 + 72f }, list.Commands.ToArray().Select(c => c.Position.X));
    }
}
