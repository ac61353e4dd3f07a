/*
 * Boots the game without a test server, puts a very long failure text and outbox note into one
 * log-in form at a time, and checks the resulting rectangles against the panel and the screen.
 */
using Moonrun.Engine.UI;

namespace Moonrun.Game.Tests.Accounts;

/// <summary>Each form of "LogIn" with the longest message it can show: the line wraps inside the panel and everything fits.</summary>
public class LogInLayoutTests
{
    [Theory]
    [InlineData(AccountForm.LogIn)]
    [InlineData(AccountForm.CreateAccount)]
    [InlineData(AccountForm.ForgotPassword)]
    public void A_form_with_the_longest_message_and_note_lays_out_cleanly(AccountForm which)
    {
        // The session and LayoutCheck must share this input.
        var input = new ScriptedInput();
        var session = GameBoot.Start(new BootOptions { Clock = new ManualClock(), Random = new SystemRandom(3), Log = new ListLog(), Input = input, FailFast = true });
        session.LoadSceneNow(SceneNames.LogIn);
        var host = new HeadlessHost(session);
        host.StepFrames(2);
        var parts = LogInScene.Of(session)!;
        parts.Screens.Open(which);
        // Mixes an unbroken 40-letter word with 30 short ones, so both a long word and a long line
        // are tried.
        var reason = ServerMessages.FailureText(new string('w', 40) + " " + string.Join(" ", Enumerable.Repeat("refused", 30)));
        Text message = which switch
        {
            AccountForm.LogIn => parts.LogInForm.Message,
            AccountForm.CreateAccount => parts.CreateForm.Message,
            _ => parts.ForgotForm.Message,
        };
        message.Value = reason;
        parts.ForgotForm.OutboxNote.Value = "This computer's own server keeps its mail as files: open the newest one in /home/a-rather-long-user-name/.local/share/moonrun/server/outbox";
        // The texts changed after the last frame, so step again before measuring.
        host.StepFrames(2);

        Assert.Empty(LayoutCheck.Run(session, input));
        var line = message.ScreenRect;
        // More than twice the font size is taller than a single line of text would normally be.
        Assert.True(line.Height > message.FontSize * 2, "the message wraps onto several lines");
        var panel = parts.Screens.Forms[which].Root.GetComponent<Stack>()!.ScreenRect;
        Assert.True(line.Y >= panel.Y && line.Y + line.Height <= panel.Y + panel.Height);
        Assert.True(panel.Y >= 0 && panel.Y + panel.Height <= 720, $"the form fits the screen ({panel})");
    }
}
