namespace Moonrun.Game.Achievements;

/// <summary>
/// Watches a run (map 1 or 2; the tutorial's guided run is not the player's) and feeds the
/// achievements: the score as it rises, cassettes and medals as they are picked up, every wolf
/// started, and each run once when it ends (a revive and a second death stay one run). It reads
/// the run's own counters after every frame rather than being told, so no run component changes
/// for it; a frame with nothing new costs a few comparisons and allocates nothing.
/// </summary>
public sealed class AchievementTracker : GameComponent
{
    public GameOver? GameOver;

    private bool secondMap;
    private int seenCassettes, seenMedals;
    private bool wasWolf, wasDead;
    private long countedRun = -1;

    protected override void Start()
    {
        GameOver ??= Scene.FindObjectOfType<GameOver>();
        secondMap = Session.ActiveSceneName == SceneNames.Map2;
        var s = State;
        seenCassettes = s.GameOver.ThisGameCassetteNum;
        seenMedals = s.GameOver.ThisGameMedalNum;
        // A best reached before the achievements existed (or on another device) counts too.
        if (!s.Replays.Replaying) s.Achievements.Raise(Session, Stat.BestScore, s.SaveScores.HighScore);
    }

    protected override void LateUpdate()
    {
        var s = State;
        // A run played again (watched, or checked) is not played: it earns nothing.
        if (s.Replays.Replaying) return;
        var a = s.Achievements;

        int cassettes = s.GameOver.ThisGameCassetteNum;
        if (cassettes < seenCassettes) seenCassettes = 0; // a new run began
        if (cassettes > seenCassettes)
        {
            a.Add(Session, Stat.Cassettes, cassettes - seenCassettes);
            if (secondMap) a.Add(Session, Stat.Map2Cassettes, cassettes - seenCassettes);
            a.Raise(Session, Stat.RunCassettes, cassettes);
            seenCassettes = cassettes;
        }

        int medals = s.GameOver.ThisGameMedalNum;
        if (medals < seenMedals) seenMedals = 0;
        if (medals > seenMedals)
        {
            a.Add(Session, Stat.Medals, medals - seenMedals);
            seenMedals = medals;
        }

        bool wolf = s.WolfItem.WolfIsActive;
        if (wolf && !wasWolf) a.Add(Session, Stat.Wolves, 1);
        wasWolf = wolf;

        int score = s.HUDScores.ScoreCounter;
        a.Raise(Session, Stat.BestScore, score);
        if (secondMap) a.Raise(Session, Stat.Map2Score, score);
        if (GameOver == null || GameOver.counterHeart <= 1) a.Raise(Session, Stat.CleanScore, score);

        bool dead = s.CharacterMoves.IsDead;
        if (dead && !wasDead) RunEnded(s);
        wasDead = dead;
    }

    private void RunEnded(GameState s)
    {
        var a = s.Achievements;
        if (countedRun != s.RunHistory.RunNumber)
        {
            countedRun = s.RunHistory.RunNumber;
            a.Add(Session, Stat.Runs, 1);
            if (secondMap) a.Add(Session, Stat.Map2Runs, 1);
            a.PlayedOn(Session, Session.Clock.Now);
        }
        a.Save(Session);
    }

    protected override void OnApplicationQuit() => State.Achievements.Save(Session);

    protected override void OnDestroy() => State.Achievements.Save(Session);
}
