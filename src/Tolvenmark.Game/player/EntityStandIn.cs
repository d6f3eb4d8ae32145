/*
 * Carries the networked state that creatures share and the hooks their subclasses fill in. Synced
 * values sit in private numbered fields, and public properties wrap them, some adding limits; the
 * synced lists are registered once in the constructor. On a server object, Update asks the
 * subclass's UpdateServer for the next state and stores it. The virtual checks and events have
 * simple defaults, so a subclass overrides the ones it needs.
 */
namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Temporary frame of the creature base until the real one is merged; it holds only what the
// player code needs, with the same names, and goes away with that merge.
public abstract partial class Entity : NetworkBehaviour
{
    /// <summary>
    /// The first argument numbers each synced field, 0 to 7 without repeats; a second one, where
    /// given, is the starting value.
    /// </summary>
    readonly SyncVar<string> _state = new(0, "IDLE");
    readonly SyncVar<double> _lastCombatTime = new(1);
    readonly SyncRef _target = new(2);
    readonly SyncVar<int> _level = new(3, 1);
    readonly SyncVar<int> _health = new(4, 1);
    readonly SyncVar<int> _mana = new(5, 1);
    readonly SyncVar<int> _currentSkill = new(6, -1);
    readonly SyncVar<long> _gold = new(7);

    public readonly SyncListSkill skills = new();
    public readonly SyncListBuff buffs = new();
    public readonly SyncListItemSlot inventory = new();
    public readonly SyncListItemSlot equipment = new();

    public NavMeshAgent2D? agent;
    public Collider2D? collider;
    public NetworkProximityChecker? proxchecker;
    public WorldText? nameOverlay;
    public double stunTimeEnd;
    public bool inSafeZone, inPVPZone, inBeachZone, inCaveZone, inBossZone;
    public LevelBasedInt _healthMax = new(100, 0);

    protected Entity()
    {
        RegisterSyncList(skills);
        RegisterSyncList(buffs);
        RegisterSyncList(inventory);
        RegisterSyncList(equipment);
    }

    public string state { get => _state.Value; set => _state.Value = value; }
    public double lastCombatTime { get => _lastCombatTime.Value; set => _lastCombatTime.Value = value; }
    public Entity? target { get => _target.Get<Entity>(); set => _target.Value = value?.netIdentity; }
    public int level { get => _level.Value; set => _level.Value = value; }
    public virtual int healthMax => _healthMax.Get(level);
    /// <summary>
    /// The setter limits what is stored, and the getter caps again because healthMax follows the
    /// level: with 100 stored and a maximum that drops to 80, it reads 80.
    /// </summary>
    public int health { get => Math.Min(_health.Value, healthMax); set => _health.Value = Math.Clamp(value, 0, healthMax); }
    public virtual float speed => 3;
    public int mana { get => _mana.Value; set => _mana.Value = value; }
    public int currentSkill { get => _currentSkill.Value; set => _currentSkill.Value = value; }
    /// <summary>
    /// Spending more than is held stores 0 instead of failing (30 - 50 gives 0), so callers must
    /// check the amount first.
    /// </summary>
    public long gold { get => _gold.Value; set => _gold.Value = Math.Max(0, value); }

    public bool IsMoving() => agent != null && agent.agent != null &&
        (agent.pathPending || agent.remainingDistance > agent.stoppingDistance || agent.velocity != Vector2.Zero);

    public abstract string? UpdateServer();
    public abstract void UpdateClient();
    public virtual void OnDeath() { }
    public virtual bool CanAttack(Entity entity) => health > 0 && entity.health > 0 && entity != this;
    public virtual bool CastCheckSelf(Skill skill, bool checkSkillReady = true) =>
        health > 0 && (!checkSkillReady || skill.IsReady(networkTime));
    public virtual bool CastCheckTarget(Skill skill, Entity? target) => true;
    public virtual void StartCastSkill(Skill skill) { }
    public virtual void FinishCastSkill(Skill skill) { }
    /// <summary>
    /// MathF.Round takes halves to the even number: a healthMax of 25 at 0.5 gives 12.5, stored as
    /// 12.
    /// </summary>
    public void Revive(float healthPercentage = 1) => health = (int)MathF.Round(healthMax * healthPercentage);
    public virtual void OnServerSpawn() { }

    public override void Update()
    {
        // A null from UpdateServer means no change and keeps the current state.
        if (serverActive && isServer) state = UpdateServer() ?? state;
    }

    public virtual void OnTriggerEnter(Collider2D other) { }
}
