namespace Moonrun.Game.Scenes.Run;

/// <summary>Tells the character's animator whether the wolf clips apply.</summary>
public sealed class CharacterLook : GameComponent
{
    public Animator Animator = null!;

    protected override void Update() => Animator.SetBool("Wolf", State.WolfItem.WolfIsActive);
}
