/*
 * Shows the creature the local player has selected, with its health, name and buffs, and offers
 * friend, trade, guild and party buttons. Update reads everything afresh from the player and the
 * target, so nothing is cached between calls. Each button follows the same pattern: one condition
 * decides whether it is visible, a second whether it can be clicked, and the click calls a command
 * on the player. Create builds the widgets and fills the fields that Update reads.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;

/// <summary>The selected creature: health, name, buffs, and the trade and invitation buttons for players.</summary>
public sealed class UITarget : Component
{
    /// <summary>Allowance beyond the interaction range for guild and party invitations.</summary>
    public const float InviteRangeAllowance = 10;

    public GameObject? panel;
    public Slider? healthSlider;
    public Text? nameText;
    public Transform? buffsPanel;
    public GameObject? buffSlotPrefab;
    /// <summary>Never driven.</summary>
    public Button? friendButton;
    public Button? tradeButton;
    public Button? guildInviteButton;
    public Button? partyInviteButton;

    public override void Update()
    {
        var ctx = HudContext.Of(world);
        var p = ctx.localPlayer();
        if (p == null) return;
        // A nextTarget that is set takes precedence over the current target, so the panel shows
        // the newer choice first.
        var t = p.nextTarget ?? p.target;
        // Selecting oneself counts as having no target.
        if (t == null || t.gameObject == p.gameObject)
        {
            Widgets.Show(panel, false);
            return;
        }
        Widgets.Show(panel, true);
        // One time reading serves the buff bars and the button delays, so they agree within an
        // update.
        double now = ctx.networkTime();
        if (healthSlider != null) healthSlider.value = HudWidgets.Fraction(t.health, t.healthMax);
        if (nameText != null) nameText.text = t.gameObject.name;

        if (buffsPanel != null && buffSlotPrefab != null)
        {
            // Must run before the loop, which takes child i for buff i and so needs at least as
            // many children as there are buffs.
            UIUtils.BalancePrefabs(buffSlotPrefab, t.buffs.Count, buffsPanel);
            for (int i = 0; i < t.buffs.Count; i++)
            {
                var child = buffsPanel.GetChild(i).gameObject;
                child.name = i.ToString(CultureInfo.InvariantCulture);
                var slot = child.GetComponent<UIBuffSlot>();
                if (slot == null) continue;
                var buff = t.buffs[i];
                if (slot.image != null)
                {
                    // Colour, sprite and enabled state are all set again because a slot may have
                    // shown another buff, or none, before.
                    slot.image.color = Color.white;
                    slot.image.sprite = buff.image;
                    slot.image.enabled = true;
                }
                HudWidgets.SetBar(slot.slider, buff.buffTime, buff.BuffTimeRemaining(now));
            }
        }

        if (friendButton != null)
        {
            // Handled before the PVP check below, which returns early, so this button is still
            // updated while the other three are hidden.
            Widgets.Show(friendButton, t.isPlayer && t.health > 0);
            friendButton.interactable = p.CanFriend(t) && now >= p.nextRiskyActionTime &&
                p.ClosestDistance(t) <= p.interactionRange + InviteRangeAllowance;
            friendButton.onClick.SetListener(p.CmdAddFriend);
        }

        // This is the local player's own PVP state; the target's is not looked at.
        if (p.PlayerPVPEnabled)
        {
            Widgets.Show(tradeButton, false);
            Widgets.Show(guildInviteButton, false);
            Widgets.Show(partyInviteButton, false);
            return;
        }
        bool livingPlayer = t.isPlayer && t.health > 0;
        bool weaponReady = now >= p.weaponChangeTimeEnd;
        bool notHeldBack = now >= p.nextRiskyActionTime;
        // The limit is inclusive: an interactionRange of 4 allows invitations up to a distance of
        // 14. Trade does not use this value and leaves range to its own conditions.
        bool inReach = p.ClosestDistance(t) <= p.interactionRange + InviteRangeAllowance;

        if (tradeButton != null)
        {
            Widgets.Show(tradeButton, livingPlayer && weaponReady);
            tradeButton.interactable = p.CanStartTradeWith(t) && notHeldBack;
            tradeButton.onClick.SetListener(p.CmdTradeRequestSend);
        }
        if (guildInviteButton != null)
        {
            Widgets.Show(guildInviteButton, livingPlayer && p.InGuild && weaponReady);
            // The button is visible only if the player has a guild, and clickable only if the
            // target has none.
            guildInviteButton.interactable = !t.InGuild && p.guild.CanInvite(p.name, t.name) && notHeldBack && inReach;
            guildInviteButton.onClick.SetListener(p.CmdGuildInviteTarget);
        }
        if (partyInviteButton != null)
        {
            Widgets.Show(partyInviteButton, livingPlayer && weaponReady);
            // A player without a party may invite; CanInvite is asked only when there is a party
            // to ask.
            partyInviteButton.interactable = (!p.InParty || p.party.CanInvite(p.name)) && !t.InParty && notHeldBack && inReach;
            // Captured by the click, so the invitation names the target shown at this update,
            // whereas the trade and guild commands are given no target.
            string targetName = t.name;
            partyInviteButton.onClick.SetListener(() => p.CmdPartyInvite(targetName));
        }
    }

    public static UITarget Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UITarget", canvas);
        var w = root.gameObject.AddComponent<UITarget>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(240, 110), new Vector2(0.5f, 1), new Vector2(0, -60), Widgets.DarkPanelSprite);
        w.panel = panel.gameObject;
        var t = panel.transform;
        w.nameText = HudWidgets.WhiteLabel(world, "NameText", t, new Vector2(220, 18), new Vector2(0.5f, 1), new Vector2(0, -12), "", 13);
        w.healthSlider = Widgets.Bar(world, "HealthSlider", t, new Vector2(220, 14), new Vector2(0.5f, 1), new Vector2(0, -32), HudWidgets.HealthColor);
        var buffs = UIFactory.CreateElement(world, "BuffsPanel", t, new Vector2(220, 24));
        Widgets.Place(buffs, new Vector2(0.5f, 1), new Vector2(0, -56));
        buffs.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 2;
        w.buffsPanel = buffs.transform;
        // The template hangs under the root rather than the buffs panel, so it is not among the
        // children that Update indexes.
        w.buffSlotPrefab = UIBuffSlot.CreateTemplate(world, root.transform);
        // The four buttons are 54 wide with centres 58 apart (-87, -29, 29, 87), which leaves gaps
        // of 4.
        w.tradeButton = Widgets.Button(world, "TradeButton", t, new Vector2(54, 22), new Vector2(0.5f, 0), new Vector2(-87, 16), "Trade");
        w.guildInviteButton = Widgets.Button(world, "GuildInviteButton", t, new Vector2(54, 22), new Vector2(0.5f, 0), new Vector2(-29, 16), "Guild");
        w.partyInviteButton = Widgets.Button(world, "PartyInviteButton", t, new Vector2(54, 22), new Vector2(0.5f, 0), new Vector2(29, 16), "Party");
        w.friendButton = Widgets.Button(world, "FriendButton", t, new Vector2(54, 22), new Vector2(0.5f, 0), new Vector2(87, 16), "Friend");
        // Stays hidden until Update finds a target.
        panel.gameObject.SetActive(false);
        return w;
    }
}
