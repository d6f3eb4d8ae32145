namespace Tolvenmark.Game.World;

using Tolvenmark.Game.Data;

/// <summary>The bonus fields of a set of passive skills or buffs, each summed in list order.</summary>
public struct BonusSums
{
    public int healthMax, manaMax, damage, defense, damagePercent;
    public float healthPercentPerSecond, manaPercentPerSecond, blockChance, criticalChance, speed;

    internal void Add(BonusSkill data, int level)
    {
        healthMax += data.bonusHealthMax.Get(level);
        manaMax += data.bonusManaMax.Get(level);
        damage += data.bonusDamage.Get(level);
        defense += data.bonusDefense.Get(level);
        damagePercent += data.bonusDamagePercent;
        healthPercentPerSecond += data.bonusHealthPercentPerSecond.Get(level);
        manaPercentPerSecond += data.bonusManaPercentPerSecond.Get(level);
        blockChance += data.bonusBlockChance.Get(level);
        criticalChance += data.bonusCriticalChance.Get(level);
        speed += data.bonusSpeed.Get(level);
    }
}

/// <summary>
/// What a cached sum was taken from: per list entry the hash, the level (or amount) and the
/// template then registered under the hash. The sum is taken again as soon as any of them
/// differs, so a read always gives what summing the list now would give.
/// </summary>
internal sealed class StatSources
{
    (int hash, int level, object? template)[] entries = new (int, int, object?)[8];
    int count = -1;
    // The list's version and the registries' version the entries were last found to hold for.
    int listVersion, registryVersion;
    bool stamped;

    public void Forget()
    {
        count = -1;
        stamped = false;
    }

    public bool Holds(int n) => count == n;

    /// <summary>Whether neither the list nor any registry changed since <see cref="Stamp"/>.</summary>
    public bool Unchanged(int list, int registry) => stamped && listVersion == list && registryVersion == registry;

    /// <summary>The entries hold for the list at version list and the registries at version registry.</summary>
    public void Stamp(int list, int registry)
    {
        listVersion = list;
        registryVersion = registry;
        stamped = true;
    }

    public bool Same(int i, int hash, int level, object? template)
    {
        ref var e = ref entries[i];
        return e.hash == hash && e.level == level && ReferenceEquals(e.template, template);
    }

    public void Begin(int n)
    {
        count = -1;
        stamped = false;
        if (entries.Length < n) entries = new (int, int, object?)[Math.Max(n, entries.Length * 2)];
    }

    public void Set(int i, int hash, int level, object? template) => entries[i] = (hash, level, template);

    public void Done(int n) => count = n;
}

public abstract partial class Entity
{
    /// <summary>Reads take every sum afresh: the cached and the uncached stats side by side in tests.</summary>
    internal bool bypassStatCache;
    readonly StatSources passiveSources = new(), buffSources = new();
    BonusSums passiveSums, buffSums;

    static ScriptableSkill? SkillTemplate(int hash) => ScriptableSkill.dict.TryGetValue(hash, out var t) ? t : null;

    /// <summary>Passive skills learned (level above 0): their bonuses at their levels.</summary>
    protected ref readonly BonusSums PassiveSums
    {
        get
        {
            if (bypassStatCache || !PassivesUnchanged()) TakePassives();
            return ref passiveSums;
        }
    }

    /// <summary>Every active buff's bonuses.</summary>
    protected ref readonly BonusSums BuffSums
    {
        get
        {
            if (bypassStatCache || !BuffsUnchanged()) TakeBuffs();
            return ref buffSums;
        }
    }

    bool PassivesUnchanged()
    {
        int list = skills.version, registry = TemplateRegistry.version;
        if (passiveSources.Unchanged(list, registry)) return true;
        int n = skills.Count;
        if (!passiveSources.Holds(n)) return false;
        for (int i = 0; i < n; i++)
        {
            var s = skills[i];
            // A skill not learned adds nothing whatever its template.
            if (!passiveSources.Same(i, s.hash, s.level, s.level > 0 ? SkillTemplate(s.hash) : null)) return false;
        }
        passiveSources.Stamp(list, registry);
        return true;
    }

    void TakePassives()
    {
        int list = skills.version, registry = TemplateRegistry.version;
        int n = skills.Count;
        passiveSources.Begin(n);
        var sums = new BonusSums();
        for (int i = 0; i < n; i++)
        {
            var s = skills[i];
            if (s.level > 0 && s.data is PassiveSkill passive) sums.Add(passive, s.level);
            passiveSources.Set(i, s.hash, s.level, s.level > 0 ? SkillTemplate(s.hash) : null);
        }
        passiveSums = sums;
        passiveSources.Done(n);
        passiveSources.Stamp(list, registry);
    }

    bool BuffsUnchanged()
    {
        int list = buffs.version, registry = TemplateRegistry.version;
        if (buffSources.Unchanged(list, registry)) return true;
        int n = buffs.Count;
        if (!buffSources.Holds(n)) return false;
        for (int i = 0; i < n; i++)
        {
            var b = buffs[i];
            if (!buffSources.Same(i, b.hash, b.level, SkillTemplate(b.hash))) return false;
        }
        buffSources.Stamp(list, registry);
        return true;
    }

    void TakeBuffs()
    {
        int list = buffs.version, registry = TemplateRegistry.version;
        int n = buffs.Count;
        buffSources.Begin(n);
        var sums = new BonusSums();
        for (int i = 0; i < n; i++)
        {
            var b = buffs[i];
            sums.Add(b.data, b.level);
            buffSources.Set(i, b.hash, b.level, SkillTemplate(b.hash));
        }
        buffSums = sums;
        buffSources.Done(n);
        buffSources.Stamp(list, registry);
    }
}
