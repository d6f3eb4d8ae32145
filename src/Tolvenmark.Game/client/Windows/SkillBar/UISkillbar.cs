/*
 * Draws the local player's quick slots anew each frame and turns presses and hot keys into
 * requests. Update matches the number of slot objects to the player's entries, then sends each
 * slot down one path: weapon skill, inventory item, quick loot or empty. The slot objects are
 * reused, so each path has to overwrite what another path left on the picture, overlays and click
 * listener. The weapon slot's busy time is the one piece of state that outlives a frame: a press
 * sets it and Update clears it once it has run out. Create must have built the slot template and
 * content row before Update can draw slots.
 */
namespace Tolvenmark.Game.Client.Windows.SkillBar;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One quick slot of the skill bar.</summary>
public sealed class UISkillbarSlot : Component
{
    public UIShowToolTip? tooltip;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public Button? button;
    public GameObject? cooldownOverlay;
    public Text? cooldownText;
    /// <summary>Its fill amount shows the cooldown fraction.</summary>
    public Image? cooldownCircle;
    public GameObject? amountOverlay;
    public Text? amountText;
    /// <summary>Set in the layout; the bar never writes it.</summary>
    public Text? hotkeyText;
}

/// <summary>
/// The row of quick slots at the bottom of the game screen. Slot 0 shows the attack skill of the
/// equipped weapon; the other slots show the entry's potion or the quick-loot action. The entries
/// belong to the local player (drag and drop changes them); the bar clears entries that name
/// nothing it can show and otherwise keeps only the weapon slot's busy time.
/// </summary>
public sealed class UISkillbar : Component
{
    /// <summary>
    /// Serves both as the kind passed to the drag-and-drop component and as the tag of the slot
    /// frame.
    /// </summary>
    public const string SlotKind = "SkillbarSlot";
    /// <summary>
    /// Reserved entry reference. The inventory is searched first, so an item of this name would
    /// take the slot instead.
    /// </summary>
    public const string QuickLoot = "QUICKLOOT";
    public const float QuickLootRadius = 1.3f;
    public const double TempMessageSeconds = 5;
    public const string InventoryFullText = "Inventory Full";
    /// <summary>
    /// Both buff names are looked up by GetBuffIndexByName, so a changed spelling here makes the
    /// cooldown vanish from the slot without an error.
    /// </summary>
    public const string HealthCooldownBuff = "(Cooldown) Health Potion";
    public const string ManaCooldownBuff = "(Cooldown) Mana Potion";

    public GameObject? panel;
    /// <summary>
    /// Kept outside the content row, so that child i of the row stays the slot of entry i.
    /// </summary>
    public GameObject? slotPrefab;
    public Transform? content;
    /// <summary>
    /// Shared by the drink and loot sounds, so one can keep the other from playing.
    /// </summary>
    public AudioSource? audioEffectsSrc;
    public AudioClip? drinkClip;
    public AudioClip? lootClip;
    /// <summary>Sprite of the quick-loot slot.</summary>
    public string? lootImage;
    public GameObject? textPanel;
    public Text? tmpMsg;
    /// <summary>Network time until which the weapon slot is busy after a press, 0 when not busy.</summary>
    public double castTimeRemaining;

    /// <summary>The player's skill request; the player's own one unless a test replaces it.</summary>
    public SkillRequestHandler useSkill = SkillRequest.TryUseSkill;

    /// <summary>The skill index the weapon type of equipment slot 0 selects, -1 for none.</summary>
    public static int WeaponSkillIndex(PlayerComponent player)
    {
        // All the ways to have no weapon give -1: no equipment list yet, an empty slot, an item
        // hash without data, or data that is not equipment.
        if (player.equipment.Count == 0) return -1;
        var slot = player.equipment[0];
        if (slot.amount <= 0 || !ScriptableItem.dict.TryGetValue(slot.item.hash, out var data) || data is not EquipmentItem weapon) return -1;
        // The match is exact and case-sensitive. With -1, Update treats slot 0 like the other
        // slots and shows its stored entry.
        return weapon.weaponType switch
        {
            // The default attacks are the class's first four skills.
            "Melee" => 0,
            "Projectile" => 1,
            "Mortar" => 2,
            "Medic" => 3,
            _ => -1,
        };
    }

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        Widgets.Show(panel, player != null);
        if (player == null || slotPrefab == null || content == null) return;

        // The loop below fetches child i for entry i, so the row must have enough children before
        // it starts.
        UIUtils.BalancePrefabs(slotPrefab, player.skillbar.Length, content);
        int weaponSkill = WeaponSkillIndex(player);
        double now = player.networkTime;
        // Done before the slots are drawn, so the weapon button can become usable in the very
        // frame its busy time ends: with a deadline of 12.5 and a clock of 12.5 it is already 0.
        if (castTimeRemaining <= now) castTimeRemaining = 0;

        for (int i = 0; i < player.skillbar.Length; i++)
        {
            var slot = content.GetChild(i).gameObject.GetComponent<UISkillbarSlot>();
            if (slot == null) continue;
            if (slot.dragAndDropable != null)
            {
                // The drag-and-drop component identifies the slot by this index, which is the
                // position in player.skillbar.
                slot.dragAndDropable.SetSlot(i, SlotKind);
                slot.dragAndDropable.dragable = false;
            }
            if (slot.tooltip != null) slot.tooltip.enabled = false;

            // The count check protects the index into player.skills: "Medic" selects 3, so a
            // player with three skills falls through to the stored entry. While the weapon skill
            // is shown, the entry of slot 0 is neither read nor cleared.
            if (i == 0 && weaponSkill != -1 && weaponSkill < player.skills.Count)
            {
                ShowWeaponSkill(player, slot, weaponSkill, now);
                continue;
            }
            var entry = player.skillbar[i];
            // Looked up each frame because the item may move or run out. The index is only good
            // for the inventory as it is now.
            int inventoryIndex = player.GetInventoryIndexByName(entry.reference);
            if (inventoryIndex != -1) ShowItem(player, slot, entry, inventoryIndex, now);
            else if (string.Equals(entry.reference, QuickLoot, StringComparison.Ordinal)) ShowQuickLoot(player, slot);
            else
            {
                // This changes the player's own entry, not just the display. Once the last potion
                // of a slot is gone the reference is lost, and picking up another does not bring
                // it back.
                player.skillbar[i].reference = "";
                ShowEmpty(slot);
            }
        }
    }

    static void ShowEmpty(UISkillbarSlot slot)
    {
        // Without this, a press would still run the action of the item the slot showed before.
        slot.button?.onClick.RemoveAllListeners();
        if (slot.image != null)
        {
            // The clear colour hides the picture. ShowPicture has to set white again, or the next
            // item would stay invisible.
            slot.image.color = Color.clear;
            slot.image.sprite = null;
        }
        Widgets.Show(slot.cooldownOverlay, false);
        Widgets.Show(slot.amountOverlay, false);
        if (slot.cooldownCircle != null) slot.cooldownCircle.fillAmount = 0;
    }

    /// <summary>
    /// Undoes the clear colour of ShowEmpty as well as setting the sprite.
    /// </summary>
    static void ShowPicture(UISkillbarSlot slot, string? sprite)
    {
        if (slot.image == null) return;
        slot.image.color = Color.white;
        slot.image.sprite = sprite;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal sign. Whole values lose the decimal (3.0
    /// gives "3"), and midpoints go to the even digit (2.25 gives "2.2").
    /// </summary>
    static string OneDecimal(double value) => Math.Round(value, 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs a filled equipment slot 0 and a valid skill index; Update calls it only after
    /// WeaponSkillIndex and the count check have established both.
    /// </summary>
    void ShowWeaponSkill(PlayerComponent player, UISkillbarSlot slot, int skillIndex, double now)
    {
        var skill = player.skills[skillIndex];
        var weapon = player.equipment[0];
        ShowPicture(slot, weapon.item.data.image);
        Widgets.Show(slot.amountOverlay, false);
        if (slot.tooltip != null) slot.tooltip.text = skill.ToolTip();

        if (slot.button != null)
        {
            var button = slot.button;
            // The button needs all four: no special skill selected, no busy time left, a passed
            // self check and a living player. It is recomputed each frame, which also lifts the
            // lock set by a press.
            button.interactable = player.specialSkill == -1 && castTimeRemaining <= 0
                && player.CastCheckSelf(skill, true) && player.health > 0;
            // Replaced each frame, so the press uses the current skill index, while the target is
            // read at the moment of the press.
            button.onClick.SetListener(() =>
            {
                // Blocks a second press before the next Update, which then keeps the button off
                // through castTimeRemaining.
                button.interactable = false;
                useSkill(player, skillIndex, true, player.target, true);
                // The request returns no result, so the busy time counts from the press itself.
                // With a cooldown of 2 and a cast time of 0.5, a press at 100 keeps the slot busy
                // until 102.5.
                castTimeRemaining = player.networkTime + skill.cooldown + skill.castTime;
            });
        }

        if (castTimeRemaining > now)
        {
            // Continuing that example, at 101.5 there is 1 second left of 2.5, so the label reads
            // "1" and the circle is filled to 0.4.
            double left = castTimeRemaining - now;
            double whole = skill.castTime + skill.cooldown;
            Widgets.Show(slot.cooldownOverlay, true);
            if (slot.cooldownText != null) slot.cooldownText.text = OneDecimal(left);
            // Rounding makes the circle move in tenths. The test avoids a division by zero for a
            // skill with neither cast time nor cooldown.
            if (slot.cooldownCircle != null) slot.cooldownCircle.fillAmount = whole > 0 ? (float)Math.Round(left / whole, 1) : 0;
        }
        else
        {
            Widgets.Show(slot.cooldownOverlay, false);
            if (slot.cooldownText != null) slot.cooldownText.text = "";
            if (slot.cooldownCircle != null) slot.cooldownCircle.fillAmount = 0;
        }
    }

    /// <summary>Whether the item helps the player now, and the name of its cooldown buff.</summary>
    public static (bool ofUse, string? cooldownBuff) UseOf(PlayerComponent player, ScriptableItem data)
    {
        string name = data.name;
        // Any name containing the words matches, with exact case. This test comes first, so a name
        // containing both potion words counts as a health potion.
        if (name.Contains("Health Potion", StringComparison.Ordinal))
        {
            // A potion that restores at least 1 pet health is judged by the pet alone: without a
            // living, wounded pet it is of no use, however hurt the player is.
            bool forPet = data is PotionItem { usagePetHealth: >= 1 };
            bool ofUse;
            if (forPet)
            {
                var pet = player.activePetComponent;
                ofUse = pet != null && pet.isAlive && pet.health < pet.healthMax;
            }
            else ofUse = player.health < player.healthMax;
            // The buff name is returned even when the potion is of no use, so a running cooldown
            // stays visible at full health.
            return (ofUse, HealthCooldownBuff);
        }
        if (name.Contains("AP Potion", StringComparison.Ordinal)) return (player.mana < player.manaMax, ManaCooldownBuff);
        // Other items are never of use here, which leaves their button off in ShowItem; their hot
        // key still sends the command.
        return (false, null);
    }

    /// <summary>
    /// Expects an index found in the same frame. The usefulness from UseOf drives the button, and
    /// the buff it names drives the cooldown display.
    /// </summary>
    void ShowItem(PlayerComponent player, UISkillbarSlot slot, Tolvenmark.Game.Player.SkillbarEntry entry, int inventoryIndex, double now)
    {
        var itemSlot = player.inventory[inventoryIndex];
        var data = itemSlot.item.data;
        ShowPicture(slot, data.image);
        // A single item shows no count.
        Widgets.Show(slot.amountOverlay, itemSlot.amount > 1);
        if (slot.amountText != null) slot.amountText.text = itemSlot.amount.ToString(CultureInfo.InvariantCulture);
        if (slot.tooltip != null) slot.tooltip.text = itemSlot.ToolTip();

        var (ofUse, cooldownBuff) = UseOf(player, data);
        // These defaults stand when the item has no cooldown buff or the player does not carry it,
        // and they wipe the values of an earlier cooldown.
        float fraction = 0;
        string cooldownLabel = "";
        int buffIndex = cooldownBuff != null ? player.GetBuffIndexByName(cooldownBuff) : -1;
        if (buffIndex != -1)
        {
            var buff = player.buffs[buffIndex];
            float left = buff.BuffTimeRemaining(now);
            // With 2.5 seconds left of a 10 second buff this gives 0.25 and the label "2.5". A
            // buff without duration gives 0 instead of a division by zero.
            fraction = buff.buffTime > 0 ? left / buff.buffTime : 0;
            cooldownLabel = OneDecimal(left);
        }
        if (slot.cooldownText != null) slot.cooldownText.text = cooldownLabel;
        Widgets.Show(slot.cooldownOverlay, ofUse || fraction > 0);
        if (slot.cooldownCircle != null) slot.cooldownCircle.fillAmount = fraction;

        if (slot.button != null)
        {
            // Items that are not usable fail the type test, so CanUse is asked only where it
            // exists.
            slot.button.interactable = data is UsableItem usable && usable.CanUse(player, inventoryIndex) && ofUse && player.health > 0;
            // Settled now so the listener need not look the item up again; other items are used
            // without a sound.
            bool potion = data is PotionItem;
            slot.button.onClick.SetListener(() =>
            {
                player.SendCommand("CmdUseInventoryItem", inventoryIndex);
                if (potion) PlayOnce(drinkClip);
            });
        }

        // The hot key asks the server even when the button is off; the server decides.
        var input = world.GetService<Input>();
        // The only place in the bar that acts on an entry's hot key, so it works for item slots
        // alone. The last test keeps typing in a text field from using up items.
        if (input != null && entry.hotKey != KeyCode.None && input.GetKeyDown(entry.hotKey) && !UIUtils.AnyInputActive(world))
            player.SendCommand("CmdUseInventoryItem", inventoryIndex);
    }

    /// <summary>The first dead monster with loot whose collider reaches into the circle around the player, none if there is none.</summary>
    public static Monster? QuickLootCandidate(PlayerComponent player)
    {
        var physics = Physics2D.Get(player.world);
        // The shift turns the layer number into a bit mask: layer 9 would become 512. The result
        // is the first match in the order of the hits, not the nearest monster.
        foreach (var hit in physics.OverlapCircleAll(player.transform.position, QuickLootRadius, 1 << Layers.Monster))
        {
            // The collider may sit on a child object, so the entity is searched upwards. A monster
            // must have no health left and also have reached the "DEAD" state.
            if (hit.GetComponentInParent<Entity>() is Monster m && m.health < 1 && m.state == "DEAD" && m.HasLoot())
                return m;
        }
        return null;
    }

    void ShowQuickLoot(PlayerComponent player, UISkillbarSlot slot)
    {
        ShowPicture(slot, lootImage);
        Widgets.Show(slot.cooldownOverlay, false);
        Widgets.Show(slot.amountOverlay, false);
        if (slot.cooldownCircle != null) slot.cooldownCircle.fillAmount = 0;
        // Searched on each frame the slot is shown; the listener below keeps the monster found in
        // the latest one.
        var candidate = QuickLootCandidate(player);
        if (slot.button == null) return;
        slot.button.interactable = candidate != null;
        slot.button.onClick.SetListener(() =>
        {
            if (candidate == null || !candidate.isAlive) return;
            TakeLoot(player, candidate);
        });
    }

    /// <summary>Asks for the gold and every stack that fits; a stack that does not fit shows "Inventory Full".</summary>
    public void TakeLoot(PlayerComponent player, Monster candidate)
    {
        // Sent once and before the items, so the gold does not depend on room in the inventory.
        player.SendCommand("CmdTakeLootGold", candidate.netIdentity);
        // Listed first: on a host every take changes the list at once.
        var slots = candidate.inventory.Where(s => s.amount > 0).ToArray();
        foreach (var s in slots)
        {
            // Looked up again for each stack because an earlier take may have shifted the list: if
            // B moves from 1 to 0 when A goes, 0 must be sent.
            int index = FirstIndexOf(candidate.inventory, s.item);
            // The stack is already gone, so there is nothing to ask for.
            if (index == -1) continue;
            // A stack without room does not end the loop; a later one may still fit.
            if (player.InventoryCanAdd(s.item, s.amount)) player.SendCommand("CmdTakeLootItem", index, candidate.netIdentity);
            else ShowTempMessage(InventoryFullText);
        }
        PlayOnce(lootClip);
    }

    /// <summary>
    /// Empty slots are skipped, since an emptied slot may still hold the item it had. Gives -1 when
    /// no filled slot matches.
    /// </summary>
    static int FirstIndexOf(IReadOnlyList<ItemSlot> slots, in Item item)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0 && PlayerComponent.IsSameItem(slots[i].item, item)) return i;
        return -1;
    }

    void PlayOnce(AudioClip? clip)
    {
        // A sound still playing wins: the new one is dropped, neither queued nor mixed in.
        if (audioEffectsSrc == null || clip == null || audioEffectsSrc.isPlaying) return;
        audioEffectsSrc.clip = clip;
        audioEffectsSrc.loop = false;
        audioEffectsSrc.Play();
    }

    /// <summary>Shows the text in red for five seconds; a later message replaces the text, each hides the panel five seconds after its own start.</summary>
    public void ShowTempMessage(string message)
    {
        if (tmpMsg != null)
        {
            tmpMsg.text = message;
            tmpMsg.color = Color.red;
        }
        Widgets.Show(textPanel, true);
        // Timers are not cancelled. With messages at 0 and 3 seconds, the first timer hides the
        // panel at 5 and the second fires at 8.
        Invoke(() =>
        {
            if (tmpMsg != null) tmpMsg.text = "";
            Widgets.Show(textPanel, false);
        }, TempMessageSeconds);
    }

    /// <summary>The bar at the bottom centre of the screen, with its slot template and message line.</summary>
    public static UISkillbar Create(World world, Canvas canvas, AudioSource? effects = null, AudioClip? drinkClip = null, AudioClip? lootClip = null,
        string? lootImage = "Icons/icon_gold")
    {
        var root = UIFactory.CreateElement(world, "UISkillbar", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UISkillbar>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(300, 72), new Vector2(0.5f, 0), new Vector2(0, 44), Widgets.DarkPanelSprite);
        var content = UIFactory.CreateElement(world, "Content", panel.transform, new Vector2(280, 60));
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        w.panel = panel.gameObject;
        w.content = content.transform;

        var message = Widgets.Panel(world, "TextPanel", root.transform, new Vector2(300, 28), new Vector2(0.5f, 0), new Vector2(0, 96), Widgets.DarkPanelSprite);
        w.tmpMsg = Widgets.Label(world, "TmpMsg", message.transform, new Vector2(290, 24), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 13);
        w.textPanel = message.gameObject;
        message.gameObject.SetActive(false);

        // Parented to the root rather than the content row, where it would count as a slot and
        // shift the indexes.
        w.slotPrefab = CreateSlotTemplate(world, root.transform);
        w.audioEffectsSrc = effects;
        w.drinkClip = drinkClip;
        w.lootClip = lootClip;
        w.lootImage = lootImage;
        return w;
    }

    /// <summary>The template of one slot, inactive, with its hot-key label left for the copies to fill in the layout.</summary>
    static GameObject CreateSlotTemplate(World world, Transform parent)
    {
        var frame = UIFactory.CreateImage(world, "SkillbarSlot", parent, new Vector2(60, 60), Widgets.SlotSprite);
        var s = frame.gameObject.AddComponent<UISkillbarSlot>();
        var image = UIFactory.CreateImage(world, "Image", frame.transform, new Vector2(52, 52));
        // Pictures and labels ignore the pointer so that it reaches the frame, which carries the
        // button, tooltip and drag component.
        image.raycastTarget = false;
        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        s.image = image;
        s.button = button;

        var cooldown = UIFactory.CreateElement(world, "CooldownOverlay", frame.transform, new Vector2(60, 60));
        var circle = UIFactory.CreateImage(world, "CooldownCircle", cooldown.transform, new Vector2(52, 52), "UI/circle");
        // The fill amounts written by the bar only show on a filled image.
        circle.type = ImageType.Filled;
        circle.fillMethod = FillMethod.Radial360;
        // Translucent, so the picture stays recognisable under the cooldown.
        circle.color = new Color(0, 0, 0, 0.6f);
        circle.raycastTarget = false;
        var cooldownText = Widgets.Label(world, "CooldownText", cooldown.transform, new Vector2(56, 20), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 12);
        cooldownText.color = Color.white;
        cooldownText.raycastTarget = false;
        s.cooldownOverlay = cooldown.gameObject;
        s.cooldownCircle = circle;
        s.cooldownText = cooldownText;
        cooldown.gameObject.SetActive(false);

        var amount = UIFactory.CreateElement(world, "AmountOverlay", frame.transform, new Vector2(60, 14));
        Widgets.Place(amount, new Vector2(0.5f, 0), new Vector2(0, 8));
        var amountText = Widgets.Label(world, "AmountText", amount.transform, new Vector2(56, 14), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 10, TextAnchor.MiddleRight);
        amountText.color = Color.white;
        amountText.raycastTarget = false;
        s.amountOverlay = amount.gameObject;
        s.amountText = amountText;
        amount.gameObject.SetActive(false);

        var hotkey = Widgets.Label(world, "HotkeyText", frame.transform, new Vector2(20, 14), new Vector2(0, 1), new Vector2(10, -8), "", 10);
        hotkey.color = Color.white;
        hotkey.raycastTarget = false;
        s.hotkeyText = hotkey;

        s.tooltip = frame.gameObject.AddComponent<UIShowToolTip>();
        s.tooltip.enabled = false;
        s.dragAndDropable = frame.gameObject.AddComponent<UIDragAndDropable>();
        s.dragAndDropable.dragable = false;
        frame.gameObject.tag = SlotKind;
        // Switched off last, so the template itself is not shown as an extra slot.
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }
}
