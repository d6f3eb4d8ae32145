namespace Tolvenmark.Game.Player;

using System.Linq;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;

// What the server checks before a command of this player acts on another object: that the
// player's client sees the object and stands near enough. A client may name any object.
public sealed partial class Player
{
    /// <summary>Extra range for taking loot, on top of interactionRange (what the loot window offers).</summary>
    public const float LootAllowance = 2;

    /// <summary>Slack for movement between the client's check and the server's, in units.</summary>
    public const float ReachTolerance = 1;

    /// <summary>
    /// Whether this player's client observes the object. A player without a remote client (a
    /// server-side call, the host's own player) sees everything, and an object that is not on
    /// the network can only have been named by the server itself.
    /// </summary>
    public bool Observes(Entity other)
    {
        var connection = connectionToClient;
        // The host's own client runs inside the server and is no stranger to it.
        if (connection == null || connection.isLocal || other == this) return true;
        var identity = other.netIdentity;
        if (identity == null) return false;
        return identity.netId == 0 || identity.observers.Contains(connection);
    }

    /// <summary>The object is observed and lies within interactionRange plus the allowance.</summary>
    public bool CanReach(Entity other, float allowance) =>
        Observes(other) && ReachTo(other) <= interactionRange + allowance;

    /// <summary>
    /// Whether a cast of the skill may start or land on the current target: the skill's own range
    /// test passes, or the target stands within the cast range plus the tolerance.
    /// </summary>
    bool SkillInReach(Skill skill, float tolerance)
    {
        if (CastCheckDistance(skill, out _)) return true;
        var t = target;
        return t != null && Observes(t) && DistanceTo(t) <= skill.castRange + tolerance;
    }
}
