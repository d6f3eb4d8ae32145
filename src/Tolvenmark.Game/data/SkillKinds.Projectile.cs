namespace Tolvenmark.Game.Data;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>A creature whose armour colour tints the trails of its area projectiles (the player).</summary>
public interface IArmorColored
{
    /// <summary>An HTML colour text.</summary>
    string armorcolor { get; }
}

// The projectile kinds: the weapon and ammunition they need, what they spend, and the
// projectiles they fire (server side). Flight and hits are the effects' own.
public abstract partial class ScriptableSkill
{
    /// <summary>Equipment slot of the ammunition.</summary>
    public const int AmmoEquipmentIndex = 8;

    /// <summary>The item of the first non-empty equipment slot holding a weapon, or none.</summary>
    public static WeaponItem? GetWeapon(Entity caster)
    {
        foreach (var slot in caster.equipment)
            if (slot.amount > 0 && slot.item.data is WeaponItem weapon) return weapon;
        return null;
    }

    /// <summary>
    /// Where the skill requires a weapon: a weapon, and the ammunition it fires in some equipment
    /// slot (a weapon without ammunition passes).
    /// </summary>
    protected bool HasWeaponAndAmmo(Entity caster)
    {
        if (!requiresWeapon) return true;
        var weapon = GetWeapon(caster);
        if (weapon == null) return false;
        return weapon.requiredAmmo == null || caster.GetEquipmentIndexByName(weapon.requiredAmmo.name) != -1;
    }

    /// <summary>
    /// Spends ammunition of the caster's weapon from the first equipment slot holding it. A player
    /// whose ammunition slot runs empty equips the next stack of that ammunition from the inventory.
    /// </summary>
    public static void ConsumeRequiredWeaponsAmmo(Entity caster, int ammoUsed)
    {
        if (ammoUsed <= 0) return;
        var ammo = GetWeapon(caster)?.requiredAmmo;
        if (ammo == null) return;
        int index = caster.GetEquipmentIndexByName(ammo.name);
        if (index == -1) return;
        var slot = caster.equipment[index];
        slot.DecreaseAmount(ammoUsed);
        caster.equipment[index] = slot;

        if (caster.kind != CreatureKind.Player) return;
        if (caster.equipment.Count <= AmmoEquipmentIndex || caster.equipment[AmmoEquipmentIndex].amount != 0) return;
        if (caster.equipment[index].amount != 0) return;
        int stack = caster.GetInventoryIndexByName(ammo.name);
        if (stack == -1) return;
        var emptied = caster.equipment[index];
        caster.equipment[index] = caster.inventory[stack];
        caster.inventory[stack] = emptied;
    }

    /// <summary>
    /// Makes a projectile of the named template at the caster's effect mount, aimed at target and
    /// carrying this skill's values, lets configure adjust it and spawns it. False (nothing made)
    /// when no server runs here or the template has no projectile of that kind.
    /// </summary>
    internal static bool FireProjectile<T>(string projectile, Entity caster, Entity target, int damage, float stunChance, float stunTime, Action<T>? configure = null)
        where T : FlyingSkillEffect
    {
        var server = caster.world.GetService<NetworkServer>();
        if (server == null || !server.active) return false;
        var go = server.registry.Create(projectile);
        var mount = caster.effectMount ?? caster.transform;
        go.transform.position = mount.position;
        go.transform.rotation = mount.rotation;
        var effect = go.GetComponent<T>();
        if (effect == null)
        {
            Log.Warning($"projectile '{projectile}' of {caster.name}'s skill has no {typeof(T).Name}");
            go.world.Destroy(go);
            return false;
        }
        effect.target = target;
        effect.caster = caster;
        effect.damage = damage;
        effect.stunChance = stunChance;
        effect.stunTime = stunTime;
        configure?.Invoke(effect);
        server.Spawn(go);
        return true;
    }

    protected void LogMissingProjectile() => Log.Warning(name + ": missing projectile");
}

/// <summary>Range by collider up to the cast range, for the kinds that aim at an attackable target.</summary>
static class ProjectileRanges
{
    public static bool CanAttackTarget(Entity caster, Entity? target) => target != null && caster.CanAttack(target);

    public static bool InCastRange(Entity caster, float castRange, out Vector2 destination)
    {
        var target = caster.target;
        if (!SkillRanges.Destination(caster, target, out destination)) return false;
        return SkillRanges.ColliderDistance(caster, target!) <= castRange;
    }
}

public partial class TargetProjectileSkill
{
    public override bool CheckSelf(Entity caster, int skillLevel) => base.CheckSelf(caster, skillLevel) && HasWeaponAndAmmo(caster);

    public override bool CheckTarget(Entity caster, Entity? target) => ProjectileRanges.CanAttackTarget(caster, target);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination) =>
        ProjectileRanges.InCastRange(caster, castRange.Get(skillLevel), out destination);

    /// <summary>Spends one ammunition and fires one projectile at the target.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        ConsumeRequiredWeaponsAmmo(caster, 1);
        var target = caster.target;
        if (string.IsNullOrEmpty(projectile) || target == null)
        {
            LogMissingProjectile();
            return;
        }
        FireProjectile<ProjectileSkillEffect>(projectile, caster, target, damage.Get(skillLevel), stunChance.Get(skillLevel), stunTime.Get(skillLevel));
    }
}

public partial class AreaProjectileSkill
{
    public override bool CheckSelf(Entity caster, int skillLevel) => base.CheckSelf(caster, skillLevel) && HasWeaponAndAmmo(caster);

    public override bool CheckTarget(Entity caster, Entity? target) => ProjectileRanges.CanAttackTarget(caster, target);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination) =>
        ProjectileRanges.InCastRange(caster, castRange.Get(skillLevel), out destination);

    /// <summary>Spends one ammunition and fires one shell at the target; a player's shell trails in its armour colour.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        ConsumeRequiredWeaponsAmmo(caster, 1);
        var target = caster.target;
        if (string.IsNullOrEmpty(projectile) || target == null)
        {
            LogMissingProjectile();
            return;
        }
        FireProjectile<AreaProjectileSkillEffect>(projectile, caster, target, damage.Get(skillLevel), stunChance.Get(skillLevel), stunTime.Get(skillLevel),
            effect => TintTrail(effect, caster));
    }

    static void TintTrail(AreaProjectileSkillEffect effect, Entity caster)
    {
        var trail = effect.GetComponent<TrailRenderer>();
        if (trail == null || caster.kind != CreatureKind.Player || caster is not IArmorColored colored) return;
        if (!Color.TryParseHtmlString(colored.armorcolor, out var color)) return;
        trail.startColor = color;
        trail.endColor = color;
    }
}

public partial class TargetsProjectileSkill
{
    /// <summary>At most this many projectiles per cast.</summary>
    public const int MaxProjectiles = 3;

    public override bool CheckSelf(Entity caster, int skillLevel) => base.CheckSelf(caster, skillLevel) && HasWeaponAndAmmo(caster);

    /// <summary>The caster becomes its own target.</summary>
    public override bool CheckTarget(Entity caster, Entity? target)
    {
        caster.target = caster;
        return true;
    }

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        destination = caster.transform.position + caster.lookDirection;
        return true;
    }

    /// <summary>
    /// How many projectiles the ammunition allows: none without a weapon, the equipped stack of
    /// the weapon's ammunition (none when it is not equipped), no limit for a weapon that needs none.
    /// </summary>
    public static int AvailableAmmo(Entity caster)
    {
        var weapon = GetWeapon(caster);
        if (weapon == null) return 0;
        if (weapon.requiredAmmo == null) return int.MaxValue;
        int index = caster.GetEquipmentIndexByName(weapon.requiredAmmo.name);
        return index == -1 ? 0 : caster.equipment[index].amount;
    }

    /// <summary>
    /// Fires at up to three attackable creatures around a monster or player caster, no more
    /// than the ammunition allows, then spends what was fired.
    /// </summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        int available = AvailableAmmo(caster);
        int fired = 0;
        if (caster.kind is CreatureKind.Monster or CreatureKind.Player)
        {
            using var around = SkillRanges.CreaturesInCircle(caster, caster.transform.position, castRange.Get(skillLevel), (1 << Layers.Player) | (1 << Layers.Monster));
            foreach (var creature in around)
            {
                if (!caster.CanAttack(creature)) continue;
                if (creature.health > 0 && !string.IsNullOrEmpty(projectile))
                {
                    if (FireProjectile<ProjectilesSkillEffect>(projectile, caster, creature, damage.Get(skillLevel), stunChance.Get(skillLevel), stunTime.Get(skillLevel)))
                        fired++;
                }
                else LogMissingProjectile();
                if (fired >= MaxProjectiles || fired == available) break;
            }
        }
        ConsumeRequiredWeaponsAmmo(caster, fired);
    }
}
