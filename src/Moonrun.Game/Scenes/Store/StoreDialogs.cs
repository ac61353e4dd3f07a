using Moonrun.Engine;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using Moonrun.Game.Scenes.Art;

namespace Moonrun.Game.Scenes.Store;

/// <summary>One of the store's modal notices: a title, a picture, a message and its buttons.</summary>
public class StoreNotice : Screen
{
    public readonly Dialog Dialog;
    public readonly Image Picture;
    public readonly Text Title, Message;
    public readonly Stack Buttons;

    public StoreNotice(GameObject canvas, string name, string title, string message, string? picture, float pictureW = 96, float pictureH = 96)
        : this(Ui.Dialog(canvas, name, 620), title, message, picture, pictureW, pictureH) { }

    private StoreNotice((Dialog Dialog, Stack Box) made, string title, string message, string? picture, float pictureW, float pictureH)
        : base(made.Dialog.GameObject)
    {
        Dialog = made.Dialog;
        var box = made.Box.GameObject;
        made.Box.CrossAlign = Align.Center;
        Title = Ui.Label(box, "Title", title, 36, TextAlign.Center, bold: true, color: Ui.TitleColor);
        Picture = Ui.Add(box, "Picture", new Image { SpriteName = picture, Size = new(pictureW, pictureH) });
        Picture.GameObject.SetActive(picture != null);
        Message = Ui.Label(box, "Message", message, 26, TextAlign.Center, wrap: true);
        Buttons = Ui.Row(box, "Buttons", 24);
        Buttons.MainAlign = Align.Center;
    }

    public Button AddButton(string name, string label, Action onClick, bool closes = true)
    {
        var b = Ui.Button(Buttons.GameObject, name, label, closes ? () => { Hide(); onClick(); } : onClick);
        b.MinSize = new(200, 64);
        Dialog.DefaultButton ??= b;
        return b;
    }

    public Button AddClose(string label = "OK") => AddButton("Close", label, static () => { });
}

/// <summary>The confirmation of a pack or of map 2: BUY calls the store's confirmation.</summary>
public sealed class SureNotice : StoreNotice
{
    public readonly Button Buy, Cancel;

    public SureNotice(GameObject canvas, BuyItem store) : base(canvas, "SurePanel", "ARE YOU SURE?", "", RunArt.IconHeart, 72, 72)
    {
        Buy = AddButton("Buy", "BUY", store.BuyThisItem);
        Cancel = AddClose("CANCEL");
    }

    /// <summary>Words the question before the store's price gate decides whether it is shown.</summary>
    public void Ask(string question, string picture)
    {
        Message.Value = question;
        Picture.SpriteName = picture;
        bool wide = picture == ArtLibrary.StoreMap2Preview;
        Picture.Size = wide ? new(320, 180) : new(72, 72);
    }
}

/// <summary>The question before an avatar is bought, with its portrait.</summary>
public sealed class AvatarNotice : StoreNotice
{
    public readonly Button Buy, Cancel;
    public int Avatar { get; private set; }

    public AvatarNotice(GameObject canvas, BuyItem store) : base(canvas, "AvatarSure", "NEW AVATAR", "", ArtLibrary.AvatarName(1), 128, 128)
    {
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

/// <summary>Every notice the store shows, created in the order they may stack (later on top).</summary>
public sealed class StoreDialogs
{
    public readonly SureNotice Sure;
    public readonly AvatarNotice Avatar;
    public readonly StoreNotice Done, GemsStore, GemsPlay, Cassettes, Guest, CantDo;

    public StoreDialogs(GameObject canvas, BuyItem store, MainMenuScene.Parts parts)
    {
        var menu = parts.Menu;
        Sure = new SureNotice(canvas, store);
        Avatar = new AvatarNotice(canvas, store);
        Guest = new StoreNotice(canvas, "StoreGuestPanel", "SIGN IN FIRST",
            "Packs are for players with an account. As a guest you can still buy single items on the play menu.", RunArt.IconScore);
        Guest.AddClose();
        // The menu's guest panel holds the log-in and the new account, when the game has them.
        // (The menu builds that panel after the plugged-in ones, so it is looked up at the press.)
        if (canvas.Scene!.Session.HasScene(SceneNames.LogIn)) Guest.AddButton("SignIn", "SIGN IN", () => parts.GuestPanel.Show());
        Done = new StoreNotice(canvas, "BuyDone", "THANK YOU!", "It is yours. Have a good run!", ArtLibrary.StoreTick, 72, 72);
        Done.AddClose();
        GemsStore = new StoreNotice(canvas, "NotEnoughGem_Store", "NOT ENOUGH GEMS",
            "You need more gems for this. Spin the wheel of luck for gems, or pick something smaller.", "pickup-gem");
        GemsStore.AddClose();
        GemsPlay = new StoreNotice(canvas, "NotEnoughGem_Play", "NOT ENOUGH GEMS", "You need more gems for this. The store has more ways to get them.", "pickup-gem");
        GemsPlay.AddClose();
        GemsPlay.AddButton("ToStore", "TO THE STORE", menu.OnClickNotEnouphGem);
        Cassettes = new StoreNotice(canvas, "NotEnoughCassette", "NOT ENOUGH CASSETTES",
            "Collect more cassettes on your runs through the castle.", RunArt.IconCassette);
        Cassettes.AddClose();
        CantDo = new StoreNotice(canvas, "YouCantDoThis", "YOU CAN'T DO THIS",
            "Only items bought since you opened the menu can be given back.", null);
        CantDo.AddClose();
    }
}
