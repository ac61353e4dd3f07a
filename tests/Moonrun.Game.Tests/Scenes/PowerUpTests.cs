/*
 * Plays the timed states of a run and checks them at chosen moments: wolf, magnet, boost, death
 * and revive, pause, and restart. Each test starts a RunFixture, often with a stocked profile,
 * then calls a component, presses a key or writes a flag in the game state, and steps frames or
 * seconds before reading the result. A flag written by hand shows its effect only after a later
 * step. Where an exact duration matters, one check falls just before the expected instant and one
 * just after it.
 */
using System.Numerics;
using Moonrun.Engine;
using Moonrun.Engine.Audio;

namespace Moonrun.Game.Tests.Scenes;

public class WolfTests
{
    /// <summary>
    /// The callback runs after the stock counts are set, so it can override them. Magnets and
    /// boosts are stocked too, because a wolf has to be able to interrupt them.
    /// </summary>
    private static RunFixture Stocked(int wolves = 2, Action<GameState>? more = null) =>
        new RunFixture(profile: s => { s.SaveScores.WolfNum = wolves; s.SaveScores.MagnetNum = 2; s.SaveScores.BoostNum = 2; more?.Invoke(s); })
            .Started().QuietTrack();

    /// <summary>
    /// Two flags describe the cycle. Transfer alone is the change into the wolf, active alone is
    /// the run through the field, both together are the way back, and neither means the wolf is
    /// over.
    /// </summary>
    [Fact]
    public void The_whole_wolf_cycle()
    {
        var f = Stocked();
        var s = f.State;
        var d = f.Parts.Director;
        var enemy = f.Place(d.EnemyList[0], 5f, -2.15f);
        var group = f.Place(d.CassteDazevaList[0], 6f, -2.85f);
        var mixer = GameMixer.For(f.Session);
        f.Frames(30);
        int scoreAtStart = s.HUDScores.ScoreCounter;

        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.True(s.WolfItem.WolfIsTransfer);
        Assert.False(s.WolfItem.WolfIsActive);
        Assert.Equal(1, s.SaveScores.WolfNum);
        Assert.Equal(10, f.AP);
        // The two volumes swap: the music drops to -80 while the wolf's track rises to 0. The end
        // of the test checks that they have swapped back.
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music == -80f);
        Assert.True(mixer.GetFloat("WolfVolume", out var wolf) && wolf == 0f);
        f.Frames(1);
        Assert.True(enemy.IsDestroyed);          // the track is cleared …
        Assert.False(group.IsDestroyed);         // … but cassette groups stay
        // Taken during the transformation as the base for the later check, where the running wolf
        // must be exactly 0.3 faster.
        float heldSpeed = s.MoveObject.SpeedMove;

        // The transformation ends through the character's clip (0.9 s); the score holds meanwhile.
        f.Seconds(0.5);
        Assert.Equal(scoreAtStart, s.HUDScores.ScoreCounter);
        // Together with the half second above this makes 1.1 s, past the end of the 0.9 s clip,
        // whereas the score check fell inside it.
        f.Seconds(0.6);
        Assert.True(s.WolfItem.WolfIsActive);
        Assert.False(s.WolfItem.WolfIsTransfer);
        Assert.Equal(heldSpeed + 0.3f, s.MoveObject.SpeedMove, 4);
        Assert.InRange(f.Scene.CountWithTag("GoldMedal") + f.Scene.CountWithTag("SilverMedal") + f.Scene.CountWithTag("BronzeMedal"), 30, 100);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime); // the map's own interval again
        Assert.True(f.Parts.Hud.IsInvoking(nameof(HUDScores.ComputeS)));

        // Running through the field collects medals; the end marker ends the wolf, then the way back plays.
        int score = s.HUDScores.ScoreCounter;
        // Stops at the first frame of the way back, when both flags are set. The cap is 900
        // frames, and the next assertion fails if the end marker was never met.
        for (int i = 0; i < 60 * 15 && s.WolfItem.WolfIsActive && !s.WolfItem.WolfIsTransfer; i++) f.Frames(1);
        Assert.True(s.WolfItem.WolfIsActive && s.WolfItem.WolfIsTransfer);
        Assert.True(s.HUDScores.ScoreCounter > score + 6);
        Assert.Equal(11, f.AP);
        Assert.Equal(1.85f, s.MoveObject.SpeedMove, 4);
        f.Seconds(1.0);
        Assert.False(s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer);
        Assert.Equal(-1, f.AP);
        Assert.True(mixer.GetFloat("MusicVolume", out music) && music == 0f); // never-set stored volume counts as full
        Assert.True(mixer.GetFloat("WolfVolume", out wolf) && wolf == -80f);
        Assert.False(s.CharacterMoves.IsDead);
    }

    /// <summary>
    /// No frame is stepped between the calls, so the wolf has to end both power-ups within its own
    /// activation. The score factor falls from 2 to 1 and the boost's extra speed is taken off
    /// again.
    /// </summary>
    [Fact]
    public void A_wolf_ends_a_running_magnet_and_boost_first()
    {
        var f = Stocked();
        f.Parts.Magnet.ActiveTheMagnet();
        f.Parts.Boost.ActiveTheBoost();
        Assert.Equal(2f, f.State.HUDScores.Xtimer);
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.False(f.State.MagnetItem.MagnetIsActive || f.State.BoostItem.BoostIsActive);
        Assert.Equal(1f, f.State.HUDScores.Xtimer);
        Assert.Equal(1.85f, f.State.MoveObject.SpeedMove, 4);
    }

    [Fact]
    public void The_limit_shows_at_once_and_later_presses_do_nothing()
    {
        var f = Stocked(wolves: 5);
        f.Parts.Wolf.LimitOfWolf = 1;
        // With the counter already at the limit of 1, the activation below is the last one
        // allowed.
        f.Parts.Wolf.counterWolf = 1;
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.Equal("LIMIT REACHED", f.Parts.Wolf.WolfText!.Value);
        Assert.False(f.Parts.Buttons["Wolf"].Interactable);
        f.Seconds(12); // the wolf runs its course
        Assert.False(f.State.WolfItem.WolfIsActive);
        // Four wolves are still in stock, so only the limit can refuse this call, and the stock
        // must stay at 4.
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.False(f.State.WolfItem.WolfIsTransfer);
        Assert.Equal(4, f.State.SaveScores.WolfNum);
    }

    /// <summary>
    /// The request is made once, in mid-air. The wolf must not start then, but it must start after
    /// the landing without a second call, so the request has to be remembered.
    /// </summary>
    [Fact]
    public void A_press_in_the_air_waits_for_the_landing()
    {
        var f = Stocked();
        f.Press(Key.Space);
        f.Frames(5); // the feet have left the ground
        f.Parts.Wolf.ActiveTheWolfNew();
        Assert.False(f.State.WolfItem.WolfIsTransfer);
        f.Seconds(1);
        Assert.True(f.State.WolfItem.WolfIsTransfer);
    }

    [Fact]
    public void Level_two_waits_until_the_wolf_is_over()
    {
        var f = Stocked();
        f.Parts.Director.Enabled = true; // its frame step watches the threshold
        f.Parts.Wolf.ActiveTheWolfNew();
        f.Seconds(1.2);
        // The score is raised while the wolf is running, and two seconds later the level must
        // still not have changed.
        f.State.HUDScores.ScoreCounter = 500;
        f.Seconds(2);
        Assert.False(f.State.AIGame.Level2);
        for (int i = 0; i < 60 * 20 && (f.State.WolfItem.WolfIsActive || f.State.WolfItem.WolfIsTransfer); i++) f.Frames(1);
        // One more frame lets the director notice the score after the wolf's flags have cleared.
        f.Frames(1);
        Assert.True(f.State.AIGame.Level2);
    }
}

public class MagnetAndBoostTests
{
    private static RunFixture Stocked() =>
        new RunFixture(profile: s => { s.SaveScores.MagnetNum = 2; s.SaveScores.BoostNum = 2; }).Started().QuietTrack();

    [Fact]
    public void A_boost_speeds_the_run_and_the_score_and_ends_on_the_clock()
    {
        var f = Stocked();
        var s = f.State;
        f.Parts.Boost.ActiveTheBoost();
        f.Parts.Boost.ActiveTheBoost(); // a second press while active: nothing
        Assert.Equal(1, s.SaveScores.BoostNum);
        // This counter is the net of boosts picked up and used in the run, so using one from the
        // stock takes it below zero.
        Assert.Equal(-1, s.GameOver.ThisGameBoostNum);
        // The boost adds 0.5 to the base speed of 1.85, and the score interval drops from 1.5 to
        // 1.0.
        Assert.Equal(2.35f, s.MoveObject.SpeedMove, 4);
        Assert.Equal(1.0f, f.Parts.Hud.RepeatTime);
        Assert.Equal(1.12f + 0.35f, f.Character.DazevaAnimator!.Speed, 4);
        // The checks at 9.9 s and 10.1 s enclose a duration of 10 s.
        f.Seconds(9.9);
        Assert.True(s.BoostItem.BoostIsActive);
        f.Seconds(0.2);
        Assert.False(s.BoostItem.BoostIsActive);
        Assert.Equal(1.85f, s.MoveObject.SpeedMove, 4);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime);
    }

    /// <summary>
    /// A boost lasts 10 s, so 6 s of running leave 4. Resuming first counts down 3 s with the boost
    /// still held, which gives 3 + 4 = 7, checked at 6.9 s and 7.1 s.
    /// </summary>
    [Fact]
    public void A_boost_paused_with_four_seconds_left_ends_seven_seconds_after_the_resume()
    {
        var f = Stocked();
        f.Parts.Boost.ActiveTheBoost();
        f.Seconds(6);
        f.Parts.Pause.PauseGame();
        f.Seconds(30); // paused: the clock runs, the boost keeps its 4 s
        Assert.True(f.State.BoostItem.BoostIsActive);
        f.Parts.Pause.ResumeGame();
        f.Seconds(6.9);
        Assert.True(f.State.BoostItem.BoostIsActive);
        f.Seconds(0.2);
        Assert.False(f.State.BoostItem.BoostIsActive);
    }

    /// <summary>
    /// Only the death flag is written here, so the power-ups have to notice it in their own frame
    /// step.
    /// </summary>
    [Fact]
    public void Power_ups_end_the_frame_after_death()
    {
        var f = Stocked();
        f.Parts.Magnet.ActiveTheMagnet();
        f.Parts.Boost.ActiveTheBoost();
        f.State.CharacterMoves.IsDead = true;
        f.Frames(1);
        Assert.False(f.State.MagnetItem.MagnetIsActive || f.State.BoostItem.BoostIsActive);
    }

    [Fact]
    public void The_magnet_pulls_cassettes_within_fourteen_units_at_their_distance_speed()
    {
        var f = Stocked();
        var row = f.Place(f.Parts.Director.CassteList[5], -4f, 3f); // three cassettes high above, within reach
        var far = f.Place(f.Parts.Director.CassteList[5], 12f, 3f);  // out of reach
        f.State.PauseMenu.IsPuase = true; // hold the world still to measure the pull alone
        f.Parts.Magnet.ActiveTheMagnet();
        f.State.PauseMenu.IsPuase = false;
        // With the director off, nothing new can spawn and disturb the measurement.
        f.Parts.Director.Enabled = false;
        var cassette = row.Transform.Children[1];
        var farCassette = far.Transform.Children[1];
        var before = cassette.Position;
        // Measured before the step because the pull depends on it, and closer cassettes move
        // faster. At distance 10 the step is 20 / 60 * 0.5, about 0.17, and at 14 it is about
        // 0.13.
        float d = Vector3.Distance(before, f.CharacterPosition);
        var farBefore = farCassette.Position;
        f.Frames(1);
        float moved = Vector3.Distance(cassette.Position, before) ;
        // the pull (the world also scrolls it 0.185 left)
        float expected = (30f - d) / 60f * 0.5f;
        Assert.InRange(moved, expected - 0.2f, expected + 0.2f);
        // Only the height is compared, since scrolling moves the far cassette sideways in the same
        // frame.
        Assert.Equal(farBefore.Y, farCassette.Position.Y, 4);
        f.Seconds(2);
        Assert.True(f.State.SaveScores.CassetteNum >= 3);
    }
}

public class GameOverTests
{
    /// <summary>
    /// Produces a dead character without playing a collision. Hearts and high score go in through
    /// the profile, while the score is written after the start. No frame is stepped after the death
    /// flag, so a test can still adjust the run's values before the score screen reads them.
    /// </summary>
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
        // The screen must still be hidden at 1.4 s and visible at 1.6 s.
        f.Seconds(1.4);
        Assert.False(go.GameOverPanel!.ActiveSelf);
        Assert.False(go.GameButtons!.ActiveSelf);
        f.Seconds(0.2);
        Assert.True(go.GameOverPanel.ActiveSelf);
        // The magnet count of -1 is shown as 0, because the screen does not display negative
        // numbers.
        Assert.Equal(("x 20", "x 7", "x 0", "x 2"), (go.YourScoreText!.Value, go.YourCassetteText!.Value, go.YourMagnetText!.Value, go.YourBoostText!.Value));
        Assert.Equal(20, f.State.SaveScores.HighScore);
        Assert.Equal(20, f.State.SaveScores.LastScore);
        Assert.True(go.NewRecordOBJ!.ActiveSelf);
        f.Seconds(5);
        Assert.True(go.GameOverPanel.ActiveSelf); // shown once per death
    }

    /// <summary>
    /// The profile in memory must hold the run's values in all three cases. The file on disk gets
    /// them only when the disk accepts writes: with just the keyring down it reads 99 and 55, and
    /// with the disk failing it keeps 10 and 5.
    /// </summary>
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
        // This save must come before the failures are switched on, so that there is an older
        // record on disk to compare with.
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

    /// <summary>
    /// A record needs a strictly higher score, so 10 against 10 leaves the new-record sign hidden.
    /// </summary>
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
        // Calling Revive directly goes past the button's own check, so the method has to refuse
        // for itself when there are no hearts.
        f.Parts.GameOver.Revive();
        Assert.True(f.State.CharacterMoves.IsDead);
        Assert.Equal(1, f.Parts.GameOver.counterHeart);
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
        // For the line the children are checked rather than the object holding them, as the
        // clearing goes by tag. The medal must survive the same clearing.
        Assert.All(line.Transform.Children, c => Assert.True(c.GameObject.IsDestroyed));
        Assert.False(medal.IsDestroyed);
        Assert.Equal(2, f.State.SaveScores.HeartNum);
        Assert.False(f.Parts.GameOver.GameOverPanel!.ActiveSelf);

        // Between the revive and the end of its animation: still dead, no score, no second score screen.
        Assert.True(f.State.CharacterMoves.IsDead);
        f.Seconds(1.3);
        Assert.False(f.State.CharacterMoves.IsDead);
        Assert.False(f.Parts.GameOver.GameOverPanel.ActiveSelf);
        // Either the next spawn or some other pending timer of the director shows that the track
        // has started up again.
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
        // A second death after the only revive, needed to see that the limit outlasts the first
        // score screen.
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(2);
        Assert.True(f.Parts.GameOver.GameOverPanel!.ActiveSelf);
        // The question panel is hidden first, so finding it hidden afterwards proves that the
        // button did not open it.
        f.Parts.GameOver.ReviveASK!.Hide();
        f.Parts.GameOver.ReviveBTN();
        Assert.False(f.Parts.GameOver.ReviveASK.ActiveSelf); // no revive left
    }

    [Fact]
    public void Restart_resets_exactly_its_fields_and_reloads_the_scene()
    {
        var f = Dead(hearts: 0, score: 33);
        var s = f.State;
        // Each field is given a value unlike that of a fresh run, so that a reset, or the lack of
        // one, can be seen.
        s.AIGame.CanMakeItemShoes = s.AIGame.CanMakeItemSpeaker = s.AIGame.CanMakeCassteDazeva = true;
        s.GunJob.EnemyCountForBonus = 25;
        s.MoveObject.SpeedMove = 2.9f;
        f.Seconds(2);
        var oldScene = f.Scene;
        f.Parts.GameOver.Restart();
        // The score is already back at 1 before the reload, since no frame has been stepped since
        // Restart.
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

public class PauseTests
{
    /// <summary>
    /// A paused animator has speed 0. If the second pause saved the current speed, 0 would replace
    /// 1.12 and the character would stay frozen after resuming, so the value kept must be the one
    /// from the first pause.
    /// </summary>
    [Fact]
    public void Pausing_twice_keeps_the_first_animator_speed_and_the_count_down_resumes()
    {
        var f = new RunFixture().Started().QuietTrack();
        var anim = f.Character.DazevaAnimator!;
        f.Parts.Pause.PauseGame();
        Assert.Equal(0f, anim.Speed);
        Assert.True(f.Parts.Pause.PauseMenuPanel!.ActiveSelf);
        f.Parts.Pause.ResumeGame();
        f.Seconds(1);
        f.Parts.Pause.PauseGame(); // during the count-down
        Assert.False(f.Parts.Pause.CountDownIsActive);
        Assert.Equal(1.12f, f.State.PauseMenu.LastScaleTime, 4);
        f.Parts.Pause.ResumeGame();
        // The count-down lasts 3 s from the latest resume; the second it had already run before
        // being interrupted does not count.
        f.Seconds(2.9);
        Assert.True(f.State.PauseMenu.IsPuase);
        f.Seconds(0.2);
        Assert.False(f.State.PauseMenu.IsPuase);
        Assert.Equal(1.12f, anim.Speed, 4);
        Assert.True(f.Parts.Buttons["Pause"].Interactable); // the count-down display hands the button back
    }

    /// <summary>
    /// A pause asked for in mid-air is kept and takes effect on landing. The second fixture shows
    /// that a dead character's pause is dropped, not kept.
    /// </summary>
    [Fact]
    public void Pause_in_the_air_waits_for_the_ground_and_pause_while_dead_is_ignored()
    {
        var f = new RunFixture().Started().QuietTrack();
        f.Press(Key.Space);
        f.Frames(5);
        f.Parts.Pause.PauseGame();
        Assert.False(f.State.PauseMenu.IsPuase);
        f.Seconds(1);
        Assert.True(f.State.PauseMenu.IsPuase);

        var g = new RunFixture().Started().QuietTrack();
        g.State.CharacterMoves.IsDead = true;
        g.Parts.Pause.PauseGame();
        Assert.False(g.State.PauseMenu.IsPuase);
    }

    [Fact]
    public void Suspending_during_the_count_down_cancels_it_and_shows_the_panel()
    {
        var f = new RunFixture().Started().QuietTrack();
        var music = f.Scene.Find("RunMusic")!.GetComponent<AudioSource>()!;
        music.Play();
        f.Parts.Pause.PauseGame();
        f.Parts.Pause.ResumeGame();
        f.Seconds(1);
        f.Session.SetApplicationPaused(true);
        Assert.False(f.Parts.Pause.CountDownIsActive);
        Assert.True(f.Parts.Pause.PauseMenuPanel!.ActiveSelf);
        Assert.True(music.IsPaused);
        f.Session.SetApplicationPaused(false);
        Assert.True(music.IsPlaying);
        // Longer than the 3 s count-down, so a count-down that had survived the suspend would have
        // ended the pause by now.
        f.Seconds(5);
        Assert.True(f.State.PauseMenu.IsPuase); // the player resumes with the button
        Assert.Equal(PauseMenu.FocusLostReason, f.Parts.Pause.PauseReasonText!.Value);
    }

    [Fact]
    public void The_pause_panel_says_why_only_when_focus_was_lost()
    {
        var f = new RunFixture().Started().QuietTrack();
        var reason = f.Parts.Pause.PauseReasonText!;
        f.Press(Key.P);
        Assert.True(f.Parts.Pause.PauseMenuPanel!.ActiveSelf);
        Assert.Equal("", reason.Value);
        f.Press(Key.O);
        // Four seconds cover the 3 s count-down, so the run is going again before focus is lost.
        f.Seconds(4);
        Assert.False(f.State.PauseMenu.IsPuase);

        f.Session.SetApplicationPaused(true);
        f.Session.SetApplicationPaused(false);
        f.Frames(1);
        Assert.Equal(PauseMenu.FocusLostReason, reason.Value);
        f.Press(Key.O);
        f.Seconds(4);
        f.Press(Key.P);
        // The earlier reason has to be cleared here, or the panel would blame a lost focus for a
        // pause the player asked for.
        Assert.Equal("", reason.Value); // a pause the player chose again
    }

    /// <summary>
    /// The tutorial differs from a normal run in two ways: the suspend leaves the pause flag as it
    /// was, and the music does not start again when the application returns.
    /// </summary>
    [Fact]
    public void In_the_tutorial_a_suspend_pauses_the_sounds_but_not_the_run()
    {
        var f = new RunFixture(SceneNames.Tutorial).Started();
        var music = f.Scene.Find("RunMusic")!.GetComponent<AudioSource>()!;
        music.Play();
        bool pausedBefore = f.State.PauseMenu.IsPuase;
        f.Session.SetApplicationPaused(true);
        Assert.True(music.IsPaused);
        Assert.Equal(pausedBefore, f.State.PauseMenu.IsPuase);
        f.Session.SetApplicationPaused(false);
        Assert.True(music.IsPaused); // not restarted
    }
}

public class RunStartResetTests
{
    /// <summary>Starts something whose clearing timer is still pending, restarts, and checks the new run is whole.</summary>
    [Theory]
    [InlineData("shot")]
    [InlineData("wolf transformation")]
    [InlineData("wolf running")]
    [InlineData("wolf ending")]
    [InlineData("boost")]
    [InlineData("magnet")]
    public void A_restart_with_something_in_flight_leaves_nothing_of_it_behind(string inFlight)
    {
        var f = new RunFixture(profile: s => { s.SaveScores.WolfNum = 3; s.SaveScores.MagnetNum = 2; s.SaveScores.BoostNum = 2; })
            .Started().QuietTrack();
        var s = f.State;
        switch (inFlight)
        {
            // After 0.3 s the shot is still in progress, so the restart comes before its flag has
            // been cleared.
            case "shot": f.Press(Key.Right); f.Seconds(0.3); Assert.True(s.GunJob.Shooting); break;
            case "wolf transformation": f.Parts.Wolf.ActiveTheWolfNew(); f.Seconds(0.3); break;
            case "wolf running": f.Parts.Wolf.ActiveTheWolfNew(); f.Seconds(1.2); Assert.True(s.WolfItem.WolfIsActive); break;
            // Setting the flag by hand ends the wolf at once, without running through the field,
            // and one frame later the way back has begun.
            case "wolf ending": f.Parts.Wolf.ActiveTheWolfNew(); f.Seconds(1.2); s.MakeMedal.MedalIsMakingDone = true; f.Frames(1); Assert.True(s.WolfItem.WolfIsTransfer); break;
            case "boost": f.Parts.Boost.ActiveTheBoost(); f.Seconds(0.3); break;
            case "magnet": f.Parts.Magnet.ActiveTheMagnet(); f.Seconds(0.3); break;
        }

        f.Parts.GameOver.Restart();
        // The restart reloads the scene, so the fixture has to go through its start again before
        // the new run can be checked.
        f.Started();
        f.Seconds(0.5);

        Assert.False(s.GunJob.Shooting || s.WolfItem.WolfIsActive || s.WolfItem.WolfIsTransfer || s.MagnetItem.MagnetIsActive || s.BoostItem.BoostIsActive);
        Assert.Equal(1.85f, s.MoveObject.SpeedMove, 4);
        Assert.Equal(1.5f, f.Parts.Hud.RepeatTime);
        // The mixer is looked up by session, which outlives the scene, so volumes changed by a
        // wolf would carry over unless the new run sets them.
        var mixer = GameMixer.For(f.Session);
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music == 0f);
        Assert.True(mixer.GetFloat("WolfVolume", out var wolf) && wolf == AudioMixer.SilentDb);

        // Everything works in the new run: the gun fires and a wolf runs its whole time.
        f.QuietTrack();
        // A shooting flag left over from the old run would block this shot, so counting one tagged
        // object proves that it was really fired.
        f.Press(Key.Right);
        Assert.True(s.GunJob.Shooting);
        Assert.Equal(1, f.Scene.CountWithTag("Tir"));
        f.Seconds(1);
        f.Parts.Wolf.ActiveTheWolfNew();
        f.Seconds(2);
        Assert.True(s.WolfItem.WolfIsActive);
        Assert.False(s.WolfItem.WolfIsTransfer);
    }

    /// <summary>
    /// The death falls while the shot is still in flight. The final press shows that reviving does
    /// not leave the gun stuck in its shooting state.
    /// </summary>
    [Fact]
    public void A_revive_right_after_a_shot_leaves_the_gun_working()
    {
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 1).Started().QuietTrack();
        f.Press(Key.Right);
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(1.6);
        f.Parts.GameOver.Revive();
        f.Seconds(1.5);
        Assert.False(f.State.CharacterMoves.IsDead);
        f.Press(Key.Right);
        Assert.True(f.State.GunJob.Shooting);
    }

    /// <summary>
    /// The level switch has two steps: Level2 is set on the frame that sees the score, and
    /// LevelIsSet follows after a delay. Deaths at 0.5 s and 1.9 s both fall inside that delay, one
    /// early and one near its end.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.9)]
    public void A_death_while_level_two_is_pending_still_switches_after_the_revive(double secondsBeforeDeath)
    {
        // The track is not quietened here, because the director's own frame step has to notice the
        // score.
        var f = new RunFixture(profile: s => s.SaveScores.HeartNum = 1).Started();
        var d = f.Parts.Director;
        float speed = f.State.MoveObject.SpeedMove;
        f.State.HUDScores.ScoreCounter = d.NumberOFScoreForChangeLevel + 1;
        f.Frames(1);
        Assert.True(f.State.AIGame.Level2);
        f.Seconds(secondsBeforeDeath);
        f.State.CharacterMoves.IsDead = true;
        f.Character.DazevaAnimator!.SetInteger(CharacterMoves.AP, 100);
        f.Seconds(3);
        Assert.False(d.LevelIsSet); // the death cancelled it
        f.Parts.GameOver.Revive();
        // The first part covers the revive animation, and the second gives the renewed level
        // switch time to complete.
        f.Seconds(1.3 + 2.2);

        Assert.True(d.LevelIsSet);
        Assert.True(d.Level2Object!.ActiveSelf);
        Assert.False(d.Level1Object!.ActiveSelf);
        Assert.Equal(25, f.State.GunJob.EnemyCountForBonus);
        Assert.Equal(speed + 0.55f, f.State.MoveObject.SpeedMove, 4);
        // Ten more seconds would reveal a second pending switch, which would add 0.55 to the speed
        // again.
        f.Seconds(10);
        Assert.Equal(speed + 0.55f, f.State.MoveObject.SpeedMove, 4); // once only
    }
}
