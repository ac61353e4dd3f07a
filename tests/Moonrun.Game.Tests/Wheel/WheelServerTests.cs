/*
 * Plays one free and one paid spin as a logged-in player and checks the prizes in the local
 * profile and in the server's copy. A scripted random source fixes the slice layout and both
 * draws, so the final gem and heart counts are known in advance.
 */
using Moonrun.Game.Tests.Server;

namespace Moonrun.Game.Tests.Wheel;

/// <summary>A logged-in player's spins, with the real game server on loopback.</summary>
public class WheelServerTests : IAsyncLifetime
{
    private readonly ServerWorld world = new();

    public Task InitializeAsync() => world.StartServerAsync();
    public async Task DisposeAsync() => await world.DisposeAsync();

    [Fact]
    public void A_free_spin_and_a_paid_spin_land_in_the_profile_and_on_the_server()
    {
        var player = world.NewPlayer().Load();
        player.LogIn("WheelFan", "pw-wheel", "wheel@example.org");
        player.Profile.GemNum = 40;
        SaveScores.SavedScore(player.Session, SaveScores.NoUpload, SaveStutus.None);

        // Prizes laid out in configured order; the free spin draws the 30 gems, the paid one 3 hearts.
        var gems30 = Array.FindIndex(WheelPrizes.Table.ToArray(), p => p is { Kind: RandomSetItem.Gem, Count: 30 });
        var hearts3 = Array.FindIndex(WheelPrizes.Table.ToArray(), p => p is { Kind: RandomSetItem.Heart, Count: 3 });
        var random = new ScriptedRandom(WheelFixture.InOrderLayout);
        random.Enqueue(1, FirstDraw(gems30), 2, FirstDraw(hearts3));
        // Set before the wheel scene loads, so that the scene finds the scripted numbers from its
        // start.
        player.Session.Random = random;
        player.Load(SceneNames.WheelOfLuck);
        var wheel = player.Session.ActiveScene!.FindObjectOfType<WheelScript>()!;

        player.Seconds(0.1);
        wheel.RotateTheWheel();
        Spin(player, wheel);
        wheel.BuyRotateChance();
        player.Seconds(1);
        Spin(player, wheel);

        var p = player.Profile;
        Assert.Equal((40 + 30 - 35, 3), (p.GemNum, p.HeartNum));
        player.Seconds(20, _ => true); // let every upload finish
        Assert.Equal((2, 2), (p.DataUploaded, p.GemUploaded));
        var copy = JsonHelper.FromJsonObject<PlayerInfo>(player.Call(a => a.GetUserData("WheelFan"), Reads.ThreePlusTwo).Text);
        Assert.Equal((35, 3), (copy.gemCount, copy.heartCount));
    }

    /// <summary>
    /// Adds up the weights of the prizes before this one, which is the lowest draw that lands on
    /// it. With weights 5 and 3 in front, the result is 8.
    /// </summary>
    private static int FirstDraw(int prizeIndex)
    {
        int draw = 0;
        for (int i = 0; i < prizeIndex; i++) draw += WheelPrizes.Table[i].Weight;
        return draw;
    }

    /// <summary>
    /// The limit of 840 frames is 14 seconds at 60 frames a second, so a wheel that never stops
    /// fails the assert instead of hanging the test.
    /// </summary>
    private static void Spin(Player player, WheelScript wheel)
    {
        for (int i = 0; i < 60 * 14 && wheel.Busy; i++) player.Host.StepFrames(1);
        Assert.False(wheel.Busy);
    }
}
