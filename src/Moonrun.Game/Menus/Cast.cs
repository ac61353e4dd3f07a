using System.Numerics;

namespace Moonrun.Game.Menus;

/// <summary>The credits roll: rises from its start height until it passes <see cref="FinalY"/>, then hands back to the settings.</summary>
public sealed class Cast : GameComponent
{
    public float speed = 0.005f;
    public Vector2 startPos;
    public float FinalY;
    public GameObject? AllTowers, ExitCast;
    public MenuController? MenuController;
    public bool CastIsActive;

    /// <summary>The vertical start, a scene value (the roll is placed there when the scene is made).</summary>
    public float StartY;

    protected override void Awake()
    {
        MenuController ??= Require<MenuController>(includeHidden: true);
        startPos = new Vector2(Transform.LocalPosition.X, StartY);
    }

    public void StartCast()
    {
        CastIsActive = true;
        MenuController?.OnClickBack();
        Invoke(nameof(ShowExit), 1f);
    }

    public void ShowExit()
    {
        AllTowers?.Hide();
        ExitCast?.Show();
    }

    protected override void Update()
    {
        if (CastIsActive) Transform.LocalPosition += new Vector3(0, speed, 0);
        float y = Transform.LocalPosition.Y;
        if ((speed > 0 && y > FinalY) || (speed <= 0 && y < FinalY)) DoneCast();
    }

    public void DoneCast()
    {
        CastIsActive = false;
        var pos = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(pos.X, startPos.Y, pos.Z);
        CancelInvoke(nameof(ShowExit));
        AllTowers?.Show();
        ExitCast?.Hide();
        Invoke(nameof(BackToSettings), 0.3f);
    }

    public void BackToSettings() => MenuController?.OnClickSetting();
}
