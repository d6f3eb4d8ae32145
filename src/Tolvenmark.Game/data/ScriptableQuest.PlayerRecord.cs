namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// The record's side of the quest operations: each asks the template, passing the record.
public partial struct Quest
{
    public readonly void OnKilled(PlayerComponent player, int questIndex, Entity victim) => data.OnKilled(player, questIndex, victim);

    public readonly void OnLocation(PlayerComponent player, int questIndex, Collider2D location) => data.OnLocation(player, questIndex, location);

    public readonly bool IsFulfilled(PlayerComponent player) => data.IsFulfilled(player, this);

    public readonly bool IsInProgress(PlayerComponent player) => data.IsInProgress(player, this);

    public readonly void OnCompleted(PlayerComponent player) => data.OnCompleted(player, this);

    /// <summary>The template's tooltip for the player, with "{STATUS}" and the hooks applied.</summary>
    public readonly string ToolTip(PlayerComponent player) =>
        ToolTip(data.ToolTip(player, this), IsFulfilled(player), IsInProgress(player));
}
