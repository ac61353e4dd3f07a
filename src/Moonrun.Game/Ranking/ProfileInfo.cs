using Moonrun.Engine.UI;

namespace Moonrun.Game.Ranking;

/// <summary>
/// Mirrors the profile on the main menu every frame: the profile strip, the account panel and the
/// play menu's item counts. The avatar pictures are images on objects named "AVT" + number; the
/// one of the active avatar is copied into the strip's and the account panel's pictures.
/// </summary>
public sealed class ProfileInfo : GameComponent, IAvatarPictures
{
    public SaveScores? SaveScores;
    public List<Image> Avatars = new();
    public Image? ProfPicture;
    public Text? ProfHighScoreText, ProfCassetteText, ProfGemText, ProfNiknameText;
    public Image? AccPicture;
    public Text? AccNiknameText, AccEmailText, AccHighScoreText, AccGemText, AccCassetteText, AccHeartText, AccWolfText, AccBoostText, AccMagnetText;
    public Text? PlyMagnet, PlyWolf, PlyBoost, PlyHeart;

    private readonly NumberTexts numbers = new();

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
        SetText(ProfNiknameText, p.Nikname);
        SetText(AccNiknameText, p.Nikname);
        SetText(AccEmailText, p.Email);
        numbers.Set(AccHighScoreText, p.HighScore);
        numbers.Set(AccGemText, p.GemNum);
        numbers.Set(AccCassetteText, p.CassetteNum);
        numbers.Set(AccHeartText, p.HeartNum);
        numbers.Set(AccWolfText, p.WolfNum);
        numbers.Set(AccBoostText, p.BoostNum);
        numbers.Set(AccMagnetText, p.MagnetNum);
        numbers.Set(PlyMagnet, p.MagnetNum);
        numbers.Set(PlyWolf, p.WolfNum);
        numbers.Set(PlyBoost, p.BoostNum);
        numbers.Set(PlyHeart, p.HeartNum);
    }

    public void FindAvatarPic()
    {
        var picture = AvatarPicture(Avatars, State.SaveScores.ThisActiveAvatar);
        if (picture == null) return;
        if (ProfPicture != null) ProfPicture.SpriteName = picture.SpriteName;
        if (AccPicture != null) AccPicture.SpriteName = picture.SpriteName;
    }

    /// <summary>The first picture named "AVT" + number, compared without building the name each frame.</summary>
    public static Image? AvatarPicture(List<Image> avatars, int number)
    {
        foreach (var a in avatars)
            if (AvatarNames.IsAvatarName(a.GameObject.Name, number)) return a;
        return null;
    }

    private static void SetText(Text? text, string? value)
    {
        if (text != null) text.Value = value ?? "";
    }
}

/// <summary>
/// Number texts that are rebuilt only when their number changes, so refreshing them every frame
/// allocates nothing in steady play.
/// </summary>
public sealed class NumberTexts
{
    private readonly Dictionary<Text, int> shown = new(ReferenceEqualityComparer.Instance);

    public void Set(Text? text, int value)
    {
        if (text == null) return;
        if (shown.TryGetValue(text, out int last) && last == value && text.Value.Length > 0) return;
        shown[text] = value;
        text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
