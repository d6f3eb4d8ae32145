/*
 * Shows the local player's guild and turns button presses into commands for the notice, for
 * leaving and for promoting, demoting or kicking members. Create builds the window hidden; while
 * the panel is shown, Update rereads the guild each frame and rewrites labels, button states,
 * click handlers and member rows, so changed data appears without any event. The handlers do not
 * alter the guild themselves: a result becomes visible once player.guild changes. The notice field
 * holds the window's own editing state, since its interactable flag also tells whether the notice
 * is being edited.
 */
namespace Tolvenmark.Game.Client.Windows.Guild;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Guild = Tolvenmark.Game.Data.Guild;
using Player = Tolvenmark.Game.Player.Player;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>One member row of the guild window.</summary>
public sealed class UIGuildMemberSlot : Component
{
    public Image? onlineStatusImage;
    public Text? nameText;
    public Text? levelText;
    public Text? rankText;
    public Button? promoteButton;
    public Button? demoteButton;
    public Button? kickButton;

    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var bg = UIFactory.CreateImage(world, "GuildMemberSlot", parent, new Vector2(380, 26), Widgets.DarkPanelSprite);
        var slot = bg.gameObject.AddComponent<UIGuildMemberSlot>();
        var t = bg.transform;
        slot.onlineStatusImage = Widgets.Place(UIFactory.CreateImage(world, "OnlineStatusImage", t, new Vector2(10, 10), Widgets.WhiteSprite), new Vector2(0, 0.5f), new Vector2(10, 0));
        slot.nameText = HudWidgets.WhiteLabel(world, "NameText", t, new Vector2(110, 20), new Vector2(0, 0.5f), new Vector2(75, 0));
        slot.levelText = HudWidgets.WhiteLabel(world, "LevelText", t, new Vector2(30, 20), new Vector2(0, 0.5f), new Vector2(148, 0));
        slot.rankText = HudWidgets.WhiteLabel(world, "RankText", t, new Vector2(60, 20), new Vector2(0, 0.5f), new Vector2(195, 0));
        slot.promoteButton = Widgets.Button(world, "PromoteButton", t, new Vector2(22, 20), new Vector2(1, 0.5f), new Vector2(-85, 0), "+");
        slot.demoteButton = Widgets.Button(world, "DemoteButton", t, new Vector2(22, 20), new Vector2(1, 0.5f), new Vector2(-60, 0), "-");
        slot.kickButton = Widgets.Button(world, "KickButton", t, new Vector2(40, 20), new Vector2(1, 0.5f), new Vector2(-25, 0), "Kick");
        // Only a pattern for cloning, so it stays inactive; Update switches the cloned rows on.
        bg.gameObject.SetActive(false);
        return bg.gameObject;
    }
}

/// <summary>The guild window: name, master, member count, notice editor, member rows and the leave button.</summary>
public sealed class UIGuild : Component
{
    public KeyCode hotKey = KeyCode.G;
    public GameObject? panel;
    public Text? nameText;
    public Text? masterText;
    public Text? currentCapacityText;
    public Text? maximumCapacityText;
    public InputField? noticeInput;
    public Button? noticeEditButton;
    public Button? noticeSetButton;
    public GameObject? slotPrefab;
    public Transform? memberContent;
    public Color onlineColor = new(0, 1, 1, 1);
    public Color offlineColor = new(0.5f, 0.5f, 0.5f, 1);
    public Button? leaveButton;

    public override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null) return;

        var input = world.GetService<Input>();
        // Ignored while a text field has the keyboard, otherwise typing the hot key's letter into
        // the notice would close the window.
        if (input != null && input.GetKeyDown(hotKey) && !UIUtils.AnyInputActive(world))
            panel.SetActive(!panel.activeSelf);
        if (!panel.activeSelf) return;

        var guild = player.guild;
        // A guild without a member array counts as 0 members, which leaves no rows and keeps the
        // loop below from touching the null array.
        int count = guild.members?.Length ?? 0;
        string ownName = player.name;
        string master = guild.MasterName() ?? "";
        SetText(nameText, player.guildName);
        SetText(masterText, master);
        SetText(currentCapacityText, count.ToString(CultureInfo.InvariantCulture));
        SetText(maximumCapacityText, Guild.Capacity.ToString(CultureInfo.InvariantCulture));

        bool canNotify = guild.CanNotify(ownName);
        if (noticeInput != null)
        {
            // The click handlers capture this local, which is known to be non-null, instead of the
            // nullable field.
            var field = noticeInput;
            field.characterLimit = Guild.NoticeMaxLength;
            if (noticeEditButton != null)
            {
                // Edit is available only while the field is locked and Set only while it is open,
                // so at most one of the two can be pressed.
                noticeEditButton.interactable = canNotify && !field.interactable;
                noticeEditButton.onClick.SetListener(() => field.interactable = true);
            }
            if (noticeSetButton != null)
            {
                // Set also waits for the player's cooldown: with nextRiskyActionTime at 50 it is
                // off at 49.9 and on from 50.
                noticeSetButton.interactable = canNotify && field.interactable && player.networkTime >= player.nextRiskyActionTime;
                // Captured on each refresh, so the handler compares the typed text with the notice
                // as it stood in the latest refreshed frame.
                string current = guild.notice ?? "";
                noticeSetButton.onClick.SetListener(() =>
                {
                    // Locking first ends the edit even when the text is then not sent. The typed
                    // text is still in the field at this point; the next refresh replaces it with
                    // the guild's notice, which stays the old one until the change arrives.
                    field.interactable = false;
                    string text = field.text;
                    // Blank and unchanged texts send nothing: with the notice "Raid", neither "
                    // " nor "Raid" causes a command.
                    if (text != "" && !Utils.IsNullOrWhiteSpace(text) && text != current)
                        player.SendCommand("CmdSetGuildNotice", text);
                });
            }
            // Copied in only while locked; doing it during an edit would wipe out the typing in
            // every frame.
            if (!field.interactable) field.text = guild.notice ?? "";
        }

        if (leaveButton != null)
        {
            // The master does not see this button at all, while other members see it and can press
            // it only if CanLeave agrees.
            Widgets.Show(leaveButton, master != ownName);
            leaveButton.interactable = guild.CanLeave(ownName);
            leaveButton.onClick.SetListener(() => player.SendCommand("CmdLeaveGuild"));
        }

        if (slotPrefab == null || memberContent == null) return;
        // Must run before the loop, which expects a child at every index below count.
        UIUtils.BalancePrefabs(slotPrefab, count, memberContent);
        for (int i = 0; i < count; i++)
        {
            var child = memberContent.GetChild(i).gameObject;
            child.name = i.ToString(CultureInfo.InvariantCulture);
            Widgets.Show(child, true);
            var slot = child.GetComponent<UIGuildMemberSlot>();
            if (slot == null) continue;
            var member = guild.members![i];
            // Declared inside the loop so that each row's handlers keep their own member.
            // Capturing i instead would share one variable among all rows, and after the loop it
            // would equal count.
            string memberName = member.name;
            if (slot.onlineStatusImage != null) slot.onlineStatusImage.color = member.online ? onlineColor : offlineColor;
            SetText(slot.nameText, memberName);
            SetText(slot.levelText, member.level.ToString(CultureInfo.InvariantCulture));
            SetText(slot.rankText, member.rank.ToString());
            // The command names the member instead of giving a row number, so a reordered list
            // cannot redirect a press to somebody else. The permission check here decides only
            // whether the button can be pressed.
            Bind(slot.promoteButton, guild.CanPromote(ownName, memberName), () => player.SendCommand("CmdGuildPromote", memberName));
            Bind(slot.demoteButton, guild.CanDemote(ownName, memberName), () => player.SendCommand("CmdGuildDemote", memberName));
            Bind(slot.kickButton, guild.CanKick(ownName, memberName), () => player.SendCommand("CmdGuildKick", memberName));
        }
    }

    /// <summary>
    /// State and handler are set together on every refresh, so a row that now shows another member
    /// also acts on that member.
    /// </summary>
    static void Bind(Button? button, bool interactable, Action press)
    {
        if (button == null) return;
        button.interactable = interactable;
        button.onClick.SetListener(press);
    }

    static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>The window with its panel hidden; the hot key or the menu shows it.</summary>
    public static UIGuild Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIGuild", canvas);
        // Placed on the holder rather than the panel, because Update has to watch the hot key
        // while the panel is hidden.
        var w = root.gameObject.AddComponent<UIGuild>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(420, 460), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(200, 24), new Vector2(0.5f, 1), new Vector2(0, -18), "Guild", 16);
        w.nameText = Widgets.Label(world, "NameText", t, new Vector2(180, 20), new Vector2(0, 1), new Vector2(110, -46), "", 14, TextAnchor.MiddleLeft);
        w.masterText = Widgets.Label(world, "MasterText", t, new Vector2(150, 20), new Vector2(1, 1), new Vector2(-95, -46), "", 14, TextAnchor.MiddleRight);
        w.currentCapacityText = Widgets.Label(world, "CurrentCapacityText", t, new Vector2(40, 20), new Vector2(0, 1), new Vector2(40, -70), "0");
        Widgets.Label(world, "Slash", t, new Vector2(10, 20), new Vector2(0, 1), new Vector2(65, -70), "/");
        w.maximumCapacityText = Widgets.Label(world, "MaximumCapacityText", t, new Vector2(40, 20), new Vector2(0, 1), new Vector2(90, -70), "");
        w.noticeInput = Widgets.Input(world, "NoticeInput", t, new Vector2(300, 48), new Vector2(0, 1), new Vector2(165, -110), "Notice");
        // Starts locked, so the first refresh fills in the current notice and editing begins only
        // with the Edit button.
        w.noticeInput.interactable = false;
        w.noticeEditButton = Widgets.Button(world, "NoticeEditButton", t, new Vector2(70, 22), new Vector2(1, 1), new Vector2(-45, -98), "Edit");
        w.noticeSetButton = Widgets.Button(world, "NoticeSetButton", t, new Vector2(70, 22), new Vector2(1, 1), new Vector2(-45, -122), "Set");
        var content = UIFactory.CreateElement(world, "MemberContent", t, new Vector2(390, 270));
        Widgets.Place(content, new Vector2(0.5f, 0), new Vector2(0, 185));
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 2;
        w.memberContent = content.transform;
        // Kept outside MemberContent, where it would take up a child index meant for a member row.
        w.slotPrefab = UIGuildMemberSlot.CreateTemplate(world, root.transform);
        w.leaveButton = Widgets.Button(world, "LeaveButton", t, new Vector2(100, 26), new Vector2(0.5f, 0), new Vector2(0, 25), "Leave");
        panel.gameObject.SetActive(false);
        return w;
    }
}
