/*
 * Takes a new character name from the player and sends it as a rename command. Update keeps the
 * confirm button in step with the typed text and binds both buttons each frame. Both handlers end
 * in Back, which swaps this panel for the store panel, and UIStore opens the page by showing its
 * panel again.
 */
namespace Tolvenmark.Game.Client.Windows.Store;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>Asks for a new character name and sends the rename; back to the store either way.</summary>
public sealed class UINameChange : Component
{
    public GameObject? panel;
    public GameObject? storePanel;
    /// <summary>The network manager for its name rule; the world's when not set.</summary>
    public NetworkManagerMMO? manager;
    public InputField? newNameInput;
    public Button? ChangeItButton, CancelButton;

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null || newNameInput == null) return;
        var rule = manager ?? world.GetService<NetworkManagerMMO>();
        string typed = newNameInput.text;
        // Without a name rule the button stays off. The comparison trims the typed text, so the
        // current name with spaces around it counts as unchanged, while a change of letter case
        // counts as a new name.
        ShopWidgets.Enable(ChangeItButton, rule != null && rule.IsAllowedCharacterName(typed)
            && !string.Equals(player.name, typed.Trim(), StringComparison.Ordinal));
        ChangeItButton?.onClick.SetListener(() =>
        {
            // The current name goes along with the new one. The text must be read here, before the
            // next line empties the field.
            PlayerComponent.localPlayer?.SendCommand("CmdNameChange", PlayerComponent.localPlayer.name, newNameInput.text);
            newNameInput.text = "";
            Back();
        });
        CancelButton?.onClick.SetListener(Back);
    }

    void Back()
    {
        Widgets.Show(panel, false);
        Widgets.Show(storePanel, true);
    }

    public static UINameChange Create(World world, Canvas canvas, GameObject? storePanel)
    {
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UINameChange", new Vector2(320, 160));
        var w = holder.AddComponent<UINameChange>();
        w.panel = panel.gameObject;
        w.storePanel = storePanel;
        ShopWidgets.Label(world, "Title", panel.transform, new Vector2(300, 24), new Vector2(0, 55), "New character name", 14);
        w.newNameInput = Widgets.Input(world, "NewNameInput", panel.transform, new Vector2(260, 32), new Vector2(0.5f, 0.5f), new Vector2(0, 10), "Name");
        w.ChangeItButton = ShopWidgets.Button(world, "ChangeItButton", panel.transform, new Vector2(110, 32), new Vector2(-65, -45), "Change it");
        w.CancelButton = ShopWidgets.Button(world, "CancelButton", panel.transform, new Vector2(110, 32), new Vector2(65, -45), "Cancel");
        return w;
    }
}
