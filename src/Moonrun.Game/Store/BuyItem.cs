using System.Collections.Frozen;
using Moonrun.Engine.UI;

namespace Moonrun.Game.Store;

/// <summary>The profile pictures that follow the active avatar (the main menu's profile panels).</summary>
public interface IAvatarPictures
{
    void FindAvatarPic();
}

/// <summary>
/// The store of the main menu: item packs behind a confirmation, single power-ups on the play
/// menu with give-backs, the second map and the avatars. Every purchase goes into the profile and
/// is saved at once; the server hears of maps and avatars through sends whose outcome is kept as
/// an upload state, so a failed send is repeated at the next store start.
/// </summary>
public class BuyItem : GameComponent
{
    /// <summary>Seconds after which the map and avatar-purchase replies are read.</summary>
    public const float PurchaseReadDelay = 2f;
    /// <summary>Seconds after which the active-avatar reply is read.</summary>
    public const float AvatarReadDelay = 3f;

    public IAvatarPictures? ProfileInfo;
    public SaveScores? SaveScores;
    public GameObject? GuestPanel;
    public GameObject? BuyDone;
    public GameObject? NotEnoughGem_Play;
    public GameObject? NotEnoughGem_Store;
    public GameObject? NotEnoughCassette;
    public GameObject? YouCantDoThis;
    public GameObject? Map2PlayPanel, Map2ShopPanel;
    public Button? OutOfDarkCastleBTN;
    public GameObject? Map2PlayTik;
    public int CountMagnet, CountBoost, CountWolf, CountHeart;
    public int AVTPrise;
    public string? NamePackage;
    public GameObject? SurePanel;
    /// <summary>Lock panels, each named "AVT" + n + "Panel".</summary>
    public GameObject[] AVTPanels = [];
    /// <summary>Ticks, each named "ATik" + n, with a picture that marks the active avatar.</summary>
    public GameObject[] Avatars = [];

    private static readonly string[] TickNames = Names("ATik", "");
    private static readonly FrozenDictionary<string, int> PanelNumbers =
        Enumerable.Range(1, StorePrices.AvatarCount).ToFrozenDictionary(n => "AVT" + n + "Panel", n => n, StringComparer.Ordinal);

    private SaveScoresState Profile => State.SaveScores;
    private BuyItemState Store => State.BuyItem;

    // ---- start and frame ---------------------------------------------------------------------

    protected override void Start() => RunAsync(StoreStart);

    private async Task StoreStart()
    {
        ProfileInfo ??= Scene.FindObjectOfType<IAvatarPictures>(); // a store may be shown without the profile's picture
        SaveScores ??= Require<SaveScores>();
        ResetCounters();

        var settings = Session.Settings;
        if (Profile.Map2 == 1) ShowMapOwned();
        int map = settings.GetInt(BuyItemState.MapKey);
        if (map is 1 or 3) AddMap();
        Store.ActiveAvatarUploaded = settings.GetInt(BuyItemState.ActiveAvatarKey);
        if (Store.ActiveAvatarUploaded is 1 or 3) UpdateUserAvatar();
        if (Profile.IsLoggedIn == 1) UnlockAvatars();
        else LockAvatars();

        // Avatar purchases whose send failed or never finished go out again, one every 2 s.
        Store.ReadAvatarStates(settings);
        for (int n = 1; n <= Store.AVTStutus.Length; n++)
        {
            if (Store.AVTStutus[n - 1] is not (1 or 3)) continue;
            AddUserAvatar(n);
            await Delay(PurchaseReadDelay);
        }
    }

    protected override void Update()
    {
        if (Profile.IsLoggedIn == 0) LockAvatars();
    }

    // ---- item packs ----------------------------------------------------------------------------

    /// <summary>A pack's button: checks the price, then asks for confirmation (guests are told to sign in).</summary>
    public void SetIDPurches(string namePackage)
    {
        var p = Profile;
        var pack = StorePrices.Pack(namePackage);
        if (pack is { IsMap: false, Currency: Currency.Gems } && p.GemNum < pack.Price) { NotEnoughGem_Store?.Show(); return; }
        if (pack is { Currency: Currency.Cassettes } && p.CassetteNum < pack.Price) { NotEnoughCassette?.Show(); return; }
        if (p.IsGuest == 1) { GuestPanel?.Show(); return; }
        NamePackage = namePackage;
        SurePanel?.Show();
    }

    /// <summary>The confirmation's button: tests the price again (it may have changed) and buys.</summary>
    public void BuyThisItem()
    {
        var pack = StorePrices.Pack(NamePackage);
        if (pack == null) return;
        if (pack.IsMap) { BuyMapStore(); return; }
        if (Held(pack.Currency) < pack.Price) { ShortagePanel(pack)?.Show(); return; }
        switch (pack.Name)
        {
            case "x5Heart": Buyx5Heart(); break;
            case "x20Heart": Buyx20Heart(); break;
            case "x1Wolf": Buyx1Wolf(); break;
            case "x1WolfCassette": x1WolfCassette(); break;
            case "x10Wolf": Buyx10Wolf(); break;
            case "x3Magnet": Buyx3Magnet(); break;
            case "x10Magnet": Buyx10Magnet(); break;
            case "x3Boost": Buyx3Boost(); break;
            case "x10Boost": Buyx10Boost(); break;
            case "x3Boostx3Magnet": Buyx3Boostx3Magnet(); break;
            case "x10Boostx10Magnet": Buyx10Boostx10Magnet(); break;
            case "x5Heartx1Wolf": Buyx5Heartx1Wolf(); break;
            case "x20Heartx10Wolf": Buyx20Heartx10Wolf(); break;
        }
    }

    public void Buyx5Heart() => Sell("x5Heart");
    public void Buyx20Heart() => Sell("x20Heart");
    public void Buyx1Wolf() => Sell("x1Wolf");
    public void x1WolfCassette() => Sell("x1WolfCassette");
    public void Buyx10Wolf() => Sell("x10Wolf");
    public void Buyx3Magnet() => Sell("x3Magnet");
    public void Buyx10Magnet() => Sell("x10Magnet");
    public void Buyx3Boost() => Sell("x3Boost");
    public void Buyx10Boost() => Sell("x10Boost");
    public void Buyx3Boostx3Magnet() => Sell("x3Boostx3Magnet");
    public void Buyx10Boostx10Magnet() => Sell("x10Boostx10Magnet");
    public void Buyx5Heartx1Wolf() => Sell("x5Heartx1Wolf");
    public void Buyx20Heartx10Wolf() => Sell("x20Heartx10Wolf");

    /// <summary>Pays for a pack and adds its contents; the caller has checked the price.</summary>
    private void Sell(string name)
    {
        var pack = StorePrices.Pack(name)!;
        var p = Profile;
        if (pack.Currency == Currency.Cassettes) p.CassetteNum -= pack.Price;
        else p.GemNum -= pack.Price;
        p.HeartNum += pack.Hearts;
        p.WolfNum += pack.Wolves;
        p.MagnetNum += pack.Magnets;
        p.BoostNum += pack.Boosts;
        BuyDone?.Show();
        Bought();
        Save(Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.All);
    }

    /// <summary>Packs, the map and avatars count for the achievements; single items can be given back, so they do not.</summary>
    private void Bought() => State.Achievements.Add(Session, Stat.Purchases, 1);

    private int Held(Currency c) => c == Currency.Cassettes ? Profile.CassetteNum : Profile.GemNum;

    private GameObject? ShortagePanel(ItemPack pack) => pack.Currency == Currency.Cassettes ? NotEnoughCassette : NotEnoughGem_Store;

    // ---- single items (play menu) ---------------------------------------------------------------

    public void AddSingleMagnet() => AddSingle(SingleItem.Magnet, ref Profile.MagnetNum, ref CountMagnet);
    public void AddSingleBoost() => AddSingle(SingleItem.Boost, ref Profile.BoostNum, ref CountBoost);
    public void AddSingleWolf() => AddSingle(SingleItem.Wolf, ref Profile.WolfNum, ref CountWolf);
    public void AddSingleHeart() => AddSingle(SingleItem.Heart, ref Profile.HeartNum, ref CountHeart);
    public void RemoveSingleMagnet() => RemoveSingle(SingleItem.Magnet, ref Profile.MagnetNum, ref CountMagnet);
    public void RemoveSingleBoost() => RemoveSingle(SingleItem.Boost, ref Profile.BoostNum, ref CountBoost);
    public void RemoveSingleWolf() => RemoveSingle(SingleItem.Wolf, ref Profile.WolfNum, ref CountWolf);
    public void RemoveSingleHeart() => RemoveSingle(SingleItem.Heart, ref Profile.HeartNum, ref CountHeart);

    /// <summary>What was bought so far can no longer be given back.</summary>
    public void ResetCounters() => CountMagnet = CountBoost = CountWolf = CountHeart = 0;

    private void AddSingle(SingleItem item, ref int held, ref int counter)
    {
        int price = StorePrices.SinglePrice(item);
        if (Profile.GemNum < price) { NotEnoughGem_Play?.Show(); return; }
        Profile.GemNum -= price;
        held += 1;
        counter += 1;
        Save(Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.All);
    }

    private void RemoveSingle(SingleItem item, ref int held, ref int counter)
    {
        // Only what this visit bought can go back; an item already used in a run (held is 0) cannot.
        if (counter <= 0 || held <= 0) { YouCantDoThis?.Show(); return; }
        Profile.GemNum += StorePrices.SinglePrice(item);
        held -= 1;
        counter -= 1;
        Save(Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.All);
    }

    // ---- map 2 ------------------------------------------------------------------------------------

    public void BuyMapPlay() => BuyMap(NotEnoughGem_Play);

    public void BuyMapStore() => BuyMap(NotEnoughGem_Store);

    private void BuyMap(GameObject? shortage)
    {
        var p = Profile;
        if (p.Map2 == 1) return;
        if (p.GemNum < StorePrices.MapPrice) { shortage?.Show(); return; }
        p.GemNum -= StorePrices.MapPrice;
        p.Map2 = 1;
        ShowMapOwned();
        BuyDone?.Show();
        Bought();
        Session.Settings.SetInt(BuyItemState.MapKey, 1);
        Session.Settings.Flush();
        Save(Moonrun.Game.Profile.SaveScores.Upload, SaveStutus.Gem);
        AddMap();
    }

    /// <summary>Map 2 is owned: the offers go, its play button opens and its lock mark goes away.</summary>
    private void ShowMapOwned()
    {
        RemoveObject(ref Map2PlayPanel);
        if (OutOfDarkCastleBTN != null) OutOfDarkCastleBTN.Interactable = true;
        if (Map2PlayTik != null)
        {
            var picture = Map2PlayTik.GetComponent<Image>();
            if (picture != null) picture.Enabled = true;
            Map2PlayTik.Hide();
        }
        RemoveObject(ref Map2ShopPanel);
    }

    private void RemoveObject(ref GameObject? target)
    {
        if (target != null && !target.IsDestroyed) Destroy(target);
        target = null;
    }

    /// <summary>Tells the server that map 2 was bought; the reply is read once, after 2 s.</summary>
    public void AddMap() => RunAsync(SendMap);

    private async Task SendMap()
    {
        var call = Server(s => s.AddMap(Profile.UserID, StorePrices.SecondMap));
        await Delay(PurchaseReadDelay);
        Session.Settings.SetInt(BuyItemState.MapKey, Succeeded(call) ? 2 : 3);
        Session.Settings.Flush();
    }

    // ---- avatars ----------------------------------------------------------------------------------

    public bool IsOwned(int avatar) => avatar >= 1 && avatar <= Profile.AVTList.Length && Profile.AVTList[avatar - 1] == 1;

    /// <summary>An avatar's button: chooses an owned avatar, or buys it when it can be paid.</summary>
    public void SetAvatar(int AvatarID)
    {
        if (AvatarID < 1 || AvatarID > StorePrices.AvatarCount) return;
        var p = Profile;
        if (p.AVTList[AvatarID - 1] == 1) { Choose(AvatarID); return; }

        var (price, currency) = StorePrices.AvatarPrice(AvatarID);
        if (currency == Currency.Cassettes)
        {
            AVTPrise = price;
            if (p.CassetteNum < AVTPrise) { NotEnoughCassette?.Show(); Save(Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.Data); return; }
            p.CassetteNum -= AVTPrise;
        }
        else
        {
            if (p.GemNum < price) { NotEnoughGem_Store?.Show(); Save(Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.Data); return; }
            p.GemNum -= price;
        }
        p.AVTList[AvatarID - 1] = 1;
        BuyDone?.Show();
        Bought();
        Store.SetAvatarState(Session.Settings, AvatarID, 1);
        AddUserAvatar(AvatarID);
        UnlockAvatars();
        Choose(AvatarID);
    }

    private void Choose(int avatar)
    {
        Profile.ThisActiveAvatar = avatar;
        UpdateUserAvatar();
        ActiveAvatarTik();
        ProfileInfo?.FindAvatarPic();
        Save(Moonrun.Game.Profile.SaveScores.NoUpload, SaveStutus.Data);
    }

    /// <summary>Marks the active avatar's tick and clears the others.</summary>
    public void ActiveAvatarTik()
    {
        int active = Profile.ThisActiveAvatar;
        string? wanted = active >= 1 && active <= TickNames.Length ? TickNames[active - 1] : null;
        // A guest's store does this every frame: the ticks' pictures are looked up once.
        if (!ReferenceEquals(tickImagesOf, Avatars)) (tickImages, tickImagesOf) = (Array.ConvertAll(Avatars, t => t?.GetComponent<Image>()), Avatars);
        for (int i = 0; i < Avatars.Length; i++)
            if (tickImages[i] is { } picture) picture.Enabled = Avatars[i].Name == wanted;
    }

    private Image?[] tickImages = [];
    private GameObject[]? tickImagesOf;

    /// <summary>Hides the lock panel of every owned avatar.</summary>
    public void UnlockAvatars()
    {
        var owned = Profile.AVTList;
        foreach (var panel in AVTPanels)
            if (panel != null && PanelNumbers.TryGetValue(panel.Name, out int n) && n <= owned.Length && owned[n - 1] == 1)
                panel.Hide();
        ActiveAvatarTik();
    }

    /// <summary>Shows every lock panel (a player who is not logged in sees all of them).</summary>
    public void LockAvatars()
    {
        foreach (var panel in AVTPanels) panel?.Show();
        ActiveAvatarTik();
    }

    /// <summary>Tells the server that avatar <paramref name="AID"/> was bought; read once, after 2 s.</summary>
    public void AddUserAvatar(int AID) => RunAsync(() => SendAvatarPurchase(AID));

    private async Task SendAvatarPurchase(int avatar)
    {
        var call = Server(s => s.AddUserAvatar(Profile.UserID, avatar));
        await Delay(PurchaseReadDelay);
        Store.SetAvatarState(Session.Settings, avatar, Succeeded(call) ? 2 : 3);
        Session.Settings.Flush();
    }

    /// <summary>Tells the server which avatar is active; read once, after 3 s.</summary>
    public void UpdateUserAvatar() => RunAsync(SendActiveAvatar);

    /// <summary>The same send, for the log-out.</summary>
    public void LogOut_UpdateUserAvatar() => UpdateUserAvatar();

    private async Task SendActiveAvatar()
    {
        var settings = Session.Settings;
        // Pending until the reply is in, so a choice whose send is cut short (the menu is left,
        // the game quits) goes out again at the next opportunity.
        SetActiveAvatarState(settings, 1);
        settings.Flush();
        var call = Server(s => s.UpdateUserAvatar(Profile.UserID, Profile.ThisActiveAvatar));
        await Delay(AvatarReadDelay);
        SetActiveAvatarState(settings, Succeeded(call) ? 2 : 3);
        settings.Flush();
    }

    private void SetActiveAvatarState(IStoredSettings settings, int value)
    {
        Store.ActiveAvatarUploaded = value;
        settings.SetInt(BuyItemState.ActiveAvatarKey, value);
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private void Save(int mustBeUploaded, SaveStutus which) => Moonrun.Game.Profile.SaveScores.SavedScore(Session, mustBeUploaded, which);

    /// <summary>Starts a request, or none when there is no server client or no account to send for.</summary>
    private IServerCall? Server(Func<IStoreServer, IServerCall> send)
    {
        var server = Session.TryGetService<IStoreServer>();
        if (server == null || Profile.UserID <= 0) return null;
        return send(server);
    }

    private static bool Succeeded(IServerCall? call) => call is { IsNetworkError: false, StatusCode: 200 };

    private static string[] Names(string prefix, string suffix)
    {
        var names = new string[StorePrices.AvatarCount];
        for (int n = 1; n <= names.Length; n++) names[n - 1] = prefix + n + suffix;
        return names;
    }
}
