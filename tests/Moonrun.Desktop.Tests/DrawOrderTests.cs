using Moonrun.Engine.Rendering;

namespace Moonrun.Desktop.Tests;

/// <summary>The order a frame's commands go to the sprite batch in: fewer texture changes, the same picture.</summary>
public class DrawOrderTests
{
    private static readonly object Atlas = new(), Glyphs = new(), Other = new();

    private static (int[] Order, int Changes) Plan((object Key, RectF Box)[] items, params int[] clipsAt)
    {
        var commands = new DrawCommand[items.Length];
        foreach (int at in clipsAt) commands[at].Kind = DrawKind.ClipPush;
        var order = new DrawOrder().Plan(commands, i => items[i]).ToArray();
        int changes = 0;
        for (int k = 1; k < order.Length; k++) if (!ReferenceEquals(items[order[k]].Key, items[order[k - 1]].Key)) changes++;
        return (order, changes);
    }

    private static RectF Card(int column, float dy = 0) => new(20 + column * 300, 100 + dy, 100, 40);

    [Fact]
    public void Cards_side_by_side_draw_all_their_pictures_then_all_their_text()
    {
        // Panel, label, icon, price on each of four cards that do not touch one another.
        var items = Enumerable.Range(0, 4).SelectMany(c => new (object, RectF)[]
        {
            (Atlas, new RectF(c * 300, 0, 280, 200)), (Glyphs, Card(c)), (Atlas, Card(c, 60)), (Glyphs, Card(c, 120)),
        }).ToArray();
        var (order, changes) = Plan(items);
        Assert.Equal(1, changes);
        Assert.Equal([0, 2, 4, 6, 8, 10, 12, 14, 1, 3, 5, 7, 9, 11, 13, 15], order);
    }

    [Fact]
    public void What_covers_something_drawn_later_keeps_its_place()
    {
        // A label over a panel, and a sticker over the label: the sticker may not move before the label.
        var items = new (object, RectF)[] { (Atlas, new RectF(0, 0, 300, 200)), (Glyphs, Card(0)), (Atlas, Card(0, 10)) };
        Assert.Equal([0, 1, 2], Plan(items).Order);
        // Nor across a clip change, overlapping or not.
        var apart = new (object, RectF)[] { (Atlas, Card(0)), (Glyphs, Card(1)), (Other, default), (Atlas, Card(2)) };
        Assert.Equal([0, 1, 2, 3], Plan(apart, 2).Order);
    }

    [Fact]
    public void Any_frame_keeps_the_order_of_every_two_commands_that_overlap_and_never_changes_texture_more()
    {
        var random = new Random(29);
        for (int round = 0; round < 300; round++)
        {
            var keys = new[] { Atlas, Glyphs, Other };
            var items = new (object Key, RectF Box)[random.Next(1, 80)];
            for (int i = 0; i < items.Length; i++)
                items[i] = (keys[random.Next(keys.Length)], new RectF(random.Next(1200), random.Next(700), random.Next(1, 200), random.Next(1, 120)));
            var clips = Enumerable.Range(0, items.Length).Where(_ => random.Next(20) == 0).ToArray();
            var (order, changes) = Plan(items, clips);

            Assert.Equal(Enumerable.Range(0, items.Length), order.Order());
            var at = new int[items.Length];
            for (int k = 0; k < order.Length; k++) at[order[k]] = k;
            int before = 0;
            for (int i = 1; i < items.Length; i++) if (!ReferenceEquals(items[i].Key, items[i - 1].Key)) before++;
            Assert.True(changes <= before, $"round {round}: {changes} texture changes, {before} in the list's own order");
            for (int i = 0; i < items.Length; i++)
                for (int j = i + 1; j < items.Length; j++)
                {
                    bool barrier = clips.Any(c => c >= i && c <= j);
                    var (a, b) = (items[i].Box, items[j].Box);
                    bool overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                    if (overlap || barrier) Assert.True(at[i] < at[j], $"round {round}: {i} and {j} swapped");
                }
        }
    }
}
