using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Store;

/// <summary>
/// The store's part of the play menu: under each power-up count a give-back (−) and a buy (+)
/// button with the price in gems, and on map 2's card the offer to buy it with a padlock that goes
/// once it is owned. The counts themselves are the menu's profile texts.
/// </summary>
public sealed class PlayMenuItems
{
    public readonly Button AddWolf, AddMagnet, AddBoost, AddHeart, RemoveWolf, RemoveMagnet, RemoveBoost, RemoveHeart;
    /// <summary>The price beside each +, in the order wolf, magnet, boost, heart.</summary>
    public readonly Text[] Prices = new Text[4];
    public readonly Panel MapOffer;
    public readonly Button BuyMap;
    public readonly Image MapLock;

    public PlayMenuItems(PlayPanel play, BuyItem store)
    {
        var root = play.Root;
        var scene = root.Scene!;
        // The menu's counts stand at x = 300, 480, 660, 840 (icon, then number), 48 px high at y 452.
        // Each 180 px slot: −, +, the gem and the price, which ends a good 20 px before the next slot's −
        // (its two digits take about 30 px at the larger text's size).
        (Button Remove, Button Add) Pair(int slot, string name, float x, SingleItem item, string add, string remove)
        {
            var minus = Button(scene, root, "Remove" + name, x, 502, 44, 34, "−", store, remove);
            var plus = Button(scene, root, "Add" + name, x + 48, 502, 44, 34, "+", store, add);
            minus.LabelSize = plus.LabelSize = 26;
            Ui(scene, root, name + "PriceIcon", x + 96, 505, 26, 26, new Image { SpriteName = "pickup-gem" });
            Prices[slot] = Label(scene, root, name + "Price", x + 124, 502, 34, 34, StorePrices.SinglePrice(item).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, bold: true, color: StoreScene.Gold);
            return (minus, plus);
        }
        (RemoveWolf, AddWolf) = Pair(0, "Wolf", 300, SingleItem.Wolf, nameof(BuyItem.AddSingleWolf), nameof(BuyItem.RemoveSingleWolf));
        (RemoveMagnet, AddMagnet) = Pair(1, "Magnet", 480, SingleItem.Magnet, nameof(BuyItem.AddSingleMagnet), nameof(BuyItem.RemoveSingleMagnet));
        (RemoveBoost, AddBoost) = Pair(2, "Boost", 660, SingleItem.Boost, nameof(BuyItem.AddSingleBoost), nameof(BuyItem.RemoveSingleBoost));
        (RemoveHeart, AddHeart) = Pair(3, "Heart", 840, SingleItem.Heart, nameof(BuyItem.AddSingleHeart), nameof(BuyItem.RemoveSingleHeart));

        // At the bottom of map 2's card, over its picture, while it is for sale (the padlock and the
        // price say it all: the card's note stays empty then).
        var card = play.Map2.GameObject;
        MapOffer = Ui(scene, card, "Map2PlayPanel", 40, 156, 320, 62, new Panel { SpriteName = "ui-panel", OverlayOf = play.Map2Picture });
        BuyMap = Ui(scene, MapOffer.GameObject, "BuyMap2", 8, 6, 304, 50, new Button { Label = "BUY  600", IconName = "pickup-gem", SpriteName = "ui-button-gold", LabelSize = 24 });
        BuyMap.Clicked.Bind(store, nameof(BuyItem.BuyMapPlay));
        MapLock = Ui(scene, card, "Map2PlayTik", 356, 6, 32, 32, new Image { SpriteName = ArtLibrary.StorePadlock, OverlayOf = play.Map2Picture });
    }
}
