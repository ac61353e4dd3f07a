namespace Moonrun.Game.Scenes.Run;

/// <summary>Relays the character clips' events from the picture's object to the character.</summary>
public sealed class CharacterAnimationEvents : Component
{
    public CharacterMoves Character = null!;

    public void RunForEventTWolfAnimation() => Character.RunForEventTWolfAnimation();
    public void RunForEventTDazevaAnimation() => Character.RunForEventTDazevaAnimation();
    public void ReviveDone() => Character.ReviveDone();
    public void PauseParticle() => Character.PauseParticle();
}
