namespace Moonrun.Game.Menus;

/// <summary>Starts the menu's music.</summary>
public sealed class MenuMusic : GameComponent
{
    public AudioSource? Music;

    protected override void Start() => Music?.Play();
}
