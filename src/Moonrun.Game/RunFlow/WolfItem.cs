using Moonrun.Engine.Audio;
using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>The wolf: clears the track, transforms the character, lays out the medal field and runs faster until its end marker.</summary>
public class WolfItem : GameComponent
{
    /// <summary>Two wolves per run: enough to matter, few enough to keep the run a run.</summary>
    public int LimitOfWolf = 2;
    public int counterWolf;
    public Text? WolfText, WolfCounterText;
    public GameObject? ClearMapParticle;
    public Animator? WolfAnimator;
    public GameObject? ShowNumberOfWolf, ShowWolfImage, GameBTN;
    public Button? PuaseBTN;
    public AudioMixer? MusixMixer;
    public AudioSource? BTNSound, RunSound, RunWolfSound;
    public Animator? DazevaAnimator;
    public MakeMedal? MakeMedal;
    public CharacterMoves? CharacterMoves;
    public MagnetItem? MagnetItem;
    public HUDScores? HUDScores;
    public BoostItem? BoostItem;
    public AudioSource? TransformToWolf, TransformToHuman;
    public ParticleEffect? WolfMapParticle, WithWolfParticle, WolfParticleUI;
    public Button? MagnetButtonActive, BoostButtonActive;
    public Animator? WolfButtonAnimator;
    public PressDenied? Denied;

    protected override void Start()
    {
        counterWolf = LimitOfWolf;
        if (WolfCounterText != null) WolfCounterText.Value = NumberText.Of(counterWolf);
        MakeMedal ??= Require<MakeMedal>();
        CharacterMoves ??= Require<CharacterMoves>();
        MagnetItem ??= Require<MagnetItem>();
        HUDScores ??= Require<HUDScores>();
        BoostItem ??= Require<BoostItem>();
        MusixMixer ??= Session.TryGetService<AudioMixer>();
        DazevaAnimator ??= CharacterMoves?.DazevaAnimator;
    }

    private void SetAP(int v) => DazevaAnimator?.SetInteger(Moonrun.Game.Run.CharacterMoves.AP, v);

    public void ActiveTheWolfNew()
    {
        var s = State;
        if (!s.AliveAndRunning || s.WolfItem.WolfIsActive) return;
        if (counterWolf <= 0 || s.SaveScores.WolfNum <= 0) { Denied?.Deny(); return; }
        if (!s.CharacterMoves.OnGround)
        {
            Invoke(nameof(ActiveTheWolfNew), 0.1f);
            return;
        }
        if (PuaseBTN != null) PuaseBTN.Interactable = false;
        BTNSound?.Play();
        if (s.MagnetItem.MagnetIsActive) MagnetItem?.MagnetDone();
        if (s.BoostItem.BoostIsActive) BoostItem?.BoostDone();
        if (MagnetButtonActive != null) MagnetButtonActive.Interactable = false;
        if (BoostButtonActive != null) BoostButtonActive.Interactable = false;
        MusixMixer?.SetFloat("WolfVolume", 0f);
        MusixMixer?.SetFloat("MusicVolume", -80f);
        ShowWolfImage?.Show();
        s.SaveScores.WolfNum -= 1;
        counterWolf -= 1;
        if (WolfCounterText != null) WolfCounterText.Value = NumberText.Of(counterWolf);
        if (WolfText != null) WolfText.Value = NumberText.Of(s.SaveScores.WolfNum);
        if (counterWolf == 0)
        {
            if (WolfText != null) WolfText.Value = "LIMIT REACHED";
            if (GetComponent<Button>() is { } own) own.Interactable = false;
        }
        ClearMap();
        s.WolfItem.WolfIsTransfer = true;
        s.HUDScores.DontRepeatCancel = true;
        TransformToWolf?.Play();
        WolfMapParticle?.Play();
        WithWolfParticle?.Play();
        WolfParticleUI?.Play();
        SetAP(10);
        GameBTN?.Hide();
    }

    private void ClearMap()
    {
        var found = new List<GameObject>();
        foreach (var tag in HazardKinds.ClearedByWolf)
        {
            found.Clear();
            Scene.FindGameObjectsWithTag(tag, found);
            foreach (var o in found)
            {
                // A part tagged like its whole goes with it: one burst per object.
                if (o.Transform.Parent?.GameObject.CompareTag(tag) == true) continue;
                Destroy(o);
                if (ClearMapParticle != null) Instantiate(ClearMapParticle, o.Transform.Position, o.Transform.Rotation);
            }
        }
    }

    /// <summary>The transformation into the wolf has finished (an animation event of the character).</summary>
    public void RunWolfAnim()
    {
        var s = State;
        if (PuaseBTN != null) PuaseBTN.Interactable = true;
        s.WolfItem.WolfIsTransfer = false;
        s.WolfItem.WolfIsActive = true;
        SetAP(-1);
        RunWolfSound?.Play();
        MakeMedal?.MakeTheMedals();
        if (DazevaAnimator != null) DazevaAnimator.Speed += 0.28f;
        s.MoveObject.SpeedMove += 0.3f;
        ShowNumberOfWolf?.Hide();
        WolfAnimator?.SetBool("WolfIsActive", true);
        WolfButtonAnimator?.SetBool("WolfIsActive", true);
        HUDScores?.StartNewCompute();
        GameBTN?.Show();
    }

    protected override void Update()
    {
        var s = State;
        var w = s.WolfItem;
        if (WolfButtonAnimator != null)
        {
            if (s.SaveScores.WolfNum > 0 && !w.WolfIsActive && !w.WolfIsTransfer) WolfButtonAnimator.SetBool("WolfIsActive", false);
            if ((s.SaveScores.WolfNum <= 0 || s.CharacterMoves.IsDead || w.WolfIsActive || w.WolfIsTransfer) &&
                !WolfButtonAnimator.GetBool("WolfIsActive"))
                WolfButtonAnimator.SetBool("WolfIsActive", true);
        }
        if (s.MakeMedal.MedalIsMakingDone && w.WolfIsActive)
        {
            s.MakeMedal.MedalIsMakingDone = false;
            WolfISDone();
        }
    }

    private void WolfISDone()
    {
        var s = State;
        if (!s.CharacterMoves.OnGround)
        {
            Invoke(nameof(WolfISDone), 0.01f);
            return;
        }
        if (!s.Go.Tutorial)
        {
            if (PuaseBTN != null) PuaseBTN.Interactable = false;
            if (MagnetButtonActive != null) MagnetButtonActive.Interactable = true;
            if (BoostButtonActive != null) BoostButtonActive.Interactable = true;
        }
        TransformToHuman?.Play();
        MusixMixer?.SetFloat("WolfVolume", -80f);
        MusixMixer?.SetFloat("MusicVolume", StoredMusicDb(Session));
        if (DazevaAnimator != null) DazevaAnimator.Speed -= 0.28f;
        s.MoveObject.SpeedMove -= 0.3f;
        GameBTN?.Hide();
        s.WolfItem.WolfIsTransfer = true;
        WithWolfParticle?.Play();
        WolfMapParticle?.Stop();
        SetAP(11);
    }

    /// <summary>The music level the player chose, in decibels (a never-set volume counts as full).</summary>
    public static float StoredMusicDb(Session session)
    {
        float v = session.Settings.GetFloat("MusicVolume");
        if (v == 0f) v = 1f;
        return 20f * MathF.Log10(v);
    }

    /// <summary>The transformation back has finished (an animation event of the character).</summary>
    public void RunDazevaAnim()
    {
        var s = State;
        if (s.Go.Tutorial && s.SaveScores.TutorialIsShown == 0 && s.TutorialScript.PageCounter == 4) s.TutorialScript.PageCounter = 5;
        if (PuaseBTN != null) PuaseBTN.Interactable = true;
        s.WolfItem.WolfIsTransfer = false;
        s.WolfItem.WolfIsActive = false;
        WithWolfParticle?.Stop();
        WolfParticleUI?.Stop();
        if (MagnetButtonActive != null) MagnetButtonActive.Interactable = true;
        if (BoostButtonActive != null) BoostButtonActive.Interactable = true;
        SetAP(-1);
        RunSound?.Play();
        ShowWolfImage?.Hide();
        ShowNumberOfWolf?.Show();
        WolfAnimator?.SetBool("WolfIsActive", false);
        WolfButtonAnimator?.SetBool("WolfIsActive", false);
        HUDScores?.StartNewCompute();
        GameBTN?.Show();
    }
}
