/*
 * Lets the local player fill ingredient slots from the inventory, previews the recipe they match
 * and sends the craft command. Create builds the window hidden and hands its parts to the
 * component; Update then polls, toggling the panel on the hot key and, while it is shown,
 * refreshing slots, result, progress, outcome text and button from the player's state. The
 * selection lives in the player's craftingIndices, where an entry is an inventory index or -1 for
 * an empty slot. Update clears stale entries before it looks for a recipe, so the order of its
 * steps matters.
 */
namespace Tolvenmark.Game.Client.Windows.Crafting;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;

/// <summary>One ingredient slot of the crafting window.</summary>
public sealed class UICraftingIngredientSlot : Component
{
    /// <summary>
    /// One constant serves as the slot object's tag and as the kind passed to SetSlot, so the two
    /// cannot drift apart.
    /// </summary>
    public const string SlotKind = "CraftingIngredientSlot";

    public UIShowToolTip? tooltip;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;

    /// <summary>A hidden slot template.</summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var frame = UIFactory.CreateImage(world, "IngredientSlot", parent, new Vector2(44, 44), Widgets.SlotSprite);
        var go = frame.gameObject;
        go.tag = SlotKind;
        var slot = go.AddComponent<UICraftingIngredientSlot>();
        slot.tooltip = go.AddComponent<UIShowToolTip>();
        // Off until Update finds a filled inventory slot behind this entry and has a text to show.
        slot.tooltip.enabled = false;
        slot.dragAndDropable = go.AddComponent<UIDragAndDropable>();
        slot.image = UIFactory.CreateImage(world, "Image", frame.transform, new Vector2(36, 36));
        // The picture lies over the frame, which carries the tooltip and drag components, so it
        // must not catch the pointer in the frame's place.
        slot.image.raycastTarget = false;
        slot.image.color = Color.clear;
        go.SetActive(false);
        return go;
    }
}

/// <summary>
/// The ingredient slots filled by dragging inventory items in, the recipe they match with its
/// result and progress, and the craft button. The selection and the display state are the local
/// player's client-side crafting fields; crafting itself is the craft command.
/// </summary>
public sealed class UICrafting : Component
{
    public const string SuccessText = "Success!", FailedText = "Failed :(";

    public KeyCode hotKey = KeyCode.C;
    /// <summary>
    /// Create fills these parts. Update skips a missing one and goes on with the others, except
    /// that without a panel it does nothing at all.
    /// </summary>
    public GameObject? panel;
    public GameObject? ingredientSlotPrefab;
    public Transform? ingredientContent;
    public Image? resultSlotImage;
    public UIShowToolTip? resultSlotToolTip;
    public Button? craftButton;
    public Slider? progressSlider;
    public Text? resultText;
    public Color successColor = Color.green;
    public Color failedColor = Color.red;

    public override void Update()
    {
        var p = Player.localPlayer;
        if (p == null || panel == null) return;
        var input = world.GetService<Input>();
        // The toggle comes before the visibility check, so a press that opens the window also
        // fills it in the same frame, and a press that closes it ends the work there.
        if (input != null && input.GetKeyDown(hotKey) && !UIUtils.AnyInputActive(world)) panel.SetActive(!panel.activeSelf);
        if (!panel.activeSelf) return;

        var indices = p.craftingIndices;
        if (ingredientSlotPrefab != null && ingredientContent != null)
        {
            // The loop below fetches children by index, so the row must first hold a child for
            // every entry.
            UIUtils.BalancePrefabs(ingredientSlotPrefab, indices.Count, ingredientContent);
            for (int i = 0; i < indices.Count; i++)
            {
                var slot = ingredientContent.GetChild(i).gameObject.GetComponent<UICraftingIngredientSlot>();
                // The number given to the drag component is the position in craftingIndices, not
                // the inventory index stored there.
                slot?.dragAndDropable?.SetSlot(i, UICraftingIngredientSlot.SlotKind);
                int index = indices[i];
                // The range checks run before the indexer, so -1 or an index past the end never
                // reaches the inventory. With 30 inventory slots, entry 30 fails, and entry 4
                // passes only while slot 4 holds an amount above 0.
                bool valid = index >= 0 && index < p.inventory.Count && p.inventory[index].amount > 0;
                if (!valid)
                {
                    // Clearing the entry keeps an item that later lands in that inventory slot
                    // from becoming an ingredient unasked. It happens before the null check on the
                    // slot, so the selection is cleaned even where the slot component is missing.
                    indices[i] = -1;
                    if (slot == null) continue;
                    if (slot.tooltip != null) slot.tooltip.enabled = false;
                    if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = false;
                    ShowSprite(slot.image, null);
                    continue;
                }
                if (slot == null) continue;
                var itemSlot = p.inventory[index];
                if (slot.tooltip != null)
                {
                    slot.tooltip.enabled = true;
                    slot.tooltip.text = itemSlot.ToolTip();
                }
                if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = true;
                ShowSprite(slot.image, itemSlot.item.image);
            }
        }

        // Both the recipe and its result may be null. The code below branches on the result, and a
        // non-null result implies a non-null recipe.
        var recipe = p.FindCraftingRecipe(p.ValidCraftingIndices(indices));
        var result = recipe?.result;
        if (result != null)
        {
            if (resultSlotToolTip != null)
            {
                resultSlotToolTip.enabled = true;
                // A stack of one is built only to produce the tooltip text; it is not put into the
                // inventory.
                resultSlotToolTip.text = new ItemSlot(new Item(result), 1).ToolTip();
            }
            ShowSprite(resultSlotImage, result.image);
            if (progressSlider != null)
            {
                bool crafting = p.state == Player.Crafting;
                Widgets.Show(progressSlider, crafting);
                // Progress measures back from the end time: a 4 second recipe ending at 100 began
                // at 96, so at 99 the bar gets (99 - 96) / 4 = 0.75. The value is not clamped
                // there; at 101 it would be 1.25.
                if (crafting) progressSlider.value = Progress(recipe!.craftingTime, p.craftingTimeEnd, p.networkTime);
            }
        }
        else
        {
            if (resultSlotToolTip != null) resultSlotToolTip.enabled = false;
            ShowSprite(resultSlotImage, null);
            Widgets.Show(progressSlider, false);
        }

        if (resultText != null)
        {
            switch (p.craftingState)
            {
                case CraftingState.Success:
                    resultText.color = successColor;
                    resultText.text = SuccessText;
                    break;
                case CraftingState.Failed:
                    resultText.color = failedColor;
                    resultText.text = FailedText;
                    break;
                // InProgress lands here too, so the outcome of the last attempt disappears as soon
                // as a new one is sent.
                default:
                    resultText.text = "";
                    break;
            }
        }

        if (craftButton != null)
        {
            var label = craftButton.GetComponentInChildren<Text>(includeInactive: true);
            // A recipe that can fail announces it on the button: a probability of 0.8 gives "Try
            // Craft", 1 gives "Craft".
            if (label != null) label.text = recipe != null && recipe.probability < 1 ? "Try Craft" : "Craft";
            // The null test must come first, since the last condition builds an item from the
            // result. Checking InProgress as well as the Crafting state keeps the button off
            // between the press and the moment the player's state changes.
            craftButton.interactable = result != null && p.state != Player.Crafting &&
                                       p.craftingState != CraftingState.InProgress && p.InventoryCanAdd(new Item(result), 1);
            // The handler is set on every refresh, which relies on SetListener replacing the
            // previous one; adding instead would send one command per past frame.
            craftButton.onClick.SetListener(() =>
            {
                // Set before sending, because on a host the command runs at once and a later
                // assignment could overwrite the outcome it has just stored.
                p.craftingState = CraftingState.InProgress;
                // The cast passes the whole array as a single argument, and ToArray takes a
                // snapshot that later changes to the selection do not touch.
                p.SendCommand("CmdCraft", (object)p.craftingIndices.ToArray());
            });
        }
    }

    /// <summary>The share of the crafting time that has passed; 1 for a recipe that takes no time.</summary>
    public static float Progress(float craftingTime, double craftingTimeEnd, double now) =>
        craftingTime <= 0 ? 1 : (float)((now - (craftingTimeEnd - craftingTime)) / craftingTime);

    /// <summary>
    /// Without a sprite the image turns transparent, so an empty slot shows just its frame; white
    /// draws the sprite untinted.
    /// </summary>
    static void ShowSprite(Image? image, string? sprite)
    {
        if (image == null) return;
        image.color = sprite != null ? Color.white : Color.clear;
        image.sprite = sprite;
    }

    /// <summary>The window, hidden: six ingredient slots, the result slot with its progress, the result text and the craft button.</summary>
    public static UICrafting Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UICrafting", canvas.transform);
        root.Stretch();
        // The component sits on the root and not on the panel, so that Update keeps running and
        // hears the hot key while the panel is hidden.
        var w = root.gameObject.AddComponent<UICrafting>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(360, 240), new Vector2(0.5f, 0.5f), new Vector2(0, 40));
        w.panel = panel.gameObject;
        var t = panel.transform;
        var title = Widgets.Label(world, "Title", t, new Vector2(300, 24), new Vector2(0.5f, 1), new Vector2(0, -16), "Crafting", 16);
        title.gameObject.AddComponent<UIWindow>();

        // The template hangs under the root, outside the ingredient row, so it does not count
        // among the children that Update addresses by index.
        w.ingredientSlotPrefab = UICraftingIngredientSlot.CreateTemplate(world, root.transform);
        var row = UIFactory.CreateElement(world, "IngredientContent", t, new Vector2(320, 48));
        Widgets.Place(row, new Vector2(0.5f, 1), new Vector2(0, -60));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childForceExpandHeight = false;
        w.ingredientContent = row.transform;

        var resultFrame = UIFactory.CreateImage(world, "ResultSlot", t, new Vector2(52, 52), Widgets.SlotSprite);
        Widgets.Place(resultFrame, new Vector2(0.5f, 1), new Vector2(0, -120));
        w.resultSlotToolTip = resultFrame.gameObject.AddComponent<UIShowToolTip>();
        w.resultSlotToolTip.enabled = false;
        w.resultSlotImage = UIFactory.CreateImage(world, "Image", resultFrame.transform, new Vector2(44, 44));
        w.resultSlotImage.raycastTarget = false;
        w.resultSlotImage.color = Color.clear;

        w.progressSlider = Widgets.Bar(world, "ProgressSlider", t, new Vector2(200, 10), new Vector2(0.5f, 1), new Vector2(0, -156), new Color(0.3f, 0.8f, 0.3f));
        w.progressSlider.gameObject.SetActive(false);
        w.resultText = Widgets.Label(world, "ResultText", t, new Vector2(200, 20), new Vector2(0.5f, 1), new Vector2(0, -176), "", 14);
        w.craftButton = Widgets.Button(world, "CraftButton", t, new Vector2(120, 30), new Vector2(0.5f, 0), new Vector2(0, 24), "Craft");
        panel.gameObject.SetActive(false);
        return w;
    }
}
