using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Ranking;

/// <summary>
/// The profile strip of the wheel scene: the active avatar, name, high score, cassettes and
/// gems, rewritten every frame so that a prize shows the moment it is granted.
/// </summary>
public class WheelProfileInfo : GameComponent
{
    public SaveScores? SaveScores;
    /// <summary>The avatar pictures, each named "AVT" and its number.</summary>
    public List<Sprite> Avatars = new();
    public Image? ProfPicture;
    public Text? ProfHighScoreText;
    public Text? ProfCassetteText;
    public Text? ProfGemText;
    public Text? ProfNiknameText;

    // Counts are written as text only when they change, so a steady frame makes no garbage.
    private readonly NumberTexts numbers = new();

    protected override void OnCloned() => Avatars = new List<Sprite>(Avatars);

    protected override void Start()
    {
        SaveScores ??= Require<SaveScores>();
        SetUserInfo();
    }

    protected override void Update() => SetUserInfo();

    public void SetUserInfo()
    {
        FindAvatarPic();
        var p = State.SaveScores;
        numbers.Set(ProfHighScoreText, p.HighScore);
        numbers.Set(ProfCassetteText, p.CassetteNum);
        numbers.Set(ProfGemText, p.GemNum);
        if (ProfNiknameText != null) ProfNiknameText.Value = p.Nikname ?? "";
    }

    /// <summary>Shows the first picture named for the active avatar; with none, the picture stays.</summary>
    public void FindAvatarPic()
    {
        int active = State.SaveScores.ThisActiveAvatar;
        foreach (var picture in Avatars)
        {
            if (picture == null || !AvatarNames.IsAvatarName(picture.Name, active)) continue;
            if (ProfPicture != null) ProfPicture.SpriteName = picture.Name;
            return;
        }
    }
}
