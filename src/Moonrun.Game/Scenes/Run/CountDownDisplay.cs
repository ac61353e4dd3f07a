using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Run;

/// <summary>The resume count-down display: 3, 2, 1 while it runs; at its end the pause button works again.</summary>
public sealed class CountDownDisplay : GameComponent
{
    public PauseMenu PauseMenu = null!;
    public ActivePauseBTN ActivePause = null!;
    public Text Number = null!;
    private bool wasRunning;

    protected override void Update()
    {
        bool running = PauseMenu.CountDownAnimator?.GetBool("Resuame") == true && PauseMenu.CountDownIsActive;
        if (running)
        {
            int n = (int)Math.Ceiling(PauseMenu.CountDownLeft);
            Number.Value = n switch { >= 3 => "3", 2 => "2", _ => "1" };
            Number.GameObject.Show();
        }
        else if (wasRunning)
        {
            Number.GameObject.Hide();
            if (!State.PauseMenu.IsPuase) ActivePause.OnButtonPause();
        }
        wasRunning = running;
    }
}
