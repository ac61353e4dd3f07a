using Moonrun.Engine.Assets;
using Moonrun.Engine.UI;
using static Moonrun.Game.Scenes.Build;

namespace Moonrun.Game.Scenes.Store;

/// <summary>
/// The store as it plugs into the main menu: the store panel (item packs, map 2, the avatars), its
/// notices as modal dialogs, and the single items and the map-2 offer on the play menu. One
/// <see cref="BuyItem"/> on its own always-shown object serves both screens.
/// </summary>
public static class StoreScene
{
    /// <summary>Everything a test or a tool needs to reach inside the store.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// These start null and are filled by Plug, which publishes the object only once they are
        /// set.
        /// </summary>
        public BuyItem Store = null!;
        public StorePanel Panel = null!;
        public StoreDialogs Dialogs = null!;
        public PlayMenuItems Play = null!;
    }

    /// <summary>Registers the store with the main menu (call before the menu is built).</summary>
    public static void Register(Session session) => MainMenuExtensions.Of(session).Store = (scene, root, menu) => Plug(scene, root, menu).Opened;

    /// <summary>The store the last main menu of this session was built with.</summary>
    public static Parts? Of(Session session) => session.TryGetService<Parts>();

    /// <summary>
    /// Carries two results out of Plug: Register passes on just Opened, while Parts is reached
    /// through the session.
    /// </summary>
    private sealed record Plugged(Parts Parts, IMenuPanelOpened Opened);

    private static Plugged Plug(Scene scene, Panel root, MainMenuScene.Parts menu)
    {
        var parts = new Parts();
        // The logic must run while the play menu is up too, so it sits on an object of its own.
        var store = scene.Create("Store").AddComponent(new BuyItem());
        parts.Store = store;
        // The notices come before the panel because the panel's cards open them.
        parts.Dialogs = new StoreDialogs(menu.CanvasObject, store, menu);
        parts.Panel = new StorePanel(root.GameObject, store, parts.Dialogs, menu.Menu);
        parts.Play = new PlayMenuItems(menu.Play, store);

        // BuyItem was created before these objects existed, so its references are filled in here,
        // once the notices, the panel and the play-menu items are built.
        store.SurePanel = parts.Dialogs.Sure.Root;
        store.BuyDone = parts.Dialogs.Done.Root;
        store.NotEnoughGem_Store = parts.Dialogs.GemsStore.Root;
        store.NotEnoughGem_Play = parts.Dialogs.GemsPlay.Root;
        store.NotEnoughCassette = parts.Dialogs.Cassettes.Root;
        store.GuestPanel = parts.Dialogs.Guest.Root;
        store.YouCantDoThis = parts.Dialogs.CantDo.Root;
        store.Map2ShopPanel = parts.Panel.MapCard.GameObject;
        store.Map2PlayPanel = parts.Play.MapOffer.GameObject;
        store.Map2PlayTik = parts.Play.MapLock.GameObject;
        store.OutOfDarkCastleBTN = menu.Play.Map2;
        // Both arrays hold avatar n at index n - 1. Avatars receives the tick objects, not the
        // portraits.
        store.AVTPanels = parts.Panel.LockPanels;
        store.Avatars = parts.Panel.Ticks;
        scene.Session.SetService(parts);
        return new Plugged(parts, parts.Panel);
    }

    // ---- shared looks ---------------------------------------------------------------------------

    internal static readonly Rgba Gold = MainMenuScene.Gold, Pale = MainMenuScene.Pale, Dim = MainMenuScene.Dim;

    /// <summary>A hand-placed button that runs <paramref name="onClick"/>.</summary>
    internal static Button Press(Scene scene, GameObject parent, string name, float x, float y, float w, float h, string label, Action onClick)
    {
        // Takes a delegate, where the imported Button helper takes a target and a method name;
        // that lets the tabs call ShowList with an argument.
        var b = Ui(scene, parent, name, x, y, w, h, new Button { Label = label });
        b.Clicked.Add(onClick);
        return b;
    }

    internal static string CurrencyIcon(Currency c) => c == Currency.Gems ? "pickup-gem" : RunArt.IconCassette;

    /// <summary>
    /// Only an amount of exactly 1 is singular, so 0 reads "0 gems". Any currency other than Gems
    /// is named as cassettes.
    /// </summary>
    internal static string CurrencyName(Currency c, int amount) => c == Currency.Gems ? (amount == 1 ? "gem" : "gems") : (amount == 1 ? "cassette" : "cassettes");

    /// <summary>"5 hearts and 1 wolf": what a pack holds, in words.</summary>
    internal static string Contents(ItemPack pack)
    {
        // Kinds with a count of zero are left out. Three kinds give "1 heart and 2 wolves and 1
        // boost", and a pack with none gives an empty text.
        var parts = new List<string>();
        if (pack.Hearts > 0) parts.Add(pack.Hearts + (pack.Hearts == 1 ? " heart" : " hearts"));
        if (pack.Wolves > 0) parts.Add(pack.Wolves + (pack.Wolves == 1 ? " wolf" : " wolves"));
        if (pack.Boosts > 0) parts.Add(pack.Boosts + (pack.Boosts == 1 ? " boost" : " boosts"));
        if (pack.Magnets > 0) parts.Add(pack.Magnets + (pack.Magnets == 1 ? " magnet" : " magnets"));
        return string.Join(" and ", parts);
    }
}

/// <summary>OWNED shows under a portrait only once its lock panel (with the price in the same place) is gone.</summary>
public sealed class OwnedCaptionsShown : Component
{
    public (Text Caption, GameObject Lock)[] Captions = [];

    protected override void LateUpdate()
    {
        foreach (var (caption, locked) in Captions)
            if (caption != null && caption.Enabled == locked.ActiveSelf) caption.Enabled = !locked.ActiveSelf;
    }
}

/// <summary>"Page 2 / 5" under the list in use, from the scroll position (number texts made once).</summary>
public sealed class PageCount : Component
{
    public ScrollButton Paging = null!;
    public Text Text = null!;
    public int ItemPages, AvatarPages;
    /// <summary>
    /// Indexed by page total, then by page from 0: texts[5][1] is "Page 2 / 5". Index 0 stays null,
    /// so a total must be at least 1.
    /// </summary>
    private string[][] texts = [];

    protected override void Start()
    {
        // The larger total sizes the table, so both lists can use it.
        int most = Math.Max(ItemPages, AvatarPages);
        texts = new string[most + 1][];
        for (int total = 1; total <= most; total++)
        {
            texts[total] = new string[total];
            for (int p = 0; p < total; p++) texts[total][p] = $"Page {p + 1} / {total}";
        }
    }

    protected override void Update()
    {
        var view = Paging.ThisScrollView;
        // Nothing is written while no scroll view is in use or before Start has filled the table.
        if (view == null || texts.Length == 0) return;
        int total = view.GameObject.Transform.Parent?.GameObject == Paging.ItemPart ? ItemPages : AvatarPages;
        // Rounds to the nearest page: position 0.3 of five pages gives 1.2, so index 1 and "Page 2
        // / 5". The clamp keeps a position outside 0 to 1 within the table.
        int page = total <= 1 ? 0 : Math.Clamp((int)MathF.Round(view.NormalizedPosition * (total - 1)), 0, total - 1);
        Text.Value = texts[total][page];
    }
}
