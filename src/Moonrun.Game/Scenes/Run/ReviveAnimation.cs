namespace Moonrun.Game.Scenes.Run;

/// <summary>
/// The character's revive: once a heart has been spent (the selector back at "run" after a death
/// pose, while still dead) the revive clip plays; its end calls back into the run.
/// </summary>
public sealed class ReviveAnimation : GameComponent
{
    public CharacterMoves Character = null!;
    public Engine.Rendering.SpriteRenderer? Look;
    private bool sawDeathPose, reviving;

    protected override void Update()
    {
        var anim = Character.DazevaAnimator;
        if (anim == null) return;
        bool dead = State.CharacterMoves.IsDead;
        int ap = anim.GetInteger(CharacterMoves.AP);
        if (!dead)
        {
            sawDeathPose = false;
            if (reviving) { reviving = false; anim.SetBool("Revive", false); }
            return;
        }
        if (ap >= 99) sawDeathPose = true;
        else if (ap == -1 && sawDeathPose && !reviving)
        {
            reviving = true;
            anim.SetBool("Revive", true);
        }
    }
}
