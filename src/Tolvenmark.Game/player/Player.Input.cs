namespace Tolvenmark.Game.Player;

// The owning client's control: selection, movement keys, skill requests and the skill bar.
// The input handling is still to come; the client tick does nothing yet.
public sealed partial class Player
{
    protected override void UpdateClient() { }

    /// <summary>Owner start: reads the skill bar from the stored preferences; still to come.</summary>
    void LoadSkillbar() { }

    void UpdateClient_Example() { }
}
