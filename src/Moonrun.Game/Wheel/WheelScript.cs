using System.Collections;
using System.Numerics;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Wheel;

/// <summary>
/// The wheel itself: the free spin once a day, paid spins for gems, and the spin, whole turns
/// on easing curve 0 that come to rest on the drawn slice. Sits on the object that turns.
/// </summary>
public class WheelScript : GameComponent
{
    public const int SpinPrice = 35;
    public const string IsWin = "IsWin";

    public RandomSetItem? RandomSetItem;
    public SaveScores? SaveScores;
    public List<AnimationCurve> animationCurves = new();
    public bool spinning;
    public float anglePerItem;
    public float randomTime;
    public int itemNumber;
    public float maxAngle;
    public GameObject? SpinBTN, RetryBTN;
    public GameObject? NotEnouphPanel, RetryAskPanel;
    public AudioSource? StartRotateSound, WinSound;
    public GameObject? TimerBox;
    public Text? Timemone;
    public ParticleEffect? BackOfWheel, WinnerSnow, WinnerItem;
    public Animator[] SectionsList = Array.Empty<Animator>();

    /// <summary>Wins since the scene loaded; screens that show the prize watch it change.</summary>
    public int WinCount;

    // A spin whose result is drawn but not yet granted, and a paid spin waiting for its half
    // second: both are settled if the scene goes away first, so nothing paid for is lost.
    private bool awaitingGrant;
    private bool paidSpinPending;
    private readonly CountDownText countDown = new();
    private Session? session;

    protected override void OnCloned() => SectionsList = (Animator[])SectionsList.Clone();

    protected override void Awake()
    {
        session = Session;
        _ = State;
    }

    protected override void Start()
    {
        RandomSetItem ??= Require<RandomSetItem>();
        SaveScores ??= Require<SaveScores>();
        spinning = false;
        anglePerItem = 30f;
    }

    /// <summary>True while the day's free spin is used up (the paid spin is offered instead).</summary>
    public bool FreeSpinUsed => State.SaveScores.TodayIsSpined == 1;

    /// <summary>A spin is turning or a paid one is about to start.</summary>
    public bool Busy => spinning || paidSpinPending;

    protected override void Update()
    {
        var p = State.SaveScores;
        if (WheelTiming.Waiting(Session))
        {
            Timemone?.GameObject.Show();
            SpinBTN?.Hide();
            RetryBTN?.Show();
            if (Timemone != null) Timemone.Value = countDown.Of(WheelTiming.TimeLeft(p, Session.Clock.Now));
            TimerBox?.Show();
        }
        else
        {
            TimerBox?.Hide();
            Timemone?.GameObject.Hide();
            SpinBTN?.Show();
            RetryBTN?.Hide();
        }
    }

    // ---- spins ---------------------------------------------------------------------------------

    /// <summary>Spins the wheel (the free-spin button; the paid spin after its payment).</summary>
    public void RotateTheWheel()
    {
        paidSpinPending = false;
        if (spinning || RandomSetItem == null || !RandomSetItem.CanDraw) return;
        randomTime = Session.Random.Range(1, 5);
        itemNumber = DrawSlice();
        maxAngle = randomTime * 360f + anglePerItem * itemNumber;
        spinning = true; // a second press in this same frame must not start another spin
        awaitingGrant = true;
        StartRoutine(Spin(randomTime * 3f, maxAngle));
    }

    /// <summary>One weighted draw from the prize table: the slice the wheel will stop on.</summary>
    public int DrawSlice()
    {
        var prizes = RandomSetItem ?? throw new InvalidOperationException("The wheel has no prize layout.");
        return prizes.SliceOfDraw((session ?? Session).Random.Range(0, prizes.MaxChance));
    }

    /// <summary>The paid-spin button: asks whether to spin again for gems.</summary>
    public void RetryAsk()
    {
        if (!Busy) RetryAskPanel?.Show();
    }

    /// <summary>The question's confirm button: pays and spins half a second later.</summary>
    public void BuyRotateChance()
    {
        if (Busy) return; // a second confirm while the first is under way would pay twice
        var p = State.SaveScores;
        if (p.TodayIsSpined != 1)
        {
            // The free spin came back while the question was open: spin it rather than charge.
            RotateTheWheel();
            return;
        }
        if (p.GemNum < SpinPrice)
        {
            NotEnouphPanel?.Show();
            return;
        }
        p.GemNum -= SpinPrice;
        p.GemUploaded = 1;
        Session.Settings.SetInt("GemUploaded", 1);
        SaveScores.SavedScore(Session, SaveScores.Upload, SaveStutus.Gem);
        Highlight(itemNumber, false);
        paidSpinPending = true;
        Invoke(nameof(RotateTheWheel), 0.5f);
    }

    private IEnumerator Spin(float duration, float target)
    {
        spinning = true;
        var p = State.SaveScores;
        if (p.TodayIsSpined == 0) WheelTiming.FreeSpinTaken(Session);
        p.TodayIsSpined = 1;
        SaveScores.SavedScore(Session, SaveScores.NoUpload, SaveStutus.None);

        BackOfWheel?.Play();
        WinnerSnow?.Stop();
        WinnerItem?.Stop();
        StartRotateSound?.Play();
        // The last win's glow goes off as the wheel sets off (a free spin after a win in this visit too).
        for (int k = 0; k < SectionsList.Length; k++) Highlight(k, false);

        float start = CurrentAngle;
        float span = target - start;
        var curve = animationCurves.Count > 0 ? animationCurves[0] : null;
        for (float t = 0f; t < duration; t += Session.DeltaTime)
        {
            float k = t / duration;
            SetAngle(start + span * (curve?.Evaluate(k) ?? k));
            yield return null;
        }
        SetAngle(start + span);

        spinning = false;
        Highlight(itemNumber, true);
        Invoke(nameof(ShowWinEffects), 0.25f);
        Grant();
        WinSound?.Play();
        SpinBTN?.Hide();
        RetryBTN?.Show();
    }

    public void ShowWinEffects()
    {
        BackOfWheel?.Stop();
        WinnerSnow?.Play();
        WinnerItem?.Play();
    }

    private void Grant()
    {
        if (!awaitingGrant) return;
        awaitingGrant = false;
        WinCount++;
        RandomSetItem?.WinThis(itemNumber);
    }

    private void Highlight(int slice, bool on)
    {
        if ((uint)slice < (uint)SectionsList.Length) SectionsList[slice]?.SetBool(IsWin, on);
    }

    // ---- leaving mid-spin --------------------------------------------------------------------------

    protected override void OnDestroy() => SettleUnfinishedSpin();

    protected override void OnApplicationQuit() => SettleUnfinishedSpin();

    /// <summary>
    /// The result of a spin is decided when it starts and the price is paid before it turns, so a
    /// player who leaves (or quits) before it stops still gets what the wheel was going to give;
    /// a paid spin still waiting to start is drawn now.
    /// </summary>
    private void SettleUnfinishedSpin()
    {
        if (paidSpinPending)
        {
            paidSpinPending = false;
            if (RandomSetItem == null || !RandomSetItem.CanDraw) return;
            randomTime = (session ?? Session).Random.Range(1, 5);
            itemNumber = DrawSlice();
            awaitingGrant = true;
        }
        Grant();
    }

    // ---- the wheel's angle -------------------------------------------------------------------------

    /// <summary>The wheel's rotation about the axis facing the viewer, degrees in [0, 360).</summary>
    public float CurrentAngle
    {
        get
        {
            float a = RenderList.ZAngle(Transform.LocalRotation) * (180f / MathF.PI);
            a %= 360f;
            if (a < 0) a += 360f;
            // The wheel rests on whole slices; snap away the float noise of the round trip.
            float nearest = MathF.Round(a);
            if (MathF.Abs(a - nearest) < 1e-3f) a = nearest % 360f;
            return a;
        }
    }

    private void SetAngle(float degrees) =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
