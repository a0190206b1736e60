/*
 * Assembles the store's interface in one pass under a holder node, then attaches the two
 * components that run it, StoreManager and StorePurchases, to that same holder. Build lays out the
 * popup and its four product rows first, then calls BuildFailPopup and BuildLoading, and hands the
 * finished parts to StoreManager. Buy buttons are created before StorePurchases exists, so their
 * handlers share a local variable that Build fills in later. The close handlers are wired once the
 * store is there. Build ends by hiding the popup and its fade, so the store starts closed.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using PocketPutt.Game.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>
/// The home screen's store: the popup with the three coin packs and the no-ads item, its
/// purchase-failed popup and loading overlay, the purchase buttons bound to the purchase
/// service, and the settings popup's no-ads shortcut into it.
/// </summary>
public static class StoreBuilder
{
    public const string StoreName = "Store";
    public const string StoreButtonName = "StoreButton";
    public const string NoAdsButtonName = "NoAdsButton";
    public const string NoAdsRowName = "NoAds";
    public const string SoldOutName = "SoldOut";
    /// <summary>
    /// Shared by the buy buttons of all four rows, so a search by this name has to start from one
    /// row, such as Pack1 or NoAds, to find a particular button.
    /// </summary>
    public const string BuyName = "Buy";
    public const string FailName = "PurchaseFailed";
    public const string FailCloseName = "FailClose";
    public const string LoadingName = "StoreLoading";
    public const string CloseName = "Close";

    /// <summary>The coin packs in grade order, then the no-ads item.</summary>
    public static readonly ImmutableArray<StoreProduct> Products =
    [
        new(SimulatedPurchases.Coins1000, 0),
        new(SimulatedPurchases.Coins2500, 1),
        new(SimulatedPurchases.Coins5000, 2),
        new(SimulatedPurchases.NoAds, -1, IsNoAds: true),
    ];

    private const float RowHeight = 230f;

    private static readonly TextStyle PackAmount = new(76f, GameArt.Ink, TextAlign.MiddleLeft);
    private static readonly TextStyle PackNote = new(44f, GameArt.Grey, TextAlign.MiddleLeft);
    private static readonly ButtonStyle BuyStyle = ButtonStyle.Primary(new Vector2(280f, 140f), 58f);
    private static readonly ButtonStyle CloseStyle = ButtonStyle.Dismiss(new Vector2(420f, 130f), 60f);

    /// <summary>The name of a coin pack's row.</summary>
    public static string PackName(int grade) => "Pack" + grade.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the store over <paramref name="parent"/> and gives <paramref name="settings"/> its no-ads shortcut.</summary>
    public static StoreManager Build(Transform parent, Setting settings)
    {
        // Both checks run before any node is created, so a null argument leaves nothing half built
        // under the parent.
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(settings);

        var holder = GameArt.Fill(StoreName, parent);
        var fade = GameArt.Image(GameArt.FillWindow("Fade", holder.Transform), null, Color.Clear, blocksPointer: true);
        var panel = GameArt.Panel("Popup", holder.Transform, Place.Centre(), new PanelStyle(new Vector2(960f, 1500f)));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(90f), new Vector2(900f, 100f)), "Store", TextStyle.Heading);

        // The buy buttons come before the store they sit in; the purchases that need the store come last.
        StorePurchases? purchases = null;
        // Prices are read once, while building; a price that changes later does not reach the
        // labels. ToDictionary throws if the service lists the same id twice. An id the service
        // does not list gets a dash as its price, and its button is still built.
        var prices = PlatformServices.Current.Purchases.Products.ToDictionary(p => p.Id, p => p.Price, StringComparer.Ordinal);
        string Price(string id) => prices.TryGetValue(id, out var price) ? price : "—";

        var coinPos = new Transform[3];
        // The grade serves as index into Products, as row position and as slot in coinPos, so the
        // packs must stay the first three products, in grade order.
        for (var grade = 0; grade < 3; grade++)
        {
            var product = Products[grade];
            var row = Row(PackName(grade), body, grade);
            var icon = GameArt.Node("Coin", row.Transform, Place.Left(100f), new Vector2(120f, 120f));
            GameArt.Image(icon, GameArt.Coin, Color.White);
            coinPos[grade] = icon.Transform;
            // The amount shown follows the player's culture, with its own digit grouping, while
            // PackName uses the invariant culture so that node names stay the same everywhere.
            var coins = StoreManager.PackCoins(grade).ToString("N0", CultureInfo.CurrentCulture);
            GameArt.Text(GameArt.Node("Amount", row.Transform, Place.Left(190f, y: 25f).Flush(), new Vector2(360f, 90f)), coins, PackAmount);
            GameArt.Text(GameArt.Node("Note", row.Transform, Place.Left(190f, y: -45f).Flush(), new Vector2(360f, 60f)), "coins", PackNote);
            var id = product.ProductId;
            // The handler reads purchases when pressed, not now, when it is still null; Build must
            // assign it before any press can arrive. The id is declared inside the loop body, so
            // each button keeps its own, whereas capturing grade would leave all three handlers
            // seeing 3.
            GameArt.Button(BuyName, row.Transform, Place.Right(170f), Price(id), BuyStyle, () => purchases!.GetBtnBuy(id));
        }

        var noAds = Row(NoAdsRowName, body, 3);
        var badge = GameArt.Node("Badge", noAds.Transform, Place.Left(100f), new Vector2(130f, 130f));
        GameArt.Image(badge, GameArt.Pill, GameArt.Coral);
        GameArt.Text(GameArt.Fill("Text", badge.Transform), "AD", 60f, Color.White);
        GameArt.Text(GameArt.Node("Amount", noAds.Transform, Place.Left(190f, y: 25f).Flush(), new Vector2(360f, 90f)), "No ads", PackAmount);
        GameArt.Text(GameArt.Node("Note", noAds.Transform, Place.Left(190f, y: -45f).Flush(), new Vector2(380f, 60f)), "for good", PackNote);
        // Index 3 is the no-ads item, straight after the pack grades 0 to 2; reordering Products
        // would sell the wrong item from this row.
        var noAdsId = Products[3].ProductId;
        var noAdsButton = GameArt.Button(BuyName, noAds.Transform, Place.Right(170f), Price(noAdsId), BuyStyle, () => purchases!.GetBtnBuy(noAdsId));
        // Sits at the buy button's anchor and, at 300 by 150 against 280 by 140, covers it fully.
        // It also blocks the pointer, so presses stop here while it is shown.
        var soldOut = GameArt.Node(SoldOutName, noAds.Transform, Place.Right(170f), new Vector2(300f, 150f));
        GameArt.Image(soldOut, GameArt.Pill, GameArt.GreyDark, blocksPointer: true);
        GameArt.Text(GameArt.Fill("Text", soldOut.Transform), "SOLD OUT", 54f, Color.White);
        soldOut.GameObject.SetActive(false);

        var note = GameArt.Node("Restore", body, Place.Bottom(250f), new Vector2(880f, 60f));
        GameArt.Text(note, "Purchases are made through the platform's store.", 38f, GameArt.Grey);

        // Added to the holder after the main popup, so the failure popup, and then the loading
        // overlay, come later among its children and lie above it.
        var (failGroup, failFade, failPanel, failButton) = BuildFailPopup(holder.Transform);
        var loading = BuildLoading(holder.Transform);

        var store = holder.GameObject.AddComponent(new StoreManager
        {
            imgFade = fade,
            rt_popup = panel,
            btn_noads = noAdsButton,
            go_noAdsSoldOut = soldOut.GameObject,
            tr_coinPos = coinPos,
            go_failPopup = failGroup,
            img_failFade = failFade,
            rt_popupFail = failPanel,
            rt_failBtn = failButton,
            go_loading = loading,
        });
        // From here the buy handlers have a target. The spread gives the component its own
        // collection of the products.
        purchases = holder.GameObject.AddComponent(new StorePurchases { storeManager = store, list_products = [.. Products] });
        var close = GameArt.Button(CloseName, body, Place.Bottom(110f), "Close", CloseStyle, store.PopupClose);
        GameArt.Scope(panel.GameObject, close, store.PopupClose);
        var failOk = failButton.GameObject.GetComponent<Button>()!;
        // The OK button was created with an empty handler because the store did not exist yet; its
        // real action is attached here.
        failOk.OnClick.AddListener(store.FailedPopupClose);
        GameArt.Scope(failGroup, failOk, store.FailedPopupClose);

        // While a purchase is on its way keys do nothing, as presses do nothing under the overlay.
        GameArt.Scope(loading, null, null);

        // The settings popup's shortcut: close settings, open the store.
        settings.storeManager = store;
        // Needs settings.rt_popup to be set already, since the button is placed in that popup's
        // body.
        GameArt.Button(NoAdsButtonName, GameArt.BodyOf(settings.rt_popup), Place.Top(810f, x: -215f), "Remove ads", ButtonStyle.Secondary(new Vector2(400f, 130f), 56f), settings.GetBtnNoAds);

        // Only the fade and the panel are switched off; the holder is left on, because it carries
        // both store components.
        fade.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return store;
    }

    /// <summary>One product row of the panel, counted from the top.</summary>
    private static RectTransform Row(string name, Transform body, int index)
    {
        // Rows are spaced by 230 + 30 = 260, which leaves a gap of 30 between them; the no-ads
        // row, index 3, therefore lies 780 below the first pack.
        var row = GameArt.Node(name, body, Stack.Column(Place.Top(290f), RowHeight + 30f)[index], new Vector2(880f, RowHeight));
        GameArt.Image(row, GameArt.Pill, GameArt.Mist);
        return row;
    }

    /// <summary>
    /// Returns the parts with the group, fade, panel and button each switched off separately, so
    /// showing the popup means switching on the group as well as the parts inside it.
    /// </summary>
    private static (GameObject Group, Image Fade, RectTransform Panel, RectTransform Button) BuildFailPopup(Transform parent)
    {
        var group = GameArt.Fill(FailName, parent);
        var fade = GameArt.Image(GameArt.FillWindow("Fade", group.Transform), null, Color.Clear, blocksPointer: true);
        var panel = GameArt.Panel("Popup", group.Transform, Place.Centre(y: 40f), new PanelStyle(new Vector2(820f, 560f)));
        var body = GameArt.BodyOf(panel);
        GameArt.Text(GameArt.Node("Header", body, Place.Top(100f), new Vector2(760f, 100f)), "Purchase failed", TextStyle.Heading);
        GameArt.Text(GameArt.Node("Text", body, Place.Top(240f), new Vector2(760f, 140f)), "Nothing was charged.\nPlease try again later.", TextStyle.Note);

        // The close button sits outside the panel's node so it can pop in on its own.
        var button = GameArt.Button(FailCloseName, group.Transform, Place.Centre(y: -130f), "OK", ButtonStyle.Primary(new Vector2(400f, 130f)), () => { });
        var rt = button.GameObject.GetComponent<RectTransform>()!;

        fade.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        rt.GameObject.SetActive(false);
        group.GameObject.SetActive(false);
        return (group.GameObject, fade, panel, rt);
    }

    private static GameObject BuildLoading(Transform parent)
    {
        var overlay = GameArt.FillWindow(LoadingName, parent);
        GameArt.Image(overlay, null, Color.Black.WithAlpha(0.55f), blocksPointer: true);
        var chip = GameArt.Node("Chip", overlay.Transform, Place.Centre(), new Vector2(560f, 160f));
        GameArt.Image(chip, GameArt.Pill, Color.White);
        GameArt.Text(GameArt.Fill("Text", chip.Transform), "Please wait…", 64f, GameArt.Ink);
        overlay.GameObject.SetActive(false);
        return overlay.GameObject;
    }
}
