/*
 * Turns the local player's input into agent movement and commands to the server, once per client
 * update and depending on the state. What cannot happen at once is remembered: useSkillWhenCloser
 * and pendingInteraction wait for a walk to end in range, while a pending destination, velocity or
 * skill waits for OnSkillCastFinished. A click in the world clears the first two before it may set
 * them again. TryUseSkill is the common path of the attack key, clicks and follow-up attacks, and
 * checks locally before it sends anything. The remaining methods place the markers and show short
 * warnings.
 */
namespace Tolvenmark.Game.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Client.Windows.Merchant;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using InputState = Tolvenmark.Engine.Input.Input;

// The owning client's control: clicks and taps select, keys walk and attack, skill requests
// wait for a running cast, and markers show what was clicked. Nothing here changes the game
// but through the player's commands; walking is the own agent's, reported by its movement sync.
public sealed partial class Player : ISkillCastFinishedHandler
{
    /// <summary>
    /// SetIndicatorViaPosition compares these colours to choose a marker, so the walk and friendly
    /// colours must stay distinct from the others.
    /// </summary>
    public static readonly Color IndicatorHostile = new(1, 0, 0, 1);
    public static readonly Color IndicatorFriendly = new(0, 1, 0, 1);
    public static readonly Color IndicatorCorpse = new(1, 1, 1, 1);
    public static readonly Color IndicatorWalk = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Looked up on each access and null where the world has no input service, so users must test
    /// it.
    /// </summary>
    InputState? input => world.GetService<InputState>();

    /// <summary>The default attack of a weapon type among the first four skills.</summary>
    static int AttackIndexOf(string weaponType) => weaponType switch
    {
        "Projectile" => 1,
        "Mortar" => 2,
        _ => 0,
    };

    /// <summary>
    /// These two types differ in several places: they do not walk closer for a skill, they keep
    /// their target on a ground click, and they are not stopped while casting.
    /// </summary>
    static bool IsRangedWeapon(string weaponType) => weaponType is "Projectile" or "Mortar";

    protected override void UpdateClient()
    {
        if (!ClientOnly("System.Void Player::UpdateClient()")) return;
        // Only the owner's object reads input; the "UpdateClient_" hooks below are outside this
        // test and so also run for other players' objects.
        if (isLocalPlayer) UpdateOwner();
        Utils.InvokeMany(typeof(Player), this, "UpdateClient_");
    }

    void UpdateOwner()
    {
        var keys = input;
        switch (state)
        {
            case Idle:
            case Moving:
            {
                // Selection comes first, so that a skill or interaction it stores is already
                // handled by the later steps of this same frame.
                var e = SelectionHandling();
                WASDHandling();
                TargetNearest();
                if (CancelPressed(keys)) SendCommand(nameof(CmdCancelAction));
                // The creature just clicked goes before the synced target, which may still be the
                // previous one in this frame. On later frames nothing is clicked and the target is
                // used.
                WalkCloserForQueuedSkill(e ?? target);
                OpenInteractionOnArrival();
                break;
            }
            case Casting:
                SelectionHandling();
                // Other weapons hold the player still for the cast. With Projectile or Mortar the
                // agent keeps its movement, and the target key is not read.
                if (!IsRangedWeapon(GetWeaponType()))
                {
                    TargetNearest();
                    agent?.ResetMovement();
                }
                if (CancelPressed(keys)) SendCommand(nameof(CmdCancelAction));
                break;
            case Stunned:
                SelectionHandling();
                TargetNearest();
                // Follows the selection, so that a walk started by this frame's click is dropped
                // as well.
                agent?.ResetMovement();
                if (CancelPressed(keys)) SendCommand(nameof(CmdCancelAction));
                break;
            case Trading:
            case Crafting:
            case Dead:
                break;
            default:
                Log.Error("invalid state:" + state);
                break;
        }
    }

    /// <summary>Escape cancels the action, unless it only leaves a text field.</summary>
    bool CancelPressed(Tolvenmark.Engine.Input.Input? keys) =>
        keys?.GetKeyDown(KeyCode.Escape) == true && !UIUtils.TypingThisFrame(world);

    /// <summary>A skill asked for out of range: request it once in range, else keep walking closer.</summary>
    void WalkCloserForQueuedSkill(Entity? e)
    {
        if (useSkillWhenCloser < 0 || e == null) return;
        // CanAttack alone would refuse a friendly player, so a Medic's living patient is let
        // through separately.
        bool usable = CanAttack(e) || (e is Player p && p.health > 0 && GetWeaponType() == "Medic");
        if (!usable)
        {
            useSkillWhenCloser = -1;
            DestroyIndicator();
            return;
        }
        if (useSkillWhenCloser >= skills.Count) { useSkillWhenCloser = -1; return; }
        var skill = skills[useSkillWhenCloser];
        // A target exactly at castRange counts as in range. The index is cleared right after
        // sending, so the skill is requested once and not on each frame.
        if (skill.castRange >= DistanceTo(e))
        {
            SendCommand(nameof(CmdUseSkill), useSkillWhenCloser, false);
            useSkillWhenCloser = -1;
        }
        else if (!IsRangedWeapon(GetWeaponType()) && agent != null)
        {
            Log.Info("walking closer to target...");
            // Set again on each frame out of range, so the walk follows a target that moves.
            agent.stoppingDistance = skill.castRange;
            agent.destination = ClosestPointOf(e);
        }
    }

    /// <summary>The creature walked to after a click out of reach; its window opens on arrival.</summary>
    public Entity? pendingInteraction;

    /// <summary>
    /// A clicked creature within reach: a non-player character's trading page, or its missions
    /// page when tagged "Npc-missions"; a dead monster's loot window.
    /// </summary>
    void OpenInteraction(Entity e)
    {
        // Cleared before anything opens; otherwise OpenInteractionOnArrival would open the window
        // again on the next frame.
        pendingInteraction = null;
        if (e is Npc npc)
        {
            if (UINpcDialogue.singleton is not { } dialogue) return;
            if (string.Equals(npc.gameObject.tag, MissionsTag, StringComparison.Ordinal)) dialogue.ShowMissions();
            else dialogue.ShowTrading();
        }
        else if (e is Monster) UILoot.singleton?.Show();
    }

    public const string MissionsTag = "Npc-missions";

    /// <summary>
    /// Opens the window of the creature walked to once the walk has ended within reach, so that
    /// the player stands still when it opens (trading and quests want a player at rest); gives
    /// up when the creature stops being one to open.
    /// </summary>
    void OpenInteractionOnArrival()
    {
        var e = pendingInteraction;
        if (e == null) return;
        // isAlive is about the object and not its health, since a corpse must pass it with health
        // at 0 or below. A character that died or a corpse already emptied is given up here.
        bool stillOpenable = e.isAlive && !e.gameObject.isDestroyed &&
            (e is Npc { health: > 0 } || (e is Monster m && m.health <= 0 && m.HasLoot()));
        if (!stillOpenable) { pendingInteraction = null; return; }
        // The walk is told to stop at interactionRange for a character and one more for a corpse;
        // the 2 leaves slack for where the agent really halts.
        if (!IsMoving && DistanceTo(e) <= interactionRange + 2) OpenInteraction(e);
    }

    /// <summary>
    /// The nearest point of the collider, so that stopping distances count from a large creature's
    /// edge; without a collider, its position.
    /// </summary>
    Vector2 ClosestPointOf(Entity e) => e.collider != null ? e.collider.ClosestPointOnBounds(transform.position) : e.transform.position;

    /// <summary>The attack key, then a click or tap on a creature, a map sign or the ground; returns the clicked creature.</summary>
    public Entity? SelectionHandling()
    {
        if (!ClientOnly("Entity Player::SelectionHandling()")) return null;
        var keys = input;
        if (keys == null) return null;
        string weapon = GetWeaponType();

        // ignoreState is true, so a press during a cast goes on to the checks instead of being
        // queued. The method does not return here, and a click in the same frame is still handled.
        if (keys.GetKeyDown(KeyCode.Space) && weapon != "Medic" && !UIUtils.AnyInputActive(world))
            TryUseSkill(AttackIndexOf(weapon), true, null, false);

        // Leaving here keeps the queued skill and interaction, so a click on the interface does
        // not call off a walk under way.
        if (!keys.GetMouseButtonDown(0) || Utils.IsCursorOverUserInterface(world) || keys.touchCount > 1) return null;
        var camera = Camera.Main(world);
        if (camera == null) return null;
        var ray = RayThrough(camera, keys.mousePosition);
        // With click-through on, the ray skips the player's own object and reaches what lies
        // behind it.
        var hit = localPlayerClickThrough ? Utils.Raycast2DWithout(ray, gameObject) : Physics2D.Get(world).GetRayIntersection(ray);
        // A new click replaces the earlier intention. This must come before SelectEntity, which
        // may set both fields again.
        useSkillWhenCloser = -1;
        pendingInteraction = null;

        var entity = hit.collider?.GetComponentInParent<Entity>();
        if (entity != null)
        {
            // Clicking oneself or the own pet leaves target and markers as they are.
            if (entity == this || (activePet != null && entity.gameObject == activePet.gameObject)) return entity;
            SelectEntity(entity, weapon);
            Utils.InvokeMany(typeof(Player), this, "OnSelect_", entity);
            return entity;
        }
        if (hit.collider != null && string.Equals(hit.collider.gameObject.tag, "Map Item", StringComparison.Ordinal))
        {
            UIMapSign.singleton?.ShowMapSignDialog();
            Utils.InvokeMany(typeof(Player), this, "OnSelect_", (Entity?)null);
            return null;
        }
        ClickGround(camera, camera.ScreenToWorldPoint(keys.mousePosition), weapon);
        return null;
    }

    /// <summary>
    /// The ray starts at z = -10 and runs straight along +z, so what it hits depends only on the x
    /// and y of the world point.
    /// </summary>
    static Ray RayThrough(Camera camera, Vector2 screen)
    {
        var p = camera.ScreenToWorldPoint(screen);
        return new Ray(new Vector3(p.X, p.Y, -10), new Vector3(0, 0, 1));
    }

    /// <summary>
    /// The cases are tried in order and the first match returns. A Medic is excluded from the
    /// attack case and so falls through to the later ones.
    /// </summary>
    void SelectEntity(Entity entity, string weapon)
    {
        // An innocent player in a PVP zone needs 500 coins per level to go for another innocent:
        // at level 12, 6000. With less, the click ends here and the current target stays.
        if (entity is Player other && !other.IsOffender() && !other.IsMurderer() &&
            PlayerPVPEnabled && inPVPZone && gold < level * 500L && !IsMurderer() && !IsOffender())
        {
            ShowTempMessage("You need " + (level * 500L).ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins to PVP an innocent player");
            return;
        }
        if (CanAttack(entity) && weapon != "Medic")
        {
            SendCommand(nameof(CmdSetTarget), entity.netIdentity);
            SetIndicatorViaParent(entity.transform, IndicatorHostile);
            // Without skills the click only walks up to the creature. Otherwise the entity is
            // passed on, because the synced target may not have changed yet.
            if (skills.Count == 0)
            {
                if (agent != null) { agent.stoppingDistance = 0; agent.destination = ClosestPointOf(entity); }
            }
            else TryUseSkill(AttackIndexOf(weapon), false, entity, false);
            return;
        }
        if (entity is Npc npc && npc.health > 0)
        {
            SetIndicatorViaParent(npc.transform, IndicatorFriendly);
            SendCommand(nameof(CmdSetTarget), npc.netIdentity);
            if (DistanceTo(npc) <= interactionRange + 2) OpenInteraction(npc);
            else if (agent != null)
            {
                // Too far away: walk there and leave the opening to OpenInteractionOnArrival.
                agent.stoppingDistance = interactionRange;
                agent.destination = ClosestPointOf(npc);
                pendingInteraction = npc;
            }
            return;
        }
        if (entity is Monster corpse && corpse.health <= 0)
        {
            SendCommand(nameof(CmdSetTarget), corpse.netIdentity);
            SetIndicatorViaParent(corpse.transform, IndicatorFriendly);
            if (corpse.HasLoot() && DistanceTo(corpse) <= interactionRange + 2) OpenInteraction(corpse);
            else if (agent != null)
            {
                // Reached when the corpse is too far away or has no loot. Without loot the player
                // still walks to it, but OpenInteractionOnArrival discards the pending entry at
                // its next check.
                SetIndicatorViaParent(corpse.transform, IndicatorCorpse);
                agent.stoppingDistance = interactionRange + 1;
                agent.destination = ClosestPointOf(corpse);
                pendingInteraction = corpse;
            }
            return;
        }
        if (entity is Player friend && friend.health > 0 && weapon == "Medic")
        {
            SetIndicatorViaParent(friend.transform, IndicatorFriendly);
            // Index 3 is the fourth skill, which AttackIndexOf does not return for any weapon
            // type; a Medic uses it on living players.
            TryUseSkill(3, false, friend, false);
            return;
        }
        // Corpses were handled above, so this is a living monster; a Medic's click on it clears
        // the target.
        if (entity is Monster && weapon == "Medic")
        {
            SendCommand(nameof(CmdSetTarget), (NetworkIdentity?)null);
            return;
        }
        if (entity is Player someone) SendCommand(nameof(CmdSetTarget), someone.netIdentity);
    }

    void ClickGround(Camera camera, Vector2 point, string weapon)
    {
        if (agent == null || agent.agent == null) return;
        // The clicked point may not be walkable. The nearest valid one is turned back into a ray,
        // so the zone test below looks at where the player would really go.
        var destination = agent.NearestValidDestination(point);
        var again = Physics2D.Get(world).GetRayIntersection(RayThrough(camera, camera.WorldToScreenPoint(destination)));
        // Innocent players may walk to any valid point. A murderer or offender may go only where
        // the ray hits nothing or a PVPZone; otherwise the movement is stopped.
        bool innocent = !IsMurderer() && !IsOffender();
        if (again.collider == null || innocent || again.collider.GetComponent<PVPZone>() != null)
        {
            if (state == Casting)
            {
                // During a cast the walk is only stored, and OnSkillCastFinished starts it; the
                // target is kept.
                SetIndicatorViaPosition(destination, IndicatorWalk);
                pendingDestination = destination;
                pendingDestinationValid = true;
            }
            else
            {
                // Ranged fighters keep their target while they move; for other weapons a walk on
                // the ground gives it up.
                if (!IsRangedWeapon(weapon)) SendCommand(nameof(CmdSetTarget), (NetworkIdentity?)null);
                SetIndicatorViaPosition(destination, IndicatorWalk);
                agent.stoppingDistance = 0;
                agent.destination = destination;
                // Drops a destination stored during a cast, so that it cannot override this newer
                // walk later.
                pendingDestinationValid = false;
            }
        }
        else agent.ResetMovement();
    }

    /// <summary>Walks by the axes "Horizontal" and "Vertical" unless a text field has the keyboard.</summary>
    public void WASDHandling()
    {
        if (!ClientOnly("System.Void Player::WASDHandling()")) return;
        var keys = input;
        if (keys == null || agent == null || agent.agent == null || UIUtils.AnyInputActive(world)) return;
        float h = keys.GetAxis("Horizontal"), v = keys.GetAxis("Vertical");
        if (h == 0 && v == 0) return;
        var direction = new Vector2(h, v);
        // Keeps diagonals from being faster: (1, 1) has length 1.41 and becomes (0.71, 0.71).
        // Shorter input is left alone and walks slower.
        if (direction.Length() > 1) direction = Vector2.Normalize(direction);
        // A marker without a parent stands on the ground and belongs to a clicked walk, which the
        // keys now replace. One attached to a creature stays.
        if (direction != Vector2.Zero && indicator != null && indicator.transform.parent == null) DestroyIndicator();
        pendingInteraction = null;
        // Ends the clicked path first, so that the velocity set below is not competing with it.
        agent.ResetMovement();

        // Probes the point up to one unit ahead, skipping the player's own object. Without a
        // camera the empty hit counts as free ground.
        var camera = Camera.Main(world);
        var hit = camera != null
            ? Utils.Raycast2DWithout(RayThrough(camera, camera.WorldToScreenPoint(transform.position + direction)), gameObject)
            : default;
        bool innocent = !IsMurderer() && !IsOffender();
        // Only a murderer or offender is held back, and only when the point ahead hits a PVPOut
        // that is not also a PVPZone.
        if (hit.collider == null || innocent || hit.collider.GetComponent<PVPZone>() != null || hit.collider.GetComponent<PVPOut>() == null)
        {
            var velocity = direction * speed;
            if (state == Casting)
            {
                // The 2D y is kept in Z; OnSkillCastFinished reads X and Z back, so both places
                // must agree.
                pendingVelocity = new Vector3(velocity.X, 0, velocity.Y);
                pendingVelocityValid = true;
            }
            else agent.velocity = velocity;
            useSkillWhenCloser = -1;
        }
    }

    /// <summary>On the target key, targets the nearest living monster.</summary>
    public void TargetNearest()
    {
        if (!ClientOnly("System.Void Player::TargetNearest()")) return;
        if (input?.GetKeyDown(targetNearestKey) != true || UIUtils.AnyInputActive(world)) return;
        if (GetWeaponType() is not ("Melee" or "Projectile" or "Mortar")) return;
        Monster? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var go in world.FindGameObjectsWithTag("Monster"))
        {
            var m = go.GetComponent<Monster>();
            if (m == null || m.health <= 0) continue;
            float d = Vector2.Distance(transform.position, go.transform.position);
            // The strict comparison keeps the first found of two monsters at equal distance.
            if (d < best) { best = d; nearest = m; }
        }
        // With no living monster the current target and marker are left alone.
        if (nearest == null) return;
        SetIndicatorViaParent(nearest.transform, IndicatorHostile);
        SendCommand(nameof(CmdSetTarget), nearest.netIdentity);
    }

    /// <summary>Decides locally whether a skill is queued, interrupts the cast, is requested or waits for walking closer.</summary>
    public void TryUseSkill(int skillIndex, bool ignoreState, Entity? entity, bool fromSkillBar)
    {
        if (!ClientOnly("System.Void Player::TryUseSkill(System.Int32,System.Boolean,Entity,System.Boolean)")) return;
        entity ??= target;
        // The last request made during a cast wins, as it overwrites pendingSkill. An index of -1
        // also lands here and so empties the queue.
        if (skillIndex < 0 || (state == Casting && !ignoreState))
        {
            pendingSkill = skillIndex;
            return;
        }
        if (skillIndex >= skills.Count) return;
        var skill = skills[skillIndex];
        // A different skill from the bar cuts the cast short: the cancel is sent first, then the
        // skill to follow. If specialSkill is already taken, the request goes through the ordinary
        // checks below.
        if (state == Casting && ignoreState && fromSkillBar && skillIndex != currentSkill && specialSkill == -1)
        {
            SendCommand(nameof(CmdCancelAction));
            SendCommand(nameof(CmdSetSpecialSkill), skillIndex);
            return;
        }
        // ignoreState also turns off the readiness check of the skill, so a skill that is not
        // ready can pass this step.
        if (!CastCheckSelf(skill, !ignoreState) || !CastCheckTarget(skill, entity)) return;
        if (CastCheckDistance(skill, out _))
        {
            SendCommand(nameof(CmdUseSkill), skillIndex, ignoreState);
            return;
        }
        // Out of range, a ranged weapon does nothing. The others start walking and leave the index
        // to WalkCloserForQueuedSkill, which sends the request on arrival.
        if (IsRangedWeapon(GetWeaponType()) || entity == null || agent == null) return;
        agent.stoppingDistance = skill.castRange;
        agent.destination = ClosestPointOf(entity);
        useSkillWhenCloser = skillIndex;
    }

    /// <summary>The server's end of a cast: fires what was queued during it.</summary>
    public void OnSkillCastFinished(Skill skill)
    {
        if (!ClientOnly("System.Void Player::OnSkillCastFinished(Skill)")) return;
        if (!isLocalPlayer) return;
        // Only one thing fires, in this order: destination, velocity, skill, follow-up attack. If
        // both a ground click and a skill were stored, the player walks and the skill is lost,
        // since all three are cleared below.
        if (pendingDestinationValid)
        {
            if (agent != null) { agent.stoppingDistance = 0; agent.destination = pendingDestination; }
        }
        else if (pendingVelocityValid)
        {
            if (agent != null) agent.velocity = new Vector2(pendingVelocity.X, pendingVelocity.Z);
        }
        else if (pendingSkill != -1)
        {
            // ignoreState must be true: if the state still read Casting, the skill would be queued
            // again and then wiped by the reset below.
            TryUseSkill(pendingSkill, true, target, false);
        }
        else if (skill.followupDefaultAttack)
        {
            FollowUpDefaultAttack();
        }
        pendingDestinationValid = false;
        pendingVelocityValid = false;
        pendingSkill = -1;
    }

    /// <summary>
    /// Melee needs a target other than the player, or a monster carrying a marker, and otherwise
    /// does nothing. Projectile prefers the same but fires even without one. Mortar uses skill 2
    /// and the remaining types skill 0, with the target as it is.
    /// </summary>
    void FollowUpDefaultAttack()
    {
        string weapon = GetWeaponType();
        var t = target;
        bool hasOther = t != null && t != this;
        if (weapon == "Melee" || weapon == "Projectile")
        {
            int index = weapon == "Melee" ? 0 : 1;
            if (weapon == "Melee" && hasOther) { TryUseSkill(index, true, t, false); return; }
            // With no other target, the marker shows whom the player last picked; the first marker
            // is asked before the second.
            var marked = MonsterUnder(indicator) ?? MonsterUnder(indicator2);
            if (!hasOther && marked != null)
            {
                SendCommand(nameof(CmdSetTarget), marked.netIdentity);
                TryUseSkill(index, true, marked, false);
            }
            else if (weapon == "Projectile") TryUseSkill(index, true, t, false);
            return;
        }
        TryUseSkill(weapon == "Mortar" ? 2 : 0, true, t, false);
    }

    /// <summary>
    /// A marker on the ground has no parent and gives null, as does a destroyed one.
    /// </summary>
    static Monster? MonsterUnder(GameObject? marker) =>
        marker != null && !marker.isDestroyed ? marker.transform.parent?.gameObject.GetComponentInParent<Monster>() : null;

    /// <summary>Puts the creature marker on the parent, coloured, as its child.</summary>
    public void SetIndicatorViaParent(Transform parent, Color color)
    {
        indicator = EnsureMarker(indicator);
        indicator.transform.SetParent(parent);
        indicator.transform.position = parent.position;
        Colour(indicator, color);
    }

    /// <summary>A ground marker; ranged fighters and healers keep their target marker and use the second one.</summary>
    public void SetIndicatorViaPosition(Vector2 position, Color color)
    {
        string weapon = GetWeaponType();
        // Colour and weapon decide together: walk with Projectile or Mortar, or friendly with
        // Medic, takes indicator2. Other pairs move the first marker away from its creature.
        bool second = (color == IndicatorWalk && IsRangedWeapon(weapon)) || (color == IndicatorFriendly && weapon == "Medic");
        var marker = EnsureMarker(second ? indicator2 : indicator);
        if (second) indicator2 = marker; else indicator = marker;
        // Having no parent is what WASDHandling recognises a ground marker by.
        marker.transform.SetParent(null);
        marker.transform.position = position;
        Colour(marker, color);
    }

    GameObject EnsureMarker(GameObject? existing)
    {
        // An existing marker is reused and moved; a destroyed one counts as missing, so callers
        // must store the returned object.
        if (existing != null && !existing.isDestroyed) return existing;
        if (indicatorPrefab != null) return indicatorPrefab.Instantiate(world);
        var go = world.CreateObject("Indicator");
        go.layer = Layers.IgnoreRaycast;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = world.GetService<SpriteLibrary>()?.Get("Effects/target_marker");
        r.sortingLayerName = "BehindEntities";
        return go;
    }

    static void Colour(GameObject marker, Color color)
    {
        // A marker made from the prefab may have several renderers, so all of them are coloured.
        foreach (var r in marker.GetComponentsInChildren<SpriteRenderer>()) r.color = color;
    }

    /// <summary>
    /// Removes the first marker only; indicator2 stays where it is.
    /// </summary>
    void DestroyIndicator()
    {
        if (indicator != null) world.Destroy(indicator);
        indicator = null;
    }

    /// <summary>Seconds a warning line stays up.</summary>
    public const float TempMessageSeconds = 5;

    /// <summary>Shows the message in red for five seconds.</summary>
    public void ShowTempMessage(string message) => StartRoutine(TempMessage(message));

    System.Collections.IEnumerator TempMessage(string message)
    {
        if (tmpMsg != null)
        {
            tmpMsg.text = message;
            tmpMsg.color = new Color(1, 0, 0, 1);
        }
        else world.GetService<UIPopup>()?.Show(message, true);
        textPanel?.SetActive(true);
        yield return new WaitForSeconds(TempMessageSeconds);
        // Tested again because the text may have gone during the wait.
        if (tmpMsg != null) tmpMsg.text = "";
        textPanel?.SetActive(false);
    }

    /// <summary>The target is dropped once it is far out of reach.</summary>
    void LateUpdate_Example()
    {
        if (!isLocalPlayer || !clientActive) return;
        var t = target;
        // Asks the server to clear the target and does not change it here. With an
        // interactionRange of 4, a target at 19 is kept and one at 19.5 is dropped.
        if (t != null && DistanceTo(t) > interactionRange + 15) SendCommand(nameof(CmdSetTarget), (NetworkIdentity?)null);
    }

    void playSlashSound() => PlayOnceAtLocalPlayer(boomSound);

    void playWoundSound() => PlayOnceAtLocalPlayer(woundSound);

    /// <summary>Heard by the local player: played on its own audio source.</summary>
    void PlayOnceAtLocalPlayer(Tolvenmark.Engine.Audio.AudioClip? clip)
    {
        // Uses the local player's source even when this object is another player; without a clip
        // or a local player nothing is heard.
        if (clip == null || localPlayer == null) return;
        (localPlayer.audioSource ?? localPlayer.GetComponent<Tolvenmark.Engine.Audio.AudioSource>())?.PlayOneShot(clip);
    }
}
