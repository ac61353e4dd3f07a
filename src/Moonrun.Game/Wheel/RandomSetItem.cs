using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Wheel;

/// <summary>
/// The wheel's prizes: the draw table built from the weights, the layout of the prize kinds
/// over the slices (shuffled at every load), and the granting of a slice's prize.
/// </summary>
public class RandomSetItem : GameComponent
{
    public const string Gem = "Gem", Wolf = "Wolf", Cassette = "Cassette", Heart = "Heart", Boost = "Boost", Magnet = "Magnet";

    /// <summary>The prize kinds in configured order.</summary>
    public WheelObjects[] Objects = NewObjects(12);
    public List<WheelObjects> TempObjects = new();
    /// <summary>The prize kind shown on each slice, by slice index.</summary>
    public List<WheelObjects> TempObject2 = new();
    public SpriteRenderer[] Slices = Array.Empty<SpriteRenderer>();
    public List<Text> Texts = new();
    /// <summary>The draw table: configured index i appears as many times as the weight of kind i.</summary>
    public List<int> EshareGarAdadha = new();
    public int MaxChance;
    public int IndexThisObject;
    public SaveScores? SaveScores;

    // Kept from creation: a spin settled while the scene unloads still grants through us after
    // our object has left the scene.
    private Session? session;

    public static WheelObjects[] NewObjects(int count)
    {
        var a = new WheelObjects[count];
        for (int i = 0; i < a.Length; i++) a[i] = new WheelObjects();
        return a;
    }

    protected override void OnCloned()
    {
        TempObjects = new List<WheelObjects>();
        TempObject2 = new List<WheelObjects>();
        EshareGarAdadha = new List<int>();
        Texts = new List<Text>(Texts);
    }

    protected override void Awake()
    {
        session = Session;
        _ = State;
        SaveScores ??= Require<SaveScores>();
        EshareGarAdadha.Clear();
        MaxChance = 0;
        for (int i = 0; i < Objects.Length; i++)
        {
            // A negative weight counts as none rather than shrinking the table under the others.
            int weight = Math.Max(0, Objects[i]?.Values ?? 0);
            MaxChance += weight;
            for (int k = 0; k < weight; k++) EshareGarAdadha.Add(i);
        }
        SetPicture();
    }

    protected override void Start() => Session.Application.ReleaseUnusedAssets();

    /// <summary>Deals the prize kinds over the slices in a random order.</summary>
    public void SetPicture()
    {
        var random = (session ?? Session).Random;
        TempObjects.Clear();
        TempObjects.AddRange(Objects);
        TempObject2.Clear();
        if (Slices.Length != Objects.Length) return; // the slices keep the pictures the scene gave them
        for (int k = 0; k < Slices.Length; k++)
        {
            IndexThisObject = random.Range(0, TempObjects.Count);
            var prize = TempObjects[IndexThisObject];
            TempObject2.Add(prize);
            var sprite = prize.Prize?.GetComponent<SpriteRenderer>()?.SpriteName;
            if (Slices[k] != null && sprite != null) Slices[k].SpriteName = sprite;
            if (k < Texts.Count && Texts[k] != null) Texts[k].Value = NumberText.Of(prize.NumbersText);
            TempObjects.RemoveAt(IndexThisObject);
        }
    }

    /// <summary>True when a spin can draw anything at all.</summary>
    public bool CanDraw => MaxChance > 0 && EshareGarAdadha.Count == MaxChance;

    /// <summary>
    /// The slice a draw from the table lands on. The weight belongs to the prize kind, so the wheel
    /// stops wherever the shuffle put that kind: a rare prize stays rare whichever slice it is on.
    /// Without a layout (slice and kind counts differ) the configured index is the slice.
    /// </summary>
    public int SliceOfDraw(int draw)
    {
        int kind = EshareGarAdadha[draw];
        if (TempObject2.Count == 0) return kind;
        int slice = TempObject2.IndexOf(Objects[kind]);
        return slice >= 0 ? slice : kind;
    }

    /// <summary>The prize kind shown on a slice; null before a layout or outside the wheel.</summary>
    public WheelObjects? PrizeOn(int slice) => (uint)slice < (uint)TempObject2.Count ? TempObject2[slice] : null;

    /// <summary>Grants the prize shown on a slice.</summary>
    public void WinThis(int itemNumber)
    {
        var prize = PrizeOn(itemNumber);
        if (prize == null) return;
        AddPrize(prize.Prize?.Name ?? "", prize.NumbersText);
    }

    private void AddPrize(string Name, int Number)
    {
        var s = session ?? Session;
        var p = GameState.Of(s).SaveScores;
        GameState.Of(s).Achievements.Add(s, Stat.WheelSpins, 1); // every spin ends in one prize
        if (Name == Gem)
        {
            p.GemNum += Number;
            p.GemUploaded = 1;
            s.Settings.SetInt("GemUploaded", 1);
            SaveScores.SavedScore(s, SaveScores.Upload, SaveStutus.Gem);
        }
        else
        {
            switch (Name)
            {
                case Wolf: p.WolfNum += Number; break;
                case Cassette: p.CassetteNum += Number; break;
                case Heart: p.HeartNum += Number; break;
                case Boost: p.BoostNum += Number; break;
                case Magnet: p.MagnetNum += Number; break;
            }
            SaveScores.SavedScore(s, SaveScores.Upload, SaveStutus.Data);
        }
        s.Settings.Flush();
    }
}
