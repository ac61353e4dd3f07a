using System.Numerics;

namespace Moonrun.Game.RunFlow;

/// <summary>On every cassette: pulled towards the character while the magnet runs (and after, once caught).</summary>
public class GetCassetteMagnet : GameComponent
{
    public const float Reach = 14f;

    public Transform? PlayerPos;
    public float Zarib = 1f;
    public bool Flag;
    public CharacterMoves? CharacterMoves;

    protected override void Start()
    {
        PlayerPos ??= RequireWithTag(Tags.Player).Transform;
        CharacterMoves ??= Require<CharacterMoves>();
    }

    protected override void Update()
    {
        var s = State;
        Zarib = s.AIGame.Level2 || s.BoostItem.BoostIsActive ? 1.3f : 1f;
        if ((!s.MagnetItem.MagnetIsActive && !Flag) || s.PauseMenu.IsPuase || PlayerPos == null) return;
        var me = Transform.Position;
        var target = PlayerPos.Position + new Vector3(0f, 1.3f, 0f);
        float d = Vector3.Distance(PlayerPos.Position, me);
        if (d < Reach)
        {
            Flag = true;
            Transform.Position = MoveTowards(me, target, Zarib * (30f - d) * Session.DeltaTime * 0.5f);
        }
        if (s.CharacterMoves.IsDead && Vector3.DistanceSquared(Transform.Position, target) < 1e-10f)
            CharacterMoves?.CassetteGetAction(GameObject);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float len = delta.Length();
        return len <= maxStep || len == 0f ? to : from + delta / len * maxStep;
    }
}
