/*
 * Shows the local player's party and sends the commands to leave, dismiss, kick and share. UIParty
 * keeps no copy of the party: Update reads the player's party record each time and writes panels,
 * rows and switches from it, so a press changes the display only once the record itself has
 * changed. For each member it takes a row built from UIPartyMemberSlot's template and passes it to
 * ShowMember, which also picks the row's button; Switch then sets the two sharing toggles. The
 * order of the member array carries meaning, since its first entry is the leader and a kick is
 * sent as a position in it.
 */
namespace Tolvenmark.Game.Client.Windows.Party;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Party = Tolvenmark.Game.Data.Party;
using Player = Tolvenmark.Game.Player.Player;

/// <summary>One member row of the party window.</summary>
public sealed class UIPartyMemberSlot : Component
{
    public Image? icon;
    public Text? nameText;
    public Text? masterIndicatorText;
    public Text? levelText;
    public Text? guildText;
    /// <summary>Its label is the text among the button's children.</summary>
    public Button? actionButton;
    public Slider? healthSlider;
    public Slider? manaSlider;

    /// <summary>
    /// Builds the switched-off row that the window uses as its template. The button's label is left
    /// empty because ShowMember writes it according to who is looking at which member.
    /// </summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var bg = UIFactory.CreateImage(world, "PartyMemberSlot", parent, new Vector2(360, 48), Widgets.DarkPanelSprite);
        var slot = bg.gameObject.AddComponent<UIPartyMemberSlot>();
        var t = bg.transform;
        slot.icon = Widgets.Place(UIFactory.CreateImage(world, "Icon", t, new Vector2(36, 36)), new Vector2(0, 0.5f), new Vector2(24, 0));
        slot.nameText = HudWidgets.WhiteLabel(world, "NameText", t, new Vector2(110, 16), new Vector2(0, 1), new Vector2(105, -11));
        // The star is written once here; ShowMember only shows or hides it.
        slot.masterIndicatorText = HudWidgets.WhiteLabel(world, "MasterIndicatorText", t, new Vector2(16, 16), new Vector2(0, 1), new Vector2(50, -11), "*");
        slot.levelText = HudWidgets.WhiteLabel(world, "LevelText", t, new Vector2(30, 16), new Vector2(0, 1), new Vector2(180, -11));
        slot.guildText = HudWidgets.WhiteLabel(world, "GuildText", t, new Vector2(90, 16), new Vector2(0, 1), new Vector2(245, -11));
        slot.healthSlider = Widgets.Bar(world, "HealthSlider", t, new Vector2(200, 8), new Vector2(0, 0), new Vector2(150, 19), HudWidgets.HealthColor);
        slot.manaSlider = Widgets.Bar(world, "ManaSlider", t, new Vector2(200, 6), new Vector2(0, 0), new Vector2(150, 9), HudWidgets.ManaColor);
        slot.actionButton = Widgets.Button(world, "ActionButton", t, new Vector2(64, 22), new Vector2(1, 0.5f), new Vector2(-38, 0), "");
        bg.gameObject.SetActive(false);
        return bg.gameObject;
    }
}

/// <summary>The party window: one row per member with its action button, and the leader's two sharing switches.</summary>
public sealed class UIParty : Component
{
    public GameObject? panel;
    public GameObject? noTeamPanel;
    public GameObject? leaderPanel;
    public Text? currentCapacityText;
    public Text? maximumCapacityText;
    public GameObject? slotPrefab;
    public Transform? memberContent;
    public Toggle? experienceShareToggle;
    public Toggle? goldShareToggle;

    public override void Update()
    {
        var player = Player.localPlayer;
        if (player == null) return;
        bool inParty = player.InParty();
        Widgets.Show(panel, inParty);
        Widgets.Show(noTeamPanel, !inParty);
        if (!inParty) return;

        var party = player.party;
        // Both the null-forgiving mark and members[0] below rely on InParty having returned true:
        // past the return above, the member list has to exist and hold at least one name.
        var members = party.members!;
        string ownName = player.name;
        // Leadership is not stored as a flag; it follows from standing first in the list.
        // ShowMember uses the same rule when it gives row 0 the star.
        bool leader = members[0] == ownName;
        if (currentCapacityText != null) currentCapacityText.text = members.Length.ToString(CultureInfo.InvariantCulture);
        if (maximumCapacityText != null) maximumCapacityText.text = Party.Capacity.ToString(CultureInfo.InvariantCulture);
        // Shown to every member, not just the leader, so that all can see how sharing is set.
        // Switch makes the toggles unusable for the others.
        Widgets.Show(leaderPanel, true);

        if (slotPrefab != null && memberContent != null)
        {
            // The row count has to match the members before the loop, which takes rows by child
            // position: row i belongs to members[i].
            UIUtils.BalancePrefabs(slotPrefab, members.Length, memberContent);
            for (int i = 0; i < members.Length; i++)
            {
                var child = memberContent.GetChild(i).gameObject;
                child.name = i.ToString(CultureInfo.InvariantCulture);
                Widgets.Show(child, true);
                var slot = child.GetComponent<UIPartyMemberSlot>();
                if (slot != null) ShowMember(slot, player, members[i], i, leader);
            }
        }

        // Runs on every Update in a party, so the toggles keep following the record. A leader's
        // click sends the new value, after which the toggle is set back to the recorded state
        // until the record carries the change.
        Switch(experienceShareToggle, leader, party.shareExperience, value => player.SendCommand("CmdPartySetExperienceShare", value));
        Switch(goldShareToggle, leader, party.shareGold, value => player.SendCommand("CmdPartySetGoldShare", value));
    }

    /// <summary>
    /// Fills one row. Name, star and button come from the party list alone and are right for any
    /// member; icon, level, guild and bars need the member's player object and are written only
    /// while it is known here and alive.
    /// </summary>
    static void ShowMember(UIPartyMemberSlot slot, Player player, string memberName, int index, bool leader)
    {
        if (slot.nameText != null) slot.nameText.text = memberName;
        Widgets.Show(slot.masterIndicatorText, index == 0);
        // A member this client does not receive keeps what the row showed before.
        if (Player.onlinePlayers.TryGetValue(memberName, out var member) && member.isAlive)
        {
            // A member without a class icon gets a null sprite, which replaces the one from the
            // member this row showed earlier.
            if (slot.icon != null) slot.icon.sprite = member.classIcon?.path;
            if (slot.levelText != null) slot.levelText.text = member.level.ToString(CultureInfo.InvariantCulture);
            if (slot.guildText != null) slot.guildText.text = member.guildName;
            if (slot.healthSlider != null) slot.healthSlider.value = member.HealthPercent;
            if (slot.manaSlider != null) slot.manaSlider.value = member.ManaPercent;
        }

        var button = slot.actionButton;
        if (button == null) return;
        bool own = memberName == player.name;
        string? label = null;
        Action? press = null;
        // At most one action fits a row. Take members A, B, C. A, the leader, sees Dismiss on row
        // 0 and Kick on rows 1 and 2, which send 1 and 2. B sees Leave on row 1 and no button on
        // rows 0 and 2.
        if (index == 0 && own) (label, press) = ("Dismiss", () => player.SendCommand("CmdPartyDismiss"));
        else if (index > 0 && own) (label, press) = ("Leave", () => player.SendCommand("CmdPartyLeave"));
        else if (index > 0 && leader) (label, press) = ("Kick", () => player.SendCommand("CmdPartyKick", index));
        // The button is hidden as well as shown here, since the same row may have offered an
        // action before the list or the leader changed.
        Widgets.Show(button, press != null);
        if (press == null) return;
        var text = button.GetComponentInChildren<Text>();
        if (text != null) text.text = label!;
        button.onClick.SetListener(press);
    }

    /// <summary>Sets the switch from the record without sending anything; only a change by the user sends.</summary>
    static void Switch(Toggle? toggle, bool leader, bool state, Action<bool> send)
    {
        if (toggle == null) return;
        toggle.interactable = leader;
        // The order matters. The empty listener takes the place of the sending one while isOn is
        // written; otherwise setting the toggle from the record would count as a change and send a
        // command. The sending listener goes back on last, ready for the user's click.
        toggle.onValueChanged.SetListener(_ => { });
        toggle.isOn = state;
        toggle.onValueChanged.SetListener(send);
    }

    /// <summary>The window; its panel follows the party, the no-party panel shows otherwise.</summary>
    public static UIParty Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIParty", canvas);
        var w = root.gameObject.AddComponent<UIParty>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(400, 380), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(200, 24), new Vector2(0.5f, 1), new Vector2(0, -18), "Party", 16);
        w.currentCapacityText = Widgets.Label(world, "CurrentCapacityText", t, new Vector2(30, 20), new Vector2(1, 1), new Vector2(-75, -18), "0");
        Widgets.Label(world, "Slash", t, new Vector2(10, 20), new Vector2(1, 1), new Vector2(-55, -18), "/");
        w.maximumCapacityText = Widgets.Label(world, "MaximumCapacityText", t, new Vector2(30, 20), new Vector2(1, 1), new Vector2(-35, -18), "");
        var content = UIFactory.CreateElement(world, "MemberContent", t, new Vector2(370, 260));
        Widgets.Place(content, new Vector2(0.5f, 1), new Vector2(0, -170));
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 3;
        w.memberContent = content.transform;
        // Kept under the root, outside the member content, so that the template is not counted
        // among the rows.
        w.slotPrefab = UIPartyMemberSlot.CreateTemplate(world, root.transform);
        var leaderPanel = UIFactory.CreateElement(world, "LeaderPanel", t, new Vector2(370, 60));
        Widgets.Place(leaderPanel, new Vector2(0.5f, 0), new Vector2(0, 35));
        w.leaderPanel = leaderPanel.gameObject;
        w.experienceShareToggle = Widgets.Toggle(world, "ExperienceShareToggle", leaderPanel.transform, new Vector2(20, 20), new Vector2(0, 0.5f), new Vector2(20, 12), "Share experience");
        w.goldShareToggle = Widgets.Toggle(world, "GoldShareToggle", leaderPanel.transform, new Vector2(20, 20), new Vector2(0, 0.5f), new Vector2(20, -14), "Share gold");
        // Placed beside the main panel under the root, not inside it, because the two are shown in
        // turn: as a child it would vanish together with the panel.
        var noTeam = Widgets.Panel(world, "NoTeamPanel", root.transform, new Vector2(260, 80), new Vector2(0.5f, 0.5f), Vector2.Zero);
        Widgets.Label(world, "Text", noTeam.transform, new Vector2(240, 40), new Vector2(0.5f, 0.5f), Vector2.Zero, "You are not in a party.");
        w.noTeamPanel = noTeam.gameObject;
        panel.gameObject.SetActive(false);
        return w;
    }
}
