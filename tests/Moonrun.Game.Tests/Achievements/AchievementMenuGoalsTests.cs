using Moonrun.Game.Tests.Store;
using Moonrun.Game.Tests.Wheel;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementMenuGoalsTests
{
    [Fact]
    public void Packs_the_map_and_avatars_count_as_purchases_and_single_items_do_not()
    {
        var f = new StoreFixture(p => { p.GemNum = 2000; p.CassetteNum = 1000; });
        var r = f.State.Achievements;
        f.Store.AddSingleMagnet();
        f.Store.RemoveSingleMagnet();
        Assert.Equal(0, r.Of(f.Session)[Stat.Purchases]);

        f.Store.SetIDPurches("x3Magnet");
        f.Store.BuyThisItem();
        Assert.Equal(AchievementStatus.Earned, r.Of(f.Session).Entries[AchievementTable.IndexOf("first-purchase")].Status);
        f.Store.BuyMapStore();
        f.Store.SetAvatar(12);
        f.Store.SetAvatar(12); // owned now: chosen, not bought again
        Assert.Equal(3, r.Of(f.Session)[Stat.Purchases]);
    }

    [Fact]
    public void Every_spin_of_the_wheel_counts()
    {
        var (_, draw) = new WheelFixture(new ScriptedRandom(WheelFixture.InOrderLayout)).PrizeOfKind(RandomSetItem.Magnet);
        var random = new ScriptedRandom(WheelFixture.InOrderLayout);
        random.Enqueue(1, draw);
        var w = new WheelFixture(random);
        w.Panel.Spin.Press();
        w.UntilStopped();
        var r = w.State.Achievements.Of(w.Session);
        Assert.Equal(1, r[Stat.WheelSpins]);
        Assert.Equal(AchievementStatus.Earned, r.Entries[AchievementTable.IndexOf("first-spin")].Status);
    }
}
