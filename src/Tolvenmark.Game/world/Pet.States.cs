/*
 * UpdateServer picks the handler for the current state, and the handler returns the next state
 * after acting on the first event that matches, so the order of the tests is the priority. Every
 * handler starts by destroying a pet whose owner is gone. The handlers share target and
 * currentSkill, where -1 means no skill is chosen. An attack takes several runs: IDLE picks a
 * skill, a later run closes in or starts the cast, and CASTING finishes it and clears the skill.
 */
namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

// The server's state machine: one handler per state, each a first-match list of events. The
// pet has no random walk and no safe-zone rule; it keeps to its owner's pet spot.
public partial class Pet
{
    double Now => networkTime;

    /// <summary>
    /// Rejects both -1 and an index past the end of the list, so skills[currentSkill] may be read
    /// only after this holds.
    /// </summary>
    bool HasValidSkill => 0 <= currentSkill && currentSkill < skills.Count;

    /// <summary>The owner's pet spot; the pet's own position without an owner.</summary>
    Vector2 PetSpot => owner?.petDestination ?? transform.position;

    /// <summary>The point of the other's collider bounds closest to this pet; its position without a collider.</summary>
    Vector2 ClosestPointOf(Entity other) =>
        other.collider != null ? other.collider.ClosestPointOnBounds(transform.position) : other.transform.position;

    // ---- events ----

    public bool EventOwnerDisappeared() => owner == null;

    public bool EventDied() => health == 0;

    /// <summary>
    /// The end time itself still counts as stunned.
    /// </summary>
    public bool EventStunned() => Now <= stunTimeEnd;

    public bool EventTargetDisappeared() => target == null;

    public bool EventTargetDied() => target != null && target.health == 0;

    /// <summary>
    /// Without an owner PetSpot is the pet's own position, which makes this distance 0.
    /// </summary>
    public bool EventNeedTeleportToOwner() => Vector2.Distance(transform.position, PetSpot) > teleportDistance;

    public bool EventNeedReturnToOwner() => Vector2.Distance(transform.position, PetSpot) > returnDistance;

    /// <summary>
    /// Measured from the owner's pet spot, not from the pet, which ties the chase to the owner.
    /// With a followDistance of 20, a target 21 away from the spot is given up even if the pet
    /// stands next to it.
    /// </summary>
    public bool EventTargetTooFarToFollow() =>
        target != null && Vector2.Distance(PetSpot, ClosestPointOf(target)) > followDistance;

    /// <summary>
    /// False until a skill is chosen, because the range depends on the skill.
    /// </summary>
    public bool EventTargetTooFarToAttack() =>
        target != null && HasValidSkill && !CastCheckDistance(skills[currentSkill], out _);

    public bool EventAggro() => target != null && target.health > 0;

    public bool EventSkillRequest() => HasValidSkill;

    public bool EventSkillFinished() => HasValidSkill && skills[currentSkill].CastTimeRemaining(Now) == 0;

    public bool EventMoveEnd() => state == "MOVING" && !IsMoving;

    public bool EventDeathTimeElapsed() => state == "DEAD" && Now >= deathTimeEnd;

    // ---- shared steps ----

    void ReturnToOwner()
    {
        // Cleared before walking, so that in MOVING the follow, attack and aggro events stay false
        // and the pet does not turn back to the old target on its way.
        target = null;
        currentSkill = -1;
        if (agent == null || agent.agent == null) return;
        agent.stoppingDistance = 0;
        agent.destination = PetSpot;
    }

    /// <summary>
    /// Callers must have a target, which EventTargetTooFarToAttack guarantees. The stopping
    /// distance is a share of the cast range: range 5 with ratio 0.8 stops the pet 4 units from the
    /// target point.
    /// </summary>
    void CloseIn()
    {
        if (agent == null || agent.agent == null) return;
        agent.stoppingDistance = CurrentCastRange() * attackToMoveRangeRatio;
        agent.destination = ClosestPointOf(target!);
    }

    /// <summary>
    /// With an empty skill list currentSkill keeps its value and only the error is logged.
    /// </summary>
    void PickSkill()
    {
        if (skills.Count == 0) Log.Error(name + " has no skills to attack with.");
        else currentSkill = NextSkill();
    }

    // ---- handlers ----

    /// <summary>One run of the server state machine, for tests that step it by hand.</summary>
    internal string RunServerTick() => UpdateServer();

    protected override string UpdateServer()
    {
        if (!ServerOnly("System.String Pet::UpdateServer()")) return null!;
        switch (state)
        {
            case "IDLE": return UpdateServer_IDLE();
            case "MOVING": return UpdateServer_MOVING();
            case "CASTING": return UpdateServer_CASTING();
            case "STUNNED": return UpdateServer_STUNNED();
            case "DEAD": return UpdateServer_DEAD();
            // An unknown state is logged and replaced by IDLE, so the next run has a handler
            // again.
            default:
                Log.Error("invalid state:" + state);
                return "IDLE";
        }
    }

    string UpdateServer_IDLE()
    {
        if (EventOwnerDisappeared()) { DestroyForEveryone(); return "IDLE"; }
        if (EventDied()) { OnDeath(); return "DEAD"; }
        if (EventStunned()) { ResetAgent(); return "STUNNED"; }
        if (EventTargetDied()) { target = null; currentSkill = -1; return "IDLE"; }
        // Tested before the return event, since a pet beyond both distances would match either and
        // should warp rather than walk.
        if (EventNeedTeleportToOwner()) { WarpTo(PetSpot); return "IDLE"; }
        if (EventNeedReturnToOwner() || EventTargetTooFarToFollow()) { ReturnToOwner(); return "MOVING"; }
        if (EventTargetTooFarToAttack()) { CloseIn(); return "MOVING"; }
        // Choosing a skill ends this run. The next one tests the range for that skill before any
        // cast starts.
        if (!EventSkillRequest())
        {
            if (EventAggro()) PickSkill();
            return "IDLE";
        }
        var skill = skills[currentSkill];
        if (CastCheckSelf(skill, true) && CastCheckTarget(skill, target))
        {
            StartCastSkill(skill);
            return "CASTING";
        }
        // A failed check drops target and skill together, so the same cast is not tried again on
        // the next run.
        target = null;
        currentSkill = -1;
        return "IDLE";
    }

    string UpdateServer_MOVING()
    {
        if (EventOwnerDisappeared()) { DestroyForEveryone(); return "IDLE"; }
        if (EventDied()) { OnDeath(); ResetAgent(); return "DEAD"; }
        if (EventStunned()) { ResetAgent(); return "STUNNED"; }
        // Arrival comes before the target and distance events, leaving those decisions to IDLE.
        if (EventMoveEnd()) return "IDLE";
        if (EventTargetDied()) { target = null; currentSkill = -1; ResetAgent(); return "IDLE"; }
        if (EventNeedTeleportToOwner()) { WarpTo(PetSpot); return "IDLE"; }
        // The plain return distance is not tested here, so a chase may go beyond it as long as the
        // target stays within followDistance of the pet spot.
        if (EventTargetTooFarToFollow()) { ReturnToOwner(); return "MOVING"; }
        // Repeated on each run while out of range, which keeps the destination on a moving target.
        if (EventTargetTooFarToAttack()) { CloseIn(); return "MOVING"; }
        if (!EventAggro()) return "MOVING";
        // Reached only with a living target that is not too far to follow or, if a skill was
        // already chosen, to attack. The pet stops, and IDLE does the range check and the cast.
        PickSkill();
        ResetAgent();
        return "IDLE";
    }

    string UpdateServer_CASTING()
    {
        if (EventOwnerDisappeared()) { DestroyForEveryone(); return "IDLE"; }
        if (EventDied()) { OnDeath(); return "DEAD"; }
        // Dropping the skill abandons the cast; the target is kept, so IDLE can pick a skill
        // against it after the stun.
        if (EventStunned()) { currentSkill = -1; ResetAgent(); return "STUNNED"; }
        // A cast with no skill behind it cannot finish; back to idle rather than failing every frame.
        if (!HasValidSkill) { currentSkill = -1; return "IDLE"; }
        var skill = skills[currentSkill];
        // A skill without the cancel flag is cast to its end even if the target is dead or gone.
        if ((EventTargetDisappeared() || EventTargetDied()) && skill.cancelCastIfTargetDied)
        {
            currentSkill = -1;
            target = null;
            return "IDLE";
        }
        if (EventSkillFinished())
        {
            FinishCastSkill(skill);
            // The finished skill may have killed the target, and clearing it here spares IDLE a
            // run spent on that.
            if (target != null && target.health == 0) target = null;
            // Must be saved before currentSkill is reset on the next step.
            lastSkill = currentSkill;
            currentSkill = -1;
            return "IDLE";
        }
        return "CASTING";
    }

    string UpdateServer_STUNNED()
    {
        if (EventOwnerDisappeared()) { DestroyForEveryone(); return "IDLE"; }
        if (EventDied()) { OnDeath(); return "DEAD"; }
        if (EventStunned()) return "STUNNED";
        return "IDLE";
    }

    string UpdateServer_DEAD()
    {
        // An ownerless corpse goes at once, without waiting for deathTimeEnd.
        if (EventOwnerDisappeared()) { DestroyForEveryone(); return "IDLE"; }
        if (EventDeathTimeElapsed()) DestroyForEveryone();
        return "DEAD";
    }
}
