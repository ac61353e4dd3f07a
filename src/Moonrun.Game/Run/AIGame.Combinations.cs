using System.Collections.Immutable;

namespace Moonrun.Game.Run;

// The three combination kinds of the director: one obstacle, two obstacles, or a barrier pair
// followed by up to three enemies. Positions are read from the spawn points at the moment of
// placement, so a spawn point moved at level 2 moves the patterns with it.
public partial class AIGame
{
    private bool CombinationHeld
    {
        get
        {
            var s = State;
            return !s.AliveAndRunning || s.WolfItem.WolfIsActive;
        }
    }

    /// <summary>Places a requested pick-up: the first kind before the second, at most one.</summary>
    private void PlacePickUp(float x0, float y0, float x1, float y1)
    {
        var d = State.AIGame;
        if (d.CanMakeItemShoes)
        {
            Place(d.Items[0], x0, y0);
            d.CanMakeItemShoes = false;
        }
        else if (d.CanMakeItemSpeaker)
        {
            Place(d.Items[1], x1, y1);
            d.CanMakeItemSpeaker = false;
        }
    }

    private bool PlacePickUp(float x, float y)
    {
        var d = State.AIGame;
        bool any = d.CanMakeItemShoes || d.CanMakeItemSpeaker;
        PlacePickUp(x, y, x, y);
        return any;
    }

    private void Cassette(int index, float x, float y)
    {
        if (CanMakeCasste) Place(CassteList[index], x, y);
    }

    // ---- single ------------------------------------------------------------------------------
    private enum SingleObstacle : byte { GroundBarrier, AirBarrier, GroundEnemy, AirEnemy }

    // One in eight a barrier of each kind, three in eight an enemy of each.
    private static readonly DrawTable<SingleObstacle> SingleDraw = new(0,
        (SingleObstacle.GroundBarrier, [0]),
        (SingleObstacle.AirBarrier, [1]),
        (SingleObstacle.GroundEnemy, [2, 4, 5]),
        (SingleObstacle.AirEnemy, [3, 6, 7]));

    public void SingleCombination()
    {
        if (CombinationHeld) return;
        Session.Log.Write("SingleCombination is Running!");
        switch (SingleDraw.Draw(Rng, out rand))
        {
            case SingleObstacle.GroundBarrier:
            {
                var g = SelectObject(BarrierList);
                Place(g, (DefaultPosition ? PDBarrier : PNBarrier).Position);
                Cassette(1, PDBarrierOnAir.Position.X + 7f, DefaultPosition ? 1.7f : 1.5f);
                break;
            }
            case SingleObstacle.AirBarrier:
            {
                var a = DefaultPosition ? PDBarrierOnAir : PNBarrierOnAir;
                Place(SelectObject(BarrierOnAirList), a.Position);
                var ap = a.Position;
                if (!ThisIsBarrierOnAir2) Cassette(1, ap.X, ap.Y + 1.2f);
                if (ThisIsBarrierOnAir2 && PlacePickUp(ap.X + 9.5f, 4.5f)) ThisIsBarrierOnAir2 = false;
                break;
            }
            case SingleObstacle.GroundEnemy:
                Place(SelectObject(EnemyList), PEnemy.Position);
                Cassette(1, PNBarrierOnAir.Position.X, PNBarrierOnAir.Position.Y + 0.75f);
                break;
            case SingleObstacle.AirEnemy:
                Place(SelectObject(EnemyOnAirList), PEnemyOnAir.Position);
                Cassette(1, PEnemyOnAir.Position.X + 2.65f, -0.6f);
                break;
        }
    }

    // ---- binary --------------------------------------------------------------------------------
    // The first obstacle, then a second draw (its own table for each first obstacle) for the second.
    private enum BinaryFirst : byte { GroundBarrier, AirBarrier, SecondAirBarrier, Enemy }

    private static readonly DrawTable<BinaryFirst> BinaryFirstDraw = new(0,
        (BinaryFirst.GroundBarrier, [0]),
        (BinaryFirst.AirBarrier, [1]),
        (BinaryFirst.SecondAirBarrier, [2]),
        (BinaryFirst.Enemy, [3, 4]));

    private enum AfterGroundBarrier : byte { SecondAirBarrierBeside, EnemyBefore, EnemyOnTop, AirEnemyBefore }

    private static readonly DrawTable<AfterGroundBarrier> AfterGroundBarrierDraw = new(1,
        (AfterGroundBarrier.SecondAirBarrierBeside, [1]),
        (AfterGroundBarrier.EnemyBefore, [2, 6]),
        (AfterGroundBarrier.EnemyOnTop, [3, 5]),
        (AfterGroundBarrier.AirEnemyBefore, [4, 7]));

    private enum AfterAirBarrier : byte { GroundBarrierBeside, EnemyUnder, EnemyBelow }

    private static readonly DrawTable<AfterAirBarrier> AfterAirBarrierDraw = new(0,
        (AfterAirBarrier.GroundBarrierBeside, [0]),
        (AfterAirBarrier.EnemyUnder, [1, 4]),
        (AfterAirBarrier.EnemyBelow, [2, 3]));

    private enum AfterSecondAirBarrier : byte { AirBarrierBeside, AirEnemyUnder, GroundEnemyBelow, EnemyBeside }

    private static readonly DrawTable<AfterSecondAirBarrier> AfterSecondAirBarrierDraw = new(0,
        (AfterSecondAirBarrier.AirBarrierBeside, [0]),
        (AfterSecondAirBarrier.AirEnemyUnder, [1, 6]),
        (AfterSecondAirBarrier.GroundEnemyBelow, [2, 4]),
        (AfterSecondAirBarrier.EnemyBeside, [3, 5]));

    private enum AfterEnemy : byte { GroundBarrier, AirBarrier }

    private static readonly DrawTable<AfterEnemy> AfterEnemyDraw = new(0,
        (AfterEnemy.GroundBarrier, [0]),
        (AfterEnemy.AirBarrier, [1]));

    public void BinaryCombination()
    {
        if (CombinationHeld) return;
        Session.Log.Write("BinaryCombination is Running!");
        float besX = PBesides.Position.X;
        var pdb = PDBarrier.Position;
        var pdboa = PDBarrierOnAir.Position;
        var pEnemy = PEnemy.Position;
        switch (BinaryFirstDraw.Draw(Rng))
        {
            case BinaryFirst.GroundBarrier:
                Place(SelectObject(BarrierList), pdb);
                switch (AfterGroundBarrierDraw.Draw(Rng))
                {
                    case AfterGroundBarrier.SecondAirBarrierBeside:
                        Place(BarrierOnAirList[1], besX, pdboa.Y);
                        Cassette(1, pdb.X, 0.35f);
                        Cassette(1, besX, PEnemyOnAir.Position.Y);
                        PlacePickUp(besX + 9.5f, 4.5f);
                        break;
                    case AfterGroundBarrier.EnemyBefore:
                        Place(SelectObject(Entries(EnemyList, 0, 1, 2), EnemyOnAirList), besX - 8.5f, pEnemy.Y);
                        Cassette(1, besX - 8.5f, 1f);
                        break;
                    case AfterGroundBarrier.EnemyOnTop:
                        Place(SelectObject(EnemyList, EnemyOnAirList), pdb.X, -0.2f);
                        Cassette(4, pdb.X, 0.15f);
                        break;
                    case AfterGroundBarrier.AirEnemyBefore:
                        Place(SelectObject(EnemyOnAirList), besX - 8.5f, 0f);
                        break;
                }
                break;
            case BinaryFirst.AirBarrier:
                Place(SelectObject(Entries(BarrierOnAirList, 0, 2, 3)), pdboa);
                switch (AfterAirBarrierDraw.Draw(Rng))
                {
                    case AfterAirBarrier.GroundBarrierBeside:
                        Place(SelectObject(Entries(BarrierList, 0, 1, 2)), besX, pdb.Y);
                        Cassette(1, pdboa.X, 2f);
                        Cassette(2, pdboa.X, -2f);
                        break;
                    case AfterAirBarrier.EnemyUnder:
                        Place(SelectObject(EnemyList, EnemyOnAirList), pdboa.X, 1f);
                        Cassette(4, pdboa.X, 1.7f);
                        Cassette(2, pdboa.X, -2f);
                        PlacePickUp(pdboa.X + 3f, -0.75f);
                        break;
                    case AfterAirBarrier.EnemyBelow:
                        Place(SelectObject(EnemyList, EnemyOnAirList), pdboa.X, -2.9f);
                        Cassette(1, pdboa.X, 2f);
                        Cassette(3, pdboa.X + 4.1f, -2f);
                        break;
                }
                break;
            case BinaryFirst.SecondAirBarrier:
                Place(BarrierOnAirList[1], pdboa);
                switch (AfterSecondAirBarrierDraw.Draw(Rng))
                {
                    case AfterSecondAirBarrier.AirBarrierBeside:
                        Place(SelectObject(Entries(BarrierOnAirList, 0, 2, 3)), besX, pdb.Y);
                        Cassette(3, besX, pdb.Y + 1.3f);
                        break;
                    case AfterSecondAirBarrier.AirEnemyUnder:
                        Place(SelectObject(EnemyOnAirList), pdboa.X, pEnemy.Y);
                        break;
                    case AfterSecondAirBarrier.GroundEnemyBelow:
                        Place(SelectObject(EnemyList), pdboa.X, -2.9f);
                        break;
                    case AfterSecondAirBarrier.EnemyBeside:
                        Place(SelectObject(EnemyList, EnemyOnAirList), besX, pEnemy.Y);
                        Cassette(5, pdboa.X - 3f, -2f);
                        Cassette(5, pdboa.X + 3f, -2f);
                        break;
                }
                break;
            case BinaryFirst.Enemy:
                Place(SelectObject(EnemyList, EnemyOnAirList), pEnemy);
                if (AfterEnemyDraw.Draw(Rng) == AfterEnemy.GroundBarrier)
                {
                    Place(SelectObject(BarrierList), besX - 7f, pdb.Y);
                    Cassette(3, besX - 7f, 0.5f);
                }
                else
                {
                    Place(SelectObject(BarrierOnAirList), besX - 7f, pdb.Y);
                    Cassette(3, besX - 7f, -2.2f);
                }
                break;
        }
    }

    private static List<GameObject> Entries(List<GameObject> list, params int[] indices)
    {
        var picked = new List<GameObject>(indices.Length);
        foreach (var i in indices) picked.Add(list[i]);
        return picked;
    }

    // ---- the barrier pair shared by the ternary patterns -----------------------------------------
    /// <summary>Places a ground barrier and an air barrier side by side; returns which layout (1..5).</summary>
    public int ChoseState()
    {
        int layout = (DefaultPosition ? DefaultPairs : OtherPairs).Draw(Rng);
        float besX = PBesides.Position.X;
        var g = SelectObject(BarrierList);
        switch (layout)
        {
            case 1:
                Place(g, PDBarrier.Position);
                Place(SelectObject(BarrierOnAirList), besX, PDBarrierOnAir.Position.Y);
                break;
            case 2:
                Place(g, besX, PDBarrier.Position.Y);
                Place(SelectObject(BarrierOnAirList), PDBarrierOnAir.Position);
                break;
            case 3:
                Place(g, PNBarrier.Position);
                Place(SelectObject(BarrierOnAirList), besX, PDBarrierOnAir.Position.Y);
                break;
            case 4:
                Place(g, PNBarrier.Position);
                Place(SelectObject(BarrierOnAirList), besX, PNBarrierOnAir.Position.Y);
                break;
            default:
                Place(g, PDBarrier.Position);
                Place(SelectObject(BarrierOnAirList), besX, PNBarrierOnAir.Position.Y);
                break;
        }
        return layout;
    }

    // The pair's layouts 1 and 2 use the default points, 3 to 5 the others.
    private static readonly DrawTable<int> DefaultPairs = new(0, (1, [0]), (2, [1]));
    private static readonly DrawTable<int> OtherPairs = new(2, (3, [2]), (4, [3]), (5, [4]));

    // ---- ternary -------------------------------------------------------------------------------
    public void TernaryCombination()
    {
        if (CombinationHeld) return;
        Session.Log.Write("TernaryCombination is Running!");
        int layout = ChoseState();
        RandomSelect = Rng.Range(0, DefineRange);
        var row = TernaryPatterns[(layout - 1) * 6 + RandomSelect];
        foreach (var at in row.Enemies)
        {
            var template = SelectObject(EnemyList, EnemyOnAirList);
            Place(template, Resolve(at));
        }
        if (CanMakeCasste)
            foreach (var c in row.Cassettes)
                if (!c.Dagger || !ThisIsBarrierOnAir2) Place(CassteList[c.Index], Resolve(c.At));
        if (row.PickUp is { } p && (!row.PickUpDagger || !ThisIsBarrierOnAir2))
        {
            var p0 = Resolve(p.First);
            var p1 = Resolve(p.Second);
            PlacePickUp(p0.X, p0.Y, p1.X, p1.Y);
        }
    }

    private System.Numerics.Vector3 Resolve(At at)
    {
        float x = Point(at.XRef).X + at.Dx;
        float y = at.YRef == Pt.Const ? at.Y : Point(at.YRef).Y + at.Y;
        return new System.Numerics.Vector3(x, y, 0f);
    }

    private System.Numerics.Vector3 Point(Pt p) => p switch
    {
        Pt.PDBarrier => PDBarrier.Position,
        Pt.PBesides => PBesides.Position,
        Pt.PEnemy => PEnemy.Position,
        Pt.PDBarrierOnAir => PDBarrierOnAir.Position,
        Pt.PNBarrierOnAir => PNBarrierOnAir.Position,
        _ => default,
    };

    private enum Pt : byte { Const, PDBarrier, PBesides, PEnemy, PDBarrierOnAir, PNBarrierOnAir }

    /// <summary>A position: x from a spawn point plus an offset; y constant or from a spawn point plus an offset.</summary>
    private readonly record struct At(Pt XRef, float Dx, Pt YRef, float Y);
    private readonly record struct Cas(int Index, At At, bool Dagger);
    private readonly record struct PickUpAt(At First, At Second);
    private sealed record Row(ImmutableArray<At> Enemies, ImmutableArray<Cas> Cassettes, PickUpAt? PickUp = null, bool PickUpDagger = false);

    private static At A(Pt x, float dx, float y) => new(x, dx, Pt.Const, y);
    private static At A(Pt x, float dx, Pt y, float dy) => new(x, dx, y, dy);
    private static Cas C(int index, At at) => new(index, at, false);
    /// <summary>A cassette left out while the second air barrier's flag is up.</summary>
    private static Cas Cd(int index, At at) => new(index, at, true);
    private static ImmutableArray<At> E(params At[] at) => ImmutableArray.Create(at);
    private static ImmutableArray<Cas> K(params Cas[] c) => ImmutableArray.Create(c);

    private const Pt DB = Pt.PDBarrier, BS = Pt.PBesides, EN = Pt.PEnemy, DA = Pt.PDBarrierOnAir, NA = Pt.PNBarrierOnAir;

    private static readonly PickUpAt S1PickUp = new(A(BS, 3.75f, DA, 0f), A(BS, 3.75f, DA, 0.35f));

    // Row (layout S, pattern p) is at index (S - 1) * 6 + p.
    private static readonly ImmutableArray<Row> TernaryPatterns = ImmutableArray.Create(
        // S = 1
        new Row(E(A(DB, 0, -0.2f)), K(C(4, A(DB, 0, 0.2f)), Cd(2, A(BS, 0, -1.85f)))),
        new Row(E(A(BS, 0, EN, 0)), K(C(5, A(DB, 0, 0.5f)), C(1, A(BS, 3.75f, -2.4f)))),
        new Row(E(A(DB, 0, -0.2f), A(BS, 0, EN, 0)), K(Cd(3, A(BS, 4f, -2.2f)), Cd(1, A(BS, 0, 2f))), S1PickUp, true),
        new Row(E(A(DB, 0, -0.2f), A(BS, 0, EN, 0), A(BS, 0, DA, 0.6f)), K(C(3, A(BS, 3.45f, -2.2f))), S1PickUp, true),
        new Row(E(A(DB, 0, -0.2f), A(BS, 0, DA, 0.6f)), K(C(4, A(BS, 0, 1.5f)), C(1, A(BS, 0, -2.2f)))),
        new Row(E(A(BS, 0, DA, 0.6f), A(BS, 0, EN, 0)), K(C(3, A(BS, 3.45f, -2.2f)), C(5, A(DB, 0, 0.45f))),
            new PickUpAt(A(BS, 3.2f, 1.45f), A(BS, 3.2f, 1.45f))),
        // S = 2
        new Row(E(A(DA, 0, EN, 0)), K(C(1, A(DB, 3.75f, -2.4f)), C(5, A(BS, 0, 0.5f)))),
        new Row(E(A(BS, 0, -0.2f)), K(C(4, A(BS, 0, 0.2f)), C(1, A(DA, 0, -2.2f)))),
        new Row(E(A(DA, 0, EN, 0), A(BS, 0, -0.2f)), K(Cd(1, A(DA, 0, 2f)), C(3, A(DA, 4f, -2.2f)))),
        new Row(E(A(DA, 0, EN, 0), A(DA, 0, DA, 0.6f), A(BS, 0, -0.2f)), K(C(3, A(DA, 3.45f, -2.2f)))),
        new Row(E(A(DA, 0, EN, 0), A(DA, 0, DA, 0.6f)), K(C(3, A(DB, 3.45f, -2.2f)), C(5, A(BS, 0, 0.45f)))),
        new Row(E(A(BS, 0, -0.2f), A(DA, 0, 1f)), K(C(4, A(BS, 0, 0.2f)), C(1, A(DA, 3.45f, -0.45f)))),
        // S = 3
        new Row(E(A(DB, 0, -1.2f)), K(C(4, A(DB, 0, -1f)), Cd(2, A(BS, 0, -1.85f)))),
        new Row(E(A(BS, 0, EN, 0)), K(C(5, A(DB, 0, -0.5f)), C(1, A(BS, 3.75f, -2.4f)))),
        new Row(E(A(DB, 0, -1.2f), A(BS, 0, EN, 0)), K(Cd(3, A(BS, 4f, -1.2f)), Cd(1, A(BS, 0, 2f)))),
        new Row(E(A(DB, 0, -1.2f), A(BS, 0, EN, 0), A(BS, 0, DA, 0.6f)), K(C(3, A(BS, 3.45f, -1.2f)))),
        new Row(E(A(DB, 0, -1.2f), A(BS, 0, DA, 0.6f)), K(C(4, A(BS, 0, 1.5f)), C(1, A(BS, 0, -2.2f)))),
        new Row(E(A(BS, 0, DA, 0.6f), A(BS, 0, EN, 0)), K(C(3, A(BS, 3.45f, -2.2f)), C(5, A(DB, 0, -0.55f)))),
        // S = 4
        new Row(E(A(DB, 0, -1.2f)), K(C(4, A(DB, 0, -1f)), Cd(2, A(BS, 0, -2.5f)))),
        new Row(E(A(BS, 0, EN, 0)), K(C(5, A(DB, 0, -0.5f)), C(1, A(BS, 3.75f, -2.2f)))),
        new Row(E(A(DB, 0, -1.2f), A(BS, 0, EN, 0)), K(Cd(3, A(BS, 4f, -1.2f)), Cd(1, A(BS, 0, 2.2f)))),
        new Row(E(A(DB, 0, -1.2f), A(BS, 0, EN, 0), A(BS, 0, NA, 0.6f)), K(C(3, A(BS, 3.45f, -2.2f)))),
        new Row(E(A(DB, 0, -1.2f), A(BS, 0, NA, 0.6f)), K(C(4, A(BS, 0, 0.75f)), C(1, A(BS, 0, -2.2f)))),
        new Row(E(A(BS, 0, NA, 0.6f), A(BS, 0, EN, 0)), K(C(3, A(BS, 3.45f, -2.2f)), C(5, A(DB, 0, -0.55f)))),
        // S = 5
        new Row(E(A(DB, 0, -0.2f)), K(C(4, A(DB, 0, 0.2f)), Cd(2, A(BS, 0, -1.85f)))),
        new Row(E(A(BS, 0, EN, 0)), K(C(5, A(DB, 0, 0.5f)), C(1, A(BS, 3.75f, -2.4f)))),
        new Row(E(A(DB, 0, -0.2f), A(BS, 0, EN, 0)), K(Cd(3, A(BS, 4f, -2.2f)), Cd(1, A(BS, 0, 2f)))),
        new Row(E(A(DB, 0, -0.2f), A(BS, 0, EN, 0), A(BS, 0, NA, 0.6f)), K(C(3, A(BS, 3.45f, -2.2f)))),
        new Row(E(A(DB, 0, -0.2f), A(BS, 0, NA, 0.6f)), K(C(4, A(BS, 0, 1f)), C(1, A(BS, 0, -2.2f)))),
        new Row(E(A(BS, 0, NA, 0.6f), A(BS, 0, EN, 0)), K(C(3, A(BS, 3.45f, -2.2f)), C(5, A(DB, 0, 0.45f)))));
}
