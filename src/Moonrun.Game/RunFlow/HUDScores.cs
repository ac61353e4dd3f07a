using System.Numerics;
using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;

namespace Moonrun.Game.RunFlow;

/// <summary>The score tick and the head-up display counters.</summary>
public class HUDScores : GameComponent
{
    public Text? ScoreText, CassteText, WolfText, BoostText, MagnetText;
    public float RepeatTime;

    protected override void Start() => ResetHud();

    public void ResetHud()
    {
        var p = State.SaveScores;
        State.HUDScores.ScoreCounter = 0;
        StartNewCompute();
        SetText(BoostText, p.BoostNum);
        SetText(MagnetText, p.MagnetNum);
        SetText(WolfText, p.WolfNum);
        SetText(CassteText, p.CassetteNum);
        if (ScoreText != null) ScoreText.Value = "1";
    }

    private static void SetText(Text? text, int value)
    {
        if (text != null) text.Value = NumberText.Of(value);
    }

    /// <summary>(Re)starts the score tick at the interval of the current speed level.</summary>
    public void StartNewCompute()
    {
        CancelInvoke();
        float x = State.HUDScores.Xtimer;
        if (x == 1) RepeatTime = 1.5f;
        else if (x == 2) RepeatTime = 1.0f;
        else if (x == 3) RepeatTime = 0.5f;
        if (RepeatTime > 0) InvokeRepeating(nameof(ComputeS), 0f, RepeatTime);
        else Invoke(nameof(ComputeS), 0f); // no interval known yet: nothing to repeat
    }

    /// <summary>One score tick.</summary>
    public void ComputeS()
    {
        var s = State;
        if (s.CharacterMoves.IsDead || s.PauseMenu.IsPuase || s.Go.IsStarting) return;
        int score = ++s.HUDScores.ScoreCounter;
        ScaleForTextBoxScoreOn();
        if (ScoreText != null) ScoreText.Value = NumberText.Of(score);
        s.SaveScores.LastScore = score;
        var rng = Session.Random;
        if (score % 75 == 0 && rng.Range(0, 4) != 0) s.AIGame.CanMakeItemSpeaker = true;
        if (score % 50 == 0 && rng.Range(0, 4) != 0) s.AIGame.CanMakeItemShoes = true;
        if (score % 100 == 0 && rng.Range(0, 4) != 0) s.AIGame.CanMakeCassteDazeva = true;
    }

    protected override void Update()
    {
        var h = State.HUDScores;
        if (h.DontRepeatCancel)
        {
            h.DontRepeatCancel = false;
            CancelInvoke();
        }
    }

    public void ScaleForTextBoxScoreOn()
    {
        if (ScoreText != null) ScoreText.Transform.LocalScale = new Vector3(1.21f, 1.21f, 1f);
        var w = State.WolfItem;
        Invoke(nameof(ScaleForTextBoxScoreOff), w.WolfIsActive || w.WolfIsTransfer ? 0.01f : 0.05f);
    }

    public void ScaleForTextBoxScoreOff()
    {
        if (ScoreText != null) ScoreText.Transform.LocalScale = Vector3.One;
    }

    public void ScaleForTextBoxCassetteOn()
    {
        if (CassteText != null) CassteText.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        Invoke(nameof(ScaleForTextBoxCassetteOff), 0.05f);
    }

    public void ScaleForTextBoxCassetteOff()
    {
        if (CassteText != null) CassteText.Transform.LocalScale = Vector3.One;
    }
}

/// <summary>A floating pop-up that rises and fades, a fixed step per frame.</summary>
public class ScoreGoUp : GameComponent
{
    public SpriteRenderer? ScoreGoUpSprite;
    public Vector4 colorpic;

    protected override void Start()
    {
        ScoreGoUpSprite ??= GetComponent<SpriteRenderer>();
        if (ScoreGoUpSprite != null) colorpic = ScoreGoUpSprite.Color.ToVector4();
    }

    protected override void Update()
    {
        Transform.Translate(0f, 0.1f);
        colorpic.W -= 0.05f;
        if (ScoreGoUpSprite != null) ScoreGoUpSprite.Color = ToRgba(colorpic); // alpha may go below 0: drawn as clear
        if (Transform.Position.Y >= 6.5f) Destroy(GameObject);
    }

    private static Rgba ToRgba(Vector4 c)
    {
        static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
        return new Rgba(B(c.X), B(c.Y), B(c.Z), B(c.W));
    }
}
