/*
 * Fills the skills window from the local player's skill list and sends use and upgrade commands to
 * the server. Update handles the hot key first and goes on only when that call returns true; it
 * then matches the rows to the skills and lets ShowSkill rewrite each row. A row's position is the
 * skill's index in player.skills, and the same index goes into dragging, using and upgrading, so
 * the two orders must stay equal. The window keeps no skill state of its own. Create builds the
 * hidden window and the row template that Update copies.
 */
namespace Tolvenmark.Game.Client.Windows.Skills;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One skill of the skills window.</summary>
public sealed class UISkillSlot : Component
{
    public UIShowToolTip? tooltip;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public Button? button;
    public GameObject? cooldownOverlay;
    public Text? cooldownText;
    public Image? cooldownCircle;
    public Text? descriptionText;
    public Button? upgradeButton;

    /// <summary>A hidden row template: the icon (button and drag source) with its cooldown overlay, the description and the upgrade button.</summary>
    public const float RowHeight = 118;
    /// <summary>
    /// Put on the template only. ShowSkill replaces it once the skill has a level and does not
    /// touch it before.
    /// </summary>
    public const string NotLearnedSprite = "UI/skill_locked";

    /// <summary>
    /// Builds the parts ShowSkill writes to. ShowSkill tests most of them for null, so a layout may
    /// leave some out.
    /// </summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        // Tall enough for a skill's whole description with its requirements.
        var row = UIFactory.CreateElement(world, "SkillSlot", parent, new Vector2(370, RowHeight));
        var slot = row.gameObject.AddComponent<UISkillSlot>();

        var frame = UIFactory.CreateImage(world, "Icon", row.transform, new Vector2(52, 52), Widgets.SlotSprite);
        Widgets.Place(frame, new Vector2(0, 0.5f), new Vector2(32, 0));
        var go = frame.gameObject;
        // The tag sits on the icon frame, the same object that carries the button and drag
        // component, and equals the kind passed to SetSlot.
        go.tag = UISkills.SlotKind;
        slot.button = go.AddComponent<Button>();
        slot.button.targetGraphic = frame;
        slot.tooltip = go.AddComponent<UIShowToolTip>();
        slot.tooltip.enabled = false;
        slot.dragAndDropable = go.AddComponent<UIDragAndDropable>();
        // Skills can be dragged out of the window, but nothing can be dropped on them.
        slot.dragAndDropable.dropable = false;
        // A skill not learned shows a dim padlock; learning puts its icon there, opaque.
        slot.image = UIFactory.CreateImage(world, "Image", frame.transform, new Vector2(44, 44), NotLearnedSprite);
        // The picture lies over the frame and would otherwise take the pointer from its button and
        // drag component.
        slot.image.raycastTarget = false;
        slot.image.color = new Color(1, 1, 1, 0.5f);

        var overlay = UIFactory.CreateElement(world, "CooldownOverlay", frame.transform, new Vector2(44, 44));
        slot.cooldownCircle = UIFactory.CreateImage(world, "CooldownCircle", overlay.transform, new Vector2(44, 44), "UI/circle");
        slot.cooldownCircle.color = new Color(0, 0, 0, 0.6f);
        // Needed for fillAmount to show as a shrinking sector rather than a full disc.
        slot.cooldownCircle.type = ImageType.Filled;
        slot.cooldownCircle.fillMethod = FillMethod.Radial360;
        slot.cooldownCircle.raycastTarget = false;
        slot.cooldownText = Widgets.Label(world, "CooldownText", overlay.transform, new Vector2(44, 20), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 14);
        slot.cooldownText.color = Color.white;
        slot.cooldownText.raycastTarget = false;
        overlay.gameObject.SetActive(false);
        slot.cooldownOverlay = overlay.gameObject;

        // The height follows RowHeight (118 gives 114), so a taller row also gives the text more
        // room.
        slot.descriptionText = Widgets.Label(world, "DescriptionText", row.transform, new Vector2(220, RowHeight - 4), new Vector2(0, 0.5f), new Vector2(176, 0), "", 10,
            Tolvenmark.Engine.UI.TextAnchor.UpperLeft);
        // The label is only a start value; ShowSkill sets "Learn" or "Upgrade" by level.
        slot.upgradeButton = Widgets.Button(world, "UpgradeButton", row.transform, new Vector2(80, 28), new Vector2(1, 0.5f), new Vector2(-44, 0), "Learn");
        // Hidden so that the template does not appear beside its copies.
        row.gameObject.SetActive(false);
        return row.gameObject;
    }
}

/// <summary>
/// Every skill of the local player with its level, cooldown and the learn or upgrade button.
/// Learned skills that can be cast are pressed to be used and dragged onto the skill bar.
/// </summary>
public sealed class UISkills : Component
{
    /// <summary>The slot kind of a skill in drag-and-drop messages.</summary>
    public const string SlotKind = "SkillsSlot";
    public const string UpgradeText = "Upgrade", LearnText = "Learn";

    public KeyCode hotKey = KeyCode.R;
    public GameObject? panel;
    public GameObject? slotPrefab;
    public Transform? content;
    /// <summary>
    /// Update fills this from player.accuracy.
    /// </summary>
    public Text? skillExperienceText;
    public ScrollRect? scrollRect;

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        // The order matters: the hot key is handled only with a local player, but before the
        // template checks, so it still works when the list cannot be drawn.
        if (player == null || !ShopWidgets.HandleHotKey(world, hotKey, panel) || slotPrefab == null || content == null) return;

        var skills = player.skills;
        // Must precede the loop, which takes child i as the row of skill i.
        UIUtils.BalancePrefabs(slotPrefab, skills.Count, content);
        double now = player.networkTime;
        for (int i = 0; i < skills.Count; i++)
        {
            var slot = content.GetChild(i).gameObject.GetComponent<UISkillSlot>();
            if (slot != null) ShowSkill(player, slot, skills[i], i, now);
        }
        // The invariant culture keeps the number the same under all system languages.
        if (skillExperienceText != null) skillExperienceText.text = player.accuracy.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs for each row on each frame the list is drawn, so a change of level, cooldown or
    /// requirements shows without any event.
    /// </summary>
    static void ShowSkill(PlayerComponent player, UISkillSlot slot, Skill skill, int index, double now)
    {
        // Level 0 means not learned; such skills are still listed so that they can be learned
        // here.
        bool learned = skill.level > 0;
        // Passive skills can be learned and upgraded but neither pressed nor dragged.
        bool castable = learned && skill.data is not PassiveSkill;

        if (slot.dragAndDropable != null)
        {
            slot.dragAndDropable.SetSlot(index, SlotKind);
            slot.dragAndDropable.dragable = castable;
        }
        if (slot.button != null)
        {
            // The self check runs only for castable skills, as the left side is tested first.
            slot.button.interactable = castable && player.CastCheckSelf(skill, true);
            // The index is a parameter, so each listener holds its own value. Capturing the loop
            // variable of Update instead would give all rows the same, final index.
            slot.button.onClick.SetListener(() => UseSkill(player, index));
        }
        // Rows of skills not learned keep the template's dim padlock, so white has to be set along
        // with the icon to make it opaque.
        if (learned && slot.image != null)
        {
            slot.image.color = Color.white;
            slot.image.sprite = skill.image;
        }
        // Requirements are listed only until the skill is learned.
        if (slot.descriptionText != null) slot.descriptionText.text = skill.ToolTip(showRequirements: !learned);

        // With a maximum of 5, level 0 offers "Learn", levels 1 to 4 offer "Upgrade", and at 5 the
        // button is hidden.
        if (skill.level < skill.maxLevel)
        {
            Widgets.Show(slot.upgradeButton, true);
            ShopWidgets.SetLabel(slot.upgradeButton, learned ? UpgradeText : LearnText);
            // The button stays visible but off while the player cannot upgrade, so the option can
            // still be seen.
            ShopWidgets.Enable(slot.upgradeButton, player.CanUpgradeSkill(skill));
            // Only asks the server. The level shown changes when player.skills does.
            slot.upgradeButton?.onClick.SetListener(() => player.SendCommand("CmdUpgradeSkill", index));
        }
        else Widgets.Show(slot.upgradeButton, false);

        float remaining = skill.CooldownRemaining(now);
        // The overlay needs a learned skill as well as time left; the text and circle below are
        // written even while it is hidden.
        Widgets.Show(slot.cooldownOverlay, learned && remaining > 0);
        // Whole seconds, rounded: 3.4 left reads "3", and 0.4 reads "0" with the overlay still
        // showing.
        if (slot.cooldownText != null) slot.cooldownText.text = remaining.ToString("F0", CultureInfo.InvariantCulture);
        if (slot.cooldownCircle != null)
        {
            float cooldown = skill.cooldown;
            // With 3 seconds left of a 12 second cooldown the circle is filled to 0.25. A skill
            // without cooldown gives 0 rather than a division by zero.
            slot.cooldownCircle.fillAmount = cooldown > 0 ? remaining / cooldown : 0;
        }
    }

    // The owner's skill request (queueing during a cast, walking closer) is not in this build
    // yet; until it is, the window asks the server directly, which queues during a cast itself.
    static void UseSkill(PlayerComponent player, int index) => player.SendCommand("CmdUseSkill", index, false);

    /// <summary>The window, hidden: the list of skills and the skill experience.</summary>
    public static UISkills Create(World world, Canvas canvas)
    {
        // The component goes on the holder, not on the panel, so that hiding the panel leaves
        // Update running to hear the hot key.
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UISkills", new Vector2(420, 460));
        var w = holder.AddComponent<UISkills>();
        w.panel = panel.gameObject;
        var title = ShopWidgets.Label(world, "Title", panel.transform, new Vector2(400, 24), new Vector2(0, 210), "Skills", 16);
        title.gameObject.AddComponent<UIWindow>();
        // The entries scroll inside the window instead of running out of it.
        RectTransform content;
        (_, content, w.scrollRect) = Widgets.ScrollColumn(world, "ScrollView", panel.transform, new Vector2(396, 370), new Vector2(0.5f, 0.5f), new Vector2(0, -5));
        w.content = content.transform;
        // Belongs to the holder and not to the scrolled content, where it would take the place of
        // a skill row.
        w.slotPrefab = UISkillSlot.CreateTemplate(world, holder.transform);
        ShopWidgets.Label(world, "SkillExperienceLabel", panel.transform, new Vector2(150, 20), new Vector2(-90, -205), "Skill Experience:", 12,
            Tolvenmark.Engine.UI.TextAnchor.MiddleRight);
        w.skillExperienceText = ShopWidgets.Label(world, "SkillExperienceText", panel.transform, new Vector2(120, 20), new Vector2(50, -205), "0", 12,
            Tolvenmark.Engine.UI.TextAnchor.MiddleLeft);
        return w;
    }
}
