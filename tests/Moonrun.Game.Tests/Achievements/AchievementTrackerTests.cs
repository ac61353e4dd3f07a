using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.Achievements;

public class AchievementTrackerTests
{
    private static string[] Earned(AchievementRecord r) =>
        AchievementTable.All.Where((a, i) => r.Entries[i].Status != AchievementStatus.Locked).Select(a => a.Id).ToArray();

    private static void Die(RunFixture f)
    {
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100); // as every deadly contact leaves it
        f.Frames(1);
    }

    private static void Collect(RunFixture f, int cassettes)
    {
        for (int i = 0; i < cassettes; i++) f.Character.CassetteGetAction(f.Scene.Create("Picked"));
    }

    [Fact]
    public void A_run_feeds_every_counter_and_a_revive_with_a_second_death_stays_one_run()
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 3).Started().QuietTrack();
        var a = f.State.Achievements;
        Collect(f, 120);
        f.State.HUDScores.ScoreCounter = 160;
        f.Frames(1);
        var r = a.Of(f.Session);
        long score = f.State.HUDScores.ScoreCounter; // the score tick may have added one
        Assert.Equal((120L, 120L, score, score), (r[Stat.Cassettes], r[Stat.RunCassettes], r[Stat.BestScore], r[Stat.CleanScore]));
        Assert.Equal(["score-100", "clean-150", "run-cassettes-100"], Earned(r));

        Die(f);
        Assert.Equal(1, r[Stat.Runs]);
        Assert.Contains("first-run", Earned(r));

        // Revived: the run goes on, but it is no longer one without a revive.
        f.Seconds(2);
        f.Parts.GameOver.Revive();
        f.Seconds(1.5);
        Assert.False(f.State.CharacterMoves.IsDead);
        f.State.HUDScores.ScoreCounter = 420;
        Collect(f, 5);
        f.Frames(1);
        Assert.Equal((125L, (long)f.State.HUDScores.ScoreCounter, score), (r[Stat.Cassettes], r[Stat.BestScore], r[Stat.CleanScore]));
        Assert.DoesNotContain("clean-400", Earned(r));
        Die(f);
        Assert.Equal(1, r[Stat.Runs]);

        // A restart is a new run: its cassettes count from nothing again, the totals go on.
        f.Parts.GameOver.Restart();
        f.Started().QuietTrack();
        Collect(f, 30);
        Die(f);
        Assert.Equal((2L, 155L, 125L), (r[Stat.Runs], r[Stat.Cassettes], r[Stat.RunCassettes]));
        Assert.Equal(["first-run", "score-100", "score-250", "clean-150", "run-cassettes-100"], Earned(r));
        Assert.Equal(["run-cassettes-100", "score-100", "clean-150", "first-run", "score-250"], a.EarnedThisSession);
    }

    [Fact]
    public void Wolves_medals_and_map_2_count_and_the_tutorial_counts_nothing()
    {
        var f = new RunFixture(SceneNames.Map2, profile: s => s.SaveScores.WolfNum = 2).Started().QuietTrack();
        f.Parts.Wolf.ActiveTheWolfNew();
        f.Seconds(3);
        Assert.True(f.State.WolfItem.WolfIsActive);
        f.Seconds(4); // through the medal field
        int medals = f.State.GameOver.ThisGameMedalNum;
        Assert.True(medals > 0);
        Collect(f, 10);
        f.State.HUDScores.ScoreCounter = 510;
        Die(f);
        var r = f.State.Achievements.Of(f.Session);
        Assert.Equal((1L, (long)medals, 1L, (long)f.State.HUDScores.ScoreCounter, 10L), (r[Stat.Wolves], r[Stat.Medals], r[Stat.Map2Runs], r[Stat.Map2Score], r[Stat.Map2Cassettes]));
        Assert.Contains("map2-score-500", Earned(r));
        Assert.Contains("first-medal", Earned(r));

        var t = new RunFixture(SceneNames.Tutorial);
        t.Seconds(5);
        t.State.HUDScores.ScoreCounter = 300;
        t.State.CharacterMoves.IsDead = true;
        t.Frames(1);
        Assert.Empty(Earned(t.State.Achievements.Of(t.Session)));
    }

    [Theory]
    // Days of play after a first day (0), and the streak each one leaves.
    [InlineData(new[] { 0, 0, 1, 2 }, new[] { 1, 1, 2, 3 })]          // twice on one day counts once
    [InlineData(new[] { 0, 1, 3, 4 }, new[] { 1, 2, 2, 2 })]          // a missed day starts again; the best stays
    [InlineData(new[] { 0, 1, -5, 2 }, new[] { 1, 2, 2, 3 })]         // a clock set back changes nothing
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void The_play_streak_counts_days_in_a_row(int[] days, int[] best)
    {
        var session = GameBoot.Start(new BootOptions { Clock = new ManualClock(), FailFast = true });
        var a = GameState.Of(session).Achievements;
        var start = new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Local);
        for (int i = 0; i < days.Length; i++)
        {
            a.PlayedOn(session, start.AddDays(days[i]));
            Assert.Equal(best[i], a.Of(session)[Stat.StreakDays]);
        }
        var r = a.Of(session);
        Assert.Equal(best[^1] >= 3, r.Entries[AchievementTable.IndexOf("streak-3")].Status == AchievementStatus.Earned);
        Assert.Equal(best[^1] >= 7, r.Entries[AchievementTable.IndexOf("streak-7")].Status == AchievementStatus.Earned);
    }

    [Fact]
    public void What_the_tracker_asks_in_a_frame_with_nothing_new_allocates_nothing()
    {
        var f = new RunFixture(profile: s => (s.SaveScores.UserID, s.SaveScores.Nikname, s.SaveScores.IsLoggedIn) = (3, "Steady", 1)).Started().QuietTrack();
        var a = f.State.Achievements;
        a.Raise(f.Session, Stat.BestScore, 40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            a.Raise(f.Session, Stat.BestScore, 40);
            a.Raise(f.Session, Stat.CleanScore, 0);
            a.Add(f.Session, Stat.Cassettes, 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
