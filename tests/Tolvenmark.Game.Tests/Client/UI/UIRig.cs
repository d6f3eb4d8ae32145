namespace Tolvenmark.Game.Tests.Client.UI;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>Pointer positions given to the rig are UI space (origin bottom-left); the rig feeds them as window points. A world with an 800 x 600 screen, the event system and one canvas at scale 1; drives the mouse.</summary>
sealed class UIRig
{
    public readonly World world = new(new GameRandom(1));
    public readonly InputState input;
    public readonly EventSystem events;
    public readonly Canvas canvas;

    public UIRig()
    {
        var screen = Screen.Of(world);
        screen.width = 800;
        screen.height = 600;
        events = EventSystem.Install(world);
        input = events.inputSource;
        canvas = UIFactory.CreateCanvas(world);
    }

    /// <summary>A UI-space point as the window reports it (origin top-left, y down).</summary>
    public Vector2 Window(Vector2 ui) => events.UIToScreen(ui);

    public void Step(float dt = 0.02f) => world.Step(dt);

    /// <summary>An image whose lower-left corner is at (x, y) on the screen (the parent must sit at the screen's origin or be the canvas).</summary>
    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var img = UIFactory.CreateImage(world, name, parent ?? canvas.transform, new Vector2(w, h));
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        var parentMin = (parent?.gameObject.GetComponent<RectTransform>() ?? canvas.rectTransform).screenRect.min;
        rt.anchoredPosition = new Vector2(x, y) - parentMin;
        return img;
    }

    public void MoveTo(Vector2 p)
    {
        input.SetMousePosition(Window(p));
        Step();
    }

    public void Press(int button = 0)
    {
        input.SetMouseButton(button, true);
        Step();
    }

    public void Release(int button = 0)
    {
        input.SetMouseButton(button, false);
        Step();
    }
}

/// <summary>Stands in for the local player: records the messages it receives by name.</summary>
sealed class MessageRecorder : Component
{
    public readonly List<string> received = new();

    void OnDragAndDrop_InventorySlot_InventorySlot(int[] slotIndices) => received.Add("OnDragAndDrop_InventorySlot_InventorySlot " + string.Join(",", slotIndices));
    void OnDragAndDrop_InventorySlot_SkillbarSlot(int[] slotIndices) => received.Add("OnDragAndDrop_InventorySlot_SkillbarSlot " + string.Join(",", slotIndices));
    void OnDragAndDrop_SkillbarSlot_InventorySlot(int[] slotIndices) => received.Add("OnDragAndDrop_SkillbarSlot_InventorySlot " + string.Join(",", slotIndices));
    void OnDragAndClear_InventorySlot(int slotIndex) => received.Add("OnDragAndClear_InventorySlot " + slotIndex);
    void OnDragAndClear_SkillbarSlot(int slotIndex) => received.Add("OnDragAndClear_SkillbarSlot " + slotIndex);
    void OnWindowClose() => received.Add("OnWindowClose");
    void OnWindowDrag(PointerEventData e) => received.Add("OnWindowDrag");
}
