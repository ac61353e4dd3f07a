using System.Numerics;

namespace Moonrun.Game.Run;

/// <summary>
/// The obstacle director of a run scene. It works in steps: each step chooses the next
/// combination kind from the recent history, schedules the previous and the new combination
/// (and cassette decorations between them) on timers, and schedules the next step.
/// The combinations themselves are in AIGame.Combinations.cs.
/// </summary>
public partial class AIGame : GameComponent
{
    public const string Single = "SingleCombination";
    public const string Binary = "BinaryCombination";
    public const string Ternary = "TernaryCombination";

    // ---- scene values and state, in the order the director declares them ----
    public int NumberOFScoreForChangeLevel = 100;
    public int NumberOfLastObjectsForCheck = 3;
    public bool DefaultPosition;
    public bool CanMakeCasste = true;
    public List<GameObject> CassteList = new();
    public List<GameObject> CassteLineList = new();
    public List<GameObject> CassteDazevaList = new();
    public GameObject? ItemShoes;
    public GameObject? ItemSpeaker;
    public Transform PDBarrier = null!;
    public Transform PNBarrier = null!;
    public Transform PDBarrierOnAir = null!;
    public Transform PNBarrierOnAir = null!;
    public Transform PEnemy = null!;
    public Transform PEnemyOnAir = null!;
    public Transform PBesides = null!;
    public Quaternion _Rotation = Quaternion.Identity;
    public List<GameObject> BarrierList = new();
    public List<GameObject> BarrierOnAirList = new();
    public List<GameObject> EnemyList = new();
    public List<GameObject> EnemyOnAirList = new();
    public int RandomSelect;
    public int DefineRange;
    public List<GameObject> TempListTwo = new();
    public List<GameObject> TempListThree = new();
    public int DazevaCounter;
    public string LastCombine = "";
    public bool ThisIsBarrierOnAir2;
    public int rand;
    public GameObject? Level1Object;
    public GameObject? Level2Object;
    public Animator? Level2ObjectAnimator;
    public AudioSource? LevelUP;
    public CharacterMoves? CharacterMoves;
    public bool tmp = true, tmp1 = true, tmp2 = true;
    public string AIControllerText = "";
    /// <summary>True once this scene has switched to level 2 (the flag alone says the switch is due).</summary>
    public bool LevelIsSet;

    private IRandom Rng => Session.Random;

    protected override void OnCloned()
    {
        TempListTwo = new List<GameObject>();
        TempListThree = new List<GameObject>();
    }

    protected override void Awake()
    {
        RequireKnownKinds();
        _Rotation = PDBarrier.Rotation;
        TempListTwo.Clear();
        CharacterMoves ??= Require<CharacterMoves>();
        var items = new List<GameObject>(2);
        if (ItemShoes != null) items.Add(ItemShoes);
        if (ItemSpeaker != null) items.Add(ItemSpeaker);
        State.AIGame.Items = items;
    }

    /// <summary>Everything placed must be a kind the hazard table knows, or the run would meet it blind.</summary>
    private void RequireKnownKinds()
    {
        foreach (var list in (List<GameObject>[])[BarrierList, BarrierOnAirList, EnemyList, EnemyOnAirList, CassteList, CassteLineList, CassteDazevaList])
            foreach (var template in list) HazardKinds.RequireKnown(template, nameof(AIGame));
        if (ItemShoes != null) HazardKinds.RequireKnown(ItemShoes, nameof(AIGame));
        if (ItemSpeaker != null) HazardKinds.RequireKnown(ItemSpeaker, nameof(AIGame));
    }

    protected override void Start()
    {
        Session.Application.AddLowMemoryHandler(OnLowMemory);
        Session.Application.ReleaseUnusedAssets();
    }

    protected override void OnDestroy() => Session.Application.RemoveLowMemoryHandler(OnLowMemory);

    public void OnLowMemory() => Session.Application.ReleaseUnusedAssets();

    protected override void Update()
    {
        var s = State;
        if (s.CharacterMoves.IsDead) CancelInvoke();

        if (NumberOFScoreForChangeLevel < s.HUDScores.ScoreCounter && !s.AIGame.Level2 &&
            !s.WolfItem.WolfIsActive && !s.WolfItem.WolfIsTransfer)
        {
            s.AIGame.Level2 = true;
            Invoke(nameof(SetLevel), 2f);
        }

        if (s.SaveScores.TutorialIsShown == 0)
        {
            int page = s.TutorialScript.PageCounter;
            if (page == 3 && tmp)
            {
                Place(SelectObject(EnemyList), PEnemy.Position);
                tmp = false;
            }
            if (page == 5 && tmp1)
            {
                Invoke(nameof(MakeObjectForTutorialMagnet), 2.5f);
                tmp1 = false;
            }
            if (page == 6 && tmp2)
            {
                Invoke(nameof(MakeObjectForTutorialBoost), 2.5f);
                tmp2 = false;
            }
        }
    }

    // ---- the step loop ------------------------------------------------------------------------
    /// <summary>One director step; it schedules the next one itself.</summary>
    public void AI()
    {
        if (State.CharacterMoves.IsDead) return;
        // A death cancels a pending switch while the level flag stays set: the revive resumes it.
        if (State.AIGame.Level2 && !LevelIsSet && !IsInvoking(nameof(SetLevel))) Invoke(nameof(SetLevel), 2f);
        if (LastCombine.Length == 0) LastCombine = Single;
        string next = SelectCombination();
        float delay = Timing(LastCombine, next);
        Invoke(nameof(AI), delay);
        // Deliberately accumulates: every step adds one more redraw until the timers are cancelled at death.
        InvokeRepeating(nameof(ChangeRandomPosition), 0.5f, 0.75f);
    }

    // The next kind, by the letters of the history: S single, B binary, T ternary.
    private static readonly DrawTable<char> FirstKinds = new(0, ('S', [0, 3, 5]), ('B', [1]), ('T', [2, 4]));
    private static readonly DrawTable<char> AfterTwoSingles = new(0, ('B', [0]), ('T', [1]));
    private static readonly DrawTable<char> AfterSingleAndTernary = new(0, ('S', [0]), ('B', [1]));
    private static readonly DrawTable<char> AfterAnyOtherPair = new(0, ('S', [0]), ('B', [1]), ('T', [2]));

    /// <summary>Chooses the next combination kind from the last two kinds and records it.</summary>
    public string SelectCombination()
    {
        string h = AIControllerText;
        char kind;
        if (h.Length <= 2) kind = FirstKinds.Draw(Rng);
        else
        {
            h = History.Of(h.AsSpan(1));
            kind = h switch
            {
                "SS" => AfterTwoSingles.Draw(Rng),  // never a third single
                "TT" => 'B',                        // never a third ternary
                "ST" or "TS" => AfterSingleAndTernary.Draw(Rng),
                _ => AfterAnyOtherPair.Draw(Rng),   // SB, BS, BT, TB, BB
            };
        }
        AIControllerText = History.Append(h, kind);
        return kind switch { 'S' => Single, 'B' => Binary, _ => Ternary };
    }

    private enum CassetteLines : byte { Two, One }

    // Two singles without a group between them: a line before and after the second, or the two close with one line after.
    private static readonly DrawTable<CassetteLines> SingleAfterSingle = new(0, (CassetteLines.Two, [0]), (CassetteLines.One, [1]));

    /// <summary>Schedules the previous kind, the new kind and the cassettes between them; returns the delay to the next step.</summary>
    public float Timing(string SC1, string SC2)
    {
        var s = State;
        if (s.CharacterMoves.IsDead) return 0f;
        float next;
        if (SC1 == Single && SC2 == Single)
        {
            if (s.AIGame.CanMakeCassteDazeva)
            {
                s.AIGame.CanMakeCassteDazeva = false;
                Invoke(SC1, 0f); Invoke(nameof(CreateCassteDazeva), 1.5f); Invoke(SC2, 3f); Invoke(nameof(CreateCassteLineList), 4.5f);
                next = 6f;
            }
            else if (SingleAfterSingle.Draw(Rng) == CassetteLines.Two)
            {
                Invoke(SC1, 0f); Invoke(nameof(CreateCassteLineList), 1.5f); Invoke(SC2, 3f); Invoke(nameof(CreateCassteLineList), 4.5f);
                next = 6f;
            }
            else
            {
                Invoke(SC1, 0f); Invoke(SC2, 1.75f); Invoke(nameof(CreateCassteLineList), 3.5f);
                next = 5.25f;
            }
        }
        else if (SC1 == Single && SC2 == Binary)
        {
            if (s.AIGame.CanMakeCassteDazeva)
            {
                s.AIGame.CanMakeCassteDazeva = false;
                Invoke(SC1, 0f); Invoke(nameof(CreateCassteDazeva), 2f); Invoke(SC2, 4f);
            }
            else
            {
                Invoke(SC1, 0f); Invoke(nameof(CreateCassteLineList), 1.75f); Invoke(SC2, 3.5f);
            }
            next = 7f;
        }
        else if (SC1 == Single) // single then ternary
        {
            if (s.AIGame.CanMakeCassteDazeva)
            {
                s.AIGame.CanMakeCassteDazeva = false;
                Invoke(SC1, 0f); Invoke(nameof(CreateCassteDazeva), 1.75f); Invoke(SC2, 3.5f);
            }
            else
            {
                Invoke(SC1, 0f); Invoke(nameof(CreateCassteLineList), 1.75f); Invoke(SC2, 3.5f);
            }
            next = 7f;
        }
        else
        {
            Invoke(SC1, 0f); Invoke(SC2, 3.5f);
            next = 7f;
        }
        LastCombine = SC2;
        return next;
    }

    // ---- the repeat-avoiding picker -------------------------------------------------------------
    /// <summary>True when <paramref name="CheckThis"/> is among the recent picks; otherwise records it.</summary>
    public bool ExaminePreviousObjects(GameObject CheckThis)
    {
        if (TempListTwo.Contains(CheckThis)) return true;
        if (TempListTwo.Count == NumberOfLastObjectsForCheck) TempListTwo.RemoveAt(0);
        TempListTwo.Add(CheckThis);
        return false;
    }

    public GameObject SelectObject(List<GameObject> SelectedList)
    {
        GameObject chosen;
        if (SelectedList.Count > 1)
            chosen = PickAvoidingRepeats(SelectedList);
        else if (SelectedList.Count == 1)
            chosen = SelectedList[0]; // a single entry needs no draw and never enters the history
        else
            throw new InvalidOperationException($"{GameObject.Name}: a template list of the director is empty.");
        if (IsSecondAirBarrier(chosen))
        {
            ThisIsBarrierOnAir2 = true;
            DefineRange = 3;
        }
        else DefineRange = 6;
        return chosen;
    }

    public GameObject SelectObject(List<GameObject> SelectedList, List<GameObject> SelectedList2)
    {
        TempListThree.Clear();
        TempListThree.AddRange(SelectedList);
        TempListThree.AddRange(SelectedList2);
        var chosen = PickAvoidingRepeats(TempListThree);
        if (IsSecondAirBarrier(chosen)) ThisIsBarrierOnAir2 = true;
        return chosen;
    }

    /// <summary>
    /// Draws until an entry is not among the recent picks. When every entry is recent there is
    /// nothing to find, so the least recently picked entry is taken instead of drawing forever.
    /// </summary>
    private GameObject PickAvoidingRepeats(List<GameObject> list)
    {
        bool anyFresh = false;
        foreach (var t in list)
            if (!TempListTwo.Contains(t)) { anyFresh = true; break; }
        if (!anyFresh)
        {
            foreach (var recent in TempListTwo)
                if (list.Contains(recent))
                {
                    TempListTwo.Remove(recent);
                    TempListTwo.Add(recent);
                    return recent;
                }
        }
        var chosen = list[Rng.Range(0, list.Count)];
        while (ExaminePreviousObjects(chosen)) chosen = list[Rng.Range(0, list.Count)];
        return chosen;
    }

    private bool IsSecondAirBarrier(GameObject t) => BarrierOnAirList.Count > 1 && t.Name == BarrierOnAirList[1].Name;

    // Two in three the default spawn points.
    private static readonly DrawTable<bool> DefaultPositionDraw = new(0, (true, [0, 2]), (false, [1]));

    public void ChangeRandomPosition() => DefaultPosition = DefaultPositionDraw.Draw(Rng);

    // ---- placements ----------------------------------------------------------------------------------
    private GameObject Place(GameObject template, Vector3 position) => Scene.Instantiate(template, position, _Rotation);

    private GameObject Place(GameObject template, float x, float y) => Place(template, new Vector3(x, y, 0f));

    private bool PlacementsHeld
    {
        get
        {
            var s = State;
            return !s.AliveAndRunning || s.WolfItem.WolfIsActive;
        }
    }

    public void CreateCassteLineList()
    {
        if (PlacementsHeld) return;
        Place(CassteLineList[Rng.Range(0, CassteLineList.Count)], PDBarrier.Position.X, -2f);
    }

    public void CreateCassteDazeva()
    {
        if (PlacementsHeld) return;
        if (DazevaCounter == CassteDazevaList.Count) DazevaCounter = 0;
        Place(CassteDazevaList[DazevaCounter], PDBarrier.Position.X, -2.85f);
        DazevaCounter++;
    }

    /// <summary>Level 2: new scenery, faster world, a harder bonus.</summary>
    public void SetLevel()
    {
        var s = State;
        if (LevelIsSet) return;
        LevelIsSet = true;
        LevelUP?.Play();
        var p = PBesides.Position;
        PBesides.Position = new Vector3(p.X + 2f, p.Y, 0f);
        Level1Object?.Hide();
        Level2Object?.Show();
        Level2ObjectAnimator?.SetBool("Level2", true);
        s.GunJob.EnemyCountForBonus = 25;
        s.MoveObject.SpeedMove += 0.55f;
        if (CharacterMoves?.DazevaAnimator is { } anim) anim.Speed += 0.08f;
    }

    public void MakeObjectForTutorialMagnet() => MakeTutorialAirBarrier(CassteList[3], CassteLineList[1]);

    public void MakeObjectForTutorialBoost() => MakeTutorialAirBarrier(CassteList[0], CassteLineList[2]);

    private void MakeTutorialAirBarrier(GameObject cassettes, GameObject line)
    {
        var choices = new List<GameObject> { BarrierOnAirList[0], BarrierOnAirList[2], BarrierOnAirList[3] };
        Place(SelectObject(choices), PDBarrierOnAir.Position);
        if (CanMakeCasste)
        {
            Place(cassettes, PDBarrierOnAir.Position.X, 1.5f);
            Place(line, PBesides.Position.X, -2.5f);
        }
    }
}

/// <summary>
/// The director's history strings ("", "S" … "TTB"), made once, so that a step allocates nothing:
/// the history is at most three letters of S, B and T.
/// </summary>
internal static class History
{
    private static readonly string[] All = Build();

    private static string[] Build()
    {
        var list = new List<string> { "" };
        for (int start = 0; start < list.Count && list[start].Length < 3; start++)
            foreach (var c in "SBT") list.Add(list[start] + c);
        return list.ToArray();
    }

    public static string Of(ReadOnlySpan<char> text)
    {
        foreach (var h in All)
            if (text.SequenceEqual(h)) return h;
        return text.ToString();
    }

    public static string Append(string h, char kind)
    {
        Span<char> buffer = stackalloc char[4];
        if (h.Length > 3) return h + kind;
        h.AsSpan().CopyTo(buffer);
        buffer[h.Length] = kind;
        return Of(buffer[..(h.Length + 1)]);
    }
}
