/*
 * Draws the friends window from the local player's friend list and lets the player remove a friend
 * through a side panel. UIFriendsSlot holds the parts of one row and builds the row template;
 * UIFriends does the work. Its Update runs a cycle on refreshSeconds: -1 or 90 lets it rebuild the
 * rows and set 0, 0 makes it start the Wait routine, and Wait ends by setting 90. FillRow ties a
 * row to an index in the friend list, and a click on the row then ties the buttons of the shared
 * side panel to that same index.
 */
namespace Tolvenmark.Game.Client.Windows.Party;

using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Player = Tolvenmark.Game.Player.Player;

/// <summary>One row of the friends window.</summary>
public sealed class UIFriendsSlot : Component
{
    public GameObject? slotPanel;
    public GameObject? imagePanel;
    public Image? onlineImage;
    public Text? playerName;
    public Button? slotButton;

    /// <summary>A row whose panels stay hidden until a friend fills it.</summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        // The slot component sits on the outer element because FillRow looks for it on the row
        // itself, while the button sits on the inner panel stretched over the row.
        var root = UIFactory.CreateElement(world, "FriendsSlot", parent, new Vector2(260, 28));
        var slot = root.gameObject.AddComponent<UIFriendsSlot>();
        var panel = UIFactory.CreateImage(world, "SlotPanel", root.transform, new Vector2(260, 28), Widgets.DarkPanelSprite);
        panel.rectTransform.Stretch();
        slot.slotButton = panel.gameObject.AddComponent<Button>();
        slot.slotButton.targetGraphic = panel;
        slot.slotPanel = panel.gameObject;
        slot.playerName = HudWidgets.WhiteLabel(world, "PlayerName", panel.transform, new Vector2(200, 20), new Vector2(0, 0.5f), new Vector2(130, 0));
        var image = UIFactory.CreateElement(world, "ImagePanel", root.transform, new Vector2(14, 14));
        Widgets.Place(image, new Vector2(0, 0.5f), new Vector2(14, 0));
        slot.imagePanel = image.gameObject;
        slot.onlineImage = UIFactory.CreateImage(world, "OnlineImage", image.transform, new Vector2(10, 10), Widgets.WhiteSprite);
        // Row, panel and image are switched off one by one, so FillRow has to show all three;
        // showing the row alone would leave it blank.
        panel.gameObject.SetActive(false);
        image.gameObject.SetActive(false);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}

/// <summary>
/// The friends window: one row per friend, rebuilt when it opens and then every 15 seconds,
/// and a detail panel for removing a friend.
/// </summary>
public sealed class UIFriends : Component
{
    public const int RefreshWaitSeconds = 15;
    public static readonly Color OnlineColor = new(0, 1, 0, 1);
    public static readonly Color OfflineColor = new(0.5f, 0.5f, 0.5f, 1);

    public GameObject? panel;
    public GameObject? friendsScrollPanel;
    public GameObject? noFriendsPanel;
    public GameObject? descPanel;
    public Button? descMessagButton;
    public Button? descRemoveButton;
    public Button? descCloseButton;
    public GameObject? slotPrefab;
    public Transform? friendsContent;
    /// <summary>-1 never built, 0 built and waiting, 90 the wait is over and the list is due.</summary>
    public int refreshSeconds = -1;
    public NetworkManagerMMO? manager;
    /// <summary>Where "clientexceptions.log" is written.</summary>
    public string dataFolder = ExceptionHandler.DefaultDataFolder();

    /// <summary>
    /// The wait in progress, kept so that Update, which comes by again and again while
    /// refreshSeconds is 0, does not start a second one beside it.
    /// </summary>
    Routine? wait;

    public override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null) return;
        // The description panel hangs under the window's root, not under this panel, so closing
        // the window does not take it along and it is switched off here. refreshSeconds is left as
        // it is: a window reopened at 0 shows its earlier rows until the wait ends, one reopened
        // at 90 rebuilds at once.
        if (!panel.activeSelf)
        {
            Widgets.Show(descPanel, false);
            Widgets.Show(noFriendsPanel, false);
            return;
        }
        // On the first opening -1 passes this test and the list is built. The next Update finds 0,
        // starts the wait and returns, as do the ones after it. Some 15 seconds later Wait has set
        // 90, which passes again.
        if (refreshSeconds != -1 && refreshSeconds != 90)
        {
            if (wait == null || !wait.isRunning) wait = world.Scheduler.StartRoutine(Wait(RefreshWaitSeconds), this);
            return;
        }
        wait = null;
        // Set before the null check below, so a window without a template or content tries again
        // only after a full wait, not on the very next Update.
        refreshSeconds = 0;
        if (slotPrefab == null || friendsContent == null) return;

        // Asks for as many rows as the player may have friends, not as many as there are now. The
        // loop below fills the first friends.Count of them by child position.
        UIUtils.BalancePrefabs(slotPrefab, player.MaxFriends, friendsContent);
        var friends = player.friends;
        bool none = friends.Count == 0;
        Widgets.Show(noFriendsPanel, none);
        if (none) Widgets.Show(descPanel, false);
        Widgets.Show(friendsScrollPanel, !none);

        for (int i = 0; i < friends.Count; i++)
        {
            // The try is inside the loop so that one bad row is logged with its index and the rows
            // after it are still filled.
            try
            {
                FillRow(player, friendsContent.GetChild(i).gameObject, i);
            }
            catch (Exception e)
            {
                HandleException("uifriend:\n" + e.Message,
                    "friend count: " + friends.Count.ToString(CultureInfo.InvariantCulture) + "\ni: " + i.ToString(CultureInfo.InvariantCulture) + "\n",
                    "Exception");
            }
        }
    }

    /// <summary>
    /// Fills one row and sets its click handler. The side panel's buttons are bound only on that
    /// click, so they act for the row clicked last. Throws when the row has no slot component;
    /// Update catches and logs that.
    /// </summary>
    void FillRow(Player player, GameObject row, int index)
    {
        var slot = row.GetComponent<UIFriendsSlot>() ?? throw new InvalidOperationException("row " + index + " has no friends slot");
        row.name = index.ToString(CultureInfo.InvariantCulture);
        Widgets.Show(row, true);
        string friend = player.friends[index];
        Widgets.Show(slot.imagePanel, true);
        if (slot.playerName != null) slot.playerName.text = friend;
        Widgets.Show(slot.slotPanel, true);
        slot.enabled = true;
        if (slot.onlineImage != null) slot.onlineImage.color = IsInWorld(friend) ? OnlineColor : OfflineColor;
        slot.slotButton?.onClick.SetListener(() =>
        {
            Widgets.Show(descPanel, true);
            descMessagButton?.onClick.SetListener(() => { });
            descRemoveButton?.onClick.SetListener(() =>
            {
                // The list may have become shorter since the row was filled. With index 2 and only
                // two friends left, no command is sent, but the row still goes. A destroyed row is
                // made up for by BalancePrefabs at the next rebuild.
                if (index < player.friends.Count) player.SendCommand("CmdRemoveFriend", player.friends[index]);
                world.Destroy(row);
            });
            descCloseButton?.onClick.SetListener(() => Widgets.Show(descPanel, false));
        });
    }

    /// <summary>Only a process that runs the server knows who is in the world; a client alone shows everyone grey.</summary>
    bool IsInWorld(string friend) => manager != null && manager.worldConnections.ContainsValue(friend);

    IEnumerator Wait(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Only marks the list as due; the rebuild itself happens in the next Update that finds the
        // window open.
        refreshSeconds = 90;
    }

    /// <summary>
    /// Appends one entry to the log file, creating the folder if needed. Here stackTrace carries
    /// the friend count and row index, not a call stack. Input/output and access errors are
    /// swallowed, because this runs inside Update's catch block and a full disk or locked file must
    /// not stop the window.
    /// </summary>
    void HandleException(string condition, string stackTrace, string type)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            using var writer = new StreamWriter(Path.Combine(dataFolder, ExceptionHandler.FileName), append: true);
            writer.Write(string.Format(CultureInfo.InvariantCulture, "{0}: {1}\n{2}\n\n", type, condition, stackTrace));
            writer.WriteLine();
            writer.Flush();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The window with its panel hidden; the menu shows it.</summary>
    public static UIFriends Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIFriends", canvas);
        // The component goes on the root, not on the panel, so that Update can still run and tidy
        // up while the panel is hidden.
        var w = root.gameObject.AddComponent<UIFriends>();
        w.manager = world.GetService<NetworkManagerMMO>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(300, 420), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(200, 24), new Vector2(0.5f, 1), new Vector2(0, -18), "Friends", 16);
        var scroll = UIFactory.CreateElement(world, "FriendsScrollPanel", t, new Vector2(280, 360));
        Widgets.Place(scroll, new Vector2(0.5f, 0), new Vector2(0, 195));
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        var content = UIFactory.CreateElement(world, "FriendsContent", scroll.transform, new Vector2(270, 0));
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 2;
        scrollRect.content = content;
        w.friendsScrollPanel = scroll.gameObject;
        w.friendsContent = content.transform;
        // The template is parented to the root and not to the content, where it would count as a
        // child and shift the positions GetChild relies on.
        w.slotPrefab = UIFriendsSlot.CreateTemplate(world, root.transform);
        var none = Widgets.Label(world, "NoFriendsPanel", t, new Vector2(260, 40), new Vector2(0.5f, 0.5f), Vector2.Zero, "No friends yet.");
        w.noFriendsPanel = none.gameObject;
        var desc = Widgets.Panel(world, "DescPanel", root.transform, new Vector2(200, 130), new Vector2(0.5f, 0.5f), new Vector2(260, 0), Widgets.DarkPanelSprite);
        w.descPanel = desc.gameObject;
        w.descMessagButton = Widgets.Button(world, "DescMessagButton", desc.transform, new Vector2(150, 26), new Vector2(0.5f, 1), new Vector2(0, -25), "Message");
        w.descRemoveButton = Widgets.Button(world, "DescRemoveButton", desc.transform, new Vector2(150, 26), new Vector2(0.5f, 1), new Vector2(0, -60), "Remove");
        w.descCloseButton = Widgets.Button(world, "DescCloseButton", desc.transform, new Vector2(150, 26), new Vector2(0.5f, 1), new Vector2(0, -95), "Close");
        desc.gameObject.SetActive(false);
        none.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        return w;
    }
}
