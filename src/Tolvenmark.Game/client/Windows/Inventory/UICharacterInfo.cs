/*
 * Shows the local player's health, mana, level, experience, currencies and attributes, and lets
 * spare points be spent on the attributes. Create builds the widgets once, keeps them in the
 * fields and leaves the panel hidden; while the panel is open, Update reads the player and writes
 * the values into those widgets. The component sits on the root object and not on the panel, so
 * hiding the panel leaves the component's own object active. A click on a + button only sends a
 * command; the new value appears when a later Update reads the player again.
 */
namespace Tolvenmark.Game.Client.Windows.Inventory;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The character sheet: health, mana, experience, currencies and the attribute buttons.</summary>
public sealed class UICharacterInfo : Component
{
    /// <summary>Highest accuracy and block points.</summary>
    public const int AttributeLimit = 500;
    public const string DamageInfo = "Increase base attack strength";
    public const string DefenseInfo = "Increase base defense";
    /// <summary>
    /// The limit is written out here and in BlockInfo, so both texts have to change together with
    /// AttributeLimit.
    /// </summary>
    public const string AccuracyInfo = "Increase chance of critical hit \r\n(Max. 500)";
    public const string StaminaInfo = "Increase max MP \r\n(Level Multiplier)";
    public const string EnergyInfo = "Increase max HP \r\n(Level Multiplier)";
    public const string BlockInfo = "Increase chance of blocking hit \r\n(max. 500)";

    public KeyCode hotKey = KeyCode.T;
    public GameObject? panel;
    public UIPopup? uiPopup;
    /// <summary>
    /// These may be null: SetText and Row test for it, so a window that lacks one of them still
    /// refreshes the rest.
    /// </summary>
    public Text? healthText, manaText, spendableText, damageText, defenseText, accuracyText, staminaText, energyText, blockText,
        levelText, currentExperienceText, emeraldText, goldText;
    public Slider? NextLevelSlider;
    public Button? damageButton, defenseButton, accuracyButton, staminaButton, energyButton, blockButton;
    public Button? damageInfoButton, defenseInfoButton, accuracyInfoButton, staminaInfoButton, energyInfoButton, blockInfoButton;

    /// <summary>
    /// The invariant culture keeps the text independent of the system's language settings, and no
    /// group separators are added: 12500 shows as 12500.
    /// </summary>
    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        // The key is handled before the test for an open panel; behind that test it could not open
        // a closed one.
        InventoryWindowParts.HotKey(world, hotKey, panel);
        if (panel == null || !panel.activeSelf) return;

        // Read once, so that the Points line and the attribute buttons agree within one refresh.
        int points = player.AttributesSpendable();
        SetText(healthText, Number(player.health) + " / " + Number(player.healthMax));
        SetText(manaText, Number(player.mana) + " / " + Number(player.manaMax));
        if (NextLevelSlider != null) NextLevelSlider.value = player.ExperiencePercent();
        SetText(spendableText, Number(points));
        SetText(levelText, Number(player.level));
        SetText(currentExperienceText, Number(player.experienceTotal));
        // The player's coins are what the window calls Emeralds; gold is a separate amount.
        SetText(emeraldText, Number(player.coins));
        SetText(goldText, Number(player.gold));

        // player.damageText and player.defenseText are numbers in spite of their names, as Row
        // takes a long.
        Row(player, damageText, player.damageText, damageButton, points > 0, "CmdIncreaseDamage", damageInfoButton, DamageInfo);
        Row(player, defenseText, player.defenseText, defenseButton, points > 0, "CmdIncreaseDefense", defenseInfoButton, DefenseInfo);
        // Accuracy and block have a ceiling besides the need for a point: with 3 points left, the
        // button works at 499 and is disabled at 500.
        Row(player, accuracyText, player.accuracy, accuracyButton, points > 0 && player.accuracy < AttributeLimit, "CmdIncreaseAccuracy", accuracyInfoButton, AccuracyInfo);
        Row(player, staminaText, player.stamina, staminaButton, points > 0, "CmdIncreaseStamina", staminaInfoButton, StaminaInfo);
        Row(player, energyText, player.energy, energyButton, points > 0, "CmdIncreaseEnergy", energyInfoButton, EnergyInfo);
        Row(player, blockText, player.blockRange, blockButton, points > 0 && player.blockRange < AttributeLimit, "CmdIncreaseBlockRange", blockInfoButton, BlockInfo);
    }

    static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>
    /// Fills one attribute line and wires its two buttons. The handlers are set on each refresh and
    /// hold the player passed in, so after a change of local player they act for the new one.
    /// </summary>
    void Row(PlayerComponent player, Text? text, long value, Button? button, bool interactable, string command, Button? info, string infoText)
    {
        SetText(text, Number(value));
        if (button != null)
        {
            button.interactable = interactable;
            button.onClick.SetListener(() => InventoryWindowParts.Send(player, command));
        }
        // uiPopup is read at the click, not when the handler is set; without a popup the click
        // does nothing.
        info?.onClick.SetListener(() => uiPopup?.Show(infoText, true));
    }

    public static UICharacterInfo Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UICharacterInfo", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UICharacterInfo>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(320, 430), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(300, 24), new Vector2(0.5f, 1), new Vector2(0, -16), "Character", 16);

        // Height of the next line, measured from the panel's top edge and negative downwards. Line
        // lowers it by 24 after placing a row, so the calls below must stay in display order:
        // Level lands at -46, Health at -70, Mana at -94, Experience at -118.
        float y = -46;
        Text Line(string name, string caption)
        {
            Widgets.Label(world, name + "Caption", t, new Vector2(120, 20), new Vector2(0, 1), new Vector2(75, y), caption, 13, Engine.UI.TextAnchor.MiddleLeft);
            var value = Widgets.Label(world, name, t, new Vector2(150, 20), new Vector2(0, 1), new Vector2(215, y), "", 13, Engine.UI.TextAnchor.MiddleLeft);
            y -= 24;
            return value;
        }
        w.levelText = Line("LevelText", "Level");
        w.healthText = Line("HealthText", "Health");
        w.manaText = Line("ManaText", "Mana");
        w.currentExperienceText = Line("CurrentExperienceText", "Experience");
        // After four lines y is -142, so the bar goes to -134, between Experience at -118 and
        // Emeralds, which the extra 10 below moves to -152.
        w.NextLevelSlider = Widgets.Bar(world, "NextLevelSlider", t, new Vector2(280, 10), new Vector2(0.5f, 1), new Vector2(0, y + 8), Color.yellow);
        y -= 10;
        w.emeraldText = Line("EmeraldText", "Emeralds");
        w.goldText = Line("GoldText", "Gold");
        w.spendableText = Line("SpendableText", "Points");

        (Text text, Button button, Button info) Attribute(string name, string caption)
        {
            var text = Line(name + "Text", caption);
            // Line has already moved y to the next row, so adding 24 returns to this one: the
            // Attack text is at -224, y is then -248, and both buttons land at -224 again.
            var button = Widgets.Button(world, name + "Button", t, new Vector2(26, 20), new Vector2(1, 1), new Vector2(-60, y + 24), "+");
            var info = Widgets.Button(world, name + "InfoButton", t, new Vector2(26, 20), new Vector2(1, 1), new Vector2(-28, y + 24), "?");
            return (text, button, info);
        }
        (w.damageText, w.damageButton, w.damageInfoButton) = Attribute("Damage", "Attack");
        (w.defenseText, w.defenseButton, w.defenseInfoButton) = Attribute("Defense", "Defense");
        (w.accuracyText, w.accuracyButton, w.accuracyInfoButton) = Attribute("Accuracy", "Accuracy");
        (w.staminaText, w.staminaButton, w.staminaInfoButton) = Attribute("Stamina", "Stamina");
        (w.energyText, w.energyButton, w.energyInfoButton) = Attribute("Energy", "Energy");
        (w.blockText, w.blockButton, w.blockInfoButton) = Attribute("Block", "Block");

        // The popup hangs on the root and not on the panel, so hiding the panel below does not
        // affect it.
        w.uiPopup = Widgets.Popup(world, root.transform);
        panel.gameObject.SetActive(false);
        return w;
    }
}
