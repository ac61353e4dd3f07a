namespace Moonrun.Game.Tests.Store;

public class MapTests
{
    private const string MapKey = "MapID2Uploaded";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Map_two_sells_once_from_either_screen_and_reaches_the_server(bool fromStore)
    {
        var f = new StoreFixture(p => p.GemNum = 600);
        if (fromStore) { f.Store.SetIDPurches("BuyMap"); Assert.True(f.Shown(f.Store.SurePanel)); f.Store.BuyThisItem(); }
        else f.Store.BuyMapPlay();

        var s = f.Store;
        Assert.Equal((0, 1), (f.Profile.GemNum, f.Profile.Map2));
        Assert.True(f.Shown(s.BuyDone));
        Assert.Null(f.Session.ActiveScene!.Find("Map2PlayPanel", includeHidden: true));
        Assert.Null(f.Session.ActiveScene!.Find("Map2ShopPanel", includeHidden: true));
        Assert.True(s.OutOfDarkCastleBTN!.Interactable);
        Assert.Equal(1, f.Settings.GetInt(MapKey));
        Assert.Equal(1, f.Settings.GetInt("GemUploaded"));
        Assert.Equal(1, SaveScores.ReadSaved(f.Session)!.Map2);
        Assert.Equal(("AddMap", 42, 2), (f.Server.Calls[0].Endpoint, f.Server.Calls[0].UserId, f.Server.Calls[0].Id));
        f.Seconds(1.9);
        Assert.Equal(1, f.Settings.GetInt(MapKey));
        f.Seconds(0.2);
        Assert.Equal(2, f.Settings.GetInt(MapKey));

        f.Profile.GemNum = 600;
        f.Store.BuyMapPlay();
        f.Store.BuyMapStore();
        Assert.Equal(600, f.Profile.GemNum);
        Assert.Equal(1, f.Server.Count("AddMap"));

        // A later visit shows map 2 as owned from the start.
        f.Open();
        Assert.True(f.Store.OutOfDarkCastleBTN!.Interactable);
        Assert.Null(f.Session.ActiveScene!.Find("Map2ShopPanel", includeHidden: true));
    }

    [Fact]
    public void With_599_gems_each_screen_shows_its_own_shortage_notice()
    {
        var f = new StoreFixture(p => p.GemNum = 599);
        f.Store.BuyMapPlay();
        Assert.True(f.Shown(f.Store.NotEnoughGem_Play));
        Assert.False(f.Shown(f.Store.NotEnoughGem_Store));
        f.CloseNotices();
        f.Store.SetIDPurches("BuyMap"); // the map makes its own price test at confirmation
        Assert.True(f.Shown(f.Store.SurePanel));
        f.Store.BuyThisItem();
        Assert.True(f.Shown(f.Store.NotEnoughGem_Store));
        Assert.False(f.Shown(f.Store.NotEnoughGem_Play));
        Assert.Equal((599, 0), (f.Profile.GemNum, f.Profile.Map2));
        Assert.False(f.Settings.HasKey(MapKey));
        Assert.Null(SaveScores.ReadSaved(f.Session)); // a map shortage saves nothing
        Assert.Empty(f.Server.Calls);
    }

    [Fact]
    public void An_offline_purchase_is_sent_again_at_the_next_store_start()
    {
        var f = new StoreFixture(p => p.GemNum = 700);
        f.Server.Offline = true;
        f.Store.BuyMapPlay();
        f.Seconds(2.1);
        Assert.Equal(3, f.Settings.GetInt(MapKey));

        f.Server.Offline = false;
        f.Open();
        Assert.Equal(2, f.Server.Count("AddMap"));
        f.Seconds(2.1);
        Assert.Equal(2, f.Settings.GetInt(MapKey));
        f.Open();
        Assert.Equal(2, f.Server.Count("AddMap")); // sent means done
    }

    [Fact]
    public void A_reply_later_than_the_read_counts_as_failed()
    {
        var f = new StoreFixture(p => p.GemNum = 600);
        f.Server.ReplyAfter = 2.5;
        f.Store.BuyMapPlay();
        f.Seconds(3);
        Assert.Equal(3, f.Settings.GetInt(MapKey));
    }
}

public class AvatarTests
{
    [Theory]
    [InlineData(10, 140, Currency.Cassettes)]
    [InlineData(31, 140, Currency.Cassettes)]
    [InlineData(32, 300, Currency.Cassettes)]
    [InlineData(46, 300, Currency.Cassettes)]
    [InlineData(47, 300, Currency.Gems)]
    [InlineData(49, 300, Currency.Gems)]
    [InlineData(50, 5000, Currency.Cassettes)]
    [InlineData(59, 5000, Currency.Cassettes)]
    [InlineData(60, 2500, Currency.Cassettes)]
    [InlineData(63, 2500, Currency.Cassettes)]
    [InlineData(64, 1000, Currency.Cassettes)]
    [InlineData(70, 1000, Currency.Cassettes)]
    public void Each_avatar_costs_its_price_in_its_currency(int n, int price, Currency currency)
    {
        var f = new StoreFixture(p => { p.CassetteNum = price - 1; p.GemNum = price - 1; });
        var shortage = currency == Currency.Gems ? f.Store.NotEnoughGem_Store : f.Store.NotEnoughCassette;
        f.Store.SetAvatar(n);
        Assert.True(f.Shown(shortage));
        Assert.Equal((0, 1), (f.Profile.AVTList[n - 1], f.Profile.ThisActiveAvatar));
        Assert.Equal(1, f.Settings.GetInt("DataUploaded")); // saved even when it cannot be paid
        Assert.Empty(f.Server.Calls);

        f.CloseNotices();
        if (currency == Currency.Gems) f.Profile.GemNum = price; else f.Profile.CassetteNum = price;
        f.Store.SetAvatar(n);
        Assert.Equal((0, price - 1), currency == Currency.Gems ? (f.Profile.GemNum, f.Profile.CassetteNum) : (f.Profile.CassetteNum, f.Profile.GemNum));
        Assert.Equal((1, n), (f.Profile.AVTList[n - 1], f.Profile.ThisActiveAvatar));
        Assert.True(f.Shown(f.Store.BuyDone));
    }

    [Fact]
    public void Buying_avatar_12_owns_it_shows_it_and_sends_both_states()
    {
        var f = new StoreFixture(p => p.CassetteNum = 200);
        Assert.True(f.TickOn(1));
        Assert.False(f.Shown(f.LockPanel(5)));
        Assert.True(f.Shown(f.LockPanel(12)));

        f.Store.SetAvatar(12);
        Assert.Equal((60, 12), (f.Profile.CassetteNum, f.Profile.ThisActiveAvatar));
        Assert.Equal(140, f.Store.AVTPrise);
        Assert.False(f.Shown(f.LockPanel(12)));
        Assert.True(f.Shown(f.LockPanel(13)));
        Assert.True(f.TickOn(12));
        Assert.False(f.TickOn(1));
        Assert.Equal(1, f.Settings.GetInt("AVTStutus12"));
        Assert.Equal(1, f.Settings.GetInt("ActiveAvatarUploaded"));
        var saved = SaveScores.ReadSaved(f.Session)!;
        Assert.Equal((1, 12, 60), (saved.AVTList![11], saved.ThisActiveAvatar, saved.CassetteNum));
        Assert.Contains(("AddUserAvatar", 42, 12), f.Server.Calls.Select(c => (c.Endpoint, c.UserId, c.Id)));
        Assert.Contains(("UpdateUserAvatar", 42, 12), f.Server.Calls.Select(c => (c.Endpoint, c.UserId, c.Id)));

        f.Seconds(2.1);
        Assert.Equal(2, f.Settings.GetInt("AVTStutus12"));
        Assert.Equal(2, f.State.BuyItem.AVTStutus[11]);
        Assert.Equal(1, f.Settings.GetInt("ActiveAvatarUploaded")); // read at 3 s
        f.Seconds(1);
        Assert.Equal(2, f.Settings.GetInt("ActiveAvatarUploaded"));
        Assert.Equal(2, f.State.BuyItem.ActiveAvatarUploaded);
    }

    [Fact]
    public void Choosing_an_owned_avatar_costs_nothing_and_sends_only_the_choice()
    {
        var f = new StoreFixture(p => { p.CassetteNum = 10; p.GemNum = 10; });
        f.Store.SetAvatar(7);
        Assert.Equal((10, 10, 7), (f.Profile.CassetteNum, f.Profile.GemNum, f.Profile.ThisActiveAvatar));
        Assert.Equal(["UpdateUserAvatar"], f.Server.Calls.Select(c => c.Endpoint));
        Assert.True(f.TickOn(7));
        Assert.False(f.Shown(f.Store.BuyDone));
        Assert.Equal(1, f.Settings.GetInt("DataUploaded"));
    }

    [Fact]
    public void Failed_avatar_sends_go_out_again_at_the_next_store_start()
    {
        var f = new StoreFixture(p => p.CassetteNum = 2000);
        f.Server.Offline = true;
        f.Store.SetAvatar(20);
        f.Store.SetAvatar(64);
        f.Seconds(3.1);
        Assert.Equal((3, 3, 3), (f.Settings.GetInt("AVTStutus20"), f.Settings.GetInt("AVTStutus64"), f.Settings.GetInt("ActiveAvatarUploaded")));

        f.Server.Offline = false;
        f.Server.Calls.Clear();
        f.Open();
        // The active avatar at once, then the purchases one every 2 s, in order.
        Assert.Equal(["UpdateUserAvatar", "AddUserAvatar"], f.Server.Calls.Select(c => c.Endpoint));
        Assert.Equal(20, f.Server.Calls[1].Id);
        f.Seconds(2.1);
        Assert.Equal(64, f.Server.Calls[2].Id);
        Assert.Equal(2, f.Settings.GetInt("AVTStutus20"));
        f.Seconds(2.1);
        Assert.Equal((2, 2, 2), (f.Settings.GetInt("AVTStutus20"), f.Settings.GetInt("AVTStutus64"), f.Settings.GetInt("ActiveAvatarUploaded")));
        Assert.Equal(64, f.Profile.ThisActiveAvatar);

        f.Server.Calls.Clear();
        f.Open();
        f.Seconds(5);
        Assert.Empty(f.Server.Calls);
    }

    [Fact]
    public void A_choice_cut_short_by_leaving_the_menu_is_sent_at_the_next_start()
    {
        var f = new StoreFixture();
        f.Store.SetAvatar(3);
        f.Seconds(1);
        f.Server.Calls.Clear();
        f.Open(); // the reply was never read
        Assert.Equal([("UpdateUserAvatar", 3)], f.Server.Calls.Select(c => (c.Endpoint, c.Id)));
        f.Seconds(3.1);
        Assert.Equal(2, f.Settings.GetInt("ActiveAvatarUploaded"));
    }

    [Fact]
    public void Without_a_log_in_every_lock_panel_stays_shown_even_after_a_purchase()
    {
        var f = new StoreFixture(p => { p.IsLoggedIn = 0; p.CassetteNum = 140; });
        Assert.All(f.Store.AVTPanels, panel => Assert.True(f.Shown(panel)));
        f.Store.SetAvatar(10);
        f.Host.StepFrames(1);
        Assert.Equal((1, 10), (f.Profile.AVTList[9], f.Profile.ThisActiveAvatar));
        Assert.All(f.Store.AVTPanels, panel => Assert.True(f.Shown(panel)));
        Assert.True(f.TickOn(10));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(71)]
    [InlineData(-3)]
    public void A_number_outside_the_avatars_changes_nothing(int n)
    {
        var f = new StoreFixture(p => p.CassetteNum = 9000);
        f.Store.SetAvatar(n);
        Assert.Equal((9000, 1), (f.Profile.CassetteNum, f.Profile.ThisActiveAvatar));
        Assert.Empty(f.Server.Calls);
    }

    [Fact]
    public void Without_a_server_client_a_purchase_stays_pending()
    {
        var f = new StoreFixture(p => p.CassetteNum = 140, withServer: false);
        f.Store.SetAvatar(10);
        f.Seconds(3.1);
        Assert.Equal((3, 3), (f.Settings.GetInt("AVTStutus10"), f.Settings.GetInt("ActiveAvatarUploaded")));
        Assert.Equal(1, f.Profile.AVTList[9]);
    }
}
