namespace Tolvenmark.Game.Client.UI;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

public static class UIUtils
{
    /// <summary>
    /// Makes the container hold exactly amount copies of the slot template: missing copies are
    /// made under it with their local layout, surplus children are destroyed from the last one
    /// down to index amount. Destroyed children leave at the end of the frame, so callers address
    /// only children 0 to amount - 1 afterwards.
    /// </summary>
    public static void BalancePrefabs(GameObject prefab, int amount, Transform parent)
    {
        for (int i = parent.childCount; i < amount; ++i)
            ObjectCloner.Instantiate(prefab, parent);
        for (int i = parent.childCount - 1; i >= amount && i >= 0; --i)
            parent.world().Destroy(parent.GetChild(i).gameObject);
    }

    /// <summary>True while a text input field (of that kind or derived from it) has the keyboard focus.</summary>
    public static bool AnyInputActive(World world) => TextFocus.Of(world).any;

    /// <summary>True while a field has the focus, and in the frame in which one gave it up (Escape, Enter).</summary>
    public static bool TypingThisFrame(World world)
    {
        var focus = TextFocus.Of(world);
        return focus.any || focus.endedFrame == world.Time.frameCount;
    }

    static World world(this Transform t) => t.gameObject.world;
}
