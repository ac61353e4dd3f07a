using Moonrun.Engine.Assets;
using Moonrun.Engine.Rendering;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Store;

/// <summary>
/// The store panel (menu state 13): the ITEMS and AVATARS lists, each a horizontal strip shown a
/// page at a time through a scroll view, paging buttons either side, a page count and BACK.
/// Items: 4 × 2 cards a page (13 packs, then map 2). Avatars: 7 × 2 portraits a page, five pages.
/// </summary>
public sealed class StorePanel : Screen, IMenuPanelOpened
{
    public const float ViewX = 110, ViewY = 222, ViewW = 1060, ViewH = 388;
    public const int ItemColumns = 4, AvatarColumns = 7, Rows = 2;

    public readonly Button ItemsTab, AvatarsTab, Left, Right, Back;
    public readonly GameObject ItemPart, AvatarPart;
    public readonly ScrollView ItemView, AvatarView;
    public readonly List<Button> PackCards = new();
    public readonly Button MapCard = null!;
    public readonly Button[] AvatarTiles = new Button[StorePrices.AvatarCount];
    public readonly GameObject[] LockPanels = new GameObject[StorePrices.AvatarCount];
    public readonly GameObject[] Ticks = new GameObject[StorePrices.AvatarCount];
    public readonly ScrollButton Paging;
    /// <summary>Each avatar's OWNED caption and the lock panel that takes its place while the avatar is not owned.</summary>
    public readonly (Text Caption, GameObject Lock)[] OwnedCaptions = new (Text, GameObject)[StorePrices.AvatarCount];
    public readonly Text PageText;

    private readonly StoreDialogs dialogs;

    public StorePanel(GameObject root, BuyItem store, StoreDialogs dialogs, MenuController menu) : base(root)
    {
        this.dialogs = dialogs;
        var scene = root.Scene!;
        Label(scene, root, "StoreTitle", 0, 106, 1280, 56, "STORE", 44, TextAlign.Center, bold: true, color: StoreScene.Gold);
        ItemsTab = StoreScene.Press(scene, root, "ItemsTab", 400, 168, 230, 48, "ITEMS", () => ShowList(items: true));
        AvatarsTab = StoreScene.Press(scene, root, "AvatarsTab", 650, 168, 230, 48, "AVATARS", () => ShowList(items: false));

        int itemPages = (StorePrices.Packs.Count + ItemColumns * Rows - 1) / (ItemColumns * Rows);
        int avatarPages = (StorePrices.AvatarCount + AvatarColumns * Rows - 1) / (AvatarColumns * Rows);
        Paging = root.AddComponent(new ScrollButton
        {
            DistanceItemPages = 1f / Math.Max(1, itemPages - 1), DistanceAvatarPages = 1f / Math.Max(1, avatarPages - 1),
        });
        // Made before the lists, so Tab reaches the paging buttons right after the tabs.
        Left = Button(scene, root, "PageLeft", 28, ViewY + ViewH / 2 - 60, 64, 120, "<", Paging, nameof(ScrollButton.ScrollToLeft));
        Right = Button(scene, root, "PageRight", 1188, ViewY + ViewH / 2 - 60, 64, 120, ">", Paging, nameof(ScrollButton.ScrollToRight));
        Left.LabelSize = Right.LabelSize = 40;
        (ItemPart, ItemView) = Strip(scene, root, "ItemPart", itemPages);
        (AvatarPart, AvatarView) = Strip(scene, root, "AvatarPart", avatarPages);

        // Cards and tiles sit page by page, so a page step shows exactly the next page.
        var itemContent = ItemView.GameObject;
        int index = 0;
        foreach (var pack in StorePrices.Packs)
        {
            var (x, y) = Cell(index++, ItemColumns, 250, 184);
            var card = pack.IsMap ? MapOffer(scene, itemContent, store, x, y) : PackCard(scene, itemContent, pack, store, x, y);
            if (pack.IsMap) MapCard = card; else PackCards.Add(card);
        }

        var avatarContent = AvatarView.GameObject;
        for (int n = 1; n <= StorePrices.AvatarCount; n++)
        {
            var (x, y) = Cell(n - 1, AvatarColumns, 140, 184);
            AvatarTile(scene, avatarContent, store, n, x, y);
        }

        root.AddComponent(new OwnedCaptionsShown { Captions = OwnedCaptions });
        Paging.ItemPart = ItemPart;
        Paging.AvatarPart = AvatarPart;

        PageText = Label(scene, root, "PageText", 490, ViewY + ViewH + 8, 300, 36, "", 24, TextAlign.Center, color: StoreScene.Dim);
        root.AddComponent(new PageCount { Paging = Paging, Text = PageText, ItemPages = itemPages, AvatarPages = avatarPages });
        Back = MainMenuScene.Wide(scene, root, "StoreBackButton", 490, 652, "BACK", menu, nameof(MenuController.OnClickBack), w: 300, h: 60);
        ShowList(items: true);
    }

    /// <summary>The store opens on the first page of its items.</summary>
    public void PanelOpened()
    {
        ShowList(items: true);
        Paging.ResetAvatarScroll();
    }

    public void ShowList(bool items)
    {
        ItemPart.SetActive(items);
        AvatarPart.SetActive(!items);
        // The list on screen has the gold tab.
        ItemsTab.SpriteName = items ? "ui-button-gold" : "ui-button";
        AvatarsTab.SpriteName = items ? "ui-button" : "ui-button-gold";
        if (items) Paging?.ResetItemScroll(); else Paging?.ResetAvatarScroll();
    }

    private static (GameObject Part, ScrollView View) Strip(Scene scene, GameObject root, string name, int pages)
    {
        var part = Ui(scene, root, name, 0, 0, 1280, 720, new Group()).GameObject;
        var view = Ui(scene, part, name + "View", ViewX, ViewY, ViewW, ViewH, new ScrollView { ContentWidth = pages * ViewW, WheelStep = ViewW / 4, PageWidth = ViewW });
        return (part, view);
    }

    private static (float X, float Y) Cell(int index, int columns, float w, float h)
    {
        int perPage = columns * Rows;
        int page = index / perPage, inPage = index % perPage;
        float gapX = (ViewW - columns * w) / (columns - 1), gapY = ViewH - Rows * h;
        return (page * ViewW + (inPage % columns) * (w + gapX), (inPage / columns) * (h + gapY));
    }

    private Button PackCard(Scene scene, GameObject parent, ItemPack pack, BuyItem store, float x, float y)
    {
        var card = Ui(scene, parent, "Pack-" + pack.Name, x, y, 250, 184, new Button { SpriteName = "ui-panel", Label = "" });
        var c = card.GameObject;
        // One icon per kind of power-up, each with its count.
        var kinds = new List<(string Icon, int Count)>();
        if (pack.Hearts > 0) kinds.Add((RunArt.IconHeart, pack.Hearts));
        if (pack.Wolves > 0) kinds.Add((RunArt.IconWolf, pack.Wolves));
        if (pack.Boosts > 0) kinds.Add((RunArt.IconBoost, pack.Boosts));
        if (pack.Magnets > 0) kinds.Add((RunArt.IconMagnet, pack.Magnets));
        // Each kind's icon and count side by side, centred in its share of the card, however wide the count is written.
        float slot = 226f / kinds.Count;
        // Two kinds share the card: smaller, so a two-figure count still clears the next icon with larger text.
        float iconSize = kinds.Count > 1 ? 44 : 52, countSize = kinds.Count > 1 ? 22 : 26;
        for (int k = 0; k < kinds.Count; k++)
        {
            var kind = Ui(scene, c, "Kind" + k, 12 + slot * k, 18, slot, 64, new Stack
            {
                Direction = Axis.Horizontal, Spacing = 4, MainAlign = Align.Center, CrossAlign = Align.Center, Height = Length.Fixed,
            });
            Moonrun.Engine.UI.Ui.Add(kind.GameObject, "Icon" + k, new Image { SpriteName = kinds[k].Icon, Size = new System.Numerics.Vector2(iconSize, iconSize) });
            Moonrun.Engine.UI.Ui.Add(kind.GameObject, "Count" + k, new Text
            {
                Value = "×" + kinds[k].Count, FontSize = countSize, Bold = true, Color = StoreScene.Gold, Width = Length.Fit, Height = Length.Fit,
            });
        }
        var title = Label(scene, c, "Contents", 12, 90, 226, 34, StoreScene.Contents(pack).ToUpperInvariant(), 20, TextAlign.Center, bold: true);
        title.Overflow = TextOverflow.Shrink;
        PriceRow(scene, c, pack.Currency, pack.Price, 132);
        string question = $"Buy {StoreScene.Contents(pack)} for {pack.Price} {StoreScene.CurrencyName(pack.Currency, pack.Price)}?";
        card.Clicked.Add(() => { dialogs.Sure.Ask(question, kinds[0].Icon); store.SetIDPurches(pack.Name); });
        return card;
    }

    private Button MapOffer(Scene scene, GameObject parent, BuyItem store, float x, float y)
    {
        var card = Ui(scene, parent, "Map2ShopPanel", x, y, 250, 184, new Button { SpriteName = "ui-panel", Label = "" });
        var c = card.GameObject;
        Ui(scene, c, "Map2Preview", 13, 12, 224, 110, new Image { SpriteName = ArtLibrary.StoreMap2Preview });
        var title = Label(scene, c, "Map2Title", 12, 122, 226, 26, "MAP 2 · OUT OF THE CASTLE", 18, TextAlign.Center, bold: true);
        title.Overflow = TextOverflow.Shrink;
        PriceRow(scene, c, Currency.Gems, StorePrices.MapPrice, 146);
        card.Clicked.Add(() =>
        {
            dialogs.Sure.Ask($"Buy map 2, Out of the Castle, for {StorePrices.MapPrice} gems?", ArtLibrary.StoreMap2Preview);
            store.SetIDPurches(StorePrices.MapPackage);
        });
        return card;
    }

    private static void PriceRow(Scene scene, GameObject card, Currency currency, int price, float y)
    {
        Ui(scene, card, "PriceIcon", 70, y, 36, 36, new Image { SpriteName = StoreScene.CurrencyIcon(currency) });
        Label(scene, card, "Price", 112, y, 110, 36, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 28, bold: true, color: StoreScene.Gold);
    }

    private void AvatarTile(Scene scene, GameObject parent, BuyItem store, int n, float x, float y)
    {
        var tile = Ui(scene, parent, "Avatar" + n, x + 8, y, 124, 124, new Button
        {
            SpriteName = ArtLibrary.AvatarName(n), Label = "", Color = Rgba.White, HoverColor = new Rgba(255, 240, 200), PressedColor = new Rgba(210, 200, 230),
        });
        AvatarTiles[n - 1] = tile;
        var (price, currency) = StorePrices.AvatarPrice(n);
        var ownedCaption = Label(scene, parent, "Avatar" + n + "Owned", x, y + 130, 140, 40, "OWNED", 22, TextAlign.Center, bold: true, color: StoreScene.Dim);

        // The lock panel: a veil over the portrait and the price where OWNED will be; hidden once owned.
        var panel = Ui(scene, parent, "AVT" + n + "Panel", x, y, 140, 184, new Group { OverlayOf = tile }).GameObject;
        OwnedCaptions[n - 1] = (ownedCaption, panel);
        Ui(scene, panel, "Veil", 8, 0, 124, 124, new Image { SpriteName = ArtLibrary.StoreLock });
        var strip = Ui(scene, panel, "PriceStrip", 4, 128, 132, 44, new Panel { SpriteName = "ui-panel" }).GameObject;
        if (price > 0)
        {
            Ui(scene, strip, "PriceIcon", 10, 6, 32, 32, new Image { SpriteName = StoreScene.CurrencyIcon(currency) });
            Label(scene, strip, "Price", 46, 4, 82, 36, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, bold: true, color: StoreScene.Gold);
        }
        else Label(scene, strip, "Price", 0, 4, 132, 36, "FREE", 22, TextAlign.Center, bold: true, color: StoreScene.Gold);
        LockPanels[n - 1] = panel;

        var tick = Ui(scene, parent, "ATik" + n, x + 100, y - 6, 40, 40, new Image { SpriteName = ArtLibrary.StoreTick, Enabled = false }).GameObject;
        Ticks[n - 1] = tick;

        // An avatar not owned yet is bought only after a yes: some cost thousands of cassettes.
        tile.Clicked.Add(() =>
        {
            if (store.IsOwned(n)) store.SetAvatar(n);
            else dialogs.Avatar.Ask(n, price, currency);
        });
    }
}
