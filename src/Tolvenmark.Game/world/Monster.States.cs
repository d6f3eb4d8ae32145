/*
 * Decides on the server what a monster does next. UpdateServer picks the handler for the current
 * state; the handler tests events in a fixed order, acts on the first that holds and returns the
 * next state, which Entity.Update stores. Events only read, while the shared steps change target,
 * currentSkill and the agent. An attack takes several ticks: IDLE picks a skill, a later tick
 * closes in or starts the cast, and CASTING finishes it and returns to IDLE.
 */
namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

// The server's state machine: one handler per state, each a first-match list of events.
public partial class Monster
{
    double Now => networkTime;

    bool HasValidSkill => 0 <= currentSkill && currentSkill < skills.Count;

    // ---- events ----

    public bool EventDied() => health == 0;

    public bool EventStunned() => Now <= stunTimeEnd;

    public bool EventTargetDisappeared() => target == null;

    public bool EventTargetDied() => target != null && target.health == 0;

    public bool EventTargetTooFarToFollow() =>
        target != null && Vector2.Distance(startPosition, ClosestPointOf(target)) > followDistance;

    public bool EventTargetTooFarToAttack() =>
        target != null && HasValidSkill && !CastCheckDistance(skills[currentSkill], out _);

    public bool EventTargetEnteredSafeZone() => target != null && target.inSafeZone;

    public bool EventAggro() => target != null && target.health > 0;

    public bool EventSkillRequest() => HasValidSkill;

    public bool EventSkillFinished() => HasValidSkill && skills[currentSkill].CastTimeRemaining(Now) == 0;

    public bool EventMoveEnd() => state == "MOVING" && !IsMoving;

    /// <summary>
    /// Scaling by the frame time makes moveProbability a rate per second: 0.1 with frames of 0.02
    /// seconds gives 0.002 per tick, about one walk in ten seconds of idling at any frame rate.
    /// </summary>
    public bool EventMoveRandomly() => world.Random.Range(0f, 1f) <= moveProbability * world.Time.deltaTime;

    public bool EventDeathTimeElapsed() => state == "DEAD" && Now >= deathTimeEnd;

    // ---- shared steps ----

    void GoHome()
    {
        target = null;
        currentSkill = -1;
        Agent.stoppingDistance = 0;
        Agent.destination = startPosition;
    }

    void CloseIn()
    {
        // Stops short of the full range so that a small step by the target does not put it out of
        // reach at once: range 2 at ratio 0.8 stops at 1.6. The target must not be null here.
        Agent.stoppingDistance = CurrentCastRange() * attackToMoveRangeRatio;
        Agent.destination = ClosestPointOf(target!);
    }

    /// <summary>The target fled into a safe zone: no loot, no corpse time, back home after the respawn time.</summary>
    void ResetDeath()
    {
        // Calls the base version to bypass this class's loot roll and corpse deadline.
        // deathTimeEnd keeps its old value, normally already past, so the next DEAD tick ends the
        // corpse phase straight away.
        base.OnDeath();
        respawnTimeEnd = Now + respawnTime;
    }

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
        if (!ServerOnly("System.String Monster::UpdateServer()")) return null!;
        switch (state)
        {
            case "IDLE": return UpdateServer_IDLE();
            case "MOVING": return UpdateServer_MOVING();
            case "CASTING": return UpdateServer_CASTING();
            case "STUNNED": return UpdateServer_STUNNED();
            case "DEAD": return UpdateServer_DEAD();
            default:
                Log.Error("invalid state:" + state);
                return "IDLE";
        }
    }

    string UpdateServer_IDLE()
    {
        if (EventDied()) { OnDeath(); return "DEAD"; }
        if (EventStunned()) { Agent.ResetMovement(); return "STUNNED"; }
        // Dead targets are dropped before the distance tests, which would otherwise send the
        // monster after a corpse.
        if (EventTargetDied()) { target = null; currentSkill = -1; return "IDLE"; }
        if (EventTargetTooFarToFollow()) { GoHome(); return "MOVING"; }
        if (EventTargetTooFarToAttack()) { CloseIn(); return "MOVING"; }
        if (EventTargetEnteredSafeZone()) { ResetDeath(); return "DEAD"; }
        if (!EventSkillRequest())
        {
            // Picks only; the next tick tests the range of the chosen skill before any cast
            // begins.
            if (EventAggro()) { PickSkill(); return "IDLE"; }
            if (EventMoveRandomly())
            {
                Agent.stoppingDistance = 0;
                // The point is taken around home rather than the current position, so repeated
                // walks cannot drift away.
                Agent.destination = startPosition + world.Random.insideUnitCircle * moveDistance;
                return "MOVING";
            }
            return "IDLE";
        }
        var skill = skills[currentSkill];
        if (CastCheckSelf(skill, true) && CastCheckTarget(skill, target))
        {
            StartCastSkill(skill);
            return "CASTING";
        }
        // The chosen skill can no longer be cast or the target is not valid, so both are dropped
        // and the monster starts over.
        target = null;
        currentSkill = -1;
        return "IDLE";
    }

    string UpdateServer_MOVING()
    {
        if (EventDied()) { OnDeath(); Agent.ResetMovement(); return "DEAD"; }
        if (EventStunned()) { Agent.ResetMovement(); return "STUNNED"; }
        if (EventMoveEnd()) return "IDLE";
        if (EventTargetDied()) { target = null; currentSkill = -1; Agent.ResetMovement(); return "IDLE"; }
        if (EventTargetTooFarToFollow()) { GoHome(); return "MOVING"; }
        if (EventTargetTooFarToAttack()) { CloseIn(); return "MOVING"; }
        if (EventTargetEnteredSafeZone()) { ResetDeath(); return "DEAD"; }
        // Reached with no target after GoHome, so the walk home goes on. With a living target
        // inside the leash, and in range of any chosen skill, the monster stops and goes to IDLE
        // to attack.
        if (!EventAggro()) return "MOVING";
        PickSkill();
        Agent.ResetMovement();
        return "IDLE";
    }

    string UpdateServer_CASTING()
    {
        // Kept for the error log, because currentSkill is reset before the message is built.
        int casting = currentSkill;
        try
        {
            if (EventDied()) { OnDeath(); return "DEAD"; }
            if (EventStunned()) { currentSkill = -1; Agent.ResetMovement(); return "STUNNED"; }
            var skill = skills[currentSkill];
            // The skill's cancelCastIfTargetDied flag decides for a vanished target and a safe
            // zone as well as for a dead one; without it the cast runs on.
            if (EventTargetDisappeared() && skill.cancelCastIfTargetDied) { currentSkill = -1; target = null; return "IDLE"; }
            if (EventTargetDied() && skill.cancelCastIfTargetDied) { currentSkill = -1; target = null; return "IDLE"; }
            if (EventTargetEnteredSafeZone() && skill.cancelCastIfTargetDied) { ResetDeath(); return "DEAD"; }
            if (EventSkillFinished())
            {
                FinishCastSkill(skill);
                if (target != null && target.health == 0) target = null;
                // Must be saved before currentSkill is cleared, since NextSkill starts after it.
                // If FinishCastSkill failed, this stores -1 and the rotation restarts at skill 0.
                lastSkill = currentSkill;
                currentSkill = -1;
                return "IDLE";
            }
            return "CASTING";
        }
        catch (Exception e)
        {
            // Back to idle: casting on with no current skill would fail again every frame.
            currentSkill = -1;
            Log.Error("Monster updateserver_casting\n" + e.Message + "\n" + e + "\ncurrentSkill: " + casting
                + "\nSkills: " + SkillsText() + "\nMonster: " + gameObject);
            return "IDLE";
        }
    }

    string UpdateServer_STUNNED()
    {
        if (EventDied()) { OnDeath(); return "DEAD"; }
        if (EventStunned()) return "STUNNED";
        return "IDLE";
    }

    string UpdateServer_DEAD()
    {
        // Tested before the corpse time, which stays elapsed from then on; the other order would
        // return "DEAD" on each tick and block the respawn.
        if (EventRespawnTimeElapsed())
        {
            // Leftover loot is cleared before the revival, so it does not carry over into the next
            // life.
            gold = 0;
            inventory.Clear();
            Agent.Warp(startPosition);
            Revive(1);
            Show();
            if (CompareTag(BossTag) && name == KingDragonName) AnnounceBoss();
            return "IDLE";
        }
        if (EventDeathTimeElapsed())
        {
            // Repeats on later ticks without further effect until Show undoes it at respawn.
            if (respawn) Hide();
            else DestroyForEveryone();
            return "DEAD";
        }
        return "DEAD";
    }
}
