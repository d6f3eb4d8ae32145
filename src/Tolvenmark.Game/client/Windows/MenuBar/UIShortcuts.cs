namespace Tolvenmark.Game.Client.Windows.MenuBar;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The windows the shortcut bar toggles; the desktop gives them when it builds the bar.</summary>
public sealed class ShortcutWindows
{
    public GameObject? inventoryPanel, equipmentPanel, skillsPanel, characterInfoPanel, questsPanel,
        craftingPanel, partyPanel, guildPanel, itemMallPanel;
}

/// <summary>
/// The bar of window shortcuts: each button shows its window when hidden and hides it when
/// shown; the quit button calls quit (the game screen asks first). The buttons are bound once, in the first frame
/// with a local player.
/// </summary>
public sealed class UIShortcuts : Component
{
    public GameObject? panel;
    public Button? inventoryButton, equipmentButton, skillsButton, characterInfoButton, questsButton,
        craftingButton, partyButton, guildButton, itemMallButton;
    public GameObject? inventoryPanel, equipmentPanel, skillsPanel, characterInfoPanel, questsPanel,
        craftingPanel, partyPanel, guildPanel, itemMallPanel;
    public Button? quitButton;
    public bool isRunning;

    /// <summary>What the quit button does; the game screen shows the logout prompt.</summary>
    public Action? quit;

    public override void Start() => isRunning = false;

    public override void Update()
    {
        bool playing = PlayerComponent.localPlayer != null;
        Widgets.Show(panel, playing);
        if (!playing || isRunning) return;
        Bind(inventoryButton, () => inventoryPanel);
        Bind(equipmentButton, () => equipmentPanel);
        Bind(skillsButton, () => skillsPanel);
        Bind(characterInfoButton, () => characterInfoPanel);
        Bind(questsButton, () => questsPanel);
        Bind(craftingButton, () => craftingPanel);
        Bind(partyButton, () => partyPanel);
        Bind(guildButton, () => guildPanel);
        Bind(itemMallButton, () => itemMallPanel);
        quitButton?.onClick.SetListener(() => quit?.Invoke());
        isRunning = true;
    }

    static void Bind(Button? button, Func<GameObject?> window) =>
        button?.onClick.SetListener(() =>
        {
            var w = window();
            w?.SetActive(!w.activeSelf);
        });

    /// <summary>The shortcut bar at the bottom right.</summary>
    public static UIShortcuts Create(World world, Canvas canvas, ShortcutWindows? windows = null, Action? quit = null)
    {
        windows ??= new ShortcutWindows();
        var root = UIFactory.CreateElement(world, "UIShortcuts", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIShortcuts>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(44, 400), new Vector2(1, 0.5f), new Vector2(-26, 0), Widgets.DarkPanelSprite);
        w.panel = panel.gameObject;
        string[] labels = ["Inv", "Eq", "Sk", "Ch", "Qu", "Cr", "Pa", "Gu", "Mall", "Quit"];
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
            buttons[i] = Widgets.Button(world, labels[i] + "Button", panel.transform, new Vector2(38, 34), new Vector2(0.5f, 1), new Vector2(0, -22 - 39 * i), labels[i]);
        (w.inventoryButton, w.equipmentButton, w.skillsButton, w.characterInfoButton, w.questsButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (w.craftingButton, w.partyButton, w.guildButton, w.itemMallButton, w.quitButton) = (buttons[5], buttons[6], buttons[7], buttons[8], buttons[9]);
        w.inventoryPanel = windows.inventoryPanel;
        w.equipmentPanel = windows.equipmentPanel;
        w.skillsPanel = windows.skillsPanel;
        w.characterInfoPanel = windows.characterInfoPanel;
        w.questsPanel = windows.questsPanel;
        w.craftingPanel = windows.craftingPanel;
        w.partyPanel = windows.partyPanel;
        w.guildPanel = windows.guildPanel;
        w.itemMallPanel = windows.itemMallPanel;
        w.quit = quit;
        panel.gameObject.SetActive(false);
        return w;
    }
}
