namespace Tolvenmark.Game.Client.Windows.Merchant;

using System.Globalization;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// The description page: what pressing a ware or an own item opens, and the amount rule.
public sealed partial class UINpcTrading
{
    /// <summary>Opens the description of ware i of the merchant with the amount slider and the buy button.</summary>
    public void SelectBuy(int index)
    {
        var player = PlayerComponent.localPlayer;
        if (player?.target is not Npc npc || index < 0 || index >= npc.saleItems.Length || npc.saleItems[index] is not { } template) return;
        buyIndex = index;
        Slider?.onValueChanged.RemoveAllListeners();
        buyButton?.onClick.RemoveAllListeners();
        DescriptionBack?.onClick.RemoveAllListeners();

        Widgets.Show(DescriptionPanel, true);
        Widgets.Show(DescriptionImageNotAvail, false);
        ShopWidgets.Enable(buyButton, false);
        Widgets.Show(sellButton, false);
        Widgets.Show(RestoreButton, false);
        Widgets.Show(buyButton, true);
        ShopWidgets.Offer(combatButton, template is WeaponItem);

        if (DescriptionImage != null) DescriptionImage.sprite = template.image;
        if (DescriptionText != null) DescriptionText.text = new ItemSlot(new Item(template), 1).ToolTip();
        SetTotals("0", "0");

        long gold = player.gold;
        long price = template.buyPrice;
        if (Slider != null)
        {
            // The maximum first: the slider clamps its value on every set.
            Slider.minValue = 0;
            if (template.maxStack == 1 && gold >= price)
            {
                Slider.maxValue = 1;
                Slider.value = 1;
                BuySliderChange(price, buyButton);
            }
            else
            {
                long affordable = price == 0 ? 0 : gold / price;
                Slider.maxValue = Math.Min(template.maxStack, affordable);
                Slider.value = 0;
            }
            Slider.interactable = true;
            Slider.onValueChanged.SetListener(_ => BuySliderChange(price, buyButton));
        }

        if (gold < price)
        {
            Widgets.Show(DescriptionImageNotAvail, true);
            ShopWidgets.Enable(Slider, false);
            ShopWidgets.Enable(buyButton, false);
        }
        else
        {
            buyButton?.onClick.SetListener(() =>
            {
                PlayerComponent.localPlayer?.SendCommand("CmdNpcBuyItem", buyIndex, Amount());
                buyIndex = -1;
                audioOnBuySell(audioBuySell);
                Widgets.Show(DescriptionPanel, false);
            });
        }

        combatButton?.onClick.SetListener(() => Widgets.Show(combatInfoPanel, true));
        combatCloseButton?.onClick.SetListener(() => Widgets.Show(combatInfoPanel, false));
        DescriptionBack?.onClick.SetListener(() => Widgets.Show(DescriptionPanel, false));
    }

    /// <summary>
    /// Opens the description of the own item in inventory slot i with the amount slider and the
    /// sell button, and the restore offer when it holds a dead pet or mount. The row is the sell
    /// list's row of the slot, whose mark the page clears.
    /// </summary>
    public void SelectSell(int index, UIInventorySlot? row = null)
    {
        var player = PlayerComponent.localPlayer;
        if (player == null || index < 0 || index >= player.inventory.Count) return;
        var slot = player.inventory[index];
        if (slot.amount <= 0) return;
        sellIndex = index;
        var item = slot.item;
        var data = item.data;
        bool deadCompanion = data is SummonableItem && item.summonedHealth == 0;
        ShopWidgets.Offer(RestoreButton, deadCompanion);

        Widgets.Show(row?.NotAvail, false);
        Widgets.Show(DescriptionImageNotAvail, false);
        Slider?.onValueChanged.RemoveAllListeners();
        sellButton?.onClick.RemoveAllListeners();
        DescriptionBack?.onClick.RemoveAllListeners();
        RestoreButton?.onClick.RemoveAllListeners();
        SetTotals("0", "0");
        ShopWidgets.Enable(sellButton, false);

        long price = data.sellPrice;
        if (Slider != null)
        {
            // The maximum first: the slider clamps its value on every set.
            Slider.minValue = 0;
            Slider.maxValue = Math.Min(data.maxStack, slot.amount);
            Slider.value = data.maxStack == 1 ? 1 : 0;
            BuySliderChange(price, sellButton);
            Slider.onValueChanged.SetListener(_ => BuySliderChange(price, sellButton));
        }

        Widgets.Show(sellButton, true);
        ShopWidgets.Enable(Slider, true);
        Widgets.Show(buyButton, false);
        Widgets.Show(combatButton, false);
        Widgets.Show(DescriptionPanel, true);
        if (DescriptionImage != null) DescriptionImage.sprite = item.image;
        if (DescriptionText != null) DescriptionText.text = slot.ToolTip();

        sellButton?.onClick.SetListener(() =>
        {
            PlayerComponent.localPlayer?.SendCommand("CmdNpcSellItem", sellIndex, Amount());
            sellIndex = -1;
            audioOnBuySell(audioBuySell);
            Widgets.Show(DescriptionPanel, false);
            Widgets.Show(row?.NotAvail, false);
        });
        DescriptionBack?.onClick.SetListener(() => Widgets.Show(DescriptionPanel, false));
        RestoreButton?.onClick.SetListener(() => OpenRestore(item));

        if (CannotUse(player, index)) Widgets.Show(DescriptionImageNotAvail, true);
    }

    /// <summary>The restore page for the selected item as it was when it was pressed.</summary>
    void OpenRestore(Item item)
    {
        var player = PlayerComponent.localPlayer;
        if (player == null || item.data is not SummonableItem summonable) return;
        Widgets.Show(DescriptionPanel, false);
        Widgets.Show(PetPanel, true);
        if (petGold != null) petGold.text = summonable.revivePrice.ToString(CultureInfo.InvariantCulture);
        ShopWidgets.Enable(petYes, item.summonedHealth == 0 && player.gold >= summonable.revivePrice);
        petYes?.onClick.SetListener(() =>
        {
            PlayerComponent.localPlayer?.SendCommand("CmdNpcRevivePet", sellIndex);
            sellIndex = -1;
            Widgets.Show(PetPanel, false);
        });
        petNo?.onClick.SetListener(() =>
        {
            Widgets.Show(DescriptionPanel, true);
            Widgets.Show(PetPanel, false);
        });
    }

    /// <summary>
    /// The amount rule: the slider's value to the nearest whole number (halves to the even one),
    /// the total price of it, and the button enabled while that total, read as a 32-bit number,
    /// is above 0, so a total too large for one leaves the button disabled.
    /// </summary>
    public void BuySliderChange(long price, Button? button)
    {
        float value = Slider?.value ?? 0;
        int amount = (int)MathF.Round(value, MidpointRounding.ToEven);
        if (TotalAmountText != null) TotalAmountText.text = amount.ToString(CultureInfo.InvariantCulture);
        long total = price * Amount();
        if (TotalGoldText != null) TotalGoldText.text = total.ToString(CultureInfo.InvariantCulture);
        ShopWidgets.Enable(button, (TotalGoldText?.text ?? total.ToString(CultureInfo.InvariantCulture)).ToInt() > 0);
    }

    /// <summary>The amount the buy and sell buttons send: the amount text read as a number.</summary>
    int Amount() => TotalAmountText?.text.ToInt() ?? 0;

    void SetTotals(string amount, string gold)
    {
        if (TotalAmountText != null) TotalAmountText.text = amount;
        if (TotalGoldText != null) TotalGoldText.text = gold;
    }
}
