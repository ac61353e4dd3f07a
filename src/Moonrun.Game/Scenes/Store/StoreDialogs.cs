namespace Moonrun.Game.Scenes.Store;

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
