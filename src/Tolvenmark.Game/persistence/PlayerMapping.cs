namespace Tolvenmark.Game.Persistence;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// Between a live player and what the database keeps of it. <see cref="ToRecord"/> takes a
/// snapshot with arrays of its own, so a bulk save may write it later while the player goes on
/// changing; <see cref="Apply"/> fills a new, unspawned player from a loaded record with the
/// template rules the database does not know (class skill list, level limits, unknown names).
/// </summary>
public static class PlayerMapping
{
    /// <summary>
    /// A snapshot of the player for a save, with timers measured against <paramref name="now"/>;
    /// it keeps the player for the "CharacterSave_" hook, which the save fires on this thread.
    /// </summary>
    public static CharacterRecord ToRecord(PlayerComponent p, double now)
    {
        // A wounded pet's health and its experience are kept only in its item.
        p.WriteSummonsToItems();
        var position = p.transform.position;
        var record = new CharacterRecord
        {
            name = p.name,
            account = p.account,
            className = p.className,
            x = position.X,
            y = position.Y,
            level = p.level,
            health = p.health,
            mana = p.mana,
            damageDb = p.damageDb,
            defenseDb = p.defenseDb,
            accuracy = p.accuracy,
            stamina = p.stamina,
            energy = p.energy,
            blockRange = p.blockRange,
            experience = p._experience,
            experienceTotal = p.experienceTotal,
            gold = p.gold,
            coins = p.coins,
            armorcolor = p.armorcolor,
            mobKills = p.mobKills,
            playerKills = p.playerKills,
            totalTimeOnline = p.totalTimeOnline,
            logonTime = p.logonTime,
            nextStatResetEnd = p.nextStatResetEnd,
            skincolor = p.skincolor,
            weaponChangeTimeEnd = p.weaponChangeTimeEnd,
            playerEventTimeLeft = p.playerEventTimeLeft,
            playerEventTime = p.playerEventTime,
            playerEventDuration = p.playerEventDuration,
            playerNewEventTimeLeft = p.playerNewEventTimeLeft,
            verified = p.verified,
            inventorySize = p.inventorySize,
            pvpBounty = p.pvpBounty,
            sponsor = p.sponsor,
            isAdmin = p.isAdmin,
            now = now,
            inventory = p.inventory.ToArray(),
            equipment = p.equipment.ToArray(),
            skills = p.skills.ToArray(),
            buffs = p.buffs.ToArray(),
            quests = p.quests.ToArray(),
            friends = p.friends.ToArray(),
            guildName = p.guildName,
            guild = p.guild,
            player = p,
        };
        return record;
    }

    /// <summary>Snapshots of every player of the list, in order.</summary>
    public static List<CharacterRecord> ToRecords(IEnumerable<PlayerComponent> players, double now)
    {
        var list = new List<CharacterRecord>();
        foreach (var p in players) list.Add(ToRecord(p, now));
        return list;
    }

    /// <summary>The first class whose template name equals the stored class; none is logged as "no prefab found for class: ".</summary>
    public static int FindClass(IReadOnlyList<string> classNames, string className)
    {
        for (int i = 0; i < classNames.Count; i++)
            if (string.Equals(classNames[i], className, StringComparison.Ordinal)) return i;
        Log.Error("no prefab found for class: " + className);
        return -1;
    }

    /// <summary>
    /// Fills a fresh player of the record's class, in the load's order: fields, position, lists,
    /// then health and mana (their maxima depend on the lists). <paramref name="placeAt"/> gives
    /// the nearest start position when the saved point is off the navigation mesh. Fires the
    /// "CharacterLoad_" hook with the filled player.
    /// </summary>
    public static void Apply(CharacterRecord r, PlayerComponent p, double now, Func<Vector2, Vector2?>? nearestStart = null)
    {
        p.gameObject.name = r.name;
        p.account = r.account;
        p.className = r.className;
        p.level = r.level;
        p.damageDb = r.damageDb;
        p.defenseDb = r.defenseDb;
        p.accuracy = r.accuracy;
        p.stamina = r.stamina;
        p.energy = r.energy;
        p.blockRange = r.blockRange;
        p._experience = r.experience;
        p.experienceTotal = r.experienceTotal;
        p.gold = r.gold;
        p.coins = r.coins;
        p.armorcolor = r.armorcolor;
        p.mobKills = r.mobKills;
        p.playerKills = r.playerKills;
        p.totalTimeOnline = r.totalTimeOnline;
        p.nextStatResetEnd = r.nextStatResetEnd;
        p.skincolor = r.skincolor;
        p.weaponChangeTimeEnd = r.weaponChangeTimeEnd;
        p.playerEventTimeLeft = r.playerEventTimeLeft;
        p.verified = r.verified;
        p.inventorySize = r.inventorySize;
        p.pvpBounty = r.pvpBounty;
        p.sponsor = r.sponsor;
        p.playerNewEventTimeLeft = r.playerNewEventTimeLeft;
        p.isAdmin = r.isAdmin;
        p.logonTime = now;

        Place(p, new Vector2(r.x, r.y), nearestStart);

        // Inventory: one slot per inventorySize, rows naming unknown items are left out.
        p.inventory.Clear();
        for (int i = 0; i < Math.Max(0, r.inventorySize); i++)
            p.inventory.Add(i < r.inventory.Length ? Known(r.inventory[i], keepSummoned: true) : default);

        // Equipment: the class's slots; a stored item keeps the summoned values of a new item of its template.
        p.equipment.Clear();
        for (int i = 0; i < p.equipmentInfo.Length; i++)
            p.equipment.Add(i < r.equipment.Length ? Known(r.equipment[i], keepSummoned: false) : default);

        // Skills: always the class's skill list in its order; stored rows only change levels and timers.
        p.skills.Clear();
        foreach (var template in p.skillTemplates) p.skills.Add(new Skill(template, now));
        foreach (var stored in r.skills)
        {
            for (int i = 0; i < p.skills.Count; i++)
            {
                var skill = p.skills[i];
                if (skill.hash != stored.hash) continue;
                skill.level = Math.Clamp(stored.level, 1, Math.Max(1, p.skillTemplates[i].maxLevel));
                skill.castTimeEnd = stored.castTimeEnd;
                skill.cooldownEnd = stored.cooldownEnd;
                p.skills[i] = skill;
                break;
            }
        }

        p.buffs.Clear();
        foreach (var stored in r.buffs)
        {
            if (!ScriptableSkill.dict.TryGetValue(stored.hash, out var template) || template is not BuffSkill buffTemplate) continue;
            var buff = new Buff(buffTemplate, Math.Clamp(stored.level, 1, Math.Max(1, buffTemplate.maxLevel)), now)
            {
                buffTimeEnd = stored.buffTimeEnd,
            };
            p.buffs.Add(buff);
        }

        p.quests.Clear();
        foreach (var stored in r.quests)
        {
            if (!ScriptableQuest.dict.TryGetValue(stored.hash, out var template)) continue;
            var quest = new Quest(template) { field0 = stored.field0, completed = stored.completed };
            p.quests.Add(quest);
        }

        p.friends.Clear();
        foreach (var friend in r.friends.Take(p.MaxFriends)) p.friends.Add(friend);

        p.guildName = r.guildName;
        p.guild = r.guild;

        // Their setters clamp to maxima that depend on level, equipment, skills and buffs.
        p.health = r.health;
        p.mana = r.mana;

        Database.FireHook("CharacterLoad_", p);
    }

    static ItemSlot Known(ItemSlot stored, bool keepSummoned)
    {
        if (stored.amount <= 0 || !ScriptableItem.dict.TryGetValue(stored.item.hash, out var template)) return default;
        var item = new Item(template);
        if (keepSummoned)
        {
            item.summonedHealth = stored.item.summonedHealth;
            item.summonedLevel = stored.item.summonedLevel;
            item.summonedExperience = stored.item.summonedExperience;
        }
        return new ItemSlot { item = item, amount = stored.amount };
    }

    static void Place(PlayerComponent p, Vector2 saved, Func<Vector2, Vector2?>? nearestStart)
    {
        p.transform.position = saved;
        var agent = p.agent;
        if (agent == null || agent.agent == null) return;
        if (agent.Warp(saved) && agent.isOnNavMesh) return;
        var start = nearestStart?.Invoke(saved);
        if (start is { } s)
        {
            if (!agent.Warp(s)) p.transform.position = s;
        }
        Log.Info(p.name + " invalid position was reset");
    }
}
