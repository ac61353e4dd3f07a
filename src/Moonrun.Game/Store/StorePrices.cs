namespace Moonrun.Game.Store;

/// <summary>What a pack or an avatar is paid with.</summary>
public enum Currency { Gems, Cassettes }

/// <summary>An item pack of the store: its name (what the buttons send), price and contents.</summary>
public sealed record ItemPack(string Name, int Price, Currency Currency, int Hearts = 0, int Wolves = 0, int Magnets = 0, int Boosts = 0)
{
    /// <summary>The map-2 offer goes through the same confirmation but makes its own checks.</summary>
    public bool IsMap => Name == StorePrices.MapPackage;
}

/// <summary>A power-up sold one at a time on the play menu.</summary>
public enum SingleItem { Magnet, Boost, Wolf, Heart }

/// <summary>The store's fixed prices: packs, single items, map 2 and the avatars.</summary>
public static class StorePrices
{
    public const string MapPackage = "BuyMap";
    public const int MapPrice = 600;
    public const int SecondMap = 2;
    public const int AvatarCount = SaveScoresState.AvatarCount;

    /// <summary>Every pack in the order the confirmation compares names (map 2 last).</summary>
    public static readonly IReadOnlyList<ItemPack> Packs =
    [
        new("x5Heart", 90, Currency.Gems, Hearts: 5),
        new("x20Heart", 350, Currency.Gems, Hearts: 20),
        new("x1Wolf", 50, Currency.Gems, Wolves: 1),
        new("x1WolfCassette", 10000, Currency.Cassettes, Wolves: 1),
        new("x10Wolf", 450, Currency.Gems, Wolves: 10),
        new("x3Magnet", 30, Currency.Gems, Magnets: 3),
        new("x10Magnet", 250, Currency.Gems, Magnets: 10),
        new("x3Boost", 30, Currency.Gems, Boosts: 3),
        new("x10Boost", 250, Currency.Gems, Boosts: 10),
        new("x3Boostx3Magnet", 50, Currency.Gems, Magnets: 3, Boosts: 3),
        new("x10Boostx10Magnet", 450, Currency.Gems, Magnets: 10, Boosts: 10),
        new("x5Heartx1Wolf", 130, Currency.Gems, Hearts: 5, Wolves: 1),
        new("x20Heartx10Wolf", 700, Currency.Gems, Hearts: 20, Wolves: 10),
        new(MapPackage, MapPrice, Currency.Gems),
    ];

    public static ItemPack? Pack(string? name)
    {
        foreach (var p in Packs) if (p.Name == name) return p;
        return null;
    }

    public static int SinglePrice(SingleItem item) => item switch
    {
        SingleItem.Magnet => 10,
        SingleItem.Boost => 10,
        SingleItem.Wolf => 50,
        _ => 20,
    };

    /// <summary>Avatars 1..9 come with every profile; the rest are bought for cassettes, three for gems.</summary>
    public static bool IsFreeAvatar(int n) => n >= 1 && n <= SaveScoresState.FreeAvatars;

    /// <summary>The price of avatar <paramref name="n"/> (1..70); free ones cost 0 cassettes.</summary>
    public static (int Price, Currency Currency) AvatarPrice(int n) => n switch
    {
        >= 10 and <= 31 => (140, Currency.Cassettes),
        >= 32 and <= 46 => (300, Currency.Cassettes),
        >= 47 and <= 49 => (300, Currency.Gems),
        >= 50 and <= 59 => (5000, Currency.Cassettes),
        >= 60 and <= 63 => (2500, Currency.Cassettes),
        >= 64 and <= 70 => (1000, Currency.Cassettes),
        _ => (0, Currency.Cassettes),
    };
}
