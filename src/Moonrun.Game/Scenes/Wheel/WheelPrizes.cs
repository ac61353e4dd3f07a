namespace Moonrun.Game.Scenes.Wheel;

/// <summary>
/// The wheel's twelve prizes. Frequent small prizes, rare large ones; a paid spin (35 gems) is
/// worth about 21 gems on average, so the free daily spin is the good deal and paid spins are a
/// treat rather than a way to make gems.
///
/// Worth in gems, from the store's single prices: magnet 10, boost 10, heart 20, wolf 50; a
/// cassette 1/200 gem (the store swaps 10 000 cassettes for a 50-gem wolf).
///
///   prize            weight  chance  worth  worth × weight
///   250 cassettes      19     19 %     1.25      23.75
///   2 magnets          14     14 %    20        280
///   2 boosts           14     14 %    20        280
///   10 gems            12     12 %    10        120
///   1000 cassettes      9      9 %     5         45
///   1 heart             9      9 %    20        180
///   5 magnets           6      6 %    50        300
///   5 boosts            6      6 %    50        300
///   30 gems             5      5 %    30        150
///   3 hearts            3      3 %    60        180
///   1 wolf              2      2 %    50        100
///   150 gems            1      1 %   150        150
///   total             100                   2108.75  → 21.09 gems per spin (60 % of the price)
/// </summary>
public static class WheelPrizes
{
    public readonly record struct Prize(string Kind, int Count, int Weight);

    public static readonly IReadOnlyList<Prize> Table = new Prize[]
    {
        new(RandomSetItem.Cassette, 250, 19),
        new(RandomSetItem.Magnet, 2, 14),
        new(RandomSetItem.Boost, 2, 14),
        new(RandomSetItem.Gem, 10, 12),
        new(RandomSetItem.Cassette, 1000, 9),
        new(RandomSetItem.Heart, 1, 9),
        new(RandomSetItem.Magnet, 5, 6),
        new(RandomSetItem.Boost, 5, 6),
        new(RandomSetItem.Gem, 30, 5),
        new(RandomSetItem.Heart, 3, 3),
        new(RandomSetItem.Wolf, 1, 2),
        new(RandomSetItem.Gem, 150, 1),
    };

    /// <summary>What one unit of a prize kind is worth in gems.</summary>
    public static double GemWorth(string kind) => kind switch
    {
        RandomSetItem.Gem => 1,
        RandomSetItem.Magnet => 10,
        RandomSetItem.Boost => 10,
        RandomSetItem.Heart => 20,
        RandomSetItem.Wolf => 50,
        RandomSetItem.Cassette => 50.0 / 10000,
        _ => 0,
    };

    /// <summary>The average worth of one spin in gems, weighted by the chances.</summary>
    public static double ExpectedGems(IReadOnlyList<Prize> table)
    {
        double total = 0, weights = 0;
        foreach (var p in table)
        {
            total += GemWorth(p.Kind) * p.Count * p.Weight;
            weights += p.Weight;
        }
        return weights > 0 ? total / weights : 0;
    }

    /// <summary>The picture each kind shows on its slice.</summary>
    public static string Picture(string kind) => kind switch
    {
        RandomSetItem.Gem => "pickup-gem",
        RandomSetItem.Magnet => "pickup-magnet",
        RandomSetItem.Boost => "pickup-boost",
        RandomSetItem.Heart => "pickup-heart",
        RandomSetItem.Wolf => "pickup-wolf",
        RandomSetItem.Cassette => "cassette",
        _ => "pickup-gem",
    };
}
