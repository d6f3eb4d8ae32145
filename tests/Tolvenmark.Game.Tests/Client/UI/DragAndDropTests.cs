/*
 * Checks which message a drag between UI slots sends to the local player, and how the dragged
 * image lives and dies. The nested Fixture builds a window of slots, stores each slot and its
 * pointer position under a key, and attaches a MessageRecorder to the player object. Drag then
 * plays a whole press, move and release by key, and tests compare the recorder's list with the
 * expected text. Tests about the state in the middle of a drag drive the rig step by step instead.
 */
namespace Tolvenmark.Game.Tests.Client.UI;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.UI;

public class DragAndDropTests
{
    /// <summary>
    /// A window background with three inventory slots (0 and 1 full, 2 empty), one skill-bar slot
    /// that takes no drops, a slot whose object name is not its index, and the local player.
    /// </summary>
    sealed class Fixture
    {
        public readonly UIRig rig = new();
        public readonly MessageRecorder player;
        public readonly Dictionary<string, UIDragAndDropable> slots = new();
        /// <summary>
        /// Pointer targets in UI space by key: slot centres plus the two places that are not slots.
        /// </summary>
        public readonly Dictionary<string, Vector2> at = new();
        public readonly GameObject dragee;

        public Fixture()
        {
            var playerObject = rig.world.CreateObject("Player");
            player = playerObject.AddComponent<MessageRecorder>();
            // The link holds a function rather than the object, and a test can replace the service
            // to simulate a missing player.
            rig.world.SetService(new LocalPlayerLink(() => playerObject));

            dragee = UIFactory.CreateImage(rig.world, "Dragee", null, new Vector2(32, 32)).gameObject;
            dragee.SetActive(false);

            var window = rig.Box("Window", 0, 0, 500, 200);
            // Inside the 500 x 200 window but clear of the slots, so a release here is over UI
            // without hitting a slot.
            at["background"] = new Vector2(450, 150);
            // Outside the window, where no UI lies under the pointer; this is what turns a drop
            // into a clear.
            at["world"] = new Vector2(700, 500);
            Slot(window, "inv0", 0, "InventorySlot", 20);
            Slot(window, "inv1", 1, "InventorySlot", 120);
            // Blocks only dragging out of the slot; it still accepts drops.
            Slot(window, "empty", 2, "InventorySlot", 220).dragable = false;
            // Blocks only drops onto the slot; dragging out of it still works and can clear it.
            Slot(window, "bar0", 0, "SkillbarSlot", 320).dropable = false;
            var misnamed = Slot(window, "misnamed", 7, "InventorySlot", 20, y: 120);
            // Renamed after SetSlot, so the index 7 in a message can only come from the value set
            // there.
            misnamed.gameObject.name = "Slot(Clone)";
        }

        /// <summary>
        /// Makes a 60 x 60 slot and records its centre, for example (120, 20) gives (150, 50). The
        /// window sits at the screen's origin, so x and y are also screen coordinates. The Button
        /// is there because its interactable state changes during a drag.
        /// </summary>
        UIDragAndDropable Slot(Image window, string key, int index, string kind, float x, float y = 20)
        {
            var img = rig.Box(key, x, y, 60, 60, window.transform);
            img.sprite = "icon_" + key;
            img.gameObject.AddComponent<Button>();
            var slot = img.gameObject.AddComponent<UIDragAndDropable>();
            slot.drageePrefab = dragee;
            slot.SetSlot(index, kind);
            slots[key] = slot;
            at[key] = new Vector2(x + 30, y + 30);
            return slot;
        }

        /// <summary>
        /// Goes through the midpoint so that the pointer has moved with the button held before it
        /// reaches the target. From inv0 to world that is (50, 50), (375, 275), (700, 500). Each
        /// rig call runs a frame, and the release comes last, over the target.
        /// </summary>
        public void Drag(string from, string to, int button = 0)
        {
            rig.MoveTo(at[from]);
            rig.Press(button);
            rig.MoveTo((at[from] + at[to]) / 2);
            rig.MoveTo(at[to]);
            rig.Release(button);
        }
    }

    /// <summary>
    /// A drop names the source kind, then the target kind, and carries the indices in the same
    /// order. A clear names only the source and is sent only when the release is over no UI at all.
    /// </summary>
    [Theory]
    [InlineData("inv0", "inv1", 0, "OnDragAndDrop_InventorySlot_InventorySlot 0,1")]
    [InlineData("inv1", "inv0", 0, "OnDragAndDrop_InventorySlot_InventorySlot 1,0")]
    [InlineData("inv0", "empty", 0, "OnDragAndDrop_InventorySlot_InventorySlot 0,2")] // an empty slot still takes drops
    [InlineData("misnamed", "inv1", 0, "OnDragAndDrop_InventorySlot_InventorySlot 7,1")] // the typed index, not the name
    [InlineData("inv0", "world", 0, "OnDragAndClear_InventorySlot 0")]
    [InlineData("bar0", "world", 0, "OnDragAndClear_SkillbarSlot 0")]
    [InlineData("inv0", "inv0", 0, "")] // self-drop: accepted, nothing sent, no clear either
    [InlineData("inv0", "background", 0, "")] // over a window that is not a slot
    [InlineData("inv0", "bar0", 0, "")] // the target takes no drops, and the pointer is over UI
    [InlineData("empty", "inv1", 0, "")] // an empty slot starts no drag
    [InlineData("empty", "world", 0, "")]
    [InlineData("inv0", "inv1", 1, "")] // wrong pointer button
    [InlineData("inv0", "world", 1, "")]
    public void Drag_and_drop_sends_the_one_message_the_rules_give(string from, string to, int button, string expected)
    {
        var f = new Fixture();
        f.Drag(from, to, button);
        // Compares the whole list, so a second, unwanted message fails as well; an empty
        // expectation means that nothing was received.
        Assert.Equal(expected == "" ? [] : new[] { expected }, f.player.received);
    }

    [Fact]
    public void The_dragged_image_shows_the_slot_sprite_follows_the_pointer_and_is_gone_after_the_drop()
    {
        var f = new Fixture();
        var source = f.slots["inv0"];
        f.rig.MoveTo(f.at["inv0"]);
        f.rig.Press();
        // Above the window's top edge at y = 200, so the copy's position cannot be confused with
        // that of a slot.
        f.rig.MoveTo(new Vector2(300, 400));
        var copy = source.currentlyDragged;
        Assert.NotNull(copy);
        Assert.Equal("icon_inv0", copy!.GetComponent<Image>()!.sprite);
        Assert.Equal(new Vector2(300, 400), copy.GetComponent<RectTransform>()!.position);
        Assert.Equal(f.rig.canvas.transform, copy.transform.parent);
        // The copy must be the canvas's last child, although the template itself has no parent.
        Assert.Equal(f.rig.canvas.transform.childCount - 1, copy.transform.GetSiblingIndex());
        // The source button is off for the length of the drag, so the gesture does not count as a
        // click; it is on again after the drop.
        Assert.False(source.GetComponent<Button>()!.interactable);

        f.rig.MoveTo(f.at["inv1"]);
        f.rig.Release();
        Assert.Null(source.currentlyDragged);
        Assert.True(copy.isDestroyed);
        Assert.True(source.GetComponent<Button>()!.interactable);
        // The flag must be down again once the drop is over, so that it does not carry into the
        // next drag.
        Assert.False(source.draggedToSlot);
    }

    [Fact]
    public void A_slot_without_an_index_sends_nothing_instead_of_acting_on_slot_zero()
    {
        var f = new Fixture();
        var img = f.rig.Box("Slot(Clone)", 600, 20, 60, 60);
        img.gameObject.tag = "InventorySlot";
        // SetSlot is left out on purpose and the name holds no number, so the slot has a kind from
        // its tag but no index.
        img.gameObject.AddComponent<UIDragAndDropable>();
        f.at["unnamed"] = new Vector2(630, 50);
        // Tries the slot as target and then as source; an index defaulting to 0 would show up as
        // "0,0" or as a clear of slot 0.
        f.Drag("inv0", "unnamed");
        f.Drag("unnamed", "world");
        Assert.Empty(f.player.received);
    }

    [Fact]
    public void Without_a_local_player_nothing_is_sent_and_nothing_fails()
    {
        var f = new Fixture();
        // The recorder's object still exists, so a message sent by any way other than the link
        // would be seen. Both the clear and the drop path are then run.
        f.rig.world.SetService(new LocalPlayerLink(() => null));
        f.Drag("inv0", "world");
        f.Drag("inv0", "inv1");
        Assert.Empty(f.player.received);
    }

    [Fact]
    public void Disabling_the_slot_mid_drag_removes_the_dragged_image()
    {
        var f = new Fixture();
        f.rig.MoveTo(f.at["inv0"]);
        f.rig.Press();
        f.rig.MoveTo(new Vector2(300, 400));
        var copy = f.slots["inv0"].currentlyDragged!;
        // Neither a release nor a frame follows, so disabling must itself destroy the copy.
        f.slots["inv0"].enabled = false;
        Assert.True(copy.isDestroyed);
    }
}
