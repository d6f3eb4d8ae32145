namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>
/// Which concrete creature class an entity is. The shared rules (damage and defence stats, the
/// level scaling of the damage roll, regeneration, bounty payouts) depend on it, and Entity
/// cannot name the classes that derive from it.
/// </summary>
public enum CreatureKind { Player, Monster, Npc, Pet, Mount }

/// <summary>
/// The networked component of every creature: shared state (state name, target, level, health,
/// mana, gold, skills, buffs, inventory, equipment), its synchronisation, the derived combat
/// stats and the per-frame driver. Combat, casting and buffs, and the inventory operations live
/// in the partial files beside this one.
///
/// Wire layout (the networking layer's): the list block of skills, buffs, inventory and
/// equipment (then any lists a subclass registers), then the fields at bits 0x1..0x80 in bit
/// order; each subclass level with fields of its own adds its mask copy and fields after them.
/// </summary>
public abstract partial class Entity : NetworkBehaviour, IMovementState
{
    // Component references, set on the object template.
    public NavMeshAgent2D? agent;
    public NetworkProximityChecker? proxchecker;
    public Animator? animator;
    public Collider2D? collider;
    public AudioSource? audioSource;

    readonly SyncVar<string> syncState = new(0, "IDLE");
    readonly SyncVar<double> syncLastCombatTime = new(1);
    readonly SyncRef syncTarget = new(2);
    readonly SyncVar<int> syncLevel = new(3, 1);
    public LevelBasedInt _healthMax = new(100, 0);
    /// <summary>Damage rolls against this entity deal nothing.</summary>
    public bool invincible;
    /// <summary>Regeneration delay in ticks of the one-second timer.</summary>
    public int healthRecoverTime;
    public int healthRecoverTimeCounter;
    readonly SyncVar<int> syncHealth = new(4, 1);
    /// <summary>Whether a non-player regenerates health.</summary>
    public bool healthRecovery = true;
    public LevelBasedInt _healthRecoveryRate = new(1, 0);
    public LevelBasedInt _manaMax = new(100, 0);
    readonly SyncVar<int> syncMana = new(5, 1);
    public bool manaRecovery = true;
    public LevelBasedInt _manaRecoveryRate = new(1, 0);
    public LevelBasedInt _damage = new(1, 0);
    public LevelBasedInt _defense = new(1, 0);
    public LevelBasedFloat _blockChance;
    public LevelBasedFloat _criticalChance;
    public LevelBasedFloat _speed = new(3, 0);
    /// <summary>Floating damage text shown on clients.</summary>
    public ObjectTemplate? damagePopupPrefab;
    /// <summary>The skills this creature can have.</summary>
    public ScriptableSkill[] skillTemplates = [];
    public readonly SyncListSkill skills = new();
    public readonly SyncListBuff buffs = new();
    readonly SyncVar<int> syncCurrentSkill = new(6, -1);
    /// <summary>Point from which skill effects start.</summary>
    public Transform? _effectMount;
    public readonly SyncListItemSlot inventory = new();
    public readonly SyncListItemSlot equipment = new();
    readonly SyncVar<long> syncGold = new(7);
    public WorldText? nameOverlay;
    public WorldText? stunnedOverlay;
    /// <summary>Stunned while the network time has not passed it.</summary>
    public double stunTimeEnd;
    // Zone flags, set by the player's trigger handling.
    public bool inSafeZone;
    public bool inPVPZone;
    public bool inBeachZone;
    public bool inCaveZone;
    public bool inBossZone;
    /// <summary>Facing, always one of the four axis directions.</summary>
    public Vector2 lookDirection = new(0, -1);

    protected Entity()
    {
        RegisterSyncList(skills);
        RegisterSyncList(buffs);
        RegisterSyncList(inventory);
        RegisterSyncList(equipment);
    }

    /// <summary>The concrete creature class.</summary>
    public abstract CreatureKind kind { get; }

    // ---- synchronised values ----

    public string state { get => syncState.Value; set => syncState.Value = value; }
    public double lastCombatTime { get => syncLastCombatTime.Value; set => syncLastCombatTime.Value = value; }

    /// <summary>The Entity of the referenced object; none when the object is gone.</summary>
    public Entity? target
    {
        get => syncTarget.Get<Entity>();
        set => syncTarget.Value = value != null && value.isAlive ? value.GetComponent<NetworkIdentity>() : null;
    }

    public int level { get => syncLevel.Value; set => syncLevel.Value = value; }

    /// <summary>Reads as at most healthMax; stores the value clamped to 0..healthMax.</summary>
    public int health
    {
        get => Math.Min(syncHealth.Value, healthMax);
        set => syncHealth.Value = Math.Max(0, Math.Min(value, healthMax));
    }

    /// <summary>Reads as at most manaMax; stores the value clamped to 0..manaMax.</summary>
    public int mana
    {
        get => Math.Min(syncMana.Value, manaMax);
        set => syncMana.Value = Math.Max(0, Math.Min(value, manaMax));
    }

    /// <summary>Index into skills of the skill being requested or cast, -1 for none.</summary>
    public int currentSkill { get => syncCurrentSkill.Value; set => syncCurrentSkill.Value = value; }

    public long gold { get => syncGold.Value; set => syncGold.Value = Math.Max(0, value); }

    // ---- derived stats: the formulas over the passive and buff sums, cached in Entity.Stats.cs ----

    static int RoundToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public virtual int healthMax => _healthMax.Get(level) + PassiveSums.healthMax + BuffSums.healthMax;

    public virtual int healthRecoveryRate
    {
        get
        {
            float max = healthMax;
            return _healthRecoveryRate.Get(level)
                + RoundToEven(PassiveSums.healthPercentPerSecond * max)
                + RoundToEven(BuffSums.healthPercentPerSecond * max);
        }
    }

    public virtual int manaMax => _manaMax.Get(level) + PassiveSums.manaMax + BuffSums.manaMax;

    public int manaRecoveryRate
    {
        get
        {
            float max = manaMax;
            return _manaRecoveryRate.Get(level)
                + RoundToEven(PassiveSums.manaPercentPerSecond * max)
                + RoundToEven(BuffSums.manaPercentPerSecond * max);
        }
    }

    /// <summary>Only monsters and pets have a configured damage; every other kind 0.</summary>
    public virtual int damage => kind is CreatureKind.Monster or CreatureKind.Pet
        ? _damage.Get(level) + PassiveSums.damage + BuffSums.damage
        : 0;

    /// <summary>Only monsters have a configured defence; every other kind 0.</summary>
    public virtual int defense => kind == CreatureKind.Monster
        ? _defense.Get(level) + PassiveSums.defense + BuffSums.defense
        : 0;

    public virtual float blockChance => _blockChance.Get(level) + PassiveSums.blockChance + BuffSums.blockChance;

    public virtual float criticalChance => _criticalChance.Get(level) + PassiveSums.criticalChance + BuffSums.criticalChance;

    public virtual float speed => _speed.Get(level) + PassiveSums.speed + BuffSums.speed;

    public virtual Transform? effectMount => _effectMount;

    // ---- small queries ----

    public float HealthPercent
    {
        get
        {
            int h = health, max = healthMax;
            return h != 0 && max != 0 ? (float)h / max : 0;
        }
    }

    public float ManaPercent
    {
        get
        {
            int m = mana, max = manaMax;
            return m != 0 && max != 0 ? (float)m / max : 0;
        }
    }

    public bool IsHidden => proxchecker != null && proxchecker.forceHidden;
    public float VisRange => proxchecker?.visRange ?? 0;

    public bool IsMoving =>
        agent != null && (agent.pathPending || agent.remainingDistance > agent.stoppingDistance || agent.velocity != Vector2.Zero);

    public int GetSkillIndexByName(string skillName)
    {
        for (int i = 0; i < skills.Count; i++)
            if (string.Equals(skills[i].name, skillName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int GetBuffIndexByName(string buffName)
    {
        for (int i = 0; i < buffs.Count; i++)
            if (string.Equals(buffs[i].name, buffName, StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---- lifecycle ----

    /// <summary>Creation step: the "Awake_" hooks. Subclasses call this first.</summary>
    public override void Awake() => Utils.InvokeMany(typeof(Entity), this, "Awake_");

    TimerHandle? recoverTimer;

    /// <summary>Server spawn: the one-second regeneration timer, DEAD at 0 health, the "OnStartServer_" hooks.</summary>
    public override void OnStartServer()
    {
        recoverTimer?.Cancel();
        recoverTimer = InvokeRepeating(Recover, 1, 1);
        if (health == 0) state = "DEAD";
        Utils.InvokeMany(typeof(Entity), this, "OnStartServer_");
    }

    /// <summary>The regeneration timer belongs to the server: it stops with it (or at unspawn), never ticking on a client.</summary>
    public override void OnStopServer()
    {
        recoverTimer?.Cancel();
        recoverTimer = null;
    }

    /// <summary>Start step: nothing is drawn where no client runs, so the animator stops.</summary>
    public override void Start()
    {
        if (!clientActive && animator != null) animator.enabled = false;
    }

    /// <summary>Pets and mounts tick whatever their observers; everything else only while observed or hidden.</summary>
    public virtual bool IsWorthUpdating()
    {
        var identity = GetComponent<NetworkIdentity>();
        // Only the server keeps observer sets; a client ticks every creature it holds.
        if (identity == null || !identity.isServer) return true;
        return identity.observers.Count > 0 || IsHidden;
    }

    /// <summary>The server's state machine: returns the next state name.</summary>
    protected abstract string UpdateServer();

    /// <summary>The client's presentation of the creature.</summary>
    protected abstract void UpdateClient();

    /// <summary>Whether the creature holds a weapon for skills that require one.</summary>
    public abstract bool HasCastWeapon();

    /// <summary>The fall-back of a state machine for a state it does not know.</summary>
    protected static string InvalidState(string state)
    {
        Log.Error("invalid state:" + state);
        return "IDLE";
    }

    /// <summary>The per-frame driver; on a host the client step runs before the server step.</summary>
    public override void Update()
    {
        bool server = serverActive;
        bool client = clientActive;
        if (IsWorthUpdating())
        {
            if (agent != null && agent.agent != null) agent.speed = speed;
            if (client) UpdateClient();
            if (server)
            {
                CleanupBuffs();
                var t = target;
                if (t != null && t.IsHidden) target = null;
                state = UpdateServer();
            }
            if (specialEventTime > 0) CheckEvent();
            UpdateLookDirection();
            Utils.InvokeMany(typeof(Entity), this, "Update_");
        }
        if (client || !server) UpdateOverlays();
    }

    void UpdateLookDirection()
    {
        var velocity = agent != null && agent.agent != null ? agent.velocity : Vector2.Zero;
        if (velocity != Vector2.Zero)
        {
            lookDirection = Utils.OrthonormalVector2(velocity, lookDirection);
            return;
        }
        var t = target;
        if (t != null) lookDirection = Utils.OrthonormalVector2(t.transform.position - transform.position, lookDirection);
    }

    /// <summary>The name above the creature; the stun text exactly while stunned.</summary>
    public virtual void UpdateOverlays()
    {
        if (nameOverlay != null) nameOverlay.text = name;
        if (stunnedOverlay != null) stunnedOverlay.enabled = state == "STUNNED";
    }

    /// <summary>Makes the object invisible to every client while it keeps running on the server.</summary>
    public void Hide()
    {
        if (!ServerOnly("System.Void Entity::Hide()")) return;
        if (proxchecker != null) proxchecker.forceHidden = true;
    }

    public void Show()
    {
        if (!ServerOnly("System.Void Entity::Show()")) return;
        if (proxchecker != null) proxchecker.forceHidden = false;
    }

    // Another collider entering or leaving this object's trigger area; the player has its own.
    public override void OnTriggerEnter2D(Collider2D other) { }
    public override void OnTriggerExit2D(Collider2D other) { }

    // ---- hook examples ----

    void Awake_Example() { }

    void OnStartServer_Example()
    {
        if (!ServerOnly("System.Void Entity::OnStartServer_Example()")) return;
    }

    void Update_Example() { }
}
