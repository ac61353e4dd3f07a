namespace Moonrun.Game.Menus;

/// <summary>Hides the object that carries it.</summary>
public sealed class HideThis : Component
{
    public void OFFThis() => GameObject.Hide();
}
