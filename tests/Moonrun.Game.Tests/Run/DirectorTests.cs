/*
 * Checks how the director chooses the next kind, schedules placements and picks templates, by
 * giving it a script of random draws in a DirectorScene. The first class goes through
 * SelectCombination, Timing and AI; the second goes through SelectObject and the history it keeps
 * in TempListTwo. Besides the result, tests look at the random source: Remaining at zero proves
 * that the scripted draws were consumed, and Asked shows the range requested. No test advances the
 * clock, so scheduled work is read as pending timers.
 */
namespace Moonrun.Game.Tests.Run;

public class DirectorChoiceAndTimingTests
{
    private const string S = AIGame.Single, B = AIGame.Binary, T = AIGame.Ternary;

    /// <summary>
    /// A draw is an index into the kinds allowed after that history, so one number can mean
    /// different kinds: 0 gives Single after SB but Binary after SS, where only Binary and Ternary
    /// may follow. The empty array after TT means the choice is forced and no draw is made.
    /// </summary>
    public static TheoryData<string, int[], string> Histories => new()
    {
        // the last two kinds, the draws the rule asks for, the kind that follows
        { "SB", [0], S }, { "SB", [1], B }, { "SB", [2], T },
        { "BS", [0], S }, { "BS", [2], T },
        { "BT", [1], B }, { "TB", [2], T }, { "BB", [0], S },
        { "SS", [0], B }, { "SS", [1], T },
        { "TT", [], B },
        { "ST", [0], S }, { "ST", [1], B },
        { "TS", [0], S }, { "TS", [1], B },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_last_two_kinds_decide_the_next(string lastTwo, int[] draws, string expected)
    {
        var random = new ScriptedRandom(draws);
        var d = new DirectorScene(random).Director;
        d.AIControllerText = "B" + lastTwo; // the oldest letter is dropped
        Assert.Equal(expected, d.SelectCombination());
        // The history moves on by the first letter of the chosen kind and keeps three letters:
        // "BSB" with Single chosen becomes "SBS".
        Assert.Equal(lastTwo + expected[0], d.AIControllerText);
        Assert.Equal(0, random.Remaining);
        var range = lastTwo is "SS" or "ST" or "TS" ? 2 : 3;
        // The forced TT row asks for no draw, so Asked has no entry to index there.
        if (draws.Length > 0) Assert.Equal((0, range), (random.Asked[0].Lo, random.Asked[0].Hi));
    }

    /// <summary>
    /// Up to two letters count as short. Six draws cover the three kinds twice: 0 and 3 give
    /// Single, 1 and 4 Binary, 2 and 5 Ternary. So even "BB" draws over six here, while three
    /// letters ending in BB draw over three.
    /// </summary>
    [Theory]
    [InlineData("", 0, "S"), InlineData("S", 1, "B"), InlineData("SB", 2, "T"), InlineData("", 3, "S"), InlineData("T", 4, "T"), InlineData("BB", 5, "S")]
    public void A_short_history_draws_over_six(string history, int draw, string letter)
    {
        var random = new ScriptedRandom(draw);
        var d = new DirectorScene(random).Director;
        d.AIControllerText = history;
        d.SelectCombination();
        // Nothing is dropped while the history is short: "BB" with draw 5 becomes "BBS".
        Assert.Equal(history + letter, d.AIControllerText);
        Assert.Equal((0, 6), (random.Asked[0].Lo, random.Asked[0].Hi));
    }

    /// <summary>
    /// Delays count from the call, and the returned delay is where the following step would begin:
    /// four entries 1.5 apart return 6, three entries 1.75 apart return 5.25. A dazeva request
    /// takes the slot of the first line and is then cleared. Rows that begin with Binary have no
    /// such slot, so the request stays up for a later step.
    /// </summary>
    public static TheoryData<string, string, bool, int[], string, float, bool> TimingRows => new()
    {
        // SC1, SC2, dazeva request, draws, what is scheduled (name@delay), returned delay, request afterwards
        { S, S, true, [], "Single@0 Dazeva@1.5 Single@3 Line@4.5", 6f, false },
        { S, S, false, [0], "Single@0 Line@1.5 Single@3 Line@4.5", 6f, false },
        { S, S, false, [1], "Single@0 Single@1.75 Line@3.5", 5.25f, false },
        { S, B, true, [], "Single@0 Dazeva@2 Binary@4", 7f, false },
        { S, B, false, [], "Single@0 Line@1.75 Binary@3.5", 7f, false },
        { S, T, true, [], "Single@0 Dazeva@1.75 Ternary@3.5", 7f, false },
        { S, T, false, [], "Single@0 Line@1.75 Ternary@3.5", 7f, false },
        { B, S, true, [], "Binary@0 Single@3.5", 7f, true },
        { T, T, false, [], "Ternary@0 Ternary@3.5", 7f, false },
        { B, T, true, [], "Binary@0 Ternary@3.5", 7f, true },
    };

    private static string Describe(AIGame d) => string.Join(" ", d.Session.Timers.PendingFor(d).Select(p =>
        p.Name.Replace("Combination", "").Replace("CreateCassteDazeva", "Dazeva").Replace("CreateCassteLineList", "Line") + "@" + p.DueIn));

    [Theory]
    [MemberData(nameof(TimingRows))]
    public void Timing_schedules_each_row_and_returns_its_delay(string sc1, string sc2, bool dazeva, int[] draws, string scheduled, float delay, bool dazevaAfter)
    {
        var scene = new DirectorScene(new ScriptedRandom(draws));
        var d = scene.Director;
        scene.State.AIGame.CanMakeCassteDazeva = dazeva;
        Assert.Equal(delay, d.Timing(sc1, sc2));
        Assert.Equal(scheduled, Describe(d));
        Assert.Equal(dazevaAfter, scene.State.AIGame.CanMakeCassteDazeva);
        Assert.Equal(sc2, d.LastCombine);
        // Only the Single, Single rows without a request script a draw, and this fails if Timing
        // leaves it unused.
        Assert.Equal(0, scene.Scripted.Remaining);
    }

    [Fact]
    public void Timing_schedules_nothing_for_a_dead_character()
    {
        var scene = new DirectorScene(new ScriptedRandom());
        scene.State.CharacterMoves.IsDead = true;
        Assert.Equal(0f, scene.Director.Timing(S, S));
        Assert.Empty(scene.Session.Timers.PendingFor(scene.Director));
    }

    [Fact]
    public void The_first_step_places_a_single_at_once_and_schedules_the_chosen_kind_and_the_next_step()
    {
        var scene = new DirectorScene(new ScriptedRandom(1)).Running(); // draw 1 → binary
        var d = scene.Director;
        d.AI();
        Assert.Equal("B", d.AIControllerText);
        Assert.Equal(B, d.LastCombine);
        // Both sides are sorted because the order in which the timers were registered does not
        // matter here.
        Assert.Equal("ChangeRandomPosition@0.5 Single@0 Line@1.75 Binary@3.5 AI@7".Split(' ').OrderBy(x => x),
            Describe(d).Split(' ').OrderBy(x => x));
        // Describe does not show whether a timer repeats, so that is checked separately.
        Assert.Contains(scene.Session.Timers.PendingFor(d), p => p.Name == "ChangeRandomPosition" && p.Repeating);
    }
}

public class PickerTests
{
    [Fact]
    public void The_history_of_three_is_shared_between_lists_and_avoids_repeats()
    {
        // B0, B1, B2 fill the history; then every barrier is recent, so the least recent (B0) is
        // taken without a draw; an enemy pushes B1 out; the next barrier pick redraws past B0 and B2.
        var random = new ScriptedRandom(0, 1, 2, 0, 0, 2, 1);
        var scene = new DirectorScene(random);
        var d = scene.Director;
        string Pick(List<GameObject> l) => d.SelectObject(l).Name;

        // Array elements are evaluated left to right, so these are four picks in sequence. The
        // first three use draws 0, 1 and 2; the fourth uses none, leaving 0, 0, 2, 1 for the picks
        // below.
        Assert.Equal(new[] { "Barrier0", "Barrier1", "Barrier2", "Barrier0" },
            new[] { Pick(d.BarrierList), Pick(d.BarrierList), Pick(d.BarrierList), Pick(d.BarrierList) });
        Assert.Equal("Enemy0", Pick(d.EnemyList));
        // Oldest first: the four picks left Barrier1, Barrier2, Barrier0, and the enemy pushed
        // Barrier1 out.
        Assert.Equal(new[] { "Barrier2", "Barrier0", "Enemy0" }, d.TempListTwo.Select(t => t.Name));
        // Draws 0 and 2 hit Barrier0 and Barrier2, which are still in the history, so the pick
        // goes on to draw 1.
        Assert.Equal("Barrier1", Pick(d.BarrierList));
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void A_one_entry_list_is_always_picked_and_leaves_the_history_alone()
    {
        // The single scripted draw belongs to the enemy pick; the two picks from the one-entry
        // list have none to use.
        var scene = new DirectorScene(new ScriptedRandom(0));
        var d = scene.Director;
        d.SelectObject(d.EnemyList);
        Assert.Equal("AirEnemy0", d.SelectObject(d.EnemyOnAirList).Name);
        Assert.Equal("AirEnemy0", d.SelectObject(d.EnemyOnAirList).Name);
        Assert.Equal(new[] { "Enemy0" }, d.TempListTwo.Select(t => t.Name));
    }

    [Fact]
    public void Two_lists_are_joined_and_draw_over_both()
    {
        var random = new ScriptedRandom(3);
        var d = new DirectorScene(random).Director;
        // The joined order is Enemy0, Enemy1, Enemy2, AirEnemy0, so index 3 is the first entry of
        // the second list.
        Assert.Equal("AirEnemy0", d.SelectObject(d.EnemyList, d.EnemyOnAirList).Name);
        Assert.Equal((0, 4), (random.Asked[0].Lo, random.Asked[0].Hi));
        Assert.Equal("AirEnemy0", d.TempListTwo.Single().Name);
    }

    [Fact]
    public void Picking_the_second_air_barrier_raises_its_flag_and_narrows_the_ternary_range()
    {
        // One draw per pick: AirBarrier1, then Barrier0, then index 4 of three enemies followed by
        // the air barriers.
        var d = new DirectorScene(new ScriptedRandom(1, 0, 4)).Director;
        d.SelectObject(d.BarrierOnAirList);
        Assert.True(d.ThisIsBarrierOnAir2);
        Assert.Equal(3, d.DefineRange);
        d.SelectObject(d.BarrierList);
        Assert.True(d.ThisIsBarrierOnAir2); // only a combination consumes it
        // The range follows the latest single-list pick, back to 6 after an ordinary barrier,
        // while the flag stays up from the earlier one.
        Assert.Equal(6, d.DefineRange);
        d.ThisIsBarrierOnAir2 = false;
        // AirBarrier1 is still in the history from the first pick and would be avoided, which
        // would need a draw beyond the script.
        d.TempListTwo.Clear();
        // A marker that differs from the 3 and 6 seen above, so an unchanged value shows that
        // nothing was written.
        d.DefineRange = 99;
        Assert.Equal("AirBarrier1", d.SelectObject(d.EnemyList, d.BarrierOnAirList).Name); // draw 4: second list, entry 1
        Assert.True(d.ThisIsBarrierOnAir2);
        Assert.Equal(99, d.DefineRange); // the two-list picker leaves the range alone
    }
}
