using System.Numerics;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Run;

/// <summary>
/// The player character. It never moves sideways (the world scrolls past it); it jumps twice,
/// chooses its clip from the jump and shot state, dies on deadly contacts and collects what it touches.
/// </summary>
public class CharacterMoves : GameComponent
{
    public const string AP = "AP";

    public Text? BoostText, MagnetText, CassteText;
    public Rigidbody2D PlayerRB = null!;
    /// <summary>The character's animator; its int parameter "AP" selects the clip.</summary>
    public Animator? DazevaAnimator;
    public HUDScores? HUDScores;
    public WolfItem? WolfItem;
    public MakeMedal? MakeMedal;
    public GameOver? GameOver;
    public GetCassetteMagnet? GetCassetteMagnet;
    public int rand;
    public List<AudioSource> JumpSound = new(), DoubleJumpSound = new(), WolfJumpSound = new(), WolfDoubleJumpSound = new();
    public AudioSource? GetCassette, GetBoost, GetMagnet, GetMedal, RockImpact, DeadSound;
    public GameObject? OnGetBoost, OnGetMagnet;
    public ParticleEffect? WithWolfParticle, DeadParticle, ToWallParticle;

    /// <summary>Where a character that fell through the ground is put back.</summary>
    public static readonly Vector3 GroundLine = new(-5.82f, -2.97f, 0f);

    protected override void Start()
    {
        GetCassetteMagnet ??= Scene.FindObjectOfType<GetCassetteMagnet>(); // on cassettes: none until the first is placed
        HUDScores ??= Require<HUDScores>();
        WolfItem ??= Require<WolfItem>();
        MakeMedal ??= Require<MakeMedal>();
        GameOver ??= Require<GameOver>();
        State.MoveObject.SpeedMove = 1.85f;
        if (DazevaAnimator != null) DazevaAnimator.Speed = 1.12f;
        State.CharacterMoves.IsDead = false;
    }

    protected override void Update()
    {
        // The limit lies below GroundLine's -2.97, so a character just put back does not trip it
        // again; X is reset as well as Y.
        if (Transform.Position.Y < -3.1f) Transform.Position = GroundLine;
    }

    private void SetAP(int value) => DazevaAnimator?.SetInteger(AP, value);

    /// <summary>The jump press: a first jump from the ground, a second one in the air.</summary>
    public void JumpCharacter()
    {
        var s = State;
        var c = s.CharacterMoves;
        if (!s.AliveAndRunning) return;
        rand = Session.Random.Range(0, JumpSound.Count);
        bool shooting = s.GunJob.Shooting;
        bool wolf = s.WolfItem.WolfIsActive;

        // OnGround stays true until the ground's exit event, so the press that starts this jump
        // cannot also pass the airborne test below.
        if (c.OnGround && !c.IsJumping)
        {
            c.IsJumping = true;
            float force = wolf && shooting ? 2400f : wolf ? 2000f : shooting ? 1900f : 1500f;
            PlayerRB.AddForce(new Vector2(0f, force));
            if (wolf) PlayRandom(WolfJumpSound);
            else Play(JumpSound, rand);
            // Drops vertical speed left from before and keeps the horizontal part. This relies on
            // AddForce not changing Velocity at once; if it did, this line would wipe out the
            // jump.
            PlayerRB.Velocity = new Vector2(PlayerRB.Velocity.X, 0f);
        }

        // Running off an edge also sets IsJumping, so one jump is left in the air there. Swapping
        // IsJumping for IsDoubleJumping makes a third press fail this test until a landing clears
        // both.
        if (!c.OnGround && c.IsJumping && !c.IsDoubleJumping)
        {
            c.IsJumping = false;
            c.IsDoubleJumping = true;
            PlayerRB.AddForce(new Vector2(0f, wolf ? 2000f : 1650f));
            if (wolf) Play(WolfDoubleJumpSound, Session.Random.Range(0, WolfJumpSound.Count));
            else Play(DoubleJumpSound, rand);
            PlayerRB.Velocity = new Vector2(PlayerRB.Velocity.X, 0f);
            if (s.SaveScores.TutorialIsShown == 0 && s.TutorialScript.PageCounter == 2) s.TutorialScript.PageCounter = 3;
        }

        AnimatorFunc();
    }

    private void PlayRandom(List<AudioSource> list)
    {
        if (list.Count > 0) list[Session.Random.Range(0, list.Count)].Play();
    }

    /// <summary>
    /// An index outside the list plays nothing, which matters because callers may draw it from
    /// another list's length.
    /// </summary>
    private static void Play(List<AudioSource> list, int index)
    {
        if (index >= 0 && index < list.Count) list[index].Play();
    }

    /// <summary>The tutorial's double-jump demonstration.</summary>
    public void TutorialDJ()
    {
        // The second press goes through the same tests half a second later, so it becomes a double
        // jump only if the character is still in the air by then.
        JumpCharacter();
        Invoke(nameof(JumpCharacter), 0.5f);
    }

    /// <summary>Chooses the clip from the jump and shot flags; later tests override earlier ones.</summary>
    public void AnimatorFunc()
    {
        // With both jump flags set while shooting, 31 is written and then 32. On the ground
        // without a shot nothing is written and the parameter keeps its value.
        var c = State.CharacterMoves;
        bool shooting = State.GunJob.Shooting;
        if (!c.IsJumping && !c.IsDoubleJumping && shooting) SetAP(30);
        if (c.IsJumping && !shooting) SetAP(21);
        if (c.IsJumping && shooting) SetAP(31);
        if (c.IsDoubleJumping && !shooting) SetAP(22);
        if (c.IsDoubleJumping && shooting) SetAP(32);
    }

    /// <summary>A barrier's hit box: the kinds that kill by collision, as the hazard table says.</summary>
    protected override void OnCollisionEnter(GameObject other)
    {
        var kind = HazardKinds.Of(other.Tag);
        if (kind is not { Death: Death.Crash or Death.Knocked }) return;
        bool crash = kind.Death == Death.Crash;
        RockImpact?.Play();
        SetAP(crash ? 100 : 99);
        ToWallParticle?.Play();
        if (crash)
        {
            DeadParticle?.Play();
            DeadSound?.Play();
        }
        else BurnAnim();
        if (!State.CharacterMoves.IsDead) State.RunHistory.Cause = kind.Cause ?? "";
        State.CharacterMoves.IsDead = true;
        SwitchOffCollider(other);
    }

    /// <summary>
    /// Keeps a dead character from hitting the same obstacle again; an object without a box
    /// collider is left alone.
    /// </summary>
    private static void SwitchOffCollider(GameObject other)
    {
        var box = other.GetComponent<BoxCollider2D>();
        if (box != null) box.Enabled = false;
    }

    /// <summary>Keeps the falling pose until the character is near the ground, then plays the death.</summary>
    public void BurnAnim()
    {
        // Calls itself every 0.01 s while airborne: at -1.5 it waits, at -2.9 it goes on. The
        // height test ends the wait even if no ground contact comes.
        if (!State.CharacterMoves.OnGround && !(Transform.Position.Y < -2.8f))
        {
            Invoke(nameof(BurnAnim), 0.01f);
            return;
        }
        SetAP(100);
        DeadParticle?.Play();
    }

    protected override void OnTriggerStay(GameObject other)
    {
        if (other.CompareTag(Tags.Ground)) State.CharacterMoves.OnGround = true;
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        var s = State;
        if (HazardKinds.Of(other.Tag) is { Death: Death.Caught })
        {
            DeadSound?.Play();
            BurnAnim();
            SwitchOffCollider(other);
        }
        if (other.CompareTag(Tags.Cassette)) CassetteGetAction(other);
        if (other.CompareTag(Tags.Magnet))
        {
            ShowAndPlay(OnGetMagnet, GetMagnet);
            s.GameOver.ThisGameMagnetNum += 1;
            s.SaveScores.MagnetNum += 1;
            if (MagnetText != null) MagnetText.Value = NumberText.Of(s.SaveScores.MagnetNum);
            Destroy(other);
        }
        if (other.CompareTag(Tags.Boost))
        {
            ShowAndPlay(OnGetBoost, GetBoost);
            s.GameOver.ThisGameBoostNum += 1;
            s.SaveScores.BoostNum += 1;
            if (BoostText != null) BoostText.Value = NumberText.Of(s.SaveScores.BoostNum);
            Destroy(other);
        }

        int medal = other.Tag switch { Tags.GoldMedal => 0, Tags.SilverMedal => 1, Tags.BronzeMedal => 2, _ => -1 };
        if (medal < 0 || MakeMedal == null || medal >= MakeMedal.Medals.Count) return;
        var kind = MakeMedal.Medals[medal];
        GetMedal?.Play();
        s.GameOver.ThisGameMedalNum += 1;
        if (kind.PopUp != null) Instantiate(kind.PopUp, other.Transform.Position + PopUpOffset(), other.Transform.Rotation);
        if (medal < 2) s.HUDScores.ScoreCounter += kind.Value - 1;
        HUDScores?.ComputeS();
        Destroy(other);
    }

    /// <summary>
    /// Medals come a few frames apart at the same spot: pop-ups in quick succession take the next
    /// of three lanes ahead, each wider than a pop-up, so no two in flight cover each other.
    /// </summary>
    private Vector3 PopUpOffset()
    {
        long frame = Session.FrameCount;
        // Pop-ups at frames 100, 110, 125 and 140 get lanes 0, 1, 2 and 0, offsets 0, 1.3, 2.6 and
        // 0. A gap of 20 frames or more starts again at lane 0.
        popUpLane = frame - lastPopUpFrame < PopUpLaneFrames ? (popUpLane + 1) % 3 : 0;
        lastPopUpFrame = frame;
        return new Vector3(popUpLane * PopUpLaneWidth, 0f, 0f);
    }

    /// <summary>A pop-up is 1.2 wide and fades within 20 frames.</summary>
    public const float PopUpLaneWidth = 1.3f;
    public const int PopUpLaneFrames = 20;
    private long lastPopUpFrame = -1000;
    private int popUpLane;

    private static void ShowAndPlay(GameObject? feedback, AudioSource? sound)
    {
        feedback?.Show();
        sound?.Play();
    }

    /// <summary>Collects one cassette; the cassette is hidden, not destroyed.</summary>
    public void CassetteGetAction(GameObject other)
    {
        var s = State;
        GetCassette?.Play();
        HUDScores?.ScaleForTextBoxCassetteOn();
        s.GameOver.ThisGameCassetteNum += 1;
        s.SaveScores.CassetteNum += 1;
        if (CassteText != null) CassteText.Value = NumberText.Of(s.SaveScores.CassetteNum);
        other.Hide();
    }

    public void PauseParticle() => WithWolfParticle?.Stop();

    public void RunForEventTWolfAnimation() => WolfItem?.RunWolfAnim();

    public void RunForEventTDazevaAnimation() => WolfItem?.RunDazevaAnim();

    public void ReviveDone() => GameOver?.ReviveGo();
}
