/*
 * Asks for a yes before an avatar is bought: Ask stores the number, fills in portrait and price
 * and shows the notice, and Buy then passes the stored number to SetAvatar.
 */
using Moonrun.Engine.UI;

namespace Moonrun.Game.Scenes.Store;

/// <summary>The question before an avatar is bought, with its portrait.</summary>
public sealed class AvatarNotice : StoreNotice
{
    public readonly Button Buy, Cancel;
    public int Avatar { get; private set; }

    public AvatarNotice(GameObject canvas, BuyItem store) : base(canvas, "AvatarSure", "NEW AVATAR", "", ArtLibrary.AvatarName(1), 128, 128)
    {
        // Avatar is read at the press, so this button serves whichever avatar was asked about
        // last.
        Buy = AddButton("Buy", "BUY", () => store.SetAvatar(Avatar));
        Cancel = AddClose("CANCEL");
    }

    public void Ask(int avatar, int price, Currency currency)
    {
        Avatar = avatar;
        Picture.SpriteName = ArtLibrary.AvatarName(avatar);
        Message.Value = $"Buy this avatar for {price} {StoreScene.CurrencyName(currency, price)}?";
        Show();
    }
}
