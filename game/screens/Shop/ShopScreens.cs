/*
 * Builds the shop and inventory object trees in code and wires their components to them. Build is
 * the entry point: it makes the inventory, then the shop, then the free-diamonds row and the shop
 * button, and Hook comes last because it links screens that must already exist. The class keeps no
 * state of its own; what it creates is handed over through fields of ShopManager, GetFreeCoin,
 * Inventory, GameManager and BoostManager, which fill in the placeholder texts later. BuildSlot
 * and BuildCoin are not called here directly but are passed to Prefab as builders for inventory
 * rows and flying coins.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Services;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>
/// Lays out the shop (free diamonds, cash packs, boost items), the inventory with its slot
/// template, and the buttons that open them: one over the building, one on the boost screen.
/// </summary>
/// <remarks>
/// Names to find them by: "ShopButton", "ShopCloseButton", "FreeCashButton", "WatchAdsButton",
/// "BuyCoin0".., "BuyBoost0".., "ShopInventoryButton", "BoostInventoryButton",
/// "InventoryCloseButton", "InventoryShopButton"; in a slot "UseButton".
/// </remarks>
public static class ShopScreens
{
    public const float SlotHeight = 136f;

    /// <summary>
    /// Shared by the shop and inventory cards; inner rows derive their width from it, such as 660 -
    /// 60 = 600 for the free-diamonds row and the item list.
    /// </summary>
    private const float Width = 660f;
    /// <summary>
    /// Three cards with their gaps take 3 × 192 + 2 × 14 = 604 of the 660 wide screen card. Four
    /// would take 810 and stick out, so a longer product list in the settings needs a smaller width
    /// here.
    /// </summary>
    private const float CardWidth = 192f;

    /// <summary>Icon size per multiplier: the stronger the boost, the bigger its bolt.</summary>
    private static readonly (int Effective, float Size)[] s_icons = [(2, 62f), (3, 72f), (5, 82f)];

    /// <summary>
    /// The order of the steps matters, as later ones read fields that earlier ones set. Both popups
    /// are left closed; the returned ShopManager opens the shop through ShowPopup.
    /// </summary>
    public static ShopManager Build(Transform popups, Transform hud, Transform effects, GameManager game, BoostManager boost, Transform boostPanel, Configuration configuration)
    {
        // Without a settings resource the shop is built from the defaults of ShopSettings instead
        // of failing.
        ShopSettings settings = Resources.Load<ShopSettings>(ShopSettings.ResourceName) ?? new ShopSettings();

        Inventory inventory = BuildInventory(popups, boost);
        (ShopManager shop, Transform card) = BuildShop(popups, effects, game, settings);
        // Sits on the holder object, not on the popup below it, so closing the shop does not
        // deactivate the object that runs the time check and the cooldown.
        GetFreeCoin free = shop.GameObject.AddComponent<GetFreeCoin>();
        // Must be set before BuildFreeRow, which reads the diamond bonus from it for the button
        // labels.
        free.config = configuration;
        free.timeServiceUrl = settings.timeServiceUrl;
        free.timeServiceTimeout = settings.timeServiceTimeout;
        BuildFreeRow(card, free);

        GameObject button = Picture("ShopButton", hud, "icon_shop", TopLeft, new Vector2(96f, 96f), new Vector2(112f, -154f), raycast: true).GameObject;
        Button(button, () => shop.ShowPopup(true));
        Label("ShopLabel", button.Transform, BottomCenter, new Vector2(110f, 34f), new Vector2(0f, -14f), 24f, Localized.Text("shop.button", "Shop"));
        // GetFreeCoin.Validate switches both badges with the gift. The second one hangs on the
        // claim button, so BuildFreeRow must have set freeCashButton by now.
        free.notification = [Badge(button.Transform, new Vector2(-4f, -2f)), Badge(free.freeCashButton.Transform, new Vector2(14f, 14f))];

        // Runs last: it needs the inventory's popup and its shop button as well as the finished
        // shop card.
        Hook(shop, card, inventory, boost, boostPanel);
        return shop;
    }

    /// <summary>
    /// Returns the card along with the manager because Build still adds the free-diamonds row and
    /// Hook the inventory button to it.
    /// </summary>
    private static (ShopManager Shop, Transform Card) BuildShop(Transform popups, Transform effects, GameManager game, ShopSettings settings)
    {
        // The holder stays active and carries the components, while the popup is a child that is
        // switched on and off.
        var holder = new GameObject("ShopManager", popups, rect: true);
        holder.RectTransform!.Stretch();
        ShopManager shop = holder.AddComponent<ShopManager>();
        shop.gameManager = game;

        GameObject root = ScreenBackdrop("ShopPopup", holder.Transform);
        shop.targetPopup = root;

        GameObject card = ScreenCard(root, "Shop", new Vector2(Width, 1100f), new Vector2(0f, -44f));
        CardHeader(card.Transform, Localized.Text("shop.title", "Shop"), "ShopCloseButton", () => shop.ShowPopup(false));

        // What the player has to spend, and where bought cash lands.
        GameObject cash = Sliced(Picture("ShopCash", card.Transform, "bar_bg", TopCenter, new Vector2(280f, 60f), new Vector2(-150f, -74f))).GameObject;
        Image coin = Icon("CoinIcon", cash.Transform, "coin", 64f, -10f);
        // GameManager receives this label and the diamond one below; the "0" is a placeholder that
        // this class does not write again.
        game.shopScreenCash = Label("ShopCashText", cash.Transform, Center, new Vector2(200f, 50f), new Vector2(18f, 0f), 34f, "0");
        // BuyCoin passes this icon to the coin pool as the target of the payout.
        shop.coinTargetLabel = coin.Transform;
        GameObject diamonds = Sliced(Picture("ShopDiamond", card.Transform, "bar_bg", TopCenter, new Vector2(240f, 60f), new Vector2(160f, -74f))).GameObject;
        Icon("DiamondIcon", diamonds.Transform, "diamond", 58f, -10f);
        game.shopScreenDiamond = Label("ShopDiamondText", diamonds.Transform, Center, new Vector2(160f, 50f), new Vector2(18f, 0f), 34f, "0");

        Caption(card.Transform, "shop.cash_packs", "Cash Packs", 314f);
        // The position in the settings is also the index in coinProduct, the number in the
        // button's name and the argument of BuyCoin, so these stay in step.
        shop.coinProduct = new CoinProduct[settings.cashPacks.Length];
        for (int i = 0; i < shop.coinProduct.Length; i++)
        {
            ShopPack pack = settings.cashPacks[i];
            // A for loop has one variable shared by its lambdas, so each button needs its own
            // copy. Capturing i with three packs would make each button call BuyCoin(3), which
            // returns at the range check, and nothing could be bought.
            int index = i;
            (Text value, Text price, GameObject body) = ProductCard(card.Transform, "CoinProduct" + i, "BuyCoin" + i, i, shop.coinProduct.Length, 354f, () => shop.BuyCoin(index));
            PackIcon(body.Transform, i);
            // The labels still read "0" here; ShopManager.Start writes them, and ShowPopup
            // refreshes the cash amounts on each opening because they depend on the idle income.
            shop.coinProduct[i] = new CoinProduct { value = pack.value, price = pack.price, valueLabel = value, priceLabel = price };
        }

        Caption(card.Transform, "shop.boosts", "Boosts", 632f);
        shop.boostProduct = new BoostProduct[settings.boostItems.Length];
        for (int i = 0; i < shop.boostProduct.Length; i++)
        {
            ShopBoost item = settings.boostItems[i];
            // A copy per button, for the same reason as with the cash packs.
            int index = i;
            (Text value, Text price, GameObject body) = ProductCard(card.Transform, "BoostProduct" + i, "BuyBoost" + i, i, shop.boostProduct.Length, 672f, () => shop.BuyBoost(index));
            // The multiplier is written once, on the badge. The card's value label is left for the
            // duration, which ShopManager.Start fills in.
            BoostIcon(body.Transform, item.value, 76f);
            shop.boostProduct[i] = new BoostProduct { time = item.time, value = item.value, price = item.price, valueLabel = value, priceLabel = price };
        }

        // Coins leave from the packs; the pool sits outside the screen so closing it never stops a payout.
        CoinItemPool coins = Rect("ShopCoins", holder.Transform, Center, Vector2.Zero, new Vector2(0f, 90f)).AddComponent<CoinItemPool>();
        coins.itemCount = 10;
        coins.randomRadius = 120f;
        coins.spawnDeltaTime = 0.05f;
        // The coins are parented to the effects layer passed to Build, not to the shop's own
        // objects.
        coins.coinParent = effects;
        coins.coinPrefab = new Prefab("ShopCoin", BuildCoin);
        shop.coinItemPool = coins;

        // Hidden once it is complete; ShopManager.ShowPopup opens it through targetPopup.
        root.SetActive(false);
        return (shop, card.Transform);
    }

    /// <summary>
    /// The claim button and the video button share one place and size, and GetFreeCoin.Validate
    /// shows one or the other: claim while the day's gift is free, video after it is taken. Needs
    /// free.config to be set.
    /// </summary>
    private static void BuildFreeRow(Transform card, GetFreeCoin free)
    {
        GameObject row = Sliced(Picture("FreeDiamonds", card, "neutral", TopCenter, new Vector2(Width - 60f, 150f), new Vector2(0f, -150f))).GameObject;
        GameObject back = Disc("GiftBack", row.Transform, 112f, 16f, Cream);
        Picture("GiftIcon", back.Transform, "gift", Center, new Vector2(90f, 90f), Vector2.Zero);
        Brown(Label("FreeTitle", row.Transform, TopLeft, new Vector2(240f, 44f), new Vector2(146f, -26f), 32f, Localized.Text("shop.free_title", "Free Diamonds"), TextAnchor.MiddleLeft));
        Text hint = Brown(Label("FreeHint", row.Transform, TopLeft, new Vector2(230f, 60f), new Vector2(146f, -72f), 20f, Localized.Text("shop.free_hint", "A gift every day,\nmore for videos"), TextAnchor.MiddleLeft));
        hint.Wrap = true;
        hint.Bold = false;

        // Read once for the labels of both buttons; GetFreeCoin.Reward reads the same setting
        // again when it pays.
        int bonus = free.config.freeCash.diamondBonus;
        GameObject gift = TapButton("FreeCashButton", row.Transform, "button_green", MiddleRight, new Vector2(200f, 104f), new Vector2(-16f, 0f), free.GetFreeCash);
        Label("ClaimLabel", gift.Transform, TopCenter, new Vector2(180f, 40f), new Vector2(0f, -8f), 28f, Localized.Text("shop.claim", "Claim"));
        Reward(gift.Transform, bonus);
        free.freeCashButton = gift;

        GameObject video = TapButton("WatchAdsButton", row.Transform, "button_purple", MiddleRight, new Vector2(200f, 104f), new Vector2(-16f, 0f), free.WatchAdsFreeDiamonds);
        free.watchAdsButton = video;
        // Groups the video icon and the reward so that Validate can swap them as one for the
        // countdown when the video limit is reached.
        GameObject offer = Stretch("WatchAdsLabel", video.Transform);
        Picture("VideoIcon", offer.Transform, "video", TopCenter, new Vector2(50f, 40f), new Vector2(0f, -8f));
        Reward(offer.Transform, bonus);
        free.watchAdsLabel = offer;
        Text wait = Label("WatchAdsRemaining", video.Transform, MiddleRight, new Vector2(126f, 50f), new Vector2(-10f, 2f), 30f, "0s");
        // A child of the countdown text, so it appears and disappears with it.
        Icon("TimerIcon", wait.Transform, "timer", 46f, -50f);
        free.watchAdsRemaining = wait;
        // The starting look is an unclaimed gift. The first Validate, run from GetFreeCoin.Start,
        // corrects it from the save before any time service has answered.
        wait.GameObject.SetActive(false);
        video.SetActive(false);
    }

    /// <summary>
    /// Also gives BoostManager the two labels for the running boost, which is why it takes the
    /// manager. The shop does not exist yet at this point, so the button leading there gets its
    /// action in Hook.
    /// </summary>
    private static Inventory BuildInventory(Transform popups, BoostManager boost)
    {
        var holder = new GameObject("Inventory", popups, rect: true);
        holder.RectTransform!.Stretch();
        Inventory inventory = holder.AddComponent<Inventory>();
        // Inventory.CreateInventoryItem instantiates this template once per kind of item and then
        // calls Init on the row.
        inventory.itemSlot = new Prefab("InventoryItem", BuildSlot);
        var sprites = new ItemSprite[s_icons.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            // The same picture at a size per multiplier, which takes effect when
            // InventoryItem.Display calls SetNativeSize. A multiplier missing from s_icons finds
            // no sprite and its row hides the icon, so a new boost strength in the settings, say
            // ×4, needs an entry there too.
            sprites[i] = new ItemSprite { effective = s_icons[i].Effective, sprite = new Sprite("boost", s_icons[i].Size, s_icons[i].Size) };
        }

        inventory.itemSprite = sprites;

        GameObject root = ScreenBackdrop("InventoryPopup", holder.Transform);
        inventory.popup = root;

        GameObject card = ScreenCard(root, "Inventory", new Vector2(Width, 980f), new Vector2(0f, -40f));
        CardHeader(card.Transform, Localized.Text("inventory.title", "My Boosts"), "InventoryCloseButton", () => inventory.Show(false));

        // The boosts running now, as the boost manager keeps them.
        GameObject status = Sliced(Picture("BoostStatus", card.Transform, "neutral", TopCenter, new Vector2(Width - 60f, 120f), new Vector2(0f, -86f))).GameObject;
        GameObject back = Disc("BoostBack", status.Transform, 92f, 16f, Apricot);
        Picture("BoostIcon", back.Transform, "boost", Center, new Vector2(66f, 66f), Vector2.Zero);
        GameObject running = Stretch("Running", status.Transform);
        Brown(Label("IncomeCaption", running.Transform, TopLeft, new Vector2(200f, 36f), new Vector2(126f, -16f), 24f, Localized.Text("inventory.income_now", "Income now"), TextAnchor.MiddleLeft));
        Text effective = Label("InventoryEffective", running.Transform, BottomLeft, new Vector2(160f, 60f), new Vector2(126f, 10f), 46f, "x1", TextAnchor.MiddleLeft);
        effective.Color = Gold;
        boost.inventoryEffective = effective;
        GameObject time = Sliced(Picture("TimeLeft", running.Transform, "bar_bg", MiddleRight, new Vector2(210f, 64f), new Vector2(-20f, 0f))).GameObject;
        Icon("TimerIcon", time.Transform, "timer", 50f, -6f, 2f);
        boost.inventoryRemaining = Label("InventoryRemaining", time.Transform, Center, new Vector2(150f, 50f), new Vector2(18f, 0f), 32f, Localized.Text("boost.button", BoostManager.NoBoostText));
        // The two panels must start opposite to each other, running off and idle on.
        // Inventory.Update switches them only when the running panel's state is wrong; with both
        // off and no boost running it would see nothing to change, and the idle text would never
        // appear.
        running.SetActive(false);
        inventory.runningPanel = running;
        GameObject idle = Stretch("Idle", status.Transform);
        Text idleText = Brown(Label("IdleText", idle.Transform, MiddleLeft, new Vector2(440f, 80f), new Vector2(126f, 0f), 26f, Localized.Text("inventory.idle", "No boost running.\nUse one to multiply your income!"), TextAnchor.MiddleLeft));
        idleText.Wrap = true;
        inventory.idlePanel = idle;

        (GameObject view, _, Transform items) = ScrollList("Items", card.Transform, new Vector2(Width - 60f, 600f), 226f, "ItemContent", spacing: 10f, padding: 10f);
        inventory.itemContent = items;

        // Under the rows, for when there are none.
        GameObject empty = Stretch("Empty", view.Transform);
        empty.Transform.SetAsFirstSibling();
        Picture("EmptyIcon", empty.Transform, "boost_disabled", Center, new Vector2(120f, 120f), new Vector2(0f, 70f));
        Text emptyText = Label("EmptyText", empty.Transform, Center, new Vector2(500f, 90f), new Vector2(0f, -50f), 28f, Localized.Text("inventory.empty", "No boosts yet.\nBuy some in the shop!"));
        emptyText.Color = Faded;
        emptyText.OutlineColor = null;
        emptyText.Wrap = true;
        // Starts visible; Inventory.Start and later additions and removals set it by whether the
        // list is empty.
        inventory.emptyHint = empty;

        GameObject shop = Sliced(Picture("InventoryShopButton", card.Transform, "button_blue", BottomCenter, new Vector2(360f, 100f), new Vector2(0f, 36f), raycast: true)).GameObject;
        Icon("ShopIcon", shop.Transform, "icon_shop", 64f, 30f, 4f);
        Label("ShopLabel", shop.Transform, Center, new Vector2(240f, 60f), new Vector2(36f, 3f), 32f, Localized.Text("inventory.get_more", "Get more"));
        // Has no action yet; Hook binds it once the shop is there.
        inventory.shopButton = shop;

        root.SetActive(false);
        return inventory;
    }

    /// <summary>
    /// Fills the root object of one inventory row. The texts and the icon are placeholders that
    /// InventoryItem.Display replaces when Init hands the row its item.
    /// </summary>
    private static void BuildSlot(GameObject root)
    {
        // The row is 580 wide: the list's 600 less its padding of 10 on each side.
        InventoryItem slot = ListRow<InventoryItem>(root, Width - 80f, SlotHeight);

        GameObject back = Disc("IconBack", root.Transform, 108f, 16f, Apricot);
        slot.itemIcon = Picture("ItemIcon", back.Transform, "boost", Center, new Vector2(70f, 70f), Vector2.Zero);
        GameObject badge = Picture("EffectiveBadge", back.Transform, "badge", BottomRight, new Vector2(54f, 54f), new Vector2(12f, -8f)).GameObject;
        slot.itemEffective = Label("ItemEffective", badge.Transform, Center, new Vector2(54f, 40f), Vector2.Zero, 24f, "x2");

        Brown(Label("ItemTitle", root.Transform, TopLeft, new Vector2(230f, 40f), new Vector2(146f, -16f), 30f, Localized.Text("inventory.item_title", "Income Boost"), TextAnchor.MiddleLeft));
        Picture("TimerIcon", root.Transform, "timer", BottomLeft, new Vector2(36f, 36f), new Vector2(146f, 24f));
        slot.itemValue = Brown(Label("ItemValue", root.Transform, BottomLeft, new Vector2(120f, 40f), new Vector2(188f, 22f), 28f, "0s", TextAnchor.MiddleLeft));
        slot.itemCount = Brown(Label("ItemCount", root.Transform, BottomLeft, new Vector2(130f, 40f), new Vector2(300f, 22f), 24f, Localized.Text("inventory.left_0", "Left: 0"), TextAnchor.MiddleLeft));

        // Bound to the InventoryItem added to this same root, so the button spends the item of its
        // own row.
        GameObject use = TapButton("UseButton", root.Transform, "button_green", MiddleRight, new Vector2(140f, 84f), new Vector2(-16f, 0f), slot.Use);
        Label("UseLabel", use.Transform, Center, new Vector2(130f, 56f), new Vector2(0f, 3f), 34f, Localized.Text("inventory.use", "Use"));
    }

    /// <summary>The ways between the screens: the shop's inventory button and the boost screen's.</summary>
    private static void Hook(ShopManager shop, Transform card, Inventory inventory, BoostManager boost, Transform boostPanel)
    {
        // The inventory takes the place of the screen it was opened from; the back key returns there.
        Action? cameFrom = null;
        // The lambdas share cameFrom, which outlives this method; it is null until one of the
        // inventory buttons has been used. The close button in the card's header calls only
        // Show(false), so it closes the inventory without returning to the earlier screen.
        inventory.popup.GetComponent<ScreenPopup>()!.backAction = () =>
        {
            inventory.Show(false);
            cameFrom?.Invoke();
        };

        InventoryButton("ShopInventoryButton", card, new Vector2(420f, 100f), 36f, 64f, 30f, 300f, 34f, () =>
        {
            // The shop closes before the inventory opens, so the two do not overlap, and the way
            // back is stored before the inventory can receive a back key.
            shop.ShowPopup(false);
            cameFrom = () => shop.ShowPopup(true);
            inventory.Show(true);
        });

        Button(inventory.shopButton!, () =>
        {
            // Goes to the shop even when the inventory was opened from the boost screen. The old
            // cameFrom can stay, since both inventory buttons set it anew before opening.
            inventory.Show(false);
            shop.ShowPopup(true);
        });

        // The boost screen leads to the items that boost without a video.
        InventoryButton("BoostInventoryButton", boostPanel, new Vector2(360f, 96f), 30f, 60f, 26f, 250f, 32f, () =>
        {
            // Same sequence as from the shop, but the way back leads to the boost screen.
            boost.ShowPopup(false);
            cameFrom = () => boost.ShowPopup(true);
            inventory.Show(true);
        });
    }

    /// <summary>An orange button to the inventory, the bolt at its left and its label beside it.</summary>
    private static void InventoryButton(string name, Transform parent, Vector2 size, float bottom, float iconSize, float iconLeft, float labelWidth, float fontSize, Action open)
    {
        GameObject button = TapButton(name, parent, "button_orange", BottomCenter, size, new Vector2(0f, bottom), open);
        Icon("BoostIcon", button.Transform, "boost", iconSize, iconLeft, 4f);
        // The label's height follows the button's: 100 gives 60 and 96 gives 56.
        Label("InventoryLabel", button.Transform, Center, new Vector2(labelWidth, size.Y - 40f), new Vector2(30f, 3f), fontSize, Localized.Text("inventory.button", "My Boosts"));
    }

    /// <summary>A card of the shop grid: its picture area, the value and the price button.</summary>
    private static (Text Value, Text Price, GameObject Body) ProductCard(Transform card, string name, string buttonName, int index, int count, float top, Action buy)
    {
        const float Gap = 14f;
        // Centres the row on the card for any count: three cards land at -206, 0 and 206, two at
        // -103 and 103, a single one at 0. The 2f matters, since integer division would turn (2 -
        // 1) / 2 into 0 and push a pair off centre.
        float x = (index - ((count - 1) / 2f)) * (CardWidth + Gap);
        // The top is passed as a positive distance and negated because y grows upwards. Cash packs
        // span 354 to 614, above the caption at 632; boosts span 672 to 932, above the inventory
        // button at 964. A taller card must keep clear of both.
        GameObject body = Sliced(Picture(name, card, "neutral", TopCenter, new Vector2(CardWidth, 260f), new Vector2(x, -top))).GameObject;
        Text value = Label("ValueLabel", body.Transform, TopCenter, new Vector2(CardWidth - 12f, 44f), new Vector2(0f, -124f), 38f, "0");
        value.Color = Gold;
        // Cash amounts vary in length with the income, so the text is fitted to the label's fixed
        // box.
        value.BestFit = true;

        GameObject button = TapButton(buttonName, body.Transform, "button_blue", BottomCenter, new Vector2(CardWidth - 24f, 74f), new Vector2(0f, 12f), buy);
        Icon("DiamondIcon", button.Transform, "diamond", 44f, 16f, 3f);
        Text price = Label("PriceLabel", button.Transform, MiddleLeft, new Vector2(100f, 50f), new Vector2(62f, 3f), 34f, "0", TextAnchor.MiddleCenter);
        // The caller stores both texts in its product record, through which ShopManager later
        // writes them.
        return (value, price, body);
    }

    /// <summary>Bigger packs show bigger piles of notes.</summary>
    private static void PackIcon(Transform body, int tier)
    {
        // The tier is the pack's position in the settings, not its value, so the piles grow with
        // the packs only if the settings list them from small to large. Tier 0 shows one note,
        // tier 1 two, and tier 2 and above three.
        int notes = Math.Min(tier + 1, 3);
        for (int i = 0; i < notes; i++)
        {
            // Spreads the notes evenly about the middle: -8 and 8 for two, -16, 0 and 16 for
            // three. Each further note also sits 10 lower.
            float offset = (i - ((notes - 1) / 2f)) * 16f;
            Picture("Cash" + i, body, "cash", TopCenter, new Vector2(104f, 72f), new Vector2(offset, -18f - (i * 10f)));
        }

        // From the third pack on the pile no longer grows, and a coin is added instead.
        if (tier >= 2)
        {
            Picture("Coin", body, "coin", TopCenter, new Vector2(50f, 50f), new Vector2(54f, -64f));
        }
    }

    /// <summary>
    /// The size comes from the caller and does not depend on the multiplier, unlike the inventory's
    /// icons, which take theirs from s_icons.
    /// </summary>
    private static void BoostIcon(Transform body, int effective, float size)
    {
        GameObject back = Picture("IconBack", body, "circle", TopCenter, new Vector2(100f, 100f), new Vector2(0f, -14f)).GameObject;
        back.GetComponent<Image>()!.Color = Apricot;
        Picture("BoostIcon", back.Transform, "boost", Center, new Vector2(size, size), Vector2.Zero);
        GameObject badge = Picture("EffectiveBadge", back.Transform, "badge", BottomRight, new Vector2(58f, 58f), new Vector2(18f, -6f)).GameObject;
        Label("Effective", badge.Transform, Center, new Vector2(58f, 40f), Vector2.Zero, 26f, "x" + effective);
    }

    /// <summary>
    /// Places the icon left of the centre and the amount right of it, so that they read as one
    /// line. Used by the claim and the video button alike, as both pay the same bonus.
    /// </summary>
    private static void Reward(Transform button, int bonus)
    {
        Picture("DiamondIcon", button, "diamond", BottomCenter, new Vector2(40f, 40f), new Vector2(-34f, 14f));
        Label("RewardLabel", button, BottomCenter, new Vector2(90f, 44f), new Vector2(26f, 12f), 32f, "+" + bonus);
    }

    /// <summary>A red dot that says a gift is waiting.</summary>
    private static GameObject Badge(Transform parent, Vector2 position)
    {
        GameObject badge = Picture("GiftBadge", parent, "circle", TopRight, new Vector2(38f, 38f), position).GameObject;
        badge.GetComponent<Image>()!.Color = Alert;
        Label("Mark", badge.Transform, Center, new Vector2(38f, 34f), new Vector2(0f, 1f), 26f, "!");
        // Stays hidden until GetFreeCoin.Validate finds a free gift, so no badge shows before the
        // save has been read.
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// Builder of the coin prefab; the root must already have a RectTransform, as its size is set
    /// first.
    /// </summary>
    private static void BuildCoin(GameObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(48f, 48f);
        Image(root, "coin");
        root.AddComponent<CoinItem>();
    }

    private static void Caption(Transform card, string key, string text, float top)
    {
        // The object's name is made from the English text without its spaces, "Cash Packs" giving
        // "CashPacksCaption", and not from the localized text, so it stays the same in other
        // languages. Rewording the English text renames the object.
        Text caption = Brown(Label(text.Replace(" ", string.Empty, StringComparison.Ordinal) + "Caption", card, TopCenter, new Vector2(Width - 80f, 36f), new Vector2(0f, -top), 28f, Localized.Text(key, text)));
        caption.Alignment = TextAnchor.MiddleCenter;
    }
}
