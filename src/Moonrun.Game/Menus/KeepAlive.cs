namespace Moonrun.Game.Menus;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class KeepAlive : Component
{
    protected override void Start() => Session.DontDestroyOnLoad(GameObject);
}
