namespace Tolvenmark.Game.Data;

using System.Text;

// Item kinds. Using them is in ItemKinds.Behaviour.cs; the kinds that need the player add theirs with it.

/// <summary>An item that a player can use from the inventory.</summary>
public abstract partial class UsableItem : ScriptableItem
{
    /// <summary>Lowest player level that may use the item.</summary>
    public int minLevel;
    /// <summary>Buff put on the user at every use; while it lasts the item cannot be used again.</summary>
    public TargetBuffSkill? cooldownBuff;

    public override string ToolTip() => new StringBuilder(base.ToolTip())
        .Replace("{MINLEVEL}", minLevel)
        .ToString();
}

public partial class EquipmentItem : UsableItem
{
    /// <summary>Matched against the equipment slots' required categories (prefix).</summary>
    public string category = "";
    /// <summary>For weapons: "Melee", "Projectile", "Mortar" or "Medic".</summary>
    public string weaponType = "";
    public int healthBonus;
    public int manaBonus;
    public int damageBonus;
    public int defenseBonus;
    public float lootBonus;
    public float speedBonus;
    public float staminaBonus;
    public float energyBonus;
    public float damagePercentBonus;
    public float defensePercentBonus;
    /// <summary>Fractions.</summary>
    public float blockChanceBonus;
    public float criticalChanceBonus;
    /// <summary>Sprite names that draw the item on the character.</summary>
    public List<string> sprites = new();

    public override string ToolTip() => new StringBuilder(base.ToolTip())
        .Replace("{CATEGORY}", category)
        .Replace("{DAMAGEBONUS}", damageBonus)
        .Replace("{DEFENSEBONUS}", defenseBonus)
        .Replace("{HEALTHBONUS}", healthBonus)
        .Replace("{MANABONUS}", manaBonus)
        .Replace("{BLOCKCHANCEBONUS}", TemplateText.Percent(blockChanceBonus))
        .Replace("{CRITICALCHANCEBONUS}", TemplateText.Percent(criticalChanceBonus))
        .ToString();
}

public partial class WeaponItem : EquipmentItem
{
    /// <summary>The ammunition the weapon fires, or none.</summary>
    public AmmoItem? requiredAmmo;

    public override string ToolTip()
    {
        var tip = base.ToolTip();
        return requiredAmmo != null ? tip.Replace("{REQUIREDAMMO}", requiredAmmo.name, StringComparison.Ordinal) : tip;
    }
}

public partial class AmmoItem : EquipmentItem
{
}

public partial class PotionItem : UsableItem
{
    public int usageHealth;
    public int usageMana;
    public int usageExperience;
    public int usagePetHealth;

    public override string ToolTip() => new StringBuilder(base.ToolTip())
        .Replace("{USAGEHEALTH}", usageHealth)
        .Replace("{USAGEMANA}", usageMana)
        .Replace("{USAGEEXPERIENCE}", usageExperience)
        .Replace("{USAGEPETHEALTH}", usagePetHealth)
        .ToString();
}

/// <summary>An item that summons a creature and keeps its health, level and experience.</summary>
public abstract partial class SummonableItem : UsableItem
{
    /// <summary>Name of the creature's object template.</summary>
    public string summonPrefab = "";
    /// <summary>Gold a non-player character takes to revive the creature.</summary>
    public long revivePrice = 10;
    public bool removeItemIfDied;

    /// <summary>
    /// Maximum health of a creature object template by name; set by the world layer, which owns
    /// the object templates. New item records of summonable kinds read it.
    /// </summary>
    public static Func<string, int>? summonHealthMaxOf;

    /// <summary>The maximum health of the creature that this item summons.</summary>
    public int SummonHealthMax()
    {
        if (summonHealthMaxOf == null)
            throw new InvalidOperationException($"{name}: creature templates are not available (SummonableItem.summonHealthMaxOf is not set)");
        return summonHealthMaxOf(summonPrefab);
    }
}

public partial class PetItem : SummonableItem
{
}

public partial class MountItem : SummonableItem
{
}

/// <summary>One entry of a monster scroll: which monster, how many, how far from the user.</summary>
public struct SpawnInfo
{
    /// <summary>Name of the monster's object template; empty for none.</summary>
    public string? monster;
    public int amount;
    public float distanceMultiplier;
}

public partial class MonsterScrollItem : UsableItem
{
    public SpawnInfo[] spawns = [];
}

public partial class EventItem : UsableItem
{
    public string eventName = "";
    /// <summary>Shown only.</summary>
    public float eventMultiplier;
    /// <summary>Seconds.</summary>
    public int eventDuration;

    public override string ToolTip() => new StringBuilder(base.ToolTip())
        .Replace("{EVENTNAME}", eventName)
        .Replace("{EVENTMULTIPLIER}", TemplateText.General(eventMultiplier))
        .Replace("{EVENTDURATION}", eventDuration)
        .ToString();
}
