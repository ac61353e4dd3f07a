using System.Security.Cryptography;
using Moonrun.Game.Tests.Scenes;
using Xunit.Abstractions;

namespace Moonrun.Game.Tests.Replays;

public class ReplayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(SceneNames.Map1, BotKind.Random, 7)]
    [InlineData(SceneNames.Map2, BotKind.Autopilot, 3)]
    public void Every_run_of_a_session_plays_again_to_the_same_end(string map, BotKind bot, int seed)
    {
        // Several runs in a row, with revives and restarts: each later run starts from what the earlier ones left.
        Session? played = null;
        Simulator.Run(map, 240, bot, seed, s => played = s);
        var state = GameState.Of(played!);
        var runs = state.RunHistory.Runs(played!);
        Assert.True(runs.Count >= 2, $"{runs.Count} runs");
        foreach (var run in runs)
        {
            var result = RunReplay.Start(state.Replays.Run(played!, run.Replay!)!).Play();
            output.WriteLine(result.ToJson());
            Assert.True(result.Reproduced, result.Difference);
            Assert.Equal((run.Score, run.Cassettes), (result.Outcome!.Score, result.Outcome.Cassettes));
        }
    }

    [Fact]
    public void A_click_a_lost_focus_and_an_unplugged_pad_are_played_again_and_matter()
    {
        var f = new RunFixture(profile: p => p.SaveScores.MagnetNum = 2).Started();
        var jump = f.Parts.Buttons["Jump"].ScreenRect;
        f.Input.Click(jump.X + jump.Width / 2, jump.Y + jump.Height / 2);
        f.Frames(40);
        f.Session.SetApplicationPaused(true);   // the window lost the focus: the run pauses
        f.Frames(20);
        f.Session.SetApplicationPaused(false);
        f.Press(Key.O);
        f.Frames(200);
        f.Input.ConnectPad();
        f.Frames(3);
        f.Input.DisconnectPad();                // pulled out: the run pauses again
        f.Frames(10);
        f.Press(Key.O);
        f.Frames(200);
        f.Press(Key.X);
        var recording = Recordings.Finish(f);

        var kinds = InputEvents.Read(recording.Inputs, recording.Outcome.Frames).Select(e => e.Kind).ToHashSet();
        Assert.Superset(new HashSet<InputEventKind> { InputEventKind.Click, InputEventKind.AppPaused, InputEventKind.AppResumed, InputEventKind.Pad, InputEventKind.KeyDown }, kinds);
        Assert.True(RunReplay.Start(recording).Play().Reproduced);

        // Without the focus loss the run plays out otherwise: the event is part of the run.
        var noFocusLoss = Recordings.WithEvents(recording, es => es.Where(e => e.Kind is not (InputEventKind.AppPaused or InputEventKind.AppResumed)));
        Assert.False(RunReplay.Start(noFocusLoss).Play().Reproduced);
    }

    [Fact]
    public void An_edited_score_or_edited_input_is_found_out_by_playing_it()
    {
        var honest = RecordingFile.Read(Recordings.ShortRun());
        var scored = honest with { Outcome = honest.Outcome with { Score = honest.Outcome.Score + 500 } };
        var result = RunReplay.Start(RecordingFile.Read(RecordingFile.Write(scored))).Play();
        Assert.False(result.Reproduced);
        Assert.Contains($"it scored {honest.Outcome.Score}, not {honest.Outcome.Score + 500}", result.Difference);

        // A jump the player never pressed.
        var jumped = Recordings.WithEvents(honest, es => es.Append(new InputEvent(400, InputEventKind.KeyDown, (byte)Key.Space)).OrderBy(e => e.Frame));
        Assert.False(RunReplay.Start(jumped).Play().Reproduced);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => [], "empty" },
        { "garbage", _ => RandomNumberGenerator.GetBytes(900), "not a run recording" },
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "damaged" },
        { "huge", b => [.. b, .. new byte[RecordingFile.MaxFileBytes]], "more than" },
        { "another format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "format 9" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_the_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var e = Assert.Throws<RecordingException>(() => RecordingFile.Read(damage(Recordings.ShortRun())));
        Assert.Contains(reason, e.Message);
        output.WriteLine($"{what}: {e.Message}");
    }

    [Fact]
    public void Fuzzed_recordings_are_refused_or_played_never_crashing()
    {
        var good = RecordingFile.Read(Recordings.ShortRun());
        var goodBytes = RecordingFile.Write(good);
        var rng = new Random(31);
        int refused = 0, played = 0;
        for (int i = 0; i < 400; i++)
        {
            byte[] file;
            if (i % 2 == 0)
            {
                // Raw damage: flipped, cut, inserted bytes.
                file = (byte[])goodBytes.Clone();
                for (int k = rng.Next(1, 4); k > 0; k--) file[rng.Next(file.Length)] = (byte)rng.Next(256);
                if (rng.Next(3) == 0) file = file[..rng.Next(file.Length)];
            }
            else
            {
                // A careful forger: values changed, then sealed again with a right checksum.
                var inputs = (byte[])good.Inputs.Clone();
                if (inputs.Length > 0) inputs[rng.Next(inputs.Length)] = (byte)rng.Next(256);
                file = RecordingFile.Write(good with
                {
                    Inputs = rng.Next(4) == 0 ? RandomNumberGenerator.GetBytes(rng.Next(1, 64)) : inputs,
                    Seed = rng.Next(3) == 0 ? rng.Next() : good.Seed,
                    Draws = rng.Next(4) == 0 ? rng.Next(0, 5000) : good.Draws,
                    StartValues = rng.Next(4) == 0 ? [new StartValue("SaveScores.HeartNum", (StartValueKind)rng.Next(3), rng.Next(-5, 5)), new StartValue("Nothing.Such", StartValueKind.Int, 1)] : good.StartValues,
                    Settings = rng.Next(5) == 0 ? [("Controls.Jump.0", rng.Next(-3, 200))] : good.Settings,
                    Outcome = good.Outcome with { Frames = rng.Next(4) == 0 ? rng.Next(1, 4000) : good.Outcome.Frames, Score = rng.Next(0, 50) },
                });
            }
            try
            {
                var replay = RunReplay.Start(RecordingFile.Read(file));
                int budget = 4000;
                var result = replay.Play(() => (budget -= 256) > 0);
                played++;
                Assert.NotNull(result);
            }
            catch (RecordingException) { refused++; }
        }
        output.WriteLine($"{refused} refused, {played} played");
        Assert.True(refused > 100 && played > 20, $"{refused} refused, {played} played");
    }
}
