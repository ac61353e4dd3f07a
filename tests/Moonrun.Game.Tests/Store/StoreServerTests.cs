using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Store;

/// <summary>Purchases of a logged-in player reaching the real game server on loopback.</summary>
public class StoreServerTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    private static (Player Player, Func<BuyItem> Store) Shopper(ServerWorld world, string name)
    {
        var player = world.NewPlayer();
        BuyItem? store = null;
        player.Session.RegisterScene(Player.Menu, scene => { store = StoreFixture.Compose(scene); store.GameObject.AddComponent<Probe>(); });
        player.Load();
        player.LogIn(name, "pw-" + name, name.ToLowerInvariant() + "@example.org");
        player.Profile.IsFirstTimeRun = 1;
        return (player, () => store!);
    }

    private static int[] OwnedOnServer(Player player) =>
        JsonHelper.ReadArrayReply<GetAvatartClass>(player.Call(a => a.GetUserAvatars(player.Profile.UserID), Reads.ThreePlusTwo).Text).Select(a => a.avatarId).ToArray();

    private static int[] MapsOnServer(Player player) =>
        JsonHelper.ReadArrayReply<UserMaps>(player.Call(a => a.GetUserMaps(player.Profile.UserID), Reads.ThreePlusTwo).Text).Select(m => m.mapId).ToArray();

    [Fact]
    public async Task A_pack_a_single_item_map_two_and_an_avatar_bought_and_the_server_holds_map_and_avatar()
    {
        var (player, store) = Shopper(world, "Shopper1");
        var p = player.Profile;
        (p.GemNum, p.CassetteNum) = (700, 200);

        store().SetIDPurches("x3Magnet");
        store().BuyThisItem();
        store().AddSingleHeart();
        store().BuyMapPlay();
        store().SetAvatar(12);
        Assert.Equal((50, 60, 3, 1, 1, 12), (p.GemNum, p.CassetteNum, p.MagnetNum, p.HeartNum, p.Map2, p.ThisActiveAvatar));

        player.Seconds(6);
        var settings = player.Session.Settings;
        Assert.Equal((2, 2, 2), (settings.GetInt("MapID2Uploaded"), settings.GetInt("AVTStutus12"), settings.GetInt("ActiveAvatarUploaded")));
        Assert.Equal([2], MapsOnServer(player));
        Assert.Equal([12], OwnedOnServer(player));
        var copy = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData(p.Nikname), Reads.ThreePlusTwo).Text);
        Assert.Equal(12, copy.avatarId);
        Assert.Equal(50, copy.gemCount); // the map's save uploads the gems at once
    }

    [Fact]
    public async Task Purchases_made_while_the_server_was_down_reach_it_at_the_next_store_start()
    {
        var (player, store) = Shopper(world, "Shopper2");
        var p = player.Profile;
        (p.GemNum, p.CassetteNum) = (600, 300);
        var address = world.Server!.BaseAddress;
        await world.StopServerAsync();

        store().BuyMapStore();
        store().SetAvatar(32);
        player.Seconds(4);
        var settings = player.Session.Settings;
        Assert.Equal((3, 3, 3), (settings.GetInt("MapID2Uploaded"), settings.GetInt("AVTStutus32"), settings.GetInt("ActiveAvatarUploaded")));

        await world.StartServerAsync(address.Port);
        player.Load();
        player.Seconds(4);
        Assert.Equal((2, 2, 2), (settings.GetInt("MapID2Uploaded"), settings.GetInt("AVTStutus32"), settings.GetInt("ActiveAvatarUploaded")));
        Assert.Equal([2], MapsOnServer(player));
        Assert.Equal([32], OwnedOnServer(player));
    }
}
