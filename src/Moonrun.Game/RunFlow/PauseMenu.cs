using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>Pauses the run on request or when the application goes to the background; resumes after a 3 s count-down.</summary>
public class PauseMenu : GameComponent
{
    public const string AudioSourceTag = Tags.AudioSource;

    public GameObject? PauseMenuPanel;
    public Animator? CountDownAnimator;
    public bool CountDownIsActive;
    public DateTime timer;
    public bool Puaseed;
    public CharacterMoves? CharacterMoves;
    public MagnetItem? MagnetItem;
    public GroundJob? GroundJob;
    public BoostItem? BoostItem;
    public Button? ThisButton;
    /// <summary>The pause panel's line saying why the run stopped (empty for a pause the player chose).</summary>
    public Text? PauseReasonText;
    /// <summary>True from a pause caused by the window losing focus until the player resumes.</summary>
    public bool PausedByFocusLoss;
    public const string FocusLostReason = "Paused because the window lost focus.";
    /// <summary>True from a pause caused by the gamepad being pulled out until the player resumes.</summary>
    public bool PausedByPadLoss;
    public const string PadLostReason = "Paused because the gamepad was disconnected.";

    private readonly List<GameObject> sounds = new();

    protected override void Start()
    {
        CharacterMoves ??= Require<CharacterMoves>();
        MagnetItem ??= Require<MagnetItem>();
        GroundJob ??= Require<GroundJob>();
        BoostItem ??= Require<BoostItem>();
    }

    private Animator? CharacterAnimator => CharacterMoves?.DazevaAnimator;

    public void PauseGame()
    {
        var s = State;
        if (s.CharacterMoves.IsDead) return;
        if (!s.CharacterMoves.OnGround)
        {
            Invoke(nameof(PauseGame), 0.01f);
            return;
        }
        if (s.PauseMenu.IsPuase) CountDownAnimator?.SetBool("Resuame", false);
        else s.PauseMenu.LastScaleTime = CharacterAnimator?.Speed ?? 1f;
        SaveScores.SavedScore(Session, SaveScores.Upload, SaveStutus.Data);
        CountDownIsActive = false;
        if (ThisButton != null) ThisButton.Interactable = false;
        PauseMenuPanel?.Show();
        // Focus coming back leaves the run paused, so the panel says why it is there.
        if (PauseReasonText != null)
        {
            PauseReasonText.Value = PausedByFocusLoss ? FocusLostReason : PausedByPadLoss ? PadLostReason : "";
            PauseReasonText.GameObject.SetActive(PauseReasonText.Value.Length > 0); // no blank line under the title
        }
        if (CharacterAnimator != null) CharacterAnimator.Speed = 0f;
        s.PauseMenu.IsPuase = true;
        BoostItem?.OnApplicationPauseHook(true);
        MagnetItem?.OnApplicationPauseHook(true);
    }

    public void ResumeGame()
    {
        PausedByFocusLoss = false;
        PausedByPadLoss = false;
        if (ThisButton != null) ThisButton.Interactable = false;
        CountDownAnimator?.SetBool("Resuame", true);
        PauseMenuPanel?.Hide();
        CountDownIsActive = true;
        timer = Session.Clock.Now.AddSeconds(3);
        BoostItem?.OnApplicationPauseHook(false);
        MagnetItem?.OnApplicationPauseHook(false);
    }

    protected override void Update()
    {
        if (!CountDownIsActive || Session.Clock.Now < timer) return;
        var s = State;
        s.PauseMenu.IsPuase = false;
        CountDownAnimator?.SetBool("Resuame", false);
        if (CharacterAnimator != null) CharacterAnimator.Speed = s.PauseMenu.LastScaleTime;
        CountDownIsActive = false;
        if (s.AIGame.Level2) GroundJob?.RunLevel2Sound?.Play();
        else GroundJob?.RunSound?.Play();
    }

    /// <summary>Seconds left on the resume count-down (for its display).</summary>
    public double CountDownLeft => CountDownIsActive ? Math.Max(0, (timer - Session.Clock.Now).TotalSeconds) : 0;

    protected override void OnApplicationPause(bool paused)
    {
        bool tutorial = Session.ActiveSceneName == SceneNames.Tutorial;
        if (paused)
        {
            if (!tutorial) { Puaseed = true; PausedByFocusLoss = true; PauseGame(); }
            ForEachTaggedSound(static a => a.Pause());
        }
        else if (Puaseed)
        {
            if (!tutorial) Puaseed = false;
            ForEachTaggedSound(static a => { if (a.IsPaused) a.UnPause(); else a.Play(); });
        }
    }

    private void ForEachTaggedSound(Action<AudioSource> act)
    {
        sounds.Clear();
        Scene.FindGameObjectsWithTag(AudioSourceTag, sounds, includeHidden: true);
        foreach (var o in sounds)
            if (o.GetComponent<AudioSource>() is { } a) act(a);
    }
}

/// <summary>Makes the pause button usable again; the count-down display calls it when it ends.</summary>
public class ActivePauseBTN : GameComponent
{
    public Button? PuaseBTN;

    public void OnButtonPause()
    {
        if (PuaseBTN != null) PuaseBTN.Interactable = true;
    }
}
