/*
 * Runs the player on the server as a machine of seven named states: UpdateServer picks the handler
 * for the current state, and the handler returns the name of the next one. In the six living
 * states death is tested first and stun second, and an event that applies mostly ends the tick, so
 * the order of the tests is their priority. The tests for respawn, cancel and crafting requests
 * consume what they find; the others only look. A skill index goes from currentSkill through the
 * cast and range checks to StartCastSkill, and to FinishCastSkill once its time is up, after which
 * nextTarget replaces target.
 */
namespace Tolvenmark.Game.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>The network manager's start positions, where dead players come back; the server registers it as a world service.</summary>
public interface IStartPositions
{
    /// <summary>
    /// May be empty: the respawn then revives the player on the spot instead of moving it.
    /// </summary>
    IReadOnlyList<Transform> startPositions { get; }
}

// The server's state machine: the owner's requests leave marks (cmdEvents, currentSkill,
// specialSkill, target) and the next tick decides what they lead to.
public sealed partial class Player
{
    /// <summary>
    /// UpdateServer switches on these exact strings. A new state needs its own case there, or the
    /// tick logs it as invalid and falls back to IDLE.
    /// </summary>
    public const string Idle = "IDLE", Moving = "MOVING", Casting = "CASTING", Stunned = "STUNNED",
        Trading = "TRADING", Crafting = "CRAFTING", Dead = "DEAD";

    /// <summary>
    /// Keys put into cmdEvents by the commands and taken out by EventRespawn and EventCancelAction;
    /// both sides must use the same constant or the request is never met.
    /// </summary>
    const string RespawnEvent = "Respawn", CancelActionEvent = "CancelAction";

    // A skill requested while another cast runs. It waits for that cast to finish and then goes
    // through the normal checks, so it never takes effect without its own cast and cooldown.
    int skillAfterCast = -1;

    /// <summary>Server: the skill that a request made during a cast will use once the cast has finished, -1 for none.</summary>
    public int queuedSkill => skillAfterCast;

    // ---- commands ----

    [Command]
    void CmdRespawn() => cmdEvents.Add(RespawnEvent);

    [Command]
    void CmdCancelAction() => cmdEvents.Add(CancelActionEvent);

    /// <summary>
    /// A null identity clears both targets in any state. Otherwise the choice applies at once when
    /// idle, moving or stunned, and waits in nextTarget during a cast so that the running skill
    /// keeps the target it started on. While trading, crafting or dead it is ignored, which keeps
    /// the trade partner in target.
    /// </summary>
    [Command]
    void CmdSetTarget(NetworkIdentity? ni)
    {
        if (ni == null)
        {
            target = null;
            nextTarget = null;
            return;
        }
        // An identity that is no longer alive, or has no Entity, gives null here and so clears the
        // field chosen below.
        var entity = ni.isAlive ? ni.GetComponent<Entity>() : null;
        if (state is Idle or Moving or Stunned) target = entity;
        else if (state == Casting) nextTarget = entity;
    }

    [Command]
    void CmdUseSkill(int skillIndex, bool ignoreState)
    {
        _ = ignoreState; // the owner's own flag; the server decides from its state
        if (state is not (Idle or Moving or Casting)) return;
        if (!IsLearned(skillIndex)) return;
        // Moved by each request that passes the checks above, even if the tick later refuses the
        // cast.
        weaponChangeTimeEnd = networkTime + weaponChangeCombatTimeout;
        // During a cast the running skill stays what it is: the request waits for the cast to end.
        if (state == Casting) skillAfterCast = skillIndex;
        else currentSkill = skillIndex;
    }

    [Command]
    void CmdSetSpecialSkill(int skillIndex)
    {
        // Accepted in any state, unlike CmdUseSkill. The index waits until an idle, moving or
        // casting tick takes it up, and a later request replaces it.
        if (IsLearned(skillIndex)) specialSkill = skillIndex;
    }

    [Command]
    void CmdGetTotalUsers() => totalOnlinePlayers = onlinePlayers.Count;

    /// <summary>Walks this player's agent from oldPosition towards newPosition, at most speed units.</summary>
    [ClientRpc]
    void RpcMovePlayer(Vector2 oldPosition, Vector2 newPosition)
    {
        if (agent == null) return;
        var way = newPosition - oldPosition;
        float length = way.Length();
        float reach = speed;
        // With speed 5, a way of 20 units ends 5 units along the line, while a way of 3 goes to
        // newPosition itself. A zero way takes the first branch as long as speed is not negative,
        // so the division never meets a length of 0.
        var destination = length <= reach ? newPosition : oldPosition + way / length * reach;
        agent.stoppingDistance = 0;
        agent.destination = destination;
    }

    /// <summary>
    /// A skill at level 0 is in the list but not learned. The range test must come first, since the
    /// index comes straight from the client.
    /// </summary>
    bool IsLearned(int skillIndex) => skillIndex >= 0 && skillIndex < skills.Count && skills[skillIndex].level > 0;

    // ---- queries ----

    /// <summary>Network time from which the player may log out: 60 seconds after the last combat.</summary>
    public double allowedLogoutTime => lastCombatTime + 60;

    /// <summary>Seconds until the player may log out, 0 when it may.</summary>
    public double remainingLogoutTime
    {
        get
        {
            // Never in combat (a fresh character): nothing to wait for.
            if (lastCombatTime <= 0) return 0;
            // Last combat at 100 allows logout at 160: at time 130 this gives 30, and at 170 the
            // negative rest becomes 0.
            double left = allowedLogoutTime - networkTime;
            return left > 0 ? left : 0;
        }
    }

    /// <summary>Server: the online player named by tradeRequestFrom, none when empty or offline.</summary>
    public Player? FindPlayerFromTradeInvitation()
    {
        if (!ServerOnly("Player Player::FindPlayerFromTradeInvitation()")) return null;
        if (string.IsNullOrEmpty(tradeRequestFrom)) return null;
        return onlinePlayers.TryGetValue(tradeRequestFrom, out var other) && other.isAlive ? other : null;
    }

    /// <summary>Makes the target chosen during a cast the target.</summary>
    public void UseNextTargetIfAny()
    {
        // Without a stored choice the current target stays, so this can be called at the end of a
        // cast whether or not the owner picked anyone.
        var next = nextTarget;
        if (next == null) return;
        target = next;
        nextTarget = null;
    }

    /// <summary>The weapon type text of equipment slot 0, "" without a weapon.</summary>
    public string GetWeaponType()
    {
        // An emptied slot can still hold its item, so the amount decides. An unknown hash, or an
        // item that is not equipment, also counts as no weapon.
        if (equipment.Count == 0 || equipment[0].amount <= 0) return "";
        return ScriptableItem.dict.TryGetValue(equipment[0].item.hash, out var data) && data is EquipmentItem e ? e.weaponType : "";
    }

    /// <summary>The amount in equipment slot 8, the ammunition slot.</summary>
    public int GetAmmunition() => equipment.Count > 8 ? equipment[8].amount : 0;

    static bool IsRanged(string weaponType) => weaponType is "Projectile" or "Mortar";

    /// <summary>
    /// Measured between the colliders when both exist, otherwise between the two positions, which
    /// gives a larger value for big bodies. No target and the player itself both count as distance
    /// 0.
    /// </summary>
    float DistanceTo(Entity? other)
    {
        if (other == null || other == this) return 0;
        if (collider == null || other.collider == null) return Vector2.Distance(transform.position, other.transform.position);
        return Utils.ClosestDistance(collider, other.collider);
    }

    /// <summary>
    /// Passes without a target for any castRange of 0 or more, because DistanceTo then gives 0;
    /// whether the skill needs a target is left to CastCheckTarget.
    /// </summary>
    bool InCastRange(Skill skill) => DistanceTo(target) <= skill.castRange;

    /// <summary>
    /// Adds no range test of its own; the idle and moving ticks pair it with InCastRange or
    /// SkillInReach. The index test comes first, so callers may pass -1 and may index skills once
    /// this has returned true.
    /// </summary>
    bool CanStart(int skillIndex) =>
        skillIndex >= 0 && skillIndex < skills.Count && CastCheckSelf(skills[skillIndex], true) && CastCheckTarget(skills[skillIndex], target);

    /// <summary>
    /// Aims at the nearest point of the target's collider bounds, not its centre. RpcMovePlayer
    /// covers at most speed units per call, so a longer way needs the moving tick to send it again.
    /// </summary>
    void WalkTowardsTarget()
    {
        var t = target;
        if (t == null) return;
        Vector2 here = transform.position;
        var point = t.collider != null ? t.collider.ClosestPointOnBounds(here) : (Vector2)t.transform.position;
        SendRpc(nameof(RpcMovePlayer), here, point);
    }

    void StopMoving() => agent?.ResetMovement();

    // ---- predicates ----

    bool EventDied() => health == 0;
    /// <summary>
    /// The end time itself still counts as stunned.
    /// </summary>
    bool EventStunned() => networkTime <= stunTimeEnd;
    bool EventTargetDisappeared() => target == null;
    bool EventTargetDied() => target is { } t && t.health == 0;
    bool EventSkillRequest() => currentSkill >= 0 && currentSkill < skills.Count;
    bool EventSkillFinished() => EventSkillRequest() && skills[currentSkill].CastTimeRemaining(networkTime) == 0;
    /// <summary>
    /// Compares the agent with the state and consumes nothing, so it stays true on each tick for as
    /// long as the agent moves in a state other than MOVING.
    /// </summary>
    bool EventMoveStart() => state != Moving && IsMoving;
    bool EventMoveEnd() => state == Moving && !IsMoving;

    /// <summary>
    /// Both sides must name each other: if A holds "B" in tradeRequestFrom, the trade starts only
    /// once B holds "A". A one-sided invitation has no effect here.
    /// </summary>
    bool EventTradeStarted()
    {
        var other = FindPlayerFromTradeInvitation();
        return other != null && string.Equals(other.tradeRequestFrom, name, StringComparison.Ordinal);
    }

    bool EventTradeDone() => state == Trading && tradeRequestFrom.Length == 0;

    /// <summary>
    /// Reading clears the request, so call it once per tick and act on the result.
    /// </summary>
    bool EventCraftingStarted()
    {
        bool requested = craftingRequested;
        craftingRequested = false;
        return requested;
    }

    bool EventCraftingDone() => state == Crafting && networkTime > craftingTimeEnd;
    /// <summary>
    /// Removes the request as it reports it. Handlers that call this and drop the result do so to
    /// discard a request that must not take effect later, such as a respawn asked for while alive.
    /// </summary>
    bool EventRespawn() => cmdEvents.Remove(RespawnEvent);
    bool EventCancelAction() => cmdEvents.Remove(CancelActionEvent);
    bool EventSpecialSkillRequest() => specialSkill >= 0;

    // ---- the tick ----

    protected override string UpdateServer()
    {
        if (!ServerOnly("System.String Player::UpdateServer()")) return state;
        if (playerEventTime > 0) CheckPlayerEvent();
        switch (state)
        {
            case Idle: return UpdateServer_IDLE();
            case Moving: return UpdateServer_MOVING();
            case Casting: return UpdateServer_CASTING();
            case Stunned: return UpdateServer_STUNNED();
            case Trading: return UpdateServer_TRADING();
            case Crafting: return UpdateServer_CRAFTING();
            case Dead: return UpdateServer_DEAD();
        }
        Log.Error("invalid state:" + state);
        return Idle;
    }

    string UpdateServer_IDLE()
    {
        if (!ServerOnly("System.String Player::UpdateServer_IDLE()")) return state;
        if (EventDied())
        {
            OnDeath();
            return Dead;
        }
        if (EventStunned())
        {
            StopMoving();
            return Stunned;
        }
        if (EventCancelAction())
        {
            // With a special skill waiting the target is kept, because that skill is taken up on
            // the next tick and may need it.
            if (specialSkill < 0) target = null;
            return Idle;
        }
        if (EventTradeStarted())
        {
            currentSkill = -1;
            // The trading tick ends the trade when target vanishes or dies, so target has to be
            // the partner from the start.
            target = FindPlayerFromTradeInvitation();
            return Trading;
        }
        if (EventCraftingStarted())
        {
            currentSkill = -1;
            return Crafting;
        }
        // The agent is already under way by itself. With a destination pending, the next block
        // must run instead, since it sends the walk and clears the flag.
        if (EventMoveStart() && !pendingDestinationValid) return Moving;
        if (pendingDestinationValid)
        {
            // Acted on once: on a host the flag is the owner's own and would walk there again.
            pendingDestinationValid = false;
            SendRpc(nameof(RpcMovePlayer), (Vector2)transform.position, pendingDestination);
            return Moving;
        }

        string weapon = GetWeaponType();
        var t = target;
        // A ranged weapon fires without any skill request while a living, attackable target is in
        // range and ammunition is left. This comes before the request below and overwrites
        // currentSkill when it fires.
        if (t != null && t.health >= 1 && CanAttack(t) && !IsMounted() && IsRanged(weapon) && GetAmmunition() >= 1)
        {
            // "Projectile" uses skill index 1 and "Mortar" index 2; the order of the skill list
            // matters here.
            int attack = weapon == "Projectile" ? 1 : 2;
            if (CanStart(attack) && InCastRange(skills[attack]))
            {
                // Put back as target when the cast ends, unless the owner chooses another one
                // meanwhile.
                nextTarget = target;
                currentSkill = attack;
                StartCastSkill(skills[attack]);
                return Casting;
            }
        }

        if (EventSpecialSkillRequest())
        {
            currentSkill = specialSkill;
            specialSkill = -1;
        }
        if (!EventSkillRequest() || IsMounted())
        {
            // Also drops a respawn request, which would otherwise wait in cmdEvents and revive the
            // player right after a later death.
            EventRespawn();
            return Idle;
        }

        var skill = skills[currentSkill];
        nextTarget = target;
        // Melee gets the tolerance: with castRange 2, a target at 2.8 passes for a melee weapon
        // and fails for any other, unless CastCheckDistance itself accepts it.
        if (CanStart(currentSkill) && (weapon == "Melee" ? SkillInReach(skill, ReachTolerance) : InCastRange(skill)))
        {
            StopMoving();
            StartCastSkill(skill);
            return Casting;
        }
        if (target is { health: >= 1 } && !InCastRange(skill) && !IsRanged(weapon))
        {
            // currentSkill stays set on this path, so the moving tick tries the same skill again
            // as the player gets closer. Ranged weapons do not walk; their request is dropped
            // below.
            useSkillWhenCloser = currentSkill;
            WalkTowardsTarget();
            return Moving;
        }
        currentSkill = -1;
        nextTarget = null;
        return Idle;
    }

    string UpdateServer_MOVING()
    {
        if (!ServerOnly("System.String Player::UpdateServer_MOVING()")) return state;
        if (EventDied())
        {
            OnDeath();
            return Dead;
        }
        if (EventStunned())
        {
            StopMoving();
            return Stunned;
        }
        // Returns before the requests below are read, so a cancel or crafting request is still
        // there for the idle tick.
        if (EventMoveEnd()) return Idle;
        if (EventCancelAction())
        {
            currentSkill = -1;
            StopMoving();
            return Idle;
        }
        if (EventTradeStarted())
        {
            currentSkill = -1;
            StopMoving();
            target = FindPlayerFromTradeInvitation();
            return Trading;
        }
        if (EventCraftingStarted())
        {
            currentSkill = -1;
            StopMoving();
            return Crafting;
        }
        if (EventSpecialSkillRequest())
        {
            currentSkill = specialSkill;
            specialSkill = -1;
        }

        string weapon = GetWeaponType();
        // A ranged weapon with a target goes on without a request, so that it can attack while
        // walking.
        if (!EventSkillRequest() && !(IsRanged(weapon) && target != null))
        {
            EventRespawn();
            return Moving;
        }
        if (IsMounted())
        {
            EventRespawn();
            return Moving;
        }
        // Only a ranged weapon gets here with -1, so anything other than "Projectile" is "Mortar".
        if (currentSkill == -1) currentSkill = weapon == "Projectile" ? 1 : 2;

        if (CanStart(currentSkill) && (weapon == "Melee" ? SkillInReach(skills[currentSkill], ReachTolerance) : InCastRange(skills[currentSkill])))
        {
            StartCastSkill(skills[currentSkill]);
            return Casting;
        }
        if (EventSkillRequest() && target is { health: > 0 } && !InCastRange(skills[currentSkill]) && !IsRanged(weapon))
        {
            WalkTowardsTarget();
            useSkillWhenCloser = currentSkill;
            return Moving;
        }
        // Only the request is dropped; the walk goes on.
        currentSkill = -1;
        return Moving;
    }

    string UpdateServer_CASTING()
    {
        if (!ServerOnly("System.String Player::UpdateServer_CASTING()")) return state;
        if (EventDied())
        {
            // The queued skill is dropped on death, stun, cancel, trade and loss of the target, so
            // it only follows a cast that ran its full time.
            skillAfterCast = -1;
            OnDeath();
            UseNextTargetIfAny();
            return Dead;
        }
        if (EventStunned())
        {
            skillAfterCast = -1;
            currentSkill = -1;
            StopMoving();
            return Stunned;
        }
        // While the agent moves and cast time is left, the tick ends here. Cancel, trade and
        // special requests stay waiting until it stops or the time is up.
        if (EventMoveStart() && !EventSkillFinished()) return Casting;

        bool cancelled = false;
        if (EventCancelAction())
        {
            skillAfterCast = -1;
            currentSkill = -1;
            UseNextTargetIfAny();
            if (specialSkill < 0) return Idle;
            // A special skill is waiting: skip the steps for a running cast and go straight to its
            // checks.
            cancelled = true;
        }
        if (EventTradeStarted())
        {
            skillAfterCast = -1;
            currentSkill = -1;
            StopMoving();
            target = FindPlayerFromTradeInvitation();
            nextTarget = null;
            return Trading;
        }
        // Only skills with cancelCastIfTargetDied stop here; others run to their end without a
        // living target.
        if (!cancelled && (EventTargetDisappeared() || EventTargetDied()) &&
            currentSkill >= 0 && currentSkill < skills.Count && skills[currentSkill].cancelCastIfTargetDied)
        {
            skillAfterCast = -1;
            currentSkill = -1;
            UseNextTargetIfAny();
            return Idle;
        }

        bool finished = false;
        if (!cancelled && EventSkillFinished())
        {
            // A melee cast lands only on a target still in reach; it may have been started from afar by name.
            if (GetWeaponType() == "Melee" && !SkillInReach(skills[currentSkill], ReachTolerance)) currentSkill = -1;
            else FinishCastSkill(skills[currentSkill]);
            currentSkill = -1;
            // Must follow FinishCastSkill, which still needs the target the cast was aimed at.
            UseNextTargetIfAny();
            if (skillAfterCast >= 0)
            {
                // Only handed over: the idle tick runs it through the normal checks with the new
                // target.
                currentSkill = skillAfterCast;
                skillAfterCast = -1;
            }
            if (specialSkill < 0) return Idle;
            finished = true;
        }
        if (!cancelled && !finished && specialSkill < 0)
        {
            craftingRequested = false;
            EventRespawn();
            return Casting;
        }

        // The special skill replaces whatever runs, but only through the checks of its own cast.
        int special = specialSkill;
        // Cleared before the checks, so a refused special skill is not tried again on each tick.
        specialSkill = -1;
        if (IsLearned(special) && CanStart(special))
        {
            currentSkill = special;
            StartCastSkill(skills[special]);
            return Casting;
        }
        // Refused: a cast that was neither cancelled nor finished goes on.
        if (!cancelled && !finished) return Casting;
        // currentSkill is left alone here, because it may hold the queued skill for the idle tick.
        if (finished) return Idle;
        currentSkill = -1;
        return Idle;
    }

    string UpdateServer_STUNNED()
    {
        if (!ServerOnly("System.String Player::UpdateServer_STUNNED()")) return state;
        if (EventDied())
        {
            OnDeath();
            return Dead;
        }
        // No request is read while stunned; a cancel sent now is met by the idle tick.
        return EventStunned() ? Stunned : Idle;
    }

    string UpdateServer_TRADING()
    {
        if (!ServerOnly("System.String Player::UpdateServer_TRADING()")) return state;
        if (EventDied())
        {
            OnDeath();
            TradeCleanup();
            return Dead;
        }
        if (EventStunned())
        {
            currentSkill = -1;
            StopMoving();
            TradeCleanup();
            return Stunned;
        }
        // Movement does not end a trade: the agent is stopped and the other tests wait for a tick
        // without movement.
        if (EventMoveStart())
        {
            StopMoving();
            return Trading;
        }
        if (EventCancelAction() || EventTargetDisappeared() || EventTargetDied() || EventTradeDone())
        {
            TradeCleanup();
            return Idle;
        }
        // Requests made during the trade are thrown away, or crafting would start as soon as it
        // ends.
        craftingRequested = false;
        EventRespawn();
        return Trading;
    }

    string UpdateServer_CRAFTING()
    {
        if (!ServerOnly("System.String Player::UpdateServer_CRAFTING()")) return state;
        if (EventDied())
        {
            OnDeath();
            return Dead;
        }
        if (EventStunned())
        {
            StopMoving();
            return Stunned;
        }
        if (EventMoveStart())
        {
            StopMoving();
            return Crafting;
        }
        // Reached only on a tick without death, stun or movement, so a moving agent delays the
        // result.
        if (EventCraftingDone())
        {
            Craft();
            return Idle;
        }
        // The result is ignored on purpose of order only: a cancel does not stop crafting, and
        // removing it keeps it from clearing the target in the idle tick.
        EventCancelAction();
        EventRespawn();
        craftingRequested = false;
        return Crafting;
    }

    string UpdateServer_DEAD()
    {
        if (!ServerOnly("System.String Player::UpdateServer_DEAD()")) return state;
        if (EventRespawn())
        {
            var starts = world.GetService<IStartPositions>()?.startPositions;
            if (starts is { Count: > 0 })
            {
                var p = transform.position;
                var start = starts.GetNearestStartPosition(new Vector3(p.X, p.Y, 0));
                // An existing agent is moved through Warp so that its own position changes too;
                // the transform is set directly only without one.
                if (agent != null) agent.Warp(start.position);
                else transform.position = start.position;
            }
            else Log.Warning("Player " + name + " respawns where it died: the scene has no start position");
            Revive(0.5f);
            nameOverlay?.gameObject.SetActive(true);
            return Idle;
        }
        if (EventMoveStart())
        {
            Log.Warning("Player " + name + " moved while dead. This should not happen.");
            return Dead;
        }
        // Discarded so that neither a cancel nor a crafting request from the time of death acts
        // after the respawn.
        EventCancelAction();
        craftingRequested = false;
        return Dead;
    }
}
