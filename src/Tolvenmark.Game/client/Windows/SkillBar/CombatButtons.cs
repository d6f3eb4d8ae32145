namespace Tolvenmark.Game.Client.Windows.SkillBar;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The on-screen attack button and two display-only buttons beside it.</summary>
public sealed class UIAttackButton : Component
{
    /// <summary>The skill the attack button requests.</summary>
    public const int AttackSkillIndex = 1;

    public GameObject? panel;
    public Button? ButtonAttack;
    /// <summary>No action.</summary>
    public Button? ButtonHealth;
    /// <summary>No action.</summary>
    public Button? ButtonAP;

    public SkillRequestHandler useSkill = SkillRequest.TryUseSkill;

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        Widgets.Show(panel, player != null);
        if (player == null) return;
        ButtonAttack?.onClick.SetListener(() => useSkill(player, AttackSkillIndex, false, player.target, false));
    }

    public static UIAttackButton Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIAttackButton", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIAttackButton>();
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(200, 110));
        Widgets.Place(panel, new Vector2(1, 0), new Vector2(-110, 65));
        w.panel = panel.gameObject;
        w.ButtonAttack = Widgets.Button(world, "ButtonAttack", panel.transform, new Vector2(84, 84), new Vector2(1, 0.5f), new Vector2(-48, 0), "Attack");
        w.ButtonHealth = Widgets.Button(world, "ButtonHealth", panel.transform, new Vector2(44, 44), new Vector2(0, 1), new Vector2(30, -26), "HP");
        w.ButtonAP = Widgets.Button(world, "ButtonAP", panel.transform, new Vector2(44, 44), new Vector2(0, 0), new Vector2(30, 26), "AP");
        return w;
    }
}

/// <summary>The ammunition counter of a ranged weapon: the ammunition in the inventory and in the ammunition slot.</summary>
public sealed class UIAmmoInfo : Component
{
    /// <summary>Equipment slot of the weapon and of its ammunition.</summary>
    public const int WeaponSlot = 0, AmmoSlot = 8;

    public GameObject? panel;
    public Image? ammoImage;
    public string? arrowSprite;
    public string? grenadeSprite;
    public Text? ammoText;
    /// <summary>The ammunition counted in the ammunition slot this frame.</summary>
    public int ammoAmount;

    public override void Start()
    {
        if (ammoText == null) return;
        ammoText.text = "0";
        FitText();
    }

    /// <summary>The text box takes the size of its content.</summary>
    void FitText()
    {
        if (ammoText == null) return;
        var rect = ammoText.rectTransform;
        rect.sizeDelta = new Vector2(Math.Max(1, ammoText.plainText.Length) * ammoText.fontSize * 0.6f + 4, ammoText.fontSize + 4);
    }

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        var weapon = player != null ? WeaponOf(player) : null;
        if (player == null || weapon == null || weapon.weaponType is not ("Projectile" or "Mortar"))
        {
            Widgets.Show(panel, false);
            return;
        }
        if (ammoImage != null) ammoImage.sprite = weapon.weaponType == "Projectile" ? arrowSprite : grenadeSprite;
        Widgets.Show(panel, true);
        var ammoName = (weapon as WeaponItem)?.requiredAmmo?.name;
        ammoAmount = 0;
        if (ammoName != null && player.equipment.Count > AmmoSlot)
        {
            var slot = player.equipment[AmmoSlot];
            if (slot.amount > 0 && string.Equals(slot.item.name, ammoName, StringComparison.Ordinal)) ammoAmount = slot.amount;
        }
        int inInventory = ammoName != null ? player.InventoryNameCount(ammoName) : 0;
        if (ammoText != null)
        {
            ammoText.text = (inInventory + ammoAmount).ToString(CultureInfo.InvariantCulture);
            FitText();
        }
    }

    static EquipmentItem? WeaponOf(PlayerComponent player)
    {
        if (player.equipment.Count <= WeaponSlot) return null;
        var slot = player.equipment[WeaponSlot];
        return slot.amount > 0 && ScriptableItem.dict.TryGetValue(slot.item.hash, out var data) ? data as EquipmentItem : null;
    }

    public static UIAmmoInfo Create(World world, Canvas canvas, string? arrowSprite = "Icons/icon_arrows_1", string? grenadeSprite = "Icons/icon_mortar_1")
    {
        var root = UIFactory.CreateElement(world, "UIAmmoInfo", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIAmmoInfo>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(90, 34), new Vector2(1, 0), new Vector2(-250, 30), Widgets.DarkPanelSprite);
        w.panel = panel.gameObject;
        w.ammoImage = UIFactory.CreateImage(world, "AmmoImage", panel.transform, new Vector2(26, 26));
        Widgets.Place(w.ammoImage, new Vector2(0, 0.5f), new Vector2(18, 0));
        w.ammoText = Widgets.Label(world, "AmmoText", panel.transform, new Vector2(50, 20), new Vector2(0, 0.5f), new Vector2(60, 0), "0", 14, TextAnchor.MiddleLeft);
        w.ammoText.color = Tolvenmark.Engine.Rendering.Color.white;
        w.arrowSprite = arrowSprite;
        w.grenadeSprite = grenadeSprite;
        panel.gameObject.SetActive(false);
        return w;
    }
}

/// <summary>
/// The back button of the phone layout: it closes the opened pages and brings back the menu bar,
/// and it keeps the menu bar and the back control from showing together.
/// </summary>
public sealed class UIBackButton : Component
{
    /// <summary>The back control itself, which this button closes.</summary>
    public GameObject? panel;
    public GameObject? mapPanel;
    public Button? ButtonBack;
    public GameObject? PanelTrading, PanelTradingDescription, PanelOptionButton, PanelOption, PanelInventory,
        PanelInventoryDescription, PanelChat, PanelLoot, PanelMissions;
    /// <summary>Closes the pages opened from the panels this button closes; the game screen sets it.</summary>
    public Action? closeOpenedPages;

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        bool back = panel != null && panel.activeSelf;
        bool bar = PanelOptionButton != null && PanelOptionButton.activeSelf;
        if (back && bar)
        {
            Widgets.Show(PanelOptionButton, false);
            Widgets.Show(mapPanel, false);
        }
        else if (!back && !bar) Widgets.Show(PanelOptionButton, true);

        ButtonBack?.onClick.SetListener(() =>
        {
            closeOpenedPages?.Invoke();
            foreach (var p in new[] { PanelTrading, PanelTradingDescription, panel, PanelOption, PanelInventoryDescription, PanelChat, PanelLoot, PanelMissions })
                Widgets.Show(p, false);
            Widgets.Show(PanelInventory, true);
            Widgets.Show(PanelOptionButton, true);
            if (player.indicator != null)
            {
                world.Destroy(player.indicator);
                player.indicator = null;
            }
        });
    }

    /// <summary>The back control (hidden); the panels it resets are set on the returned component.</summary>
    public static UIBackButton Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIBackButton", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIBackButton>();
        var panel = UIFactory.CreateElement(world, "BackPanel", root.transform, new Vector2(90, 40));
        // In the top right corner, where the menu bar's Menu button stands while the bar is shown
        // (the two never show together): clear of the portrait and the panels below it.
        Widgets.Place(panel, new Vector2(1, 1), new Vector2(-290, -26));
        w.panel = panel.gameObject;
        w.ButtonBack = Widgets.Button(world, "ButtonBack", panel.transform, new Vector2(86, 36), new Vector2(0.5f, 0.5f), Vector2.Zero, "Back");
        panel.gameObject.SetActive(false);
        return w;
    }
}
