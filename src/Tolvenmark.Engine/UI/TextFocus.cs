namespace Tolvenmark.Engine.UI;

/// <summary>
/// The text fields of a world that hold the keyboard focus, kept by the fields themselves, so
/// that key handlers can ask whether the player is typing without looking at every field.
/// </summary>
public sealed class TextFocus
{
    readonly HashSet<InputField> focused = new(ReferenceEqualityComparer.Instance);

    /// <summary>The world's record, made on first use.</summary>
    public static TextFocus Of(World world)
    {
        var focus = world.GetService<TextFocus>();
        if (focus == null) world.SetService(focus = new TextFocus());
        return focus;
    }

    public IReadOnlyCollection<InputField> fields => focused;
    public bool any => focused.Count > 0;
    /// <summary>The frame in which a field last gave up the focus; -1 before any did.</summary>
    public long endedFrame { get; private set; } = -1;

    internal void Began(InputField field) => focused.Add(field);

    internal void Ended(InputField field, long frame)
    {
        if (focused.Remove(field)) endedFrame = frame;
    }
}
