namespace Moonrun.Game.Tests.Store;

public class ItemStoreTests
{
    public static TheoryData<string> PackNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in StorePrices.Packs) if (!p.IsMap) data.Add(p.Name);
        return data;
    }

    private static int Held(SaveScoresState p, Currency c) => c == Currency.Gems ? p.GemNum : p.CassetteNum;

    private static void Give(SaveScoresState p, Currency c, int amount)
    {
        if (c == Currency.Gems) p.GemNum = amount; else p.CassetteNum = amount;
    }

    [Theory]
    [MemberData(nameof(PackNames))]
    public void Each_pack_sells_for_exactly_its_price_and_not_for_one_less(string name)
    {
        var pack = StorePrices.Pack(name)!;
        var f = new StoreFixture(p => { p.HeartNum = 1; p.WolfNum = 2; p.MagnetNum = 3; p.BoostNum = 4; });
        var p = f.Profile;
        var other = pack.Currency == Currency.Gems ? Currency.Cassettes : Currency.Gems;
        Give(p, other, 5);

        // One short: the matching notice, no confirmation, nothing changes.
        Give(p, pack.Currency, pack.Price - 1);
        f.Store.SetIDPurches(name);
        var shortage = pack.Currency == Currency.Gems ? f.Store.NotEnoughGem_Store : f.Store.NotEnoughCassette;
        Assert.True(f.Shown(shortage));
        Assert.False(f.Shown(f.Store.SurePanel));
        Assert.Null(f.Store.NamePackage);
        Assert.False(f.Settings.HasKey("DataUploaded"));

        // Exactly the price: confirmed, paid down to 0, the contents added, saved with both uploads pending.
        f.CloseNotices();
        Give(p, pack.Currency, pack.Price);
        f.Store.SetIDPurches(name);
        Assert.True(f.Shown(f.Store.SurePanel));
        Assert.False(f.Shown(shortage));
        f.Store.BuyThisItem();
        Assert.Equal(0, Held(p, pack.Currency));
        Assert.Equal(5, Held(p, other));
        Assert.Equal((1 + pack.Hearts, 2 + pack.Wolves, 3 + pack.Magnets, 4 + pack.Boosts), (p.HeartNum, p.WolfNum, p.MagnetNum, p.BoostNum));
        Assert.True(f.Shown(f.Store.BuyDone));
        Assert.Equal((1, 1), (f.Settings.GetInt("DataUploaded"), f.Settings.GetInt("GemUploaded")));
        Assert.Equal((1, 1), (p.DataUploaded, p.GemUploaded));
        Assert.Equal(p.HeartNum, SaveScores.ReadSaved(f.Session)!.HeartNum);
        Assert.Empty(f.Server.Calls); // a pack is uploaded with the next scene start, not now

        // Confirming again repeats the sale with its checks: now short.
        f.CloseNotices();
        f.Store.BuyThisItem();
        Assert.True(f.Shown(shortage));
        Assert.Equal(1 + pack.Hearts, p.HeartNum);
    }

    [Fact]
    public void The_price_is_tested_again_at_confirmation()
    {
        var f = new StoreFixture(p => p.GemNum = 90);
        f.Store.SetIDPurches("x5Heart");
        Assert.True(f.Shown(f.Store.SurePanel));
        f.Store.AddSingleMagnet();
        f.Store.BuyThisItem();
        Assert.True(f.Shown(f.Store.NotEnoughGem_Store));
        Assert.False(f.Shown(f.Store.BuyDone));
        Assert.Equal((80, 0), (f.Profile.GemNum, f.Profile.HeartNum));
    }

    [Theory]
    [InlineData(89, "NotEnoughGem_Store")] // the price gate comes before the guest check
    [InlineData(90, "GuestPanel")]
    public void A_guest_is_sent_to_the_guest_panel_once_the_price_is_met(int gems, string panel)
    {
        var f = new StoreFixture(p => { p.IsGuest = 1; p.IsLoggedIn = 0; p.GemNum = gems; });
        f.Store.SetIDPurches("x5Heart");
        Assert.Equal(panel, f.Session.ActiveScene!.Objects.Single(o => o.ActiveSelf && (o.Name is "GuestPanel" or "NotEnoughGem_Store")).Name);
        Assert.False(f.Shown(f.Store.SurePanel));
        Assert.Null(f.Store.NamePackage);
        f.Store.BuyThisItem();
        Assert.Equal((gems, 0), (f.Profile.GemNum, f.Profile.HeartNum));
    }

    [Fact]
    public void An_unknown_or_absent_package_does_nothing()
    {
        var f = new StoreFixture(p => p.GemNum = 1000);
        f.Store.BuyThisItem();
        f.Store.SetIDPurches("x99Dragon");
        f.Store.BuyThisItem();
        Assert.Equal(1000, f.Profile.GemNum);
        Assert.False(f.Shown(f.Store.BuyDone));
    }

    public static TheoryData<SingleItem> Singles() => new() { SingleItem.Magnet, SingleItem.Boost, SingleItem.Wolf, SingleItem.Heart };

    private static (Action Add, Action Remove, Func<int> Held, Func<int> Counter) Controls(StoreFixture f, SingleItem item) => item switch
    {
        SingleItem.Magnet => (() => f.Store.AddSingleMagnet(), () => f.Store.RemoveSingleMagnet(), () => f.Profile.MagnetNum, () => f.Store.CountMagnet),
        SingleItem.Boost => (() => f.Store.AddSingleBoost(), () => f.Store.RemoveSingleBoost(), () => f.Profile.BoostNum, () => f.Store.CountBoost),
        SingleItem.Wolf => (() => f.Store.AddSingleWolf(), () => f.Store.RemoveSingleWolf(), () => f.Profile.WolfNum, () => f.Store.CountWolf),
        _ => (() => f.Store.AddSingleHeart(), () => f.Store.RemoveSingleHeart(), () => f.Profile.HeartNum, () => f.Store.CountHeart),
    };

    [Theory]
    [MemberData(nameof(Singles))]
    public void Single_items_bought_and_given_back_never_go_below_what_this_visit_bought(SingleItem item)
    {
        int price = StorePrices.SinglePrice(item);
        var f = new StoreFixture(p => { p.GemNum = 2 * price; p.IsGuest = 1; p.MagnetNum = p.BoostNum = p.WolfNum = p.HeartNum = 1; });
        var (add, remove, held, counter) = Controls(f, item);

        add(); add();
        Assert.Equal((0, 3, 2), (f.Profile.GemNum, held(), counter()));
        Assert.Equal((1, 1), (f.Settings.GetInt("DataUploaded"), f.Settings.GetInt("GemUploaded")));
        add(); // a guest may buy, but not without gems
        Assert.True(f.Shown(f.Store.NotEnoughGem_Play));
        Assert.Equal((0, 3, 2), (f.Profile.GemNum, held(), counter()));

        remove(); remove();
        Assert.False(f.Shown(f.Store.YouCantDoThis));
        remove();
        Assert.True(f.Shown(f.Store.YouCantDoThis));
        Assert.Equal((2 * price, 1, 0), (f.Profile.GemNum, held(), counter()));

        // What was bought before the reset (or on an earlier visit) cannot be given back.
        f.CloseNotices();
        add();
        f.Store.ResetCounters();
        remove();
        Assert.True(f.Shown(f.Store.YouCantDoThis));
        f.CloseNotices();
        add();
        f.Open();
        remove();
        Assert.True(f.Shown(f.Store.YouCantDoThis));
        Assert.Equal((0, 3), (f.Profile.GemNum, held()));
    }

    [Fact]
    public void A_give_back_after_the_items_are_gone_gives_no_gems()
    {
        // The account panel's log-out empties the profile while the menu stays open.
        var f = new StoreFixture(p => p.GemNum = 50);
        f.Store.AddSingleWolf();
        f.Profile.ClearLastData(f.Session.Clock.Now);
        f.Store.RemoveSingleWolf();
        Assert.True(f.Shown(f.Store.YouCantDoThis));
        Assert.Equal((0, 0), (f.Profile.GemNum, f.Profile.WolfNum));
    }
}
