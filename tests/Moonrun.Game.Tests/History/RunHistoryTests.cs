using System.Text;
using Moonrun.Engine.Storage;
using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.History;

public class RunHistoryTests
{
    private const string File = "/memory/moonrun/" + RunHistoryState.FileName;

    private static (Session Session, RunHistoryState History, ListLog Log) Boot(MemoryDataFiles files)
    {
        var log = new ListLog();
        var s = GameBoot.Start(new BootOptions { Clock = new ManualClock(), Log = log, Input = new ScriptedInput(), FailFast = true,
            HostServices = x => x.SetService<IDataFiles>(files) });
        return (s, GameState.Of(s).RunHistory, log);
    }

    private static void Run(Session s, RunHistoryState h, int score, string cause = "an enemy")
    {
        h.RunNumber++;
        h.Cause = cause;
        h.Finished(s, SceneNames.Map1, score, score / 10);
    }

    [Fact]
    public void Runs_are_appended_capped_kept_across_a_restart_and_a_revive_stays_one_run()
    {
        var files = new MemoryDataFiles();
        var (s, h, _) = Boot(files);
        for (int i = 1; i <= RunHistoryState.Cap + 5; i++) Run(s, h, i);
        h.Cause = "a barrier";
        h.Finished(s, SceneNames.Map1, 999, 12);                          // revived, then died again: the same run
        Assert.Equal(RunHistoryState.Cap, h.Runs(s).Count);
        Assert.Equal(6, h.Runs(s)[0].Score);                               // the oldest five went

        var (s2, h2, _) = Boot(files);
        var runs = h2.Runs(s2);
        Assert.Equal(RunHistoryState.Cap, runs.Count);
        Assert.Equal(new RunRecord(runs[^1].When, SceneNames.Map1, 999, 12, "a barrier"), runs[^1]);
        Assert.Equal(RunHistoryState.Cap + 4, runs[^2].Score);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"runs\": [{\"when\": \"yesterday\", \"map\": \"m\", \"score\": 1, \"cassettes\": 0, \"cause\": \"c\"}]}")]
    [InlineData("{\"runs\": [{\"when\": \"2026-01-01T00:00:00Z\", \"map\": \"m\", \"score\": -4, \"cassettes\": 0, \"cause\": \"c\"}]}")]
    [InlineData("{\"version\": 1}")]
    // Valid JSON with a member missing or of another type: once a KeyNotFoundException that stopped the game.
    [InlineData("{\"runs\": [{\"when\": \"2026-01-01T00:00:00Z\", \"map\": \"m\", \"cassettes\": 0, \"cause\": \"c\"}]}")]
    [InlineData("{\"runs\": [{\"when\": \"2026-01-01T00:00:00Z\", \"map\": \"m\", \"score\": \"12\", \"cassettes\": 0, \"cause\": \"c\"}]}")]
    [InlineData("{\"runs\": [{\"when\": \"2026-01-01T00:00:00Z\", \"map\": 7, \"score\": 1.5, \"cassettes\": 0, \"cause\": \"c\"}]}")]
    [InlineData("{\"runs\": {\"when\": 1}}")]
    public void A_damaged_file_is_set_aside_whole_and_the_next_run_starts_a_new_history(string content)
    {
        var files = new MemoryDataFiles();
        files.Replace(File, Encoding.UTF8.GetBytes(content));
        var (s, h, log) = Boot(files);
        Assert.Empty(h.Runs(s));
        Assert.NotNull(h.Problem);
        Assert.Contains(log.Lines, l => l.Contains("run history could not be read"));
        Assert.Equal(content, Encoding.UTF8.GetString(files.Get(Assert.Single(Kept(files)))!));
        Run(s, h, 42);
        Assert.Equal(42, RunHistoryState.Parse(files.Get(File)).Single().Score);
    }

    private static string[] Kept(MemoryDataFiles files) => files.Paths.Where(p => p.StartsWith(File + DamagedFiles.Suffix)).Order().ToArray();

    [Fact]
    public void A_damaged_history_comes_back_from_its_copy_and_a_second_damage_never_overwrites_the_first_copy_kept()
    {
        var files = new MemoryDataFiles();
        var (s, h, _) = Boot(files);
        Run(s, h, 10);
        Run(s, h, 20);

        // A changed digit is still valid JSON: only the seal tells it from what was written.
        var written = files.Get(File)!;
        files.Replace(File, Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(written).Replace("\"score\": 20", "\"score\": 90")));
        var (s2, h2, log2) = Boot(files);
        Assert.Equal([10, 20], h2.Runs(s2).Select(r => r.Score));
        Assert.Equal(written, files.Get(File));                               // put back in its place
        Assert.Single(log2.Lines, l => l.Contains("run history could not be read") && l.Contains("last good copy"));
        Assert.NotNull(h2.Problem);

        // Damaged again in the same second: a second copy is kept beside the first.
        files.Replace(File, "{\"runs\": ["u8);
        var (s3, h3, _) = Boot(files);
        Assert.Equal(2, h3.Runs(s3).Count);
        var kept = Kept(files);
        Assert.Equal(2, kept.Length);
        Assert.Contains("\"score\": 90", Encoding.UTF8.GetString(files.Get(kept[0])!));
        Assert.Equal("{\"runs\": [", Encoding.UTF8.GetString(files.Get(kept[1])!));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_run_is_kept_in_memory()
    {
        var files = new MemoryDataFiles { FailWrites = "disk full" };
        var (s, h, log) = Boot(files);
        Run(s, h, 7);
        Assert.Equal(7, h.Runs(s).Single().Score);
        Assert.Contains(log.Lines, l => l.Contains("could not be written (disk full)"));
        Assert.Null(files.Get(File));
    }

    [Theory]
    [InlineData(new int[0], -1, 0.0)]
    [InlineData(new[] { 5 }, 0, 5.0)]
    [InlineData(new[] { 3, 9, 9, 1 }, 2, 5.5)]                             // the later of two equal bests
    public void The_chart_gets_the_scores_in_order_the_best_and_the_average(int[] scores, int best, double average)
    {
        var (s, h, _) = Boot(new MemoryDataFiles());
        foreach (var v in scores) Run(s, h, v);
        var c = h.Chart(s);
        Assert.Equal(scores, c.Scores);
        Assert.Equal((best, average), (c.BestIndex, c.Average));
    }

    [Fact]
    public void The_chart_holds_the_last_fifty_runs_only()
    {
        var (s, h, _) = Boot(new MemoryDataFiles());
        for (int i = 0; i < 80; i++) Run(s, h, i == 10 ? 1000 : i);        // the record is older than the last fifty
        var c = h.Chart(s);
        Assert.Equal(Enumerable.Range(30, 50), c.Scores);
        Assert.Equal((49, 54.5), (c.BestIndex, c.Average));
    }

    [Fact]
    public void Asking_for_the_runs_once_they_are_loaded_allocates_nothing()
    {
        var files = new MemoryDataFiles();
        var (s, h, _) = Boot(files);
        Run(s, h, 40);
        var (s2, h2, _) = Boot(files);                                    // the history page asks every frame it is open
        Assert.Single(h2.Runs(s2));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) h2.Runs(s2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_run_ended_by_an_enemy_is_written_with_its_map_score_and_cause()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Place(f.Parts.Director.EnemyList[0], -4.5f, -2.15f);
        for (int i = 0; i < 400 && !f.Parts.GameOver.GameOverPanel!.ActiveSelf; i++) f.Frames(1);
        var run = f.State.RunHistory.Runs(f.Session).Single();
        Assert.Equal((SceneNames.Map1, f.State.HUDScores.ScoreCounter, "an enemy"), (run.Map, run.Score, run.Cause));
    }
}
