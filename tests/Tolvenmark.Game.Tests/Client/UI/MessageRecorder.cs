/*
 * Turns messages into strings in arrival order, so tests can compare what an object received with
 * plain text. The handlers have no direct callers here: they are found by method name, so renaming
 * one silently stops its recording.
 */
namespace Tolvenmark.Game.Tests.Client.UI;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

/// <summary>Stands in for the local player: records the messages it receives by name.</summary>
sealed class MessageRecorder : Component
{
    public readonly List<string> received = new();

    /// <summary>
    /// The indices are joined in the order given, so {0, 1} ends in " 0,1".
    /// </summary>
    void OnDragAndDrop_InventorySlot_InventorySlot(int[] slotIndices) => received.Add("OnDragAndDrop_InventorySlot_InventorySlot " + string.Join(",", slotIndices));
    void OnDragAndDrop_InventorySlot_SkillbarSlot(int[] slotIndices) => received.Add("OnDragAndDrop_InventorySlot_SkillbarSlot " + string.Join(",", slotIndices));
    void OnDragAndDrop_SkillbarSlot_InventorySlot(int[] slotIndices) => received.Add("OnDragAndDrop_SkillbarSlot_InventorySlot " + string.Join(",", slotIndices));
    void OnDragAndClear_InventorySlot(int slotIndex) => received.Add("OnDragAndClear_InventorySlot " + slotIndex);
    void OnDragAndClear_SkillbarSlot(int slotIndex) => received.Add("OnDragAndClear_SkillbarSlot " + slotIndex);
    void OnWindowClose() => received.Add("OnWindowClose");
    void OnWindowDrag(PointerEventData e) => received.Add("OnWindowDrag");
}
