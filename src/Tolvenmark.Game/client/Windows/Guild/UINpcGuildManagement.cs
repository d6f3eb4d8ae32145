/*
 * Lets the local player found a guild at a character, or dissolve the current one after a
 * confirmation. Create builds the page and its confirmation panel hidden, and Update stays idle
 * until the page is shown from elsewhere. In each frame within reach, it then derives the button
 * states from the player's guild, gold and typed name and renews the click handlers. The handlers
 * send commands and tidy up the page; the guild itself is not changed here.
 */
namespace Tolvenmark.Game.Client.Windows.Guild;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Guild = Tolvenmark.Game.Data.Guild;
using Player = Tolvenmark.Game.Player.Player;

/// <summary>
/// Founding and dissolving a guild at a character that manages guilds. Works while its panel is
/// shown and the target is within reach; out of reach it keeps what it shows.
/// </summary>
public sealed class UINpcGuildManagement : Component
{
    public GameObject? panel;
    public InputField? createNameInput;
    public Text? createPriceText;
    public Button? createButton;
    public Button? dismissButton;
    public GameObject? dismissConfirmPanel;
    public Button? dismissYes;
    public Button? dismissNo;

    public override void Update()
    {
        if (panel == null || !panel.activeSelf) return;
        var player = Player.localPlayer;
        if (player == null) return;
        // The type test comes first because it binds npc for the distance test. The limit itself
        // still counts as within reach: with a range of 4 and an allowance of 1, a distance of 5
        // passes and 5.1 does not.
        if (player.target is not Npc npc || player.ReachTo(npc) > player.interactionRange + Player.GuildManagerRangeAllowance) return;

        bool inGuild = player.InGuild();
        if (createNameInput != null)
        {
            // Gold equal to the price is enough to open the field, and a player already in a guild
            // cannot type a name.
            createNameInput.interactable = !inGuild && player.gold >= Guild.CreationPrice;
            createNameInput.characterLimit = Guild.NameMaxLength;
        }
        if (createPriceText != null) createPriceText.text = Guild.CreationPrice.ToString(CultureInfo.InvariantCulture);
        if (createButton != null && createNameInput != null)
        {
            var field = createNameInput;
            // The text is validated anew in every frame, so the button follows the typing without
            // a change event.
            createButton.interactable = !inGuild && Guild.IsValidGuildName(field.text);
            createButton.onClick.SetListener(() =>
            {
                player.SendCommand("CmdCreateGuild", field.text);
                // Cleared only after the command has taken the name; the other order would send an
                // empty one.
                field.text = "";
            });
        }

        // Asked whether or not the player is in a guild, so player.guild must be able to answer in
        // both cases.
        bool canTerminate = player.guild.CanTerminate(player.name);
        if (dismissButton != null)
        {
            Widgets.Show(dismissButton, canTerminate);
            dismissButton.interactable = canTerminate;
            // This press only opens the question; the command is sent by the Yes button.
            dismissButton.onClick.SetListener(() => Widgets.Show(dismissConfirmPanel, true));
        }
        dismissYes?.onClick.SetListener(() =>
        {
            player.SendCommand("CmdTerminateGuild");
            // Closes at once without waiting for an answer; the dismiss button disappears later,
            // when CanTerminate turns false.
            Widgets.Show(dismissConfirmPanel, false);
        });
        dismissNo?.onClick.SetListener(() => Widgets.Show(dismissConfirmPanel, false));
    }

    /// <summary>The page with its panel hidden; the dialogue's guild button shows it.</summary>
    public static UINpcGuildManagement Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UINpcGuildManagement", canvas);
        var w = root.gameObject.AddComponent<UINpcGuildManagement>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(320, 220), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(260, 24), new Vector2(0.5f, 1), new Vector2(0, -18), "Guild Management", 16);
        w.createNameInput = Widgets.Input(world, "CreateNameInput", t, new Vector2(200, 28), new Vector2(0.5f, 1), new Vector2(-40, -60), "Guild name");
        w.createPriceText = Widgets.Label(world, "CreatePriceText", t, new Vector2(200, 20), new Vector2(0.5f, 1), new Vector2(-40, -90), "");
        w.createButton = Widgets.Button(world, "CreateButton", t, new Vector2(80, 28), new Vector2(1, 1), new Vector2(-50, -60), "Create");
        w.dismissButton = Widgets.Button(world, "DismissButton", t, new Vector2(140, 28), new Vector2(0.5f, 0), new Vector2(0, 30), "Dissolve guild");
        // A child of the page's panel, so the question is visible only together with the page.
        var confirm = Widgets.Panel(world, "DismissConfirmPanel", t, new Vector2(260, 90), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.DarkPanelSprite);
        w.dismissConfirmPanel = confirm.gameObject;
        HudWidgets.WhiteLabel(world, "Question", confirm.transform, new Vector2(240, 20), new Vector2(0.5f, 1), new Vector2(0, -20), "Dissolve the guild?", 14);
        w.dismissYes = Widgets.Button(world, "DismissYes", confirm.transform, new Vector2(70, 24), new Vector2(0.5f, 0), new Vector2(-45, 20), "Yes");
        w.dismissNo = Widgets.Button(world, "DismissNo", confirm.transform, new Vector2(70, 24), new Vector2(0.5f, 0), new Vector2(45, 20), "No");
        // Hidden separately from the page, otherwise the question would appear as soon as the page
        // is first shown.
        confirm.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return w;
    }
}
