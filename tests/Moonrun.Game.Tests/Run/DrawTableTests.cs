namespace Moonrun.Game.Tests.Run;

public class DrawTableTests
{
    [Fact]
    public void Each_drawn_value_gives_its_row_and_the_range_is_the_rows_values()
    {
        var table = new DrawTable<string>(2, ("low", [2, 5]), ("high", [3, 4]));
        Assert.Equal(4, table.Count);
        var random = new ScriptedRandom(2, 3, 4, 5);
        Assert.Equal(new[] { "low", "high", "high", "low" }, Enumerable.Range(0, 4).Select(_ => table.Draw(random)).ToArray());
        // One draw each, over exactly the range the values cover.
        Assert.All(random.Asked, a => Assert.Equal((2, 6), (a.Lo, a.Hi)));
        Assert.Equal(4, random.Asked.Count);
        table.Draw(new ScriptedRandom(4), out int value);
        Assert.Equal(4, value);
    }

    [Theory]
    [InlineData(new[] { 0, 2 }, new[] { 1, 3 }, true)]
    [InlineData(new[] { 0, 1 }, new[] { 3 }, false)]   // 2 missing: 3 is past the end
    [InlineData(new[] { 0, 1 }, new[] { 1 }, false)]   // 1 twice
    [InlineData(new[] { -1, 0 }, new[] { 1 }, false)]  // below the first
    public void The_values_must_cover_the_range_once(int[] a, int[] b, bool valid)
    {
        var make = () => new DrawTable<char>(0, ('a', a), ('b', b));
        if (valid) Assert.Equal(4, make().Count);
        else Assert.Throws<ArgumentException>(make);
    }
}
