namespace Moonrun.Game.Controls;

/// <summary>A gamepad pulled out during a run pauses it, so the player is not left running blind.</summary>
public sealed class PadUnplugPause : GameComponent
{
    public PauseMenu PauseMenu = null!;

    protected override void Update()
    {
        if (Session.Input is not IGamepadInput pad || !pad.PadDisconnectedThisFrame) return;
        var s = State;
        if (s.CharacterMoves.IsDead || s.PauseMenu.IsPuase) return;
        PauseMenu.PausedByPadLoss = true;
        PauseMenu.PauseGame();
    }
}
