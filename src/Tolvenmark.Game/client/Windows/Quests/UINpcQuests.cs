/*
 * Runs the quest board of a non-player character, from the tiles to accepting a quest and choosing
 * its reward. While the panel is open, Update either refreshes the board when the character is
 * near or steers the player toward the current target. Refresh sets each tile's look and click
 * handler; a click leads to ShowDetails, from there to the accept command or to ShowCompletion,
 * which sends the completion command. One number runs through all of it: a quest's position in the
 * character's quest array is also its tile position and the index sent to the server. The pages
 * never change quest records, they only send commands.
 */
namespace Tolvenmark.Game.Client.Windows.Quests;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One tile of the quest board.</summary>
public sealed class UINpcQuestHierarchySlot : Component
{
    /// <summary>
    /// Also the button's target graphic, so Refresh's tint and the button work on the same picture.
    /// </summary>
    public Image? slotImage;
    public Button? slotButton;
    public Text? title;
    public GameObject? checkmarkPanel;
    public GameObject? inprogressPanel;
}

/// <summary>One reward row of the completion page.</summary>
public sealed class UINpcQuestRewardSlot : Component
{
    public Image? rewardImage;
    public Text? descriptionText;
    public Button? actionButton;
    /// <summary>
    /// Parent of the amount text, so hiding it hides the number too.
    /// </summary>
    public GameObject? amountOverlay;
    public Text? amount;
}

/// <summary>
/// A non-player character's quest board: ten tiles with their state, the completed counter, the
/// description page with accept and complete, and the reward choice. Out of reach it walks the
/// local player toward the character.
/// </summary>
public sealed class UINpcQuests : Component
{
    /// <summary>
    /// Two rows of five; the position formula in Create is built on that. Quests from index 10 on
    /// get no tile.
    /// </summary>
    public const int TileCount = 10;
    /// <summary>The board refreshes within this fixed distance of the character.</summary>
    public const float BoardRange = 2;
    public static readonly Color Available = new(1, 1, 1, 1);
    public static readonly Color Unavailable = new(0.5f, 0.5f, 0.5f, 1);

    public GameObject? panel;
    public UINpcQuestHierarchySlot[] mainSlots = [];
    public Text? completed;
    public GameObject? descriptionPanel;
    public Text? description;
    public Button? acceptButton;
    public Button? completeButton;
    public Button? backButton;
    public GameObject? rewardPanel;
    public GameObject? rewardSlotPrefab;
    public Transform? rewardContent;

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (panel == null || !panel.activeSelf || player == null)
        {
            // Forgets the walk when the window closes, so that reopening it near a character does
            // not cut short a movement the player has since begun. The walk itself is not stopped
            // here.
            walkingToGiver = false;
            return;
        }
        var npc = ShopWidgets.NpcWithin(player, BoardRange);
        if (npc != null)
        {
            // The walk this page began ends where the board comes within reach: the server takes
            // and hands in quests only from a player standing still.
            if (walkingToGiver)
            {
                // Cleared on arrival so that movement is reset once. Were it left set, each Update
                // near the character would stop the player again.
                walkingToGiver = false;
                player.agent?.ResetMovement();
            }
            Refresh(player, npc);
            return;
        }
        var target = player.target;
        if (target != null && player.agent != null && target.collider != null)
        {
            player.agent.stoppingDistance = player.interactionRange;
            // Aims at the nearest point of the target's bounds, not its centre, and is worked out
            // anew on each Update, so the walk follows a target that moves. Without a collider or
            // an agent nothing happens.
            player.agent.destination = target.collider.ClosestPointOnBounds(player.transform.position);
            walkingToGiver = true;
        }
    }

    /// <summary>True while a walk that this page began toward the quest giver is under way.</summary>
    bool walkingToGiver;

    void Refresh(PlayerComponent player, Npc npc)
    {
        if (completed != null)
        {
            int done = player.quests.Count(q => q.completed);
            completed.text = "[Completed: " + done.ToString(CultureInfo.InvariantCulture) + "/" + npc.quests.Length.ToString(CultureInfo.InvariantCulture) + "]";
        }
        // Stops at the shortest of the character's quests, TileCount and the tiles present. An
        // empty entry is skipped without moving the others up, because the position must stay the
        // index the server is sent.
        for (int i = 0; i < npc.quests.Length && i < TileCount && i < mainSlots.Length; i++)
        {
            var quest = npc.quests[i];
            var tile = mainSlots[i];
            if (quest == null || tile == null) continue;
            bool done = player.HasCompletedQuest(quest.name);
            bool acceptable = player.CanAcceptQuest(quest);
            bool active = player.HasActiveQuest(quest.name);
            if (tile.slotImage != null)
            {
                tile.slotImage.sprite = quest.image;
                // Bright for a finished quest or one that can be taken. A quest under way that
                // cannot be accepted again is therefore grey, yet its button below stays usable so
                // that its page can be opened and the quest handed in.
                tile.slotImage.color = done || acceptable ? Available : Unavailable;
            }
            ShopWidgets.Enable(tile.slotButton, !done && (acceptable || active));
            // Done is tested before active, so a finished quest shows only the checkmark and loses
            // its title. Tiles leave Create with all three marks hidden.
            if (done)
            {
                Widgets.Show(tile.checkmarkPanel, true);
                Widgets.Show(tile.inprogressPanel, false);
                Widgets.Show(tile.title, false);
            }
            else if (active)
            {
                Widgets.Show(tile.inprogressPanel, true);
                Widgets.Show(tile.title, true);
                if (tile.title != null) tile.title.text = quest.name;
                Widgets.Show(tile.checkmarkPanel, false);
            }
            // A copy for the handler: a lambda that captured i itself would see the loop's final
            // value, whichever tile was clicked.
            int index = i;
            tile.slotButton?.onClick.SetListener(() => ShowDetails(index));
        }
    }

    /// <summary>The description page of the character's quest at index.</summary>
    public void ShowDetails(int index)
    {
        var player = PlayerComponent.localPlayer;
        // The target is read again on the click, since it may have changed after the tiles were
        // drawn. Anything other than a character with a quest at this index ends the call and
        // leaves the pages as they are.
        if (player?.target is not Npc npc || index < 0 || index >= npc.quests.Length || npc.quests[index] is not { } quest) return;
        // Position in the player's own quest records, -1 if there is none; not to be mixed up with
        // index, which counts in the character's list.
        int recordIndex = player.GetQuestIndexByName(quest.name);
        if (description != null)
            description.text = recordIndex != -1 && player.HasActiveQuest(quest.name)
                ? player.quests[recordIndex].ToolTip(player)
                // A quest not taken yet has no standing to show in its status field.
                : quest.ToolTip(player, new Quest(quest)).Replace("{STATUS}", "", StringComparison.Ordinal);
        Widgets.Show(descriptionPanel, true);
        bool completable = player.CanCompleteQuest(quest.name);
        ShopWidgets.Offer(completeButton, completable);
        ShopWidgets.Offer(acceptButton, player.CanAcceptQuest(quest));
        ShopWidgets.Enable(backButton, true);
        // The page is shared by all quests, so the handler must be removed when it does not apply.
        // Otherwise, after viewing a completable quest 1 and then an unfinished quest 3, the
        // button would still lead to quest 1.
        if (recordIndex != -1 && completable) completeButton?.onClick.SetListener(() => ShowCompletion(index));
        else completeButton?.onClick.RemoveAllListeners();
        // Sends the command and closes the page without waiting for an answer. The tile changes in
        // a later Refresh, once the player's records show the quest.
        acceptButton?.onClick.SetListener(() =>
        {
            PlayerComponent.localPlayer?.SendCommand("CmdAcceptQuest", index);
            Widgets.Show(descriptionPanel, false);
        });
        backButton?.onClick.SetListener(() => Widgets.Show(descriptionPanel, false));
    }

    /// <summary>The reward page of the character's quest at index; without rewards it hands the quest in at once.</summary>
    public void ShowCompletion(int index)
    {
        var player = PlayerComponent.localPlayer;
        if (player?.target is not Npc npc || index < 0 || index >= npc.quests.Length || npc.quests[index] is not { } quest) return;
        Widgets.Show(rewardPanel, true);
        if (quest.rewardItem.Count == 0)
        {
            // With no reward to choose, 0 is sent as the choice, and both pages close just as
            // after a pick.
            player.SendCommand("CmdCompleteQuest", index, 0);
            Widgets.Show(rewardPanel, false);
            Widgets.Show(descriptionPanel, false);
            return;
        }
        if (rewardSlotPrefab == null || rewardContent == null) return;
        UIUtils.BalancePrefabs(rewardSlotPrefab, quest.rewardItem.Count, rewardContent);
        for (int z = 0; z < quest.rewardItem.Count; z++)
        {
            var row = rewardContent.GetChild(z).gameObject.GetComponent<UINpcQuestRewardSlot>();
            var item = quest.rewardItem[z];
            if (row == null) continue;
            // The amounts may be fewer than the items; a missing one counts as 0. With three items
            // and amounts 1 and 5, only the second row shows its overlay, "x 5", because amounts
            // of 1 and 0 stay hidden.
            int amount = z < quest.rewardAmount.Count ? quest.rewardAmount[z] : 0;
            ShopWidgets.ShowPicture(row.rewardImage, item?.image);
            if (row.descriptionText != null) row.descriptionText.text = item?.ToolTip() ?? "";
            Widgets.Show(row.amountOverlay, amount > 1);
            if (row.amount != null) row.amount.text = "x " + amount.ToString(CultureInfo.InvariantCulture);
            // A separate copy for each row's handler, as with the tiles. It is the position in the
            // quest's reward list and tells the server which item was picked.
            int reward = z;
            row.actionButton?.onClick.SetListener(() =>
            {
                PlayerComponent.localPlayer?.SendCommand("CmdCompleteQuest", index, reward);
                Widgets.Show(rewardPanel, false);
                Widgets.Show(descriptionPanel, false);
            });
        }
    }

    public static UINpcQuests Create(World world, Canvas canvas)
    {
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UINpcQuests", new Vector2(520, 420));
        var w = holder.AddComponent<UINpcQuests>();
        w.panel = panel.gameObject;
        w.completed = ShopWidgets.Label(world, "Completed", panel.transform, new Vector2(300, 24), new Vector2(0, 185), "", 14);
        var tiles = new UINpcQuestHierarchySlot[TileCount];
        for (int i = 0; i < TileCount; i++)
        {
            // Whole-number division picks the row and the remainder the column. Tile 0 lands at
            // (-200, 100), tile 7 at column 2, row 1, so (0, -20), and tile 9 at (200, -20).
            var position = new Vector2(-200 + (i % 5) * 100, 100 - (i / 5) * 120);
            var image = UIFactory.CreateImage(world, "Quest" + i.ToString(CultureInfo.InvariantCulture), panel.transform, new Vector2(84, 84), Widgets.SlotSprite);
            Widgets.Place(image, new Vector2(0.5f, 0.5f), position);
            var tile = image.gameObject.AddComponent<UINpcQuestHierarchySlot>();
            tile.slotImage = image;
            tile.slotButton = image.gameObject.AddComponent<Button>();
            tile.slotButton.targetGraphic = image;
            tile.title = ShopWidgets.Label(world, "Title", image.transform, new Vector2(96, 16), new Vector2(0, -50), "", 10);
            tile.checkmarkPanel = ShopWidgets.Label(world, "Checkmark", image.transform, new Vector2(24, 24), new Vector2(28, 28), "OK", 12).gameObject;
            tile.inprogressPanel = ShopWidgets.Label(world, "InProgress", image.transform, new Vector2(24, 24), new Vector2(28, 28), "...", 12).gameObject;
            tile.title.gameObject.SetActive(false);
            tile.checkmarkPanel.SetActive(false);
            tile.inprogressPanel.SetActive(false);
            tiles[i] = tile;
        }
        w.mainSlots = tiles;

        // Large enough to cover the board under it: the outer tiles and the completed counter.
        var details = ShopWidgets.Page(world, "DescriptionPanel", panel.transform, new Vector2(500, 400), Vector2.Zero);
        w.descriptionPanel = details.gameObject;
        w.description = ShopWidgets.Label(world, "Description", details.transform, new Vector2(440, 280), new Vector2(0, 30), "", 12, Tolvenmark.Engine.UI.TextAnchor.UpperLeft);
        w.acceptButton = ShopWidgets.Button(world, "AcceptButton", details.transform, new Vector2(110, 32), new Vector2(-130, -160), "Accept");
        w.completeButton = ShopWidgets.Button(world, "CompleteButton", details.transform, new Vector2(110, 32), new Vector2(0, -160), "Complete");
        w.backButton = ShopWidgets.Button(world, "BackButton", details.transform, new Vector2(110, 32), new Vector2(130, -160), "Back");

        // Opens while the description page is still showing; picking a reward closes both.
        var rewards = ShopWidgets.Page(world, "RewardPanel", panel.transform, new Vector2(460, 340), Vector2.Zero);
        w.rewardPanel = rewards.gameObject;
        w.rewardContent = ShopWidgets.Content(world, "RewardContent", rewards.transform, new Vector2(420, 300), Vector2.Zero).transform;
        // The template hangs on the holder and not in the reward content, so ShowCompletion's
        // GetChild(z) meets only reward rows.
        w.rewardSlotPrefab = RewardRow(world, holder.transform);
        return w;
    }

    /// <summary>
    /// Builds the switched-off template row for one reward. The overlay is a child of the picture
    /// so that the amount sits on it.
    /// </summary>
    static GameObject RewardRow(World world, Transform parent)
    {
        var back = Widgets.Panel(world, "RewardSlot", parent, new Vector2(420, 56), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.SlotSprite);
        var row = back.gameObject.AddComponent<UINpcQuestRewardSlot>();
        row.rewardImage = UIFactory.CreateImage(world, "RewardImage", back.transform, new Vector2(44, 44));
        Widgets.Place(row.rewardImage, new Vector2(0, 0.5f), new Vector2(30, 0));
        row.descriptionText = ShopWidgets.Label(world, "Description", back.transform, new Vector2(250, 50), new Vector2(-20, 0), "", 10, Tolvenmark.Engine.UI.TextAnchor.MiddleLeft);
        row.actionButton = ShopWidgets.Button(world, "ActionButton", back.transform, new Vector2(70, 30), new Vector2(165, 0), "Take");
        row.amountOverlay = UIFactory.CreateElement(world, "AmountOverlay", row.rewardImage.transform, new Vector2(30, 14)).gameObject;
        row.amount = ShopWidgets.Label(world, "Amount", row.amountOverlay.transform, new Vector2(30, 14), Vector2.Zero, "", 10);
        back.gameObject.SetActive(false);
        return back.gameObject;
    }
}
