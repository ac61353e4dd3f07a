using Moonrun.Game.Tests.Scenes;

namespace Moonrun.Game.Tests.RunFlow;

public class GameOverTests
{
    private static RunFixture Dead(int hearts = 0, int score = 20, int high = 10)
    {
        var f = new RunFixture(profile: s => { s.SaveScores.HeartNum = hearts; s.SaveScores.HighScore = high; }).Started().QuietTrack();
        f.State.HUDScores.ScoreCounter = score;
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100); // as every deadly contact leaves it
        return f;
    }

    [Fact]
    public void The_score_screen_comes_after_its_delay_with_the_run_values_and_the_high_score()
    {
        var f = Dead(score: 20, high: 10);
        f.State.GameOver.ThisGameCassetteNum = 7;
        f.State.GameOver.ThisGameMagnetNum = -1; // used more than picked up
        f.State.GameOver.ThisGameBoostNum = 2;
        var go = f.Parts.GameOver;
        f.Seconds(1.4);
        Assert.False(go.GameOverPanel!.ActiveSelf);
        Assert.False(go.GameButtons!.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(go.GameOverPanel.ActiveSelf);
        Assert.Equal(("x 20", "x 7", "x 0", "x 2"), (go.YourScoreText!.Value, go.YourCassetteText!.Value, go.YourMagnetText!.Value, go.YourBoostText!.Value));
        Assert.Equal(20, f.State.SaveScores.HighScore);
        Assert.Equal(20, f.State.SaveScores.LastScore);
        Assert.True(go.NewRecordOBJ!.ActiveSelf);
        f.Seconds(5);
        Assert.True(go.GameOverPanel.ActiveSelf); // shown once per death
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_score_screen_keeps_the_run_in_memory_whatever_storage_refuses(bool diskFails, bool keyringDown)
    {
        var f = Dead(score: 99, high: 10);
        var p = f.State.SaveScores;
        var storage = ProfileStorage.Of(f.Session);
        var files = (Moonrun.Engine.Storage.MemoryDataFiles)storage.Files;
        var keyring = (Moonrun.Engine.Storage.MemoryCredentialStore)storage.Credentials;
        p.CassetteNum = 5;
        p.Password = "pw-1";
        SaveScores.SavedScore(f.Session, SaveScores.NoUpload, SaveStutus.None); // the last good save: 10 and 5
        p.CassetteNum = 55; // collected during the run
        if (diskFails) files.FailWrites = "read-only file system";
        if (keyringDown) keyring.Fail = "no bus";

        f.Seconds(2);

        Assert.True(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
        Assert.Equal((99, 55, 99, "pw-1"), (p.HighScore, p.CassetteNum, p.LastScore, p.Password));
        Assert.True(SaveRecord.TryRead(files.Get(storage.SavePath), out var onDisk));
        Assert.Equal(diskFails ? (10, 5) : (99, 55), (onDisk.HighScore, onDisk.CassetteNum));
    }

    [Fact]
    public void A_score_equal_to_the_high_score_is_no_record()
    {
        var f = Dead(score: 10, high: 10);
        f.Seconds(2);
        Assert.False(f.Parts.GameOver.NewRecordOBJ!.ActiveSelf);
        Assert.Equal(10, f.State.SaveScores.HighScore);
    }

    [Fact]
    public void Without_hearts_the_revive_shows_the_notice_and_changes_nothing()
    {
        var f = Dead(hearts: 0);
        f.Seconds(2);
        f.Parts.GameOver.ReviveBTN();
        Assert.True(f.Parts.GameOver.NotEnoughShow!.ActiveSelf);
        Assert.False(f.Parts.GameOver.ReviveASK!.ActiveSelf);
        f.Parts.GameOver.Revive();
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.Equal(1, f.Parts.GameOver.counterHeart);
    }

    [Fact]
    public void E_with_no_heart_before_the_score_screen_opens_the_notice_over_the_screen_when_it_comes()
    {
        var f = Dead(hearts: 0);
        f.Seconds(0.5);
        f.Press(Key.E);                                   // still falling: the score screen is not up yet
        Assert.False(f.Parts.GameOver.NotEnoughShow!.ActiveSelf);
        f.Seconds(2);
        var canvas = Moonrun.Engine.UI.Canvas.Of(f.Parts.GameOver.YourScoreText!)!;
        Assert.True(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
        Assert.Same(f.Parts.GameOver.NotEnoughShow, canvas.TopDialog?.GameObject); // on top, as it is drawn
        Assert.Equal("NoHeartOk", canvas.Focused?.GameObject.Name);
        Assert.Equal(0, f.State.SaveScores.HeartNum);
    }

    [Fact]
    public void A_revive_clears_the_track_by_tag_and_the_run_goes_on_from_its_score()
    {
        var f = Dead(hearts: 3, score: 40);
        var d = f.Parts.Director;
        f.Seconds(2);
        var spikes = f.Place(d.BarrierList[0], 4f, -2.37f);
        var bat = f.Place(d.EnemyOnAirList[0], 5f, 0f);
        var group = f.Place(d.CassteDazevaList[1], 6f, -2.85f);
        var line = f.Place(d.CassteLineList[0], 7f, -2f);
        var medal = f.Place(f.Parts.Medals.Medals[2].Medal!, 3f, 0f);
        f.Parts.GameOver.ReviveBTN();
        Assert.True(f.Parts.GameOver.ReviveASK!.ActiveSelf);
        Assert.Equal("x 3", f.Parts.GameOver.YourHeartText!.Value);
        f.Parts.GameOver.Revive();
        f.Frames(1);
        Assert.True(spikes.IsDestroyed && bat.IsDestroyed && group.IsDestroyed);
        Assert.All(line.Transform.Children, c => Assert.True(c.GameObject.IsDestroyed));
        Assert.False(medal.IsDestroyed);
        Assert.Equal(2, f.State.SaveScores.HeartNum);
        Assert.False(f.Parts.GameOver.GameOverPanel!.ActiveSelf);

        // Between the revive and the end of its animation: still dead, no score, no second score screen.
        Assert.True(f.State.CharacterMoves.IsDead);
        f.Seconds(1.3);
        Assert.False(f.State.CharacterMoves.IsDead);
        Assert.False(f.Parts.GameOver.GameOverPanel.ActiveSelf);
        Assert.True(f.Parts.Director.IsInvoking(nameof(AIGame.AI)) || f.Parts.Director.PendingInvokeCount > 0);
        Assert.True(f.State.HUDScores.ScoreCounter >= 40);
    }

    [Fact]
    public void With_one_revive_allowed_the_button_goes_away_after_it()
    {
        var f = Dead(hearts: 3);
        f.Parts.GameOver.LimitOfHeart = 1;
        f.Seconds(2);
        f.Parts.GameOver.ReviveBTN();
        f.Parts.GameOver.Revive();
        Assert.False(f.Parts.GameOver.ReviveBtn!.ActiveSelf);
        Assert.True(f.Parts.GameOver.ReviveText!.ActiveSelf);
        f.Seconds(1.5);
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(2);
        Assert.True(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
        f.Parts.GameOver.ReviveASK!.Hide();
        f.Parts.GameOver.ReviveBTN();
        Assert.False(f.Parts.GameOver.ReviveASK.ActiveSelf); // no revive left
    }

    [Fact]
    public void Restart_resets_exactly_its_fields_and_reloads_the_scene()
    {
        var f = Dead(hearts: 0, score: 33);
        var s = f.State;
        s.AIGame.CanMakeItemShoes = s.AIGame.CanMakeItemSpeaker = s.AIGame.CanMakeCassteDazeva = true;
        s.GunJob.EnemyCountForBonus = 25;
        s.MoveObject.SpeedMove = 2.9f;
        f.Seconds(2);
        var oldScene = f.Scene;
        f.Parts.GameOver.Restart();
        Assert.Equal(1, s.HUDScores.ScoreCounter);
        Assert.False(s.AIGame.CanMakeItemShoes || s.AIGame.CanMakeItemSpeaker || s.AIGame.CanMakeCassteDazeva);
        f.Frames(2); // reloaded at the end of the frame, started in the next
        Assert.NotSame(oldScene, f.Scene);
        Assert.Equal(25, s.GunJob.EnemyCountForBonus); // nobody resets this one
        Assert.Equal(1.85f, s.MoveObject.SpeedMove);   // the new character's start
        Assert.False(s.CharacterMoves.IsDead);
        Assert.True(s.Go.IsStarting);
    }
}
