namespace Moonrun.Game.Tests.Wheel;

public class WheelPrizeTests
{
    private static WheelFixture InOrder(Action<SaveScoresState>? profile = null, params int[] spins)
    {
        var r = new ScriptedRandom(WheelFixture.InOrderLayout);
        r.Enqueue(spins);
        return new WheelFixture(r, profile);
    }

    private static int Field(SaveScoresState p, string kind) => kind switch
    {
        RandomSetItem.Gem => p.GemNum, RandomSetItem.Wolf => p.WolfNum, RandomSetItem.Cassette => p.CassetteNum,
        RandomSetItem.Heart => p.HeartNum, RandomSetItem.Boost => p.BoostNum, RandomSetItem.Magnet => p.MagnetNum,
        _ => throw new ArgumentException(kind),
    };

    private static int Field(MyData d, string kind) => kind switch
    {
        RandomSetItem.Gem => d.GemNum, RandomSetItem.Wolf => d.WolfNum, RandomSetItem.Cassette => d.CassetteNum,
        RandomSetItem.Heart => d.HeartNum, RandomSetItem.Boost => d.BoostNum, RandomSetItem.Magnet => d.MagnetNum,
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData(RandomSetItem.Gem)]
    [InlineData(RandomSetItem.Wolf)]
    [InlineData(RandomSetItem.Cassette)]
    [InlineData(RandomSetItem.Heart)]
    [InlineData(RandomSetItem.Boost)]
    [InlineData(RandomSetItem.Magnet)]
    public void Each_prize_kind_lands_in_its_profile_field_is_saved_and_goes_up(string kind)
    {
        var probe = InOrder(null);
        var (index, draw) = probe.PrizeOfKind(kind);
        int count = probe.Prizes.Objects[index].NumbersText;

        var w = InOrder(p => { p.GemNum = 3; p.WolfNum = 1; p.CassetteNum = 40; p.HeartNum = 2; p.BoostNum = 5; p.MagnetNum = 6; }, 1, draw);
        int before = Field(w.Profile, kind);
        int flushes = w.Settings.FlushCount;
        w.Panel.Spin.Press();
        w.UntilStopped();

        Assert.Equal(before + count, Field(w.Profile, kind));
        Assert.Equal(before + count, Field(w.Saved, kind));
        Assert.True(w.Settings.FlushCount > flushes);
        Assert.Equal(1, w.Uploads.Sequences); // sent at once
        if (kind == RandomSetItem.Gem)
        {
            Assert.Equal(1, w.Profile.GemUploaded);
            Assert.Equal(1, w.Settings.GetInt("GemUploaded"));
            Assert.Equal(0, w.Profile.DataUploaded);
        }
        else
        {
            Assert.Equal(1, w.Profile.DataUploaded);
            Assert.Equal(1, w.Settings.GetInt("DataUploaded"));
            Assert.Equal(0, w.Profile.GemUploaded);
        }
        // The strip shows the new counts the next frame.
        w.Frames(1);
        Assert.Equal(w.Profile.GemNum.ToString(), w.Panel.Gems.Value);
        Assert.Equal(w.Profile.CassetteNum.ToString(), w.Panel.Cassettes.Value);
        Assert.Contains(count.ToString(), w.Panel.PrizeLine.Value);
    }

    [Theory]
    [InlineData(35, true)]
    [InlineData(34, false)]
    public void A_paid_spin_costs_35_gems_and_needs_them(int gems, bool spins)
    {
        var w = InOrder(p => { p.GemNum = gems; p.TodayIsSpined = 1; p.ReStartAt = WheelFixture.Start.AddHours(5); }, 1, 0);
        w.Press(Key.Space);
        Assert.True(w.Panel.Ask.ActiveSelf);
        w.Press(Key.Enter);
        Assert.Equal(!spins, w.Panel.NotEnough.ActiveSelf);
        Assert.False(w.Panel.Ask.ActiveSelf);
        w.Wheel.BuyRotateChance(); // a second confirm in the half second must not pay twice
        w.Press(Key.Enter);        // closes the notice, or is ignored while the paid spin starts
        Assert.False(w.Panel.NotEnough.ActiveSelf);
        Assert.Equal(spins ? gems - 35 : gems, w.Profile.GemNum);
        Assert.Equal(spins ? 1 : 0, w.Uploads.Sequences);
        if (spins)
        {
            Assert.Equal(gems - 35, w.Saved.GemNum);
            Assert.Equal(1, w.Settings.GetInt("GemUploaded"));
        }
        w.Frames(40);
        Assert.Equal(spins, w.Wheel.spinning);
        w.UntilStopped();
        Assert.Equal(spins ? 1 : 0, w.Wheel.WinCount);
        // A paid spin leaves the daily moment where it was.
        Assert.Equal(WheelFixture.Start.AddHours(5), w.Profile.ReStartAt);
    }

    [Fact]
    public void Confirming_a_paid_spin_after_the_free_one_came_back_spins_for_free()
    {
        var w = InOrder(p => { p.GemNum = 50; p.TodayIsSpined = 1; p.ReStartAt = WheelFixture.Start.AddSeconds(2); }, 1, 0);
        w.Press(Key.Space);
        w.Frames(180); // the question stays open past the moment
        w.Press(Key.Enter);
        w.UntilStopped();
        Assert.Equal(50 + (w.Prizes.PrizeOn(0)!.Prize!.Name == RandomSetItem.Gem ? w.Prizes.PrizeOn(0)!.NumbersText : 0), w.Profile.GemNum);
        Assert.Equal(1, w.Profile.TodayIsSpined);
    }

    [Fact]
    public void Leaving_mid_spin_grants_the_drawn_prize_once()
    {
        var (_, draw) = InOrder(null).PrizeOfKind(RandomSetItem.Cassette);
        var w = InOrder(p => p.CassetteNum = 10, 4, draw);
        w.Press(Key.Space);
        w.Frames(120);
        Assert.True(w.Wheel.spinning);
        w.Press(Key.Escape); // back to the menu
        Assert.Equal(SceneNames.MainMenu, w.Session.ActiveSceneName);
        Assert.Equal(260, w.Profile.CassetteNum);
        Assert.Equal(260, w.Saved.CassetteNum);
        Assert.Equal(1, w.Saved.TodayIsSpined);
        w.Frames(60 * 13);
        Assert.Equal(260, w.Profile.CassetteNum);
    }

    [Fact]
    public void Leaving_before_a_paid_spin_starts_still_gives_what_was_paid_for()
    {
        var (_, draw) = InOrder(null).PrizeOfKind(RandomSetItem.Heart);
        var w = InOrder(p => { p.GemNum = 40; p.TodayIsSpined = 1; p.ReStartAt = WheelFixture.Start.AddHours(1); }, 2, draw);
        w.Wheel.BuyRotateChance();
        w.Frames(10); // inside the half second before it turns
        w.Session.LoadSceneNow(SceneNames.MainMenu);
        Assert.Equal(5, w.Profile.GemNum);
        Assert.Equal(1, w.Profile.HeartNum);
        Assert.Equal(1, w.Saved.HeartNum);
    }

    [Fact]
    public void Every_load_shuffles_the_layout_but_not_the_table()
    {
        var layouts = new HashSet<string>();
        List<int>? table = null;
        for (int seed = 1; seed <= 6; seed++)
        {
            var w = new WheelFixture(new SystemRandom(seed));
            var shown = w.Prizes.TempObject2;
            // A permutation of the configured prizes, each slice showing its own picture and number.
            Assert.Equal(w.Prizes.Objects.OrderBy(o => o.GetHashCode()), shown.OrderBy(o => o.GetHashCode()));
            for (int k = 0; k < shown.Count; k++)
            {
                Assert.Equal(shown[k].Prize!.GetComponent<Moonrun.Engine.Rendering.SpriteRenderer>()!.SpriteName, w.Prizes.Slices[k].SpriteName);
                Assert.Equal(shown[k].NumbersText.ToString(), w.Prizes.Texts[k].Value);
            }
            layouts.Add(string.Join(",", shown.Select(o => Array.IndexOf(w.Prizes.Objects, o))));
            table ??= w.Prizes.EshareGarAdadha.ToList();
            Assert.Equal(table, w.Prizes.EshareGarAdadha);
            Assert.Equal(100, w.Prizes.MaxChance);
        }
        Assert.True(layouts.Count >= 5, string.Join(" / ", layouts));
    }

    [Fact]
    public void Slices_that_do_not_match_the_prizes_keep_their_pictures_and_grant_nothing()
    {
        var w = new WheelFixture(new SystemRandom(5), p => p.GemNum = 7,
            tweak: parts => parts.Prizes.Slices = parts.Prizes.Slices.Take(11).ToArray());
        Assert.Empty(w.Prizes.TempObject2);
        Assert.All(w.Prizes.Slices, s => Assert.Equal("pickup-gem", s.SpriteName));
        var before = (w.Profile.GemNum, w.Profile.CassetteNum, w.Profile.HeartNum, w.Profile.WolfNum, w.Profile.BoostNum, w.Profile.MagnetNum);
        w.Press(Key.Space);
        w.UntilStopped();
        Assert.Equal(before, (w.Profile.GemNum, w.Profile.CassetteNum, w.Profile.HeartNum, w.Profile.WolfNum, w.Profile.BoostNum, w.Profile.MagnetNum));
        Assert.Equal(1, w.Profile.TodayIsSpined);
    }

    [Fact]
    public void A_paid_spin_is_worth_less_than_its_price_on_average()
    {
        double expected = WheelPrizes.ExpectedGems(WheelPrizes.Table);
        Assert.InRange(expected, 10, WheelScript.SpinPrice - 1);
        Assert.All(WheelPrizes.Table, p => Assert.True(WheelPrizes.GemWorth(p.Kind) > 0, p.Kind + " would grant nothing"));
        Assert.Equal(WheelScene.SliceCount, WheelPrizes.Table.Count);
    }
}
