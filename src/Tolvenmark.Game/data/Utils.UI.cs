namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;

public static partial class Utils
{
    /// <summary>Removes every handler of the event and adds this one, so a control re-bound each frame has exactly one.</summary>
    public static void SetListener(this UIEvent uEvent, Action call) => uEvent.SetListener(call);

    /// <summary>The same for events with an argument (a toggle's state, a slider's value, a field's text).</summary>
    public static void SetListener<T>(this UIEvent<T> uEvent, Action<T> call) => uEvent.SetListener(call);

    /// <summary>True when the mouse pointer or any current touch is over a UI element of the world.</summary>
    public static bool IsCursorOverUserInterface(World world)
    {
        var events = EventSystem.Of(world);
        if (events == null) return false;
        if (events.IsPointerOverGameObject()) return true;
        foreach (var touch in events.inputSource.touches)
            if (events.IsPointerOverGameObject(touch.fingerId)) return true;
        // There is no immediate-mode interface here, so nothing else can hold the pointer.
        return false;
    }

    /// <summary>True when any of the keys went down in this frame.</summary>
    public static bool AnyKeyDown(World world, IEnumerable<KeyCode> keys)
    {
        var input = world.GetService<Input>();
        if (input == null) return false;
        foreach (var key in keys)
            if (input.GetKeyDown(key)) return true;
        return false;
    }
}
