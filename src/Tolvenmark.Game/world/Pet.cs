namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// A summoned fighter: follows its owner's pet spot, fights what the owner attacks or what
/// attacks the owner, gains experience from the owner's kills and levels up to the owner's level.
/// Wire: after the summonable part, experience, defendOwner and autoAttack at bits 0x2, 0x4 and
/// 0x8, the same bits as the creature's lastCombatTime, target and level, so each pair travels together.
/// </summary>
public partial class Pet : Summonable
{
    /// <summary>The owner's name above the pet on clients.</summary>
    public WorldText? ownerNameOverlay;
    public int maxLevel = 1;
    readonly SyncVar<long> syncExperience = new(1);
    public LevelBasedLong _experienceMax = new(10, 10);
    /// <summary>Walk back to the owner beyond this distance.</summary>
    public float returnDistance = 5;
    /// <summary>Leash for targets, measured from the owner's pet spot.</summary>
    public float followDistance = 10;
    /// <summary>Jump to the owner beyond this distance.</summary>
    public float teleportDistance = 15;
    /// <summary>Fraction of the cast range at which a chase stops.</summary>
    public float attackToMoveRangeRatio = 0.8f;
    /// <summary>Seconds the dead pet stays before it is removed.</summary>
    public float deathTime = 2;
    public double deathTimeEnd;
    readonly SyncVar<bool> syncDefendOwner = new(2, true);
    readonly SyncVar<bool> syncAutoAttack = new(3, true);
    public int lastSkill = -1;

    public override CreatureKind kind => CreatureKind.Pet;

    /// <summary>Attack what attacks the owner.</summary>
    public bool defendOwner { get => syncDefendOwner.Value; set => syncDefendOwner.Value = value; }
    /// <summary>Attack what the owner attacks.</summary>
    public bool autoAttack { get => syncAutoAttack.Value; set => syncAutoAttack.Value = value; }

    public long experienceMax => _experienceMax.Get(level);

    /// <summary>
    /// Experience at the current level. A rise carries over into level-ups while below maxLevel
    /// and below the owner's level; what is left at the cap is cut to the level's maximum.
    /// </summary>
    public long experience
    {
        get => syncExperience.Value;
        set
        {
            if (value <= syncExperience.Value)
            {
                syncExperience.Value = Math.Max(value, 0);
                return;
            }
            syncExperience.Value = value;
            while (syncExperience.Value >= experienceMax && level < maxLevel && level < OwnerLevel())
            {
                syncExperience.Value -= experienceMax;
                level++;
                SyncToOwnerItem();
                Utils.InvokeMany(typeof(Pet), this, "OnLevelUp_");
            }
            if (syncExperience.Value > experienceMax) syncExperience.Value = experienceMax;
        }
    }

    // Without an owner there is nobody to keep up with, so no level is reachable.
    int OwnerLevel() => owner?.level ?? 0;

    public float ExperiencePercent()
    {
        long e = experience, max = experienceMax;
        return e != 0 && max != 0 ? (float)e / max : 0;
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

    // ---- lifecycle ----

    public override void Awake()
    {
        base.Awake();
        Utils.InvokeMany(typeof(Pet), this, "Awake_");
    }

    public override void Start()
    {
        base.Start();
        Utils.InvokeMany(typeof(Pet), this, "Start_");
    }

    /// <summary>Server spawn: the pet's skills; health, level and experience come from the item.</summary>
    public override void OnStartServer()
    {
        base.OnStartServer();
        double now = networkTime;
        foreach (var template in skillTemplates)
            if (template != null) skills.Add(new Skill(template, now));
        Utils.InvokeMany(typeof(Pet), this, "OnStartServer_");
    }

    /// <summary>A pet follows its owner whether or not anybody watches.</summary>
    public override bool IsWorthUpdating() => true;

    public override bool HasCastWeapon() => true;

    /// <summary>Monsters (the exact class), players other than the owner, and other owners' pets and mounts.</summary>
    public override bool CanAttack(Entity entity)
    {
        if (!base.CanAttack(entity)) return false;
        if (entity.GetType() == typeof(Monster)) return true;
        if (entity is PlayerC player) return player != owner;
        if (entity is Pet or Mount) return ((Summonable)entity).ownerId != ownerId;
        return false;
    }

    /// <summary>The damage roll, then the owner learns of the blow by the hit creature's class. Server only.</summary>
    public override void DealDamageAt(Entity entity, int amount, float stunChance = 0, float stunTime = 0)
    {
        if (!ServerOnly("System.Void Pet::DealDamageAt(Entity,System.Int32,System.Single,System.Single)")) return;
        base.DealDamageAt(entity, amount, stunChance, stunTime);
        var o = owner;
        if (o != null)
        {
            switch (entity)
            {
                case Monster monster: o.OnDamageDealtToMonster(monster, this); break;
                case PlayerC player: o.OnDamageDealtToPlayer(player); break;
                case Pet pet: o.OnDamageDealtToPet(pet); break;
            }
        }
        Utils.InvokeMany(typeof(Pet), this, "DealDamageAt_", entity, amount);
    }

    /// <summary>The monster's rule: a first target, or a clearly nearer one. Pets get targets only this way.</summary>
    public override void OnAggro(Entity entity)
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
        Utils.InvokeMany(typeof(Pet), this, "OnAggro_", entity);
    }

    /// <summary>Death: removed after deathTime; the item keeps health 0 (and may go with the pet). Server only.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly("System.Void Pet::OnDeath()")) return;
        base.OnDeath();
        deathTimeEnd = networkTime + deathTime;
        SyncToOwnerItem();
        Utils.InvokeMany(typeof(Pet), this, "OnDeath_");
    }

    public override ItemSlot SyncStateToItemSlot(ItemSlot slot)
    {
        slot = base.SyncStateToItemSlot(slot);
        slot.item.summonedExperience = experience;
        return slot;
    }

    public override void OnDestroy()
    {
        if (serverActive) SyncToOwnerItem();
        Utils.InvokeMany(typeof(Pet), this, "OnDestroy_");
    }

    // ---- hook examples ----

    void OnLevelUp_Example() { }
    void DealDamageAt_Example(Entity entity, int amount) { }
    void OnAggro_Example(Entity entity) { }

    void OnDeath_Example()
    {
        if (!ServerOnly("System.Void Pet::OnDeath_Example()")) return;
    }

    void Awake_Example() { }
    void OnStartServer_Example() { }
    void Start_Example() { }
    void UpdateClient_Example() { }
    void LateUpdate_Example() { }
    void OnDestroy_Example() { }
}
