using System.Numerics;

namespace Moonrun.Game.RunFlow;

/// <summary>Lays out the wolf's medal field ahead of the character, with its end marker behind it.</summary>
public class MakeMedal : GameComponent
{
    public List<MedalsType> Medals = new();
    public List<int> Pointer = new();
    public GameObject? Object;
    public GameObject? ColliderObject;
    public Transform? MedalsPos;
    public Quaternion RTL = Quaternion.Identity;
    public int NumberOfRows = 6;
    public int NumberOfColumn = 50;
    public float radif = 0.75f;
    public float ston = 1.2f;
    public float RowSpacing, ColumnSpacing;

    protected override void OnCloned() => Pointer = new List<int>();

    protected override void Start()
    {
        Pointer.Clear();
        for (int i = 0; i < Medals.Count; i++)
            for (int k = 0; k < Medals[i].Chance; k++) Pointer.Add(i);
        RTL = MedalsPos?.Rotation ?? Quaternion.Identity;
    }

    public void MakeTheMedals()
    {
        var s = State;
        if (s.CharacterMoves.IsDead || !s.WolfItem.WolfIsActive || MedalsPos == null || Pointer.Count == 0) return;
        RowSpacing = 0;
        ColumnSpacing = 0;
        var origin = MedalsPos.Position;
        var gold = Medals[0].Medal;
        var rng = Session.Random;
        for (int c = 0; c < NumberOfColumn; c++)
        {
            for (int r = 0; r < NumberOfRows; r++)
            {
                var kind = Medals[Pointer[rng.Range(0, Pointer.Count)]];
                // Gold only in the top two rows.
                if (r < NumberOfRows - 2)
                    while (kind.Medal == gold) kind = Medals[Pointer[rng.Range(0, Pointer.Count)]];
                Object = kind.Medal;
                if (Object != null) Instantiate(Object, new Vector3(origin.X + ColumnSpacing, origin.Y + RowSpacing, 0f), RTL);
                RowSpacing += radif;
            }
            RowSpacing = 0;
            ColumnSpacing += ston;
        }
        if (ColliderObject != null)
            Instantiate(ColliderObject, new Vector3(origin.X + ColumnSpacing + 5f, origin.Y, 0f), RTL);
    }

    public void MakeMedalDone() => State.MakeMedal.MedalIsMakingDone = true;
}
