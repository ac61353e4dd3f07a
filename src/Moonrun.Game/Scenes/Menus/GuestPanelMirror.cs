/*
 * Copies the saved scores into the open profile panel on each update, so changed values show
 * without an event; Panel and Profile must be set beforehand.
 */
namespace Moonrun.Game.Scenes.Menus;

/// <summary>Fills the guest notice from the profile while it is open, as the account panel is filled.</summary>
public sealed class GuestPanelMirror : GameComponent
{
    public ProfilePanel Panel = null!;
    public ProfileInfo Profile = null!;
    private readonly NumberTexts numbers = new();

    protected override void Update()
    {
        if (!Panel.Root.ActiveSelf) return;
        var p = State.SaveScores;
        // A missing name becomes an empty text.
        Panel.Name.Value = p.Nikname ?? "";
        Panel.Email.Value = p.Email ?? "";
        numbers.Set(Panel.HighScore, p.HighScore);
        numbers.Set(Panel.Gems, p.GemNum);
        numbers.Set(Panel.Cassettes, p.CassetteNum);
        numbers.Set(Panel.Hearts, p.HeartNum);
        numbers.Set(Panel.Wolves, p.WolfNum);
        numbers.Set(Panel.Boosts, p.BoostNum);
        numbers.Set(Panel.Magnets, p.MagnetNum);
        // Without a match for the avatar the panel keeps its earlier picture.
        if (ProfileInfo.AvatarPicture(Profile.Avatars, p.ThisActiveAvatar) is { } picture) Panel.Picture.SpriteName = picture.SpriteName;
    }
}
