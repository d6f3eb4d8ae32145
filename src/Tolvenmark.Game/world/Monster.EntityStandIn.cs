/*
 * Holds the state and rules that creatures share: synchronised vitals, the per-frame update,
 * recovery, damage and skill casting. Update is the centre: it runs the client step, then on the
 * server stores the string returned by UpdateServer as the new state. Subclasses supply that state
 * machine and call the cast methods in order: the checks, StartCastSkill, and FinishCastSkill once
 * the cast time is over. Both cast steps write to skills[currentSkill], so currentSkill must stay
 * a valid index between them.
 */
namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>
/// Stand-in for the creature base until the real one is merged: only what monsters and
/// non-player characters use, written to the same names. Delete this file when Entity lands.
/// </summary>
public abstract class Entity : NetworkBehaviour
{
    readonly SyncVar<string> stateField = new(0, "IDLE");
    readonly SyncVar<double> lastCombatTimeField = new(1);
    readonly SyncRef targetField = new(2);
    readonly SyncVar<int> levelField = new(3, 1);
    readonly SyncVar<int> healthField = new(4, 1);
    readonly SyncVar<int> manaField = new(5, 1);
    /// <summary>
    /// An index into skills; -1 means that no skill is chosen.
    /// </summary>
    readonly SyncVar<int> currentSkillField = new(6, -1);
    readonly SyncVar<long> goldField = new(7);

    public NavMeshAgent2D agent = null!;
    public NetworkProximityChecker? proxchecker;
    public Animator? animator;
    public new Collider2D collider = null!;
    public LevelBasedInt _healthMax = new(100, 0);
    public bool invincible;
    public int healthRecoverTime;
    public int healthRecoverTimeCounter;
    public bool healthRecovery = true;
    public LevelBasedInt _healthRecoveryRate = new(1, 0);
    public LevelBasedInt _manaMax = new(100, 0);
    public bool manaRecovery = true;
    public LevelBasedInt _manaRecoveryRate = new(1, 0);
    public LevelBasedInt _damage = new(1, 0);
    public LevelBasedInt _defense = new(1, 0);
    public LevelBasedFloat _speed = new(3, 0);
    public ScriptableSkill[] skillTemplates = [];
    /// <summary>Template value of the synchronised level.</summary>
    public int startLevel = 1;
    public WorldText? nameOverlay;
    public double stunTimeEnd;
    public bool inSafeZone, inPVPZone, inBeachZone, inCaveZone, inBossZone;
    public Vector2 lookDirection = new(0, -1);

    public readonly SyncListSkill skills = new();
    public readonly SyncListBuff buffs = new();
    public readonly SyncListItemSlot inventory = new();
    public readonly SyncListItemSlot equipment = new();

    protected Entity()
    {
        RegisterSyncList(skills);
        RegisterSyncList(buffs);
        RegisterSyncList(inventory);
        RegisterSyncList(equipment);
    }

    public string state { get => stateField.Value; set => stateField.Value = value; }
    public double lastCombatTime { get => lastCombatTimeField.Value; set => lastCombatTimeField.Value = value; }
    /// <summary>
    /// The reference travels as the target's network identity and is resolved to an Entity on
    /// reading, so it can read as null.
    /// </summary>
    public Entity? target { get => targetField.Get<Entity>(); set => targetField.Value = value?.netIdentity; }
    public int level { get => levelField.Value; set => levelField.Value = value; }
    /// <summary>
    /// Writes are clamped to 0..healthMax and reads are capped again, because the maximum depends
    /// on level. If 100 is stored and the maximum falls to 80, this reads 80, and 100 again once
    /// the maximum recovers. Set level before health, or the value is cut to the old level's
    /// maximum.
    /// </summary>
    public int health { get => Math.Min(healthField.Value, healthMax); set => healthField.Value = Math.Clamp(value, 0, healthMax); }
    public int mana { get => Math.Min(manaField.Value, manaMax); set => manaField.Value = Math.Clamp(value, 0, manaMax); }
    public int currentSkill { get => currentSkillField.Value; set => currentSkillField.Value = value; }
    public long gold { get => goldField.Value; set => goldField.Value = Math.Max(value, 0); }

    public virtual int healthMax => _healthMax.Get(level);
    public virtual int manaMax => _manaMax.Get(level);
    public virtual int damage => _damage.Get(level);
    public virtual int defense => _defense.Get(level);
    public virtual float speed => _speed.Get(level);

    public bool IsHidden => proxchecker != null && proxchecker.forceHidden;
    /// <summary>
    /// A pending path counts as moving; otherwise a move could be taken as finished before its path
    /// has been computed.
    /// </summary>
    public bool IsMoving => agent.pathPending || agent.remainingDistance > agent.stoppingDistance || agent.velocity != Vector2.Zero;

    public override void Awake() => level = startLevel;

    public override void OnStartServer()
    {
        // Recover runs once a second, starting one second after the server spawn.
        InvokeRepeating(Recover, 1, 1);
        if (health == 0) state = "DEAD";
    }

    public virtual bool IsWorthUpdating() =>
        proxchecker == null || netIdentity.observers.Count > 0 || IsHidden || !serverActive;

    public abstract string UpdateServer();
    public abstract void UpdateClient();
    public abstract bool HasCastWeapon();

    public virtual void UpdateOverlays()
    {
        if (nameOverlay != null) nameOverlay.text = name;
    }

    public override void Update()
    {
        if (IsWorthUpdating())
        {
            // Speed depends on level, so it is copied to the agent again on each update.
            if (agent.agent != null) agent.speed = speed;
            if (clientActive) UpdateClient();
            if (serverActive && netIdentity.isServer)
            {
                // A hidden target is dropped before the state machine runs, so the handlers see it
                // as gone in this same frame.
                if (target != null && target.IsHidden) target = null;
                // The returned string replaces the state, so a handler changes state by its return
                // value; assigning state inside it would be overwritten here.
                state = UpdateServer();
            }
            // Standing still keeps the last facing, since a zero velocity has no direction.
            if (agent.agent != null && agent.velocity != Vector2.Zero) lookDirection = Utils.OrthonormalVector2(agent.velocity, lookDirection);
        }
        if (clientActive) UpdateOverlays();
    }

    public virtual bool CanAttack(Entity entity) => health > 0 && entity.health > 0 && entity != this;

    public virtual void OnAggro(Entity? entity) { }

    public void Hide() { if (proxchecker != null) proxchecker.forceHidden = true; }
    public void Show() { if (proxchecker != null) proxchecker.forceHidden = false; }

    /// <summary>
    /// Rounds halves to the even number: a maximum of 25 at 0.5 gives 12.5 and so 12. Only health
    /// changes; leaving the DEAD state is up to the caller.
    /// </summary>
    public void Revive(float healthPercentage) => health = (int)MathF.Round(healthMax * healthPercentage, MidpointRounding.ToEven);

    public void Recover()
    {
        // Stops at zero health, so recovery cannot bring a corpse back to life.
        if (!enabled || health < 1) return;
        // Health and mana share this counter. With healthRecoverTime 3, four calls raise it from 0
        // to 4 and the fifth recovers and resets it, which makes one recovery every five seconds.
        if (healthRecoverTimeCounter > healthRecoverTime)
        {
            if (healthRecovery) health += _healthRecoveryRate.Get(level);
            if (manaRecovery) mana += _manaRecoveryRate.Get(level);
            healthRecoverTimeCounter = 0;
        }
        else healthRecoverTimeCounter++;
    }

    public virtual void OnDeath()
    {
        // Clears what a living creature was doing. The state is left alone, so the calling handler
        // has to return "DEAD".
        agent.ResetMovement();
        buffs.Clear();
        target = null;
        currentSkill = -1;
    }

    /// <summary>The damage roll, reduced to what monster tests need: defence, the minimum of 1, health and aggro.</summary>
    public virtual void DealDamageAt(Entity entity, int amount, float stunChance = 0, float stunTime = 0)
    {
        int dealt = 0;
        if (!entity.invincible)
        {
            int d = amount - entity.defense;
            // At least 1 gets through the defense, but no more than the health left: 10 against
            // defense 4 deals 6, and 3 against defense 8 deals 1.
            dealt = Math.Min(Math.Max(1, d), entity.health);
            entity.health -= dealt;
        }
        // Runs for an invincible entity too, so it can still turn on whoever hit it.
        entity.OnAggro(this);
    }

    // ---- casting, with the checks a plain damage or buff skill makes ----

    public bool CastCheckSelf(Skill skill, bool checkSkillReady = true)
    {
        if (checkSkillReady && !skill.IsReady(networkTime)) return false;
        return health > 0 && mana >= skill.data.ManaNeededToCast(level) && (!skill.requiresWeapon || HasCastWeapon());
    }

    public bool CastCheckTarget(Skill skill, Entity? candidate) =>
        skill.data is BuffSkill || (candidate != null && CanAttack(candidate));

    public bool CastCheckDistance(Skill skill, out Vector2 destination)
    {
        var t = target;
        // A buff or a missing target counts as in range, with the caster's own position as
        // destination.
        if (skill.data is BuffSkill || t == null) { destination = transform.position; return true; }
        destination = t.collider.ClosestPointOnBounds(transform.position);
        return Utils.ClosestDistance(collider, t.collider) <= skill.castRange;
    }

    public void StartCastSkill(Skill skill)
    {
        // Only the end time is stored; the remaining time is worked out from it against the
        // network clock.
        skill.castTimeEnd = networkTime + skill.castTime;
        skills[currentSkill] = skill;
    }

    public void FinishCastSkill(Skill skill)
    {
        // Health, mana and target may have changed during the cast, so they are checked again;
        // readiness and distance are not. Mana and cooldown are charged only here, so an
        // interrupted cast costs neither.
        if (CastCheckSelf(skill, false) && CastCheckTarget(skill, target))
        {
            if (skill.data is DamageSkill ds && target != null) DealDamageAt(target, damage + ds.damage.Get(skill.level));
            mana -= skill.manaCosts;
            skill.cooldownEnd = networkTime + skill.cooldown;
            skills[currentSkill] = skill;
        }
        else currentSkill = -1;
    }
}

/// <summary>Stand-in until the player's equipment slot description lands: one equipment slot.</summary>
public sealed class EquipmentInfo
{
    public string requiredCategory = "";
    /// <summary>
    /// Null makes Start_Example add an empty slot, which keeps one equipment slot per entry.
    /// </summary>
    public ScriptableItem? defaultItem;
    public int defaultAmount;
}
