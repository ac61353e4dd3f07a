/*
 * Checks what the director puts on the track, and when. The first class feeds it a fixed list of
 * random draws and calls the combination methods directly, comparing template, position and order
 * with a written-out line of text. The second lets the scene's host step frames, so that the
 * director's own timers, the level change, death, the tutorial and a long run are exercised.
 * DirectorScene records placements in Placed and announcements in Log; the requests for pick-ups
 * and cassette groups are flags in the game state that the director reads and, once served,
 * clears.
 */
using System.Numerics;
using static Moonrun.Game.Tests.Run.DirectorScene;

namespace Moonrun.Game.Tests.Run;

public class CombinationPlacementTests
{
    /// <summary>
    /// The draws are handed out in the order given, so each list must follow the order in which the
    /// director asks. Running puts the scene in a state where combinations are not held back.
    /// </summary>
    private static DirectorScene Scene(params int[] draws) => new DirectorScene(new ScriptedRandom(draws)).Running();

    /// <summary>
    /// Gives each placement as Template(x,y), in order of placing, with at most two decimals. Depth
    /// is left out and has to be checked apart.
    /// </summary>
    private static string Show(DirectorScene s) => string.Join(" ", s.Placed.Select(p => $"{p.Template}({p.At.X:0.##},{p.At.Y:0.##})"));

    /// <summary>
    /// With draws 0 and 1, the 0 picks the ground barrier and the 1 its template, Barrier1. The
    /// default position gives x = 12 and cassettes at 1.7, the other x = 14 and cassettes at 1.5.
    /// </summary>
    [Theory]
    [InlineData(true, "Barrier1(12,-2.6) Cassettes1(19,1.7)")]
    [InlineData(false, "Barrier1(14,-2.6) Cassettes1(19,1.5)")]
    public void A_single_ground_barrier_takes_its_point_and_cassette_height_from_the_position_choice(bool defaultPosition, string expected)
    {
        var s = Scene(0, 1);
        s.Director.DefaultPosition = defaultPosition;
        s.Director.SingleCombination();
        Assert.Equal(expected, Show(s));
        Assert.Equal(0.5f, s.Placed[0].At.Z);  // a spawn point's full position, depth included
        Assert.Equal(0f, s.Placed[1].At.Z);
        Assert.Equal(new[] { "SingleCombination is Running!" }, s.Log.Lines);
    }

    /// <summary>
    /// The first pair of draws, 1 and 1, places AirBarrier1, which raises the flag and gets no
    /// cassette. The second pair, 1 and 0, places AirBarrier0 while the flag is still up: again no
    /// cassette, but the shoes request is served, and both flag and request are cleared.
    /// </summary>
    [Fact]
    public void A_second_air_barrier_without_requests_keeps_its_flag_for_the_next_single_air_barrier()
    {
        var s = Scene(1, 1, /* next single */ 1, 0);
        var d = s.Director;
        d.DefaultPosition = true;
        d.SingleCombination();
        Assert.Equal("AirBarrier1(12,1.4)", Show(s));      // no cassette on the second air barrier
        Assert.True(d.ThisIsBarrierOnAir2);

        s.Placed.Clear();
        s.State.AIGame.CanMakeItemShoes = true;
        d.SingleCombination();
        Assert.Equal("AirBarrier0(12,1.4) Shoes(21.5,4.5)", Show(s)); // no cassette, the pick-up instead
        Assert.False(d.ThisIsBarrierOnAir2);
        Assert.False(s.State.AIGame.CanMakeItemShoes);
    }

    /// <summary>
    /// A draw of 2 is followed by a second one for the enemy's template; a draw of 6 gives the air
    /// enemy at once, so that case scripts a single number.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1 }, "Enemy1(13,-2.7) Cassettes1(14,1.55)")]
    [InlineData(new[] { 6 }, "AirEnemy0(13,0.4) Cassettes1(15.65,-0.6)")]
    public void Single_enemies_come_with_their_cassette(int[] draws, string expected)
    {
        var s = Scene(draws);
        s.Director.SingleCombination();
        Assert.Equal(expected, Show(s));
    }

    /// <summary>
    /// The first draw decides what is placed first: 0 a ground barrier, 1 an air barrier, 2 the
    /// second air barrier, 3 an enemy. In [1, 1, 1, 0] the second draw, 1, yields AirBarrier2,
    /// because AirBarrier1 is not in the list it picks from. When both pick-ups are requested, only
    /// the shoes are placed and the speaker request stays up for later.
    /// </summary>
    public static TheoryData<int[], bool, bool, string, bool> BinaryRows => new()
    {
        // draws, shoes requested, speaker requested, placements in order, speaker request afterwards
        { [0, 0, 1], true, true, "Barrier0(12,-2.6) AirBarrier1(20,1.4) Cassettes1(12,0.35) Cassettes1(20,0.4) Shoes(29.5,4.5)", true },
        { [0, 0, 4], false, false, "Barrier0(12,-2.6) AirEnemy0(11.5,0)", false },
        { [0, 2, 6, 3], false, false, "Barrier2(12,-2.6) AirEnemy0(11.5,-2.7) Cassettes1(11.5,1)", false },
        { [1, 1, 1, 0], false, true, "AirBarrier2(12,1.4) Enemy0(12,1) Cassettes4(12,1.7) Cassettes2(12,-2) Speaker(15,-0.75)", false },
        { [1, 0, 0, 1], false, false, "AirBarrier0(12,1.4) Barrier1(20,-2.6) Cassettes1(12,2) Cassettes2(12,-2)", false },
        { [2, 5, 3], false, false, "AirBarrier1(12,1.4) AirEnemy0(20,-2.7) Cassettes5(9,-2) Cassettes5(15,-2)", false },
        { [3, 0, 0, 0], false, false, "Enemy0(13,-2.7) Barrier0(13,-2.6) Cassettes3(13,0.5)", false },
    };

    [Theory]
    [MemberData(nameof(BinaryRows))]
    public void Binary_patterns_place_in_row_order(int[] draws, bool shoes, bool speaker, string expected, bool speakerAfter)
    {
        var s = Scene(draws);
        s.State.AIGame.CanMakeItemShoes = shoes;
        s.State.AIGame.CanMakeItemSpeaker = speaker;
        s.Director.BinaryCombination();
        Assert.Equal(expected, Show(s));
        Assert.Equal(speakerAfter, s.State.AIGame.CanMakeItemSpeaker);
        Assert.False(s.Director.ThisIsBarrierOnAir2); // placing the second air barrier directly raises nothing
        // The second air barrier has its own patterns, so it must stay out of the list for the
        // ordinary ones; otherwise the index-to-template mapping in the rows above would shift.
        Assert.DoesNotContain(s.Director.TempListTwo, t => t.Name == "AirBarrier1");
        // Nothing may be left over, or the row would describe more draws than the pattern makes.
        Assert.Equal(0, s.Scripted.Remaining);
    }

    [Fact]
    public void After_a_second_air_barrier_the_ternary_uses_three_patterns_and_leaves_out_the_marked_cassettes_and_pick_up()
    {
        // layout draw 0 → S = 1; barrier 2; air barrier 1 (the second); pattern 2 of [0, 3); enemies 0 and 1
        var s = Scene(0, 2, 1, 2, 0, 1);
        s.Director.DefaultPosition = true;
        s.State.AIGame.CanMakeItemShoes = true;
        s.Director.TernaryCombination();
        Assert.Equal("Barrier2(12,-2.6) AirBarrier1(20,1.4) Enemy0(12,-0.2) Enemy1(20,-2.7)", Show(s));
        // The fourth draw chooses the pattern. Its upper bound is 3 after the second air barrier
        // and 6 otherwise, as the next test shows.
        Assert.Equal((0, 3), (s.Scripted.Asked[3].Lo, s.Scripted.Asked[3].Hi));
        Assert.True(s.Director.ThisIsBarrierOnAir2);
        // The request was not served, so it must survive for a later combination.
        Assert.True(s.State.AIGame.CanMakeItemShoes);
        Assert.Equal(new[] { "TernaryCombination is Running!" }, s.Log.Lines);
    }

    [Fact]
    public void Ternary_layout_one_pattern_five_places_a_pick_up_even_with_the_flag_up()
    {
        var s = Scene(0, 0, 0, 5, 0, 1);
        s.Director.DefaultPosition = true;
        // Raised by hand, as if an earlier combination had left it up. This layout's own barrier
        // is AirBarrier0, so all six patterns stay open and the speaker is still placed.
        s.Director.ThisIsBarrierOnAir2 = true;
        s.State.AIGame.CanMakeItemSpeaker = true;
        s.Director.TernaryCombination();
        Assert.Equal("Barrier0(12,-2.6) AirBarrier0(20,1.4) Enemy0(20,2) Enemy1(20,-2.7) Cassettes3(23.45,-2.2) Cassettes5(12,0.45) Speaker(23.2,1.45)", Show(s));
        Assert.Equal((0, 6), (s.Scripted.Asked[3].Lo, s.Scripted.Asked[3].Hi));
    }

    /// <summary>
    /// Switching CanMakeCasste off removes just the two cassette entries; the pick-up keeps its
    /// place at y = 1.4, the height of the air barrier.
    /// </summary>
    [Theory]
    [InlineData(true, "Barrier0(12,-2.6) AirBarrier0(20,1.4) Enemy0(12,-0.2) Enemy1(20,-2.7) Cassettes3(24,-2.2) Cassettes1(20,2) Shoes(23.75,1.4)")]
    [InlineData(false, "Barrier0(12,-2.6) AirBarrier0(20,1.4) Enemy0(12,-0.2) Enemy1(20,-2.7) Shoes(23.75,1.4)")]
    public void Ternary_layout_one_pattern_two_puts_the_first_pick_up_at_the_air_barrier_height(bool canMakeCasste, string expected)
    {
        var s = Scene(0, 0, 0, 2, 0, 1);
        s.Director.DefaultPosition = true;
        s.Director.CanMakeCasste = canMakeCasste;
        s.State.AIGame.CanMakeItemShoes = true;
        s.State.AIGame.CanMakeItemSpeaker = true;
        s.Director.TernaryCombination();
        Assert.Equal(expected, Show(s));
        // Shoes come first when both are requested, and a combination serves one request, so the
        // speaker's stays up.
        Assert.True(s.State.AIGame.CanMakeItemSpeaker);
    }

    [Theory]
    // alternative points: layout draw 2..4 gives S = 3..5; the enemies still line up on the default barrier's x
    [InlineData(2, 3, "Barrier0(14,-2.6) AirBarrier0(20,1.4) Enemy0(12,-1.2) Enemy1(20,-2.7) Enemy2(20,2) Cassettes3(23.45,-1.2)")]
    [InlineData(3, 4, "Barrier0(14,-2.6) AirBarrier0(20,0.8) Enemy0(12,-1.2) Enemy1(20,1.4) Cassettes4(20,0.75) Cassettes1(20,-2.2)")]
    [InlineData(4, 5, "Barrier0(12,-2.6) AirBarrier0(20,0.8) Enemy0(20,1.4) Enemy1(20,-2.7) Cassettes3(23.45,-2.2) Cassettes5(12,0.45)")]
    public void Ternary_layouts_on_the_alternative_points(int layoutDraw, int pattern, string expected)
    {
        // Pattern 3 places three enemies and the other two cases place two, each enemy using up
        // one draw.
        int enemies = pattern == 3 ? 3 : 2;
        // In the order asked: layout, ground barrier, air barrier, pattern. The loop then adds 0,
        // 1 and perhaps 2, so the enemies appear as Enemy0, Enemy1, Enemy2.
        var draws = new List<int> { layoutDraw, 0, 0, pattern };
        for (int i = 0; i < enemies; i++) draws.Add(i);
        var s = Scene(draws.ToArray());
        s.Director.DefaultPosition = false;
        s.Director.TernaryCombination();
        Assert.Equal(expected, Show(s));
    }

    [Fact]
    public void Combinations_place_and_draw_nothing_while_the_run_is_held()
    {
        var s = Scene(); // any draw would fail
        // Each entry takes the value to set, so the same entry both raises and lowers its flag.
        // One flag is up at a time, which shows that each alone is enough to hold the director.
        var holds = new Action<GameState, bool>[]
        {
            (g, v) => g.CharacterMoves.IsDead = v, (g, v) => g.PauseMenu.IsPuase = v, (g, v) => g.Go.IsStarting = v,
            (g, v) => g.WolfItem.WolfIsActive = v, (g, v) => g.WolfItem.WolfIsTransfer = v,
        };
        foreach (var hold in holds)
        {
            hold(s.State, true);
            s.Director.SingleCombination();
            s.Director.BinaryCombination();
            s.Director.TernaryCombination();
            s.Director.CreateCassteLineList();
            s.Director.CreateCassteDazeva();
            hold(s.State, false);
        }
        Assert.Empty(s.Placed);
        // The announcement is held back too, so the check for a hold has to come before the
        // logging.
        Assert.Empty(s.Log.Lines);
    }

    [Fact]
    public void Cassette_groups_come_in_list_order_and_start_over()
    {
        var s = Scene();
        // There are three groups, so the fourth call wraps round to the first; no draw is
        // involved.
        for (int i = 0; i < 4; i++) s.Director.CreateCassteDazeva();
        Assert.Equal("Group0(12,-2.85) Group1(12,-2.85) Group2(12,-2.85) Group0(12,-2.85)", Show(s));
    }
}

/// <summary>
/// Here time passes: the host steps at 60 frames a second, so 120 frames stand for two seconds.
/// SystemRandom takes a fixed seed where chance plays a part, which keeps a run repeatable.
/// </summary>
public class DirectorLoopTests
{
    [Fact]
    public void Level_two_comes_two_seconds_after_the_threshold_and_waits_for_the_wolf()
    {
        var s = new DirectorScene(new SystemRandom(1)).Running();
        // One frame first, so that the director has started before the test changes the state.
        s.Host.StepFrames(1);
        float speed = s.State.MoveObject.SpeedMove = 1.85f;
        s.State.WolfItem.WolfIsActive = true;
        s.State.HUDScores.ScoreCounter = 301;
        // Five seconds over the score threshold change nothing while the wolf is active, and its
        // transfer below blocks the level in the same way.
        s.Host.StepFrames(300);
        Assert.False(s.State.AIGame.Level2);

        s.State.WolfItem.WolfIsActive = false;
        s.State.WolfItem.WolfIsTransfer = true;
        s.Host.StepFrames(10);
        Assert.False(s.State.AIGame.Level2);
        s.State.WolfItem.WolfIsTransfer = false;
        s.Host.StepFrames(1);
        Assert.True(s.State.AIGame.Level2);
        // Level2 is set on the first free frame, but the visible change waits two seconds. 118
        // frames later nothing shows yet; the next two complete the 120.
        s.Host.StepFrames(118);
        Assert.Equal(0, s.LevelUp.PlayCount);
        Assert.True(s.Level1.ActiveSelf);

        s.Host.StepFrames(2);
        Assert.Equal(1, s.LevelUp.PlayCount);
        Assert.Equal(new Vector3(22f, -1f, 0f), s.Director.PBesides.Position);
        Assert.False(s.Level1.ActiveSelf);
        Assert.True(s.Level2.ActiveSelf);
        Assert.True(s.Level2.GetComponent<Animator>()!.GetBool("Level2"));
        Assert.Equal(25, s.State.GunJob.EnemyCountForBonus);
        // The speed is raised by a step and not set to a fixed value: 1.85 + 0.55 = 2.40.
        Assert.Equal(speed + 0.55f, s.State.MoveObject.SpeedMove, 5);
        Assert.Equal(1.2f, s.CharacterAnimator.Speed, 5);

        s.Host.StepFrames(600); // one-way: nothing happens twice
        Assert.Equal(1, s.LevelUp.PlayCount);
    }

    [Fact]
    public void Death_cancels_every_pending_timer_and_a_revive_places_the_last_combination_at_once()
    {
        var s = new DirectorScene(new SystemRandom(5)).Running();
        s.Host.StepFrames(1);
        s.Director.AI();
        // Long enough for the director's timers to pile up, so that the cancelling below has
        // something to cancel.
        s.Host.StepSeconds(20);
        Assert.NotEmpty(s.Placed);
        Assert.True(s.Director.PendingInvokeCount > 3); // next step, placements and the accumulating redraws

        s.State.CharacterMoves.IsDead = true;
        s.Host.StepFrames(1);
        Assert.Equal(0, s.Director.PendingInvokeCount);
        // Both totals are kept: they must not grow during the 30 s of death, and logged is also
        // the index of the first line written after the revive.
        int placed = s.Placed.Count, logged = s.Log.Lines.Count;
        s.Host.StepSeconds(30);
        Assert.Equal(placed, s.Placed.Count);
        Assert.Equal(logged, s.Log.Lines.Count);

        string last = s.Director.LastCombine;
        s.State.CharacterMoves.IsDead = false;
        // Clearing IsDead does not bring the cancelled timers back; AI has to be called again to
        // restart the loop, and it begins by repeating LastCombine.
        s.Director.AI();
        s.Host.StepFrames(1);
        Assert.Equal(last + " is Running!", s.Log.Lines[logged]);
    }

    [Fact]
    public void A_dazeva_request_is_served_by_the_next_step_after_a_single()
    {
        var s = new DirectorScene(new SystemRandom(3)).Running();
        var d = s.Director;
        s.Host.StepFrames(1);
        d.LastCombine = AIGame.Binary;
        s.State.AIGame.CanMakeCassteDazeva = true;
        d.AIControllerText = "SSB";
        // After "SB" any kind may follow; a binary SC1 keeps the request whatever is chosen.
        d.AI();
        Assert.True(s.State.AIGame.CanMakeCassteDazeva);
        // Drops the timers that the first AI call set, so that they cannot act on the second case.
        d.CancelInvoke();
        // Set again by hand because AI may have changed it. With a single as the last combination,
        // this call serves the request and lowers the flag.
        d.LastCombine = AIGame.Single;
        d.AI();
        Assert.False(s.State.AIGame.CanMakeCassteDazeva);
    }

    [Fact]
    public void Tutorial_placements_follow_the_pages_whatever_the_run_flags()
    {
        var s = new DirectorScene(new ScriptedRandom(1, /* magnet page */ 2), tutorialShown: false);
        s.State.Go.IsStarting = true; // tutorial placements ignore the hold
        s.Host.StepFrames(1);
        s.State.TutorialScript.PageCounter = 3;
        s.Host.StepFrames(2);
        Assert.Equal(new[] { "Enemy1" }, s.PlacedNames());
        Assert.Equal(PEnemy, s.Placed[0].At);

        s.State.TutorialScript.PageCounter = 5;
        s.Host.StepFrames(1);
        // The page's placements come about 2.5 s after it opens: still absent after 2.4 s, all
        // three there 0.2 s later.
        s.Host.StepSeconds(2.4);
        Assert.Single(s.Placed);
        s.Host.StepSeconds(0.2);
        Assert.Equal(new[] { "Enemy1", "AirBarrier3", "Cassettes3", "Line1" }, s.PlacedNames());
        Assert.Equal(new Vector3(12f, 1.5f, 0f), s.Placed[2].At);
        Assert.Equal(new Vector3(20f, -2.5f, 0f), s.Placed[3].At);
        s.Host.StepSeconds(5);
        Assert.Equal(4, s.Placed.Count); // each page's placement is made once
    }

    [Fact]
    public void Low_memory_releases_unreferenced_assets()
    {
        var s = new DirectorScene(new ScriptedRandom());
        s.Host.StepFrames(1);
        // The count already stands at 1 after the first frame, so the low-memory signal has to be
        // seen as a rise to 2.
        Assert.Equal(1, s.Session.Application.ReleaseUnusedAssetsCount); // at start
        s.Session.Application.RaiseLowMemory();
        Assert.Equal(2, s.Session.Application.ReleaseUnusedAssetsCount);
    }

    [Fact]
    public void Ten_simulated_minutes_of_the_director_run_without_a_fault()
    {
        var s = new DirectorScene(new SystemRandom(2026)).Running();
        // A separate seeded source for the requests, so they do not disturb the director's own
        // sequence of draws.
        var requests = new System.Random(9);
        s.Host.StepFrames(1);
        s.Director.AI();
        int peak = 0;
        for (int second = 0; second < 600; second++)
        {
            // One simulated second for each turn, with the score going up by one, so the run
            // passes the level-two threshold about halfway.
            s.Host.StepFrames(60);
            s.State.HUDScores.ScoreCounter++;
            int score = s.State.HUDScores.ScoreCounter;
            // True in about three of four cases; a false also withdraws a request that has not
            // been served yet, so both paths occur.
            if (score % 50 == 0) s.State.AIGame.CanMakeItemShoes = requests.Next(4) != 0;
            if (score % 75 == 0) s.State.AIGame.CanMakeItemSpeaker = requests.Next(4) != 0;
            if (score % 100 == 0) s.State.AIGame.CanMakeCassteDazeva = requests.Next(4) != 0;
            // Sampled once a second. The bound of 400 below fails the test if objects that have
            // scrolled past pile up over the ten minutes.
            peak = Math.Max(peak, s.Session.ActiveScene!.LiveObjectCount);
        }
        Assert.Empty(s.Session.Errors);
        Assert.True(s.State.AIGame.Level2);
        foreach (var kind in new[] { AIGame.Single, AIGame.Binary, AIGame.Ternary })
            Assert.True(s.Log.Count(kind + " is Running!") > 10, kind);
        Assert.Contains(s.Placed, p => p.Template.StartsWith("Group"));
        Assert.Contains(s.Placed, p => p.Template is "Shoes" or "Speaker");
        Assert.True(peak < 400, $"peak {peak}");
        // never three singles or three ternaries in a row
        var kinds = string.Concat(s.Log.Lines.Select(l => l[0]));
        // The string holds the first letter of each log line. One chosen single logs two S, so two
        // singles in a row give SSSS, which is allowed, and a third would give SSSSSS.
        Assert.DoesNotContain("SSSSSS", kinds); // each chosen kind is placed twice in a row (SC2, then SC1)
    }
}
