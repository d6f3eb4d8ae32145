/*
 * Draws the item mall from the local player's data each frame and turns clicks into server
 * commands. Create builds the widgets and two hidden templates; Update then handles the hot key,
 * matches the category buttons and item rows to the data, fills them and binds their handlers. The
 * chosen page lives in currentCategory, which the category handlers write and the next Update
 * reads. A purchase leaves as a page and item position, a coupon as its text, and neither changes
 * coins or items here.
 */
namespace Tolvenmark.Game.Client.Windows.Store;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One item on sale in the mall.</summary>
public sealed class UIItemMallSlot : Component
{
    /// <summary>
    /// UIItemMall.ItemSlot fills these references. Update checks each part for null before using
    /// it, so a row lacking one still shows the others.
    /// </summary>
    public UIShowToolTip? tooltip;
    public Image? image;
    public Text? nameText;
    public Text? priceText;
    public Button? unlockButton;
}

/// <summary>The item mall: pages of items sold for coins, the player's balance, a buy link and coupons.</summary>
public sealed class UIItemMall : Component
{
    public KeyCode hotKey = KeyCode.X;
    public GameObject? panel;
    public GameObject? categorySlotPrefab;
    public Transform? categoryContent;
    public ScrollRect? scrollRect;
    public GameObject? itemSlotPrefab;
    public Transform? itemContent;
    public string buyUrl = "";
    /// <summary>
    /// Index into the player's itemMallCategories. Update checks its range before use, so a value
    /// outside the array skips the item rows instead of throwing.
    /// </summary>
    public int currentCategory;
    public Text? nameText, levelText, currencyAmountText;
    public Button? buyButton;
    public InputField? couponInput;
    public Button? couponButton;
    public GameObject? inventoryPanel;
    /// <summary>Opens a link in the system browser; the desktop sets it.</summary>
    public Action<Uri>? openInBrowser;

    public void ScrollToBeginning()
    {
        // The layout runs first because the scroll position is a fraction of the content's extent,
        // with 1 standing for the beginning.
        UILayout.Run(world);
        if (scrollRect != null) scrollRect.verticalNormalizedPosition = 1;
    }

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        // The hot key is read before anything is drawn, so the frame that opens the panel also
        // fills it, and a closed panel costs no further work. Without a local player the key does
        // nothing.
        if (player == null || !ShopWidgets.HandleHotKey(world, hotKey, panel)) return;
        var pages = player.itemMallCategories;
        if (categorySlotPrefab != null && categoryContent != null)
        {
            // Must come before the loop, which takes child i for page i and needs one child per
            // page.
            UIUtils.BalancePrefabs(categorySlotPrefab, pages.Length, categoryContent);
            for (int i = 0; i < pages.Length; i++)
            {
                var button = categoryContent.GetChild(i).gameObject.GetComponent<Button>();
                // The current page's button is switched off, which also marks it as chosen: with
                // three pages and currentCategory 1, only buttons 0 and 2 can be pressed.
                ShopWidgets.Enable(button, i != currentCategory);
                ShopWidgets.SetLabel(button, pages[i].category);
                // A copy for the handler, since every pass of a for loop shares the same i, which
                // would equal pages.Length by the time of a click.
                int page = i;
                // Bound again on every frame, which relies on SetListener replacing the earlier
                // handler instead of adding another.
                button?.onClick.SetListener(() =>
                {
                    currentCategory = page;
                    ScrollToBeginning();
                });
            }
        }
        if (pages.Length > 0 && currentCategory >= 0 && currentCategory < pages.Length && itemSlotPrefab != null && itemContent != null)
        {
            // A page without an item array counts as empty, so the row count is balanced to 0.
            var items = pages[currentCategory].items ?? [];
            UIUtils.BalancePrefabs(itemSlotPrefab, items.Length, itemContent);
            for (int i = 0; i < items.Length; i++)
            {
                var slot = itemContent.GetChild(i).gameObject.GetComponent<UIItemMallSlot>();
                var t = items[i];
                // Null entries are skipped without closing the gap, so row i keeps standing for
                // items[i] and the index sent on a click is the array position.
                if (slot == null || t == null) continue;
                if (slot.tooltip != null) slot.tooltip.text = new Item(t).ToolTip();
                ShopWidgets.ShowPicture(slot.image, t.image);
                if (slot.nameText != null) slot.nameText.text = t.name;
                if (slot.priceText != null) slot.priceText.text = t.itemMallPrice.ToString(CultureInfo.InvariantCulture);
                // Having exactly the price is enough: at a price of 500, 500 coins enable the
                // button and 499 do not. A player without health cannot buy.
                ShopWidgets.Enable(slot.unlockButton, player.health > 0 && player.coins >= t.itemMallPrice);
                // Both values are fixed when the row is drawn, so a click names the item shown
                // there even if currentCategory has changed since.
                int category = currentCategory, index = i;
                slot.unlockButton?.onClick.SetListener(() =>
                {
                    PlayerComponent.localPlayer?.SendCommand("CmdUnlockItem", category, index);
                    Widgets.Show(inventoryPanel, true);
                });
            }
        }
        if (nameText != null) nameText.text = player.name;
        if (levelText != null) levelText.text = "Lv. " + player.level.ToString(CultureInfo.InvariantCulture);
        if (currencyAmountText != null) currencyAmountText.text = player.coins.ToString(CultureInfo.InvariantCulture);
        buyButton?.onClick.SetListener(OpenBuyUrl);
        // Asked once so that the coupon field and its button are switched together.
        bool allowed = player.RiskyActionAllowed();
        ShopWidgets.Enable(couponInput, allowed);
        ShopWidgets.Enable(couponButton, allowed);
        couponButton?.onClick.SetListener(() =>
        {
            // Blank text sends nothing, but the field is emptied either way, so a code must be
            // typed again for another try.
            if (couponInput == null) return;
            if (!Utils.IsNullOrWhiteSpace(couponInput.text)) PlayerComponent.localPlayer?.SendCommand("CmdEnterCoupon", couponInput.text);
            couponInput.text = "";
        });
    }

    /// <summary>Only web links reach the browser.</summary>
    void OpenBuyUrl()
    {
        // The text must parse as an absolute link and use one of the two web schemes. A file link
        // parses but still ends in the warning. With openInBrowser unset, a valid link does
        // nothing.
        if (Uri.TryCreate(buyUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            openInBrowser?.Invoke(uri);
        else Log.Warning("item mall: not a web link: " + buyUrl);
    }

    public static UIItemMall Create(World world, Canvas canvas, GameObject? inventoryPanel)
    {
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UIItemMall", new Vector2(560, 420));
        // The component sits on the holder, which stays active, because Update has to keep running
        // to notice the hot key while the panel is hidden.
        var w = holder.AddComponent<UIItemMall>();
        w.panel = panel.gameObject;
        w.inventoryPanel = inventoryPanel;
        w.nameText = ShopWidgets.Label(world, "NameText", panel.transform, new Vector2(160, 20), new Vector2(-190, 185), "", 14);
        w.levelText = ShopWidgets.Label(world, "LevelText", panel.transform, new Vector2(80, 20), new Vector2(-60, 185), "", 12);
        ShopWidgets.Label(world, "CurrencyLabel", panel.transform, new Vector2(64, 20), new Vector2(18, 185), "Emeralds", 12, Tolvenmark.Engine.UI.TextAnchor.MiddleRight);
        w.currencyAmountText = ShopWidgets.Label(world, "CurrencyAmountText", panel.transform, new Vector2(100, 20), new Vector2(106, 185), "", 14,
            Tolvenmark.Engine.UI.TextAnchor.MiddleLeft);
        w.buyButton = ShopWidgets.Button(world, "BuyButton", panel.transform, new Vector2(100, 28), new Vector2(210, 185), "Buy");
        w.categoryContent = ShopWidgets.Content(world, "CategoryContent", panel.transform, new Vector2(140, 300), new Vector2(-200, 0)).transform;
        // The template hangs under the holder and not under categoryContent, where it would be
        // counted as a child and shift the buttons found by index.
        var category = ShopWidgets.Button(world, "CategorySlot", holder.transform, new Vector2(130, 30), Vector2.Zero, "");
        category.gameObject.SetActive(false);
        w.categorySlotPrefab = category.gameObject;
        var view = UIFactory.CreateElement(world, "ScrollView", panel.transform, new Vector2(360, 300));
        Widgets.Place(view, new Vector2(0.5f, 0.5f), new Vector2(80, 0));
        w.scrollRect = view.gameObject.AddComponent<ScrollRect>();
        w.scrollRect.horizontal = false;
        var content = ShopWidgets.Content(world, "ItemContent", view.transform, new Vector2(360, 300), Vector2.Zero);
        // The scroll view moves the same element that receives the rows through itemContent, so
        // the two must stay the same object.
        w.scrollRect.content = content;
        w.itemContent = content.transform;
        w.itemSlotPrefab = ItemSlot(world, holder.transform);
        w.couponInput = Widgets.Input(world, "CouponInput", panel.transform, new Vector2(220, 30), new Vector2(0.5f, 0.5f), new Vector2(-40, -180), "Coupon");
        w.couponButton = ShopWidgets.Button(world, "CouponButton", panel.transform, new Vector2(100, 30), new Vector2(130, -180), "Redeem");
        return w;
    }

    /// <summary>
    /// Builds one row and stores its parts in a UIItemMallSlot, so Update reaches them with a
    /// single component lookup. The row is returned inactive because it serves only as the template
    /// for BalancePrefabs.
    /// </summary>
    static GameObject ItemSlot(World world, Transform parent)
    {
        var back = Widgets.Panel(world, "ItemMallSlot", parent, new Vector2(350, 50), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.SlotSprite);
        var slot = back.gameObject.AddComponent<UIItemMallSlot>();
        slot.tooltip = back.gameObject.AddComponent<UIShowToolTip>();
        slot.image = UIFactory.CreateImage(world, "Image", back.transform, new Vector2(40, 40));
        Widgets.Place(slot.image, new Vector2(0, 0.5f), new Vector2(26, 0));
        slot.nameText = ShopWidgets.Label(world, "NameText", back.transform, new Vector2(160, 20), new Vector2(-40, 0), "", 12, Tolvenmark.Engine.UI.TextAnchor.MiddleLeft);
        slot.priceText = ShopWidgets.Label(world, "PriceText", back.transform, new Vector2(60, 20), new Vector2(70, 0), "", 12);
        slot.unlockButton = ShopWidgets.Button(world, "UnlockButton", back.transform, new Vector2(70, 30), new Vector2(135, 0), "Buy");
        back.gameObject.SetActive(false);
        return back.gameObject;
    }
}
