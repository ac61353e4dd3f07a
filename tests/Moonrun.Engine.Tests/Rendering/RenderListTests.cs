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

    private sealed class Walker : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(0.5f, 0, 0);
    }

    [Fact]
    public void A_sprite_given_to_an_object_already_in_the_scene_is_drawn_and_drawn_between_its_steps()
    {
        var session = new Session { FailFast = true };
        var catalog = new AssetCatalog();
        catalog.Add(new Sprite("box", new TextureData("px", 72, 72), 72f));
        session.SetService(catalog.Freeze());
        GameObject? walker = null;
        session.RegisterScene("r", scene =>
        {
            scene.Create("Cam").AddComponent<Camera>();
            walker = scene.Create("walker");
            walker.AddComponent<Walker>();
        });
        session.LoadSceneNow("r");
        session.Step(1 / 60.0);
        var list = new RenderList();
        list.Build(session);
        Assert.Equal(0, list.Count);

        walker!.AddComponent(new SpriteRenderer { SpriteName = "box" });
        session.Step(1 / 60.0);
        session.Step(1 / 60.0);
        list.Build(session, 0.5f);
        // 1.5 units along after three steps; half way through the last, 1.25.
        Assert.Equal(640 + 1.25f * 72f, Assert.Single(list.Commands.ToArray()).Position.X, 0.01f);
    }
}

/// <summary>Interface items in a scroll view: what a page scrolled out of sight leaves in the picture.</summary>
public class ScrolledInterfaceTests
{
    private static (Session Session, Moonrun.Engine.UI.ScrollView View, Dictionary<string, Moonrun.Engine.UI.Text> Labels) Strip()
    {
        var session = new Session { FailFast = true };
        session.SetService(new AssetCatalog().Freeze());
        Moonrun.Engine.UI.ScrollView view = null!;
        var labels = new Dictionary<string, Moonrun.Engine.UI.Text>();
        session.RegisterScene("ui", scene =>
        {
            var root = scene.Create("Canvas");
            root.AddComponent<Moonrun.Engine.UI.Canvas>();
            view = scene.Create("View", parent: root).AddComponent(new Moonrun.Engine.UI.ScrollView { ContentWidth = 2400 });
            view.At(100, 100, 800, 200);
            // Cards on three pages; one pokes out of the first page's right edge.
            foreach (var (name, x) in new[] { ("first", 40f), ("edge", 760f), ("second", 900f), ("third", 1700f) })
            {
                var card = scene.Create(name, parent: view.GameObject).AddComponent(new Moonrun.Engine.UI.Panel());
                card.At(x, 20, 120, 120);
                labels[name] = scene.Create(name + "-label", parent: card.GameObject).AddComponent(new Moonrun.Engine.UI.Text { Value = name });
                labels[name].At(0, 0, 120, 40);
            }
        });
        session.LoadSceneNow("ui");
        session.Step(1 / 60f);
        return (session, view, labels);
    }

    private static Dictionary<string, RectF> Drawn(Session session)
    {
        var list = new RenderList();
        list.Build(session);
        var drawn = new Dictionary<string, RectF>();
        foreach (ref readonly var c in list.Commands) if (c.Kind == DrawKind.Text) drawn[c.Text!] = c.Box;
        return drawn;
    }

    [Fact]
    public void Items_scrolled_well_out_of_sight_are_left_out_and_those_in_or_near_sight_are_drawn_where_they_are()
    {
        var (session, view, labels) = Strip();
        var drawn = Drawn(session);
        Assert.Equal(["edge", "first"], drawn.Keys.Order());
        Assert.Equal(labels["first"].ScreenRect.X, drawn["first"].X);

        // Scrolled to the second page: its cards, moved, and nothing of the first.
        view.ScrollOffset = new Vector2(800, 0);
        session.Step(1 / 60f);
        drawn = Drawn(session);
        Assert.Equal(["edge", "second"], drawn.Keys.Order());
        Assert.Equal(100 + 900 - 800, drawn["second"].X);
        Assert.Equal(labels["second"].ScreenRect.X, drawn["second"].X);
    }
}
