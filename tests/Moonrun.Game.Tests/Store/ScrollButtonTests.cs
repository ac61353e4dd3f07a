using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Store;

public class ScrollButtonTests
{
    private sealed class Lists
    {
        public readonly Session Session = new() { FailFast = true };
        public readonly ScrollButton Buttons;
        public readonly GameObject ItemPart, AvatarPart;
        public readonly ScrollView Items, Avatars;

        public Lists()
        {
            GameState.Attach(Session);
            ScrollButton? buttons = null;
            GameObject? items = null, avatars = null;
            Session.RegisterScene("Store", scene =>
            {
                items = scene.Create("ItemPart");
                avatars = scene.Create("AvatarPart");
                // Five pages each: the strip is five views wide, so a page is a quarter of the range.
                scene.Create("Items", parent: items).AddComponent(new ScrollView { Size = new(1000, 400), ContentWidth = 5000 });
                scene.Create("Avatars", parent: avatars).AddComponent(new ScrollView { Size = new(1000, 400), ContentWidth = 5000 });
                buttons = scene.Create("Paging").AddComponent(new ScrollButton { ItemPart = items, AvatarPart = avatars, DistanceItemPages = 0.25f, DistanceAvatarPages = 0.25f });
            });
            Session.LoadSceneNow("Store");
            Buttons = buttons!;
            ItemPart = items!;
            AvatarPart = avatars!;
            Items = items!.GetComponentInChildren<ScrollView>()!;
            Avatars = avatars!.GetComponentInChildren<ScrollView>()!;
            Step();
        }

        public void Step() => Session.Step(1 / 60.0);
    }

    [Fact]
    public void Paging_walks_every_page_and_stops_at_both_ends()
    {
        var l = new Lists();
        l.ItemPart.Hide();
        l.Step();
        Assert.Same(l.Avatars, l.Buttons.ThisScrollView);

        var seen = new List<float> { l.Avatars.NormalizedPosition };
        for (int i = 0; i < 6; i++) { l.Buttons.ScrollToRight(); seen.Add(l.Avatars.NormalizedPosition); }
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f], seen);
        seen.Clear();
        for (int i = 0; i < 6; i++) { l.Buttons.ScrollToLeft(); seen.Add(l.Avatars.NormalizedPosition); }
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, 0f, 0f], seen);
        Assert.Equal(0f, l.Items.NormalizedPosition);
    }

    [Fact]
    public void The_item_list_wins_when_both_are_shown_and_resets_reach_the_first_page()
    {
        var l = new Lists();
        l.Buttons.ScrollToRight();
        l.Buttons.ScrollToRight();
        Assert.Equal((0.5f, 0f), (l.Items.NormalizedPosition, l.Avatars.NormalizedPosition));

        l.Avatars.NormalizedPosition = 0.75f;
        l.Buttons.ResetItemScroll();
        l.Buttons.ResetAvatarScroll();
        Assert.Equal((0f, 0f), (l.Items.NormalizedPosition, l.Avatars.NormalizedPosition));
    }
}
