namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;

/// <summary>
/// The server-driven hostile creature: wanders around home, turns against what hurts it or
/// enters its aggro area, chases within a leash, casts its skills in turn, dies into a lootable
/// corpse and respawns at home. Its state travels in the Entity block; it adds no synchronised field.
/// </summary>
public partial class Monster : Entity
{
    public const string BossTag = "Boss";
    public const string KingDragonName = "King Dragon";
    public const string MimicName = "Mimic";

    public float moveProbability = 0.1f;
    public float moveDistance = 3;
    public float followDistance = 5;
    public float attackToMoveRangeRatio = 0.8f;

    public long rewardExperience = 10;
    public long rewardSkillExperience = 2;

    public EquipmentInfo[] equipmentInfo =
    [
        new EquipmentInfo("Weapon"),
        new EquipmentInfo("Ammo"),
    ];

    public int lootGoldMin = 0;
    public int lootGoldMax = 10;
    public GameObject? LootIndicator;
    public ItemDropChance[] dropChances = [];

    public float deathTime = 30;
    public double deathTimeEnd;
    public bool respawn = true;
    public float respawnTime = 10;
    public double respawnTimeEnd;

    public Vector2 startPosition;
    public int lastSkill = -1;

    /// <summary>The level the object template gives; the synchronised level starts at it.</summary>
    public int startLevel = 1;

    public override CreatureKind kind => CreatureKind.Monster;

    // A monster walks; its object template must give it an agent.
    NavMeshAgent2D Agent => agent ?? throw new InvalidOperationException(name + " has no navigation agent");

    /// <summary>The point of the other's collider bounds closest to this monster; its position without a collider.</summary>
    Vector2 ClosestPointOf(Entity other) =>
        other.collider != null ? other.collider.ClosestPointOnBounds(transform.position) : other.transform.position;

    public override void Awake()
    {
        level = startLevel;
        base.Awake();
        startPosition = transform.position;
        Utils.InvokeMany(typeof(Monster), this, "Awake_");
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        health = healthMax;
        mana = manaMax;
        double now = networkTime;
        foreach (var template in skillTemplates)
            if (template != null) skills.Add(new Skill(template, now));
        Utils.InvokeMany(typeof(Monster), this, "OnStartServer_");
    }

    public override void Start()
    {
        base.Start();
        Utils.InvokeMany(typeof(Monster), this, "Start_");
    }

    public override bool HasCastWeapon() => true;

    /// <summary>Monsters attack players, pets and mounts only: the exact class counts, not a subclass.</summary>
    public override bool CanAttack(Entity entity) => base.CanAttack(entity) && CouldEverAttack(entity);

    public override bool CouldEverAttack(Entity entity) => entity is Player || IsSummoned(entity);

    // Player is sealed, so the type test above is exact; pets and mounts are tested the same way.
    static bool IsSummoned(Entity entity) => entity.GetType() == typeof(Pet) || entity.GetType() == typeof(Mount);

    public override void OnAggro(Entity? entity)
    {
        if (!serverActive) return;
        if (entity == null || !CanAttack(entity)) return;
        var current = target;
        if (current == null)
        {
            target = entity;
        }
        else if (current != entity)
        {
            float oldDistance = Vector2.Distance(transform.position, current.transform.position);
            float newDistance = Vector2.Distance(transform.position, entity.transform.position);
            if (newDistance < oldDistance * 0.8f) target = entity;
        }
        Utils.InvokeMany(typeof(Monster), this, "OnAggro_", entity);
    }

    /// <summary>True while the corpse holds gold or any item.</summary>
    public bool HasLoot()
    {
        if (gold > 0) return true;
        foreach (var slot in inventory) if (slot.amount > 0) return true;
        return false;
    }

    /// <summary>The cast range of the current skill, 0 without one.</summary>
    public float CurrentCastRange() =>
        0 <= currentSkill && currentSkill < skills.Count ? skills[currentSkill].castRange : 0;

    /// <summary>The next skill after the last one cast that is ready to cast now; -1 when none is.</summary>
    public int NextSkill()
    {
        int n = skills.Count;
        for (int i = 1; i <= n; i++)
        {
            int index = ((lastSkill + i) % n + n) % n;
            if (CastCheckSelf(skills[index], true)) return index;
        }
        return -1;
    }

    // ---- hook examples ----

    void Awake_Example() { }
    void OnStartServer_Example() { }
    void UpdateClient_Example() { }
    void LateUpdate_Example() { }
    void OnAggro_Example(Entity entity) { }
    void OnDeath_Example() { }

    /// <summary>Fills the equipment slots with their default items (server only).</summary>
    void Start_Example()
    {
        if (!serverActive) return;
        foreach (var info in equipmentInfo)
            equipment.Add(info.defaultItem != null ? new ItemSlot(new Item(info.defaultItem), info.defaultItemAmount) : new ItemSlot());
    }
}
