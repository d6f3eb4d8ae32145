/*
 * Derives the player's combat stats on each read from level, spent attribute points, the base
 * class, buffs and the equipment sums, which are the one part kept between reads. A hit enters
 * through DealDamageAt, which lets the base class apply it and then hands a struck monster to
 * OnDamageDealtToMonster for the kill reward. Rewards flow into the experience setter, which
 * raises the level, and a higher level feeds back into health, mana and the points left to spend.
 * OnDeath takes experience back through the same setter. Level-ups, hits and deaths each end by
 * invoking methods found by name prefix, such as OnLevelUp_.
 */
namespace Tolvenmark.Game.Player;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Attribute points, equipment and buff bonuses on the combat stats, experience and levelling,
// the kill reward, the damage step and the death step.
public sealed partial class Player
{
    public override CreatureKind kind => CreatureKind.Player;

    /// <summary>One run of the server state machine, for tests that step it by hand.</summary>
    internal string RunServerTick() => UpdateServer();

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The percentage parts of the
    /// stats below are rounded here, each once.
    /// </summary>
    static int Nearest(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    // ---- equipment sums ----

    /// <summary>The bonuses of every equipped item (a slot with an amount above 0).</summary>
    struct EquipmentBonus
    {
        public int health, mana, damage, defense;
        /// <summary>
        /// The units differ: energy, stamina, damagePercent and defensePercent are percentage
        /// points, divided by 100 where they are used, while blockChance and criticalChance are
        /// fractions that scale the chance itself, and speed is added as it is.
        /// </summary>
        public float energy, stamina, damagePercent, defensePercent, blockChance, criticalChance, speed;
    }

    // The sums as of the equipment in equipmentSources (per slot: item hash, whether it counts, its template).
    EquipmentBonus equipmentSums;
    readonly StatSources equipmentSources = new();

    /// <summary>
    /// A hash without a registered template gives null, and EquipmentSums then records the slot but
    /// adds no bonus for it.
    /// </summary>
    static ScriptableItem? ItemTemplate(int hash) => ScriptableItem.dict.TryGetValue(hash, out var t) ? t : null;

    /// <summary>
    /// Tries the cheapest answer first: unchanged versions return the kept sums, then a
    /// slot-by-slot comparison may still prove them valid, and only then are they added up again.
    /// With bypassStatCache set, both shortcuts are skipped and the sums are rebuilt on each call.
    /// </summary>
    EquipmentBonus EquipmentSums()
    {
        int list = equipment.version, registry = TemplateRegistry.version;
        if (!bypassStatCache && equipmentSources.Unchanged(list, registry)) return equipmentSums;
        int n = equipment.Count;
        if (!bypassStatCache && equipmentSources.Holds(n))
        {
            // A version can move without touching the bonuses. A slot going from amount 5 to 4
            // still has the same hash, counts the same and has the same template, so the sums
            // stand. A bonus that came to depend on anything else in the slot would have to be
            // compared here too.
            bool same = true;
            for (int i = 0; i < n && same; i++)
            {
                var slot = equipment[i];
                same = slot.amount > 0
                    ? equipmentSources.Same(i, slot.item.hash, 1, ItemTemplate(slot.item.hash))
                    : equipmentSources.Same(i, 0, 0, null);
            }
            if (same)
            {
                // Records the new versions, so the next call returns at the first test instead of
                // comparing the slots again.
                equipmentSources.Stamp(list, registry);
                return equipmentSums;
            }
        }
        equipmentSources.Begin(n);
        var sum = new EquipmentBonus();
        for (int i = 0; i < n; i++)
        {
            var slot = equipment[i];
            var template = slot.amount > 0 ? ItemTemplate(slot.item.hash) : null;
            // Stored before the type test below, so slots that add nothing are remembered as well.
            // An empty slot is stored as 0, 0 and null, exactly the values the comparison above
            // passes for it; the two must stay alike or the kept sums would never match.
            equipmentSources.Set(i, slot.amount > 0 ? slot.item.hash : 0, slot.amount > 0 ? 1 : 0, template);
            if (template is not EquipmentItem e) continue;
            sum.health += e.healthBonus;
            sum.mana += e.manaBonus;
            sum.damage += e.damageBonus;
            sum.defense += e.defenseBonus;
            sum.energy += e.energyBonus;
            sum.stamina += e.staminaBonus;
            sum.damagePercent += e.damagePercentBonus;
            sum.defensePercent += e.defensePercentBonus;
            sum.blockChance += e.blockChanceBonus;
            sum.criticalChance += e.criticalChanceBonus;
            sum.speed += e.speedBonus;
        }
        equipmentSums = sum;
        equipmentSources.Done(n);
        equipmentSources.Stamp(list, registry);
        return sum;
    }

    int BuffDamagePercent() => BuffSums.damagePercent;

    /// <summary>Block and critical chance from attribute points: steep at first, 1.0 at the cap of 500.</summary>
    public static float Curve(float r)
    {
        // The pieces meet at their ends: 0.5 at 100, 0.8 at 200, 0.93 at 300 and 0.99 at 400. For
        // example, 150 points give 0.5 + 0.003 * 50 = 0.65. Nothing is clamped above 500; the
        // commands that spend points stop there.
        if (r <= 0) return 0;
        if (r <= 100) return 0.005f * r;
        if (r <= 200) return 0.5f + 0.003f * (r - 100);
        if (r <= 300) return 0.8f + 0.0013f * (r - 200);
        if (r <= 400) return 0.93f + 0.0006f * (r - 300);
        return 0.99f + 0.0001f * (r - 400);
    }

    // ---- derived stats ----

    public override int healthMax
    {
        get
        {
            var e = EquipmentSums();
            int baseMax = base.healthMax;
            int points = energy * level;
            // The equipment percentage applies to the whole of equipment, base and points. At
            // level 10 with 20 energy the points are 200; with 50 health and 10 % from equipment
            // and a base of 100, the result is 50 + 200 + 35 + 100 = 385.
            return e.health + points + Nearest(e.energy / 100f * (e.health + baseMax + points)) + baseMax;
        }
    }

    public override int manaMax
    {
        get
        {
            var e = EquipmentSums();
            int baseMax = base.manaMax;
            int points = stamina * level;
            // Built like healthMax, with stamina in the place of energy: both the attribute points
            // and the equipment percentage that raise mana are the stamina ones.
            return e.mana + points + Nearest(e.stamina / 100f * (e.mana + baseMax + points)) + baseMax;
        }
    }

    public override int damage
    {
        get
        {
            var e = EquipmentSums();
            int baseDamage = base.damage;
            int x = e.damage + baseDamage + damageDb;
            // A negative equipment percentage is limited by level: at level 30 a total of -50
            // counts as -30, so an x of 200 loses 60 rather than 100. Positive totals pass
            // unchanged.
            float percent = Math.Max(e.damagePercent, -level);
            return e.damage + Nearest(percent / 100f * x) + baseDamage + damageDb + x * (BuffDamagePercent() / 100);
        }
    }

    public override int defense
    {
        get
        {
            var e = EquipmentSums();
            int baseDefense = base.defense;
            int y = e.defense + baseDefense + defenseDb;
            // The same floor as for damage: a penalty can't exceed one percent per level.
            float percent = Math.Max(e.defensePercent, -level);
            return e.defense + Nearest(percent / 100f * y) + baseDefense + defenseDb;
        }
    }

    /// <summary>The damage the character window shows: no percentage from equipment.</summary>
    public int damageText
    {
        get
        {
            int x = EquipmentSums().damage + base.damage + damageDb;
            return x + x * (BuffDamagePercent() / 100);
        }
    }

    /// <summary>The defence the character window shows.</summary>
    public int defenseText => EquipmentSums().defense + base.defense + defenseDb;

    public override float blockChance
    {
        get
        {
            float b = Curve(blockRange) + base.blockChance;
            // Equipment multiplies the chance instead of adding to it. With 100 points, no base
            // chance and 0.2 from equipment the result is 0.5 + 0.2 * 0.5 = 0.6; with neither
            // points nor base, equipment gives nothing.
            return b + EquipmentSums().blockChance * b;
        }
    }

    public override float criticalChance
    {
        get
        {
            // CmdUpgradeSkill pays with accuracy, so upgrading a skill also lowers this chance.
            float c = Curve((int)accuracy) + base.criticalChance;
            return c + EquipmentSums().criticalChance * c;
        }
    }

    public override float speed
    {
        get
        {
            float v = EquipmentSums().speed;
            // A living mount carries the player at its own speed.
            var mount = activeMount != null && activeMount.isAlive ? activeMount.GetComponent<Entity>() : null;
            // The equipment's speed counts in both cases; the mount replaces just the base speed.
            return mount != null && mount.health > 0 ? v + mount.speed : v + base.speed;
        }
    }

    /// <summary>Some equipped item's category begins with "Weapon".</summary>
    public override bool HasCastWeapon()
    {
        foreach (var slot in equipment)
            if (slot.amount > 0 && ScriptableItem.dict.TryGetValue(slot.item.hash, out var data)
                && data is EquipmentItem e && e.category.StartsWith("Weapon", StringComparison.Ordinal))
                return true;
        return false;
    }

    // ---- attribute points ----

    /// <summary>Points not yet spent: one per level, less those on the six attributes.</summary>
    public int AttributesSpendable() => level - damageDb - defenseDb - (int)accuracy - stamina - energy - blockRange;

    /// <summary>
    /// No counter of unspent points exists. Raising an attribute is itself the payment, because
    /// AttributesSpendable subtracts it from the level, so each command below has to test this
    /// before it adds one.
    /// </summary>
    bool MaySpendPoint() => health > 0 && AttributesSpendable() > 0;

    [Command] void CmdIncreaseDamage() { if (MaySpendPoint()) damageDb++; }
    [Command] void CmdIncreaseDefense() { if (MaySpendPoint()) defenseDb++; }
    /// <summary>
    /// Accuracy and block range stop at 500, where Curve reaches 1.0. The other four attributes are
    /// bounded by the level alone.
    /// </summary>
    [Command] void CmdIncreaseAccuracy() { if (MaySpendPoint() && accuracy < 500) accuracy++; }
    [Command] void CmdIncreaseStamina() { if (MaySpendPoint()) stamina++; }
    [Command] void CmdIncreaseEnergy() { if (MaySpendPoint()) energy++; }
    [Command] void CmdIncreaseBlockRange() { if (MaySpendPoint() && blockRange < 500) blockRange++; }

    public bool HasLearnedSkill(string skillName)
    {
        foreach (var skill in skills)
            if (skill.level > 0 && string.Equals(skill.name, skillName, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// A listed skill at level 0 meets a required level of 0 here, whereas HasLearnedSkill wants at
    /// least level 1.
    /// </summary>
    public bool HasLearnedSkillWithLevel(string skillName, int skillLevel)
    {
        foreach (var skill in skills)
            if (skill.level >= skillLevel && string.Equals(skill.name, skillName, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool IsAnySkillCooldown()
    {
        double now = networkTime;
        foreach (var skill in skills)
            if (skill.CooldownRemaining(now) > 0) return true;
        return false;
    }

    /// <summary>
    /// A pure test that takes nothing. Accuracy serves as the skill experience to pay with, and a
    /// skill without a predecessor skips the last condition.
    /// </summary>
    public bool CanUpgradeSkill(Skill skill) =>
        skill.level < skill.maxLevel
        && level >= skill.upgradeRequiredLevel
        && accuracy >= skill.upgradeRequiredSkillExperience
        && (skill.predecessor == null || HasLearnedSkillWithLevel(skill.predecessor.name, skill.predecessorLevel));

    [Command]
    void CmdUpgradeSkill(int skillIndex)
    {
        if (state is not (Idle or Moving or Casting)) return;
        // The index comes with the request, so it is checked before the list is read.
        if (skillIndex < 0 || skillIndex >= skills.Count) return;
        var skill = skills[skillIndex];
        if (!CanUpgradeSkill(skill)) return;
        // CanUpgradeSkill has just shown that accuracy covers this cost, so the subtraction can't
        // go below zero.
        accuracy -= skill.upgradeRequiredSkillExperience;
        skill.level++;
        skills[skillIndex] = skill;
    }

    // ---- experience and levelling ----

    public long experienceMax => _experienceMax.Get(level);

    /// <summary>
    /// Experience towards the next level. A rise carries over into level-ups (full health and
    /// mana each, and once at level 50 fifteen more inventory slots) up to maxLevel.
    /// </summary>
    public long experience
    {
        get => _experience;
        set
        {
            // A fall stops at 0 and never takes a level away, which OnDeath relies on.
            if (value <= _experience)
            {
                _experience = Math.Max(value, 0);
                return;
            }
            _experience = value;
            // experienceMax follows the level and is read anew on each round. If two levels need
            // 100 and 120, a value of 250 becomes 150, then 30, two levels higher.
            while (_experience >= experienceMax && level < maxLevel)
            {
                // Must come before level++, or the next level's requirement would be subtracted
                // instead of the one just met.
                _experience -= experienceMax;
                level++;
                // Set after the level has risen, since healthMax and manaMax both grow with it.
                health = healthMax;
                mana = manaMax;
                if (level == 50 && inventorySize <= 15)
                {
                    inventorySize += 15;
                    // The list gets as many empty slots as inventorySize grew by, keeping the two
                    // in step.
                    for (int i = 0; i < 15; i++) inventory.Add(new ItemSlot());
                }
                Utils.InvokeMany(typeof(Player), this, "OnLevelUp_");
            }
            // Takes effect at maxLevel, where the loop stops with experience left over; below that
            // the remainder is already smaller than experienceMax.
            if (_experience > experienceMax) _experience = experienceMax;
        }
    }

    public float ExperiencePercent()
    {
        long e = experience, max = experienceMax;
        // Returns a fraction, so 50 of 200 gives 0.25. The cast comes before the division to keep
        // it from being an integer one, and a maximum of 0 gives 0.
        return e != 0 && max != 0 ? (float)e / max : 0;
    }

    /// <summary>A reward scaled by the level gap: +5 % per level above, −1 % per level below, clamped to ±100 levels.</summary>
    public static long BalanceExpReward(long reward, int attackerLevel, int victimLevel)
    {
        // The clamp keeps the factor between 0 and 6. A reward of 200 becomes 300 for a victim 10
        // levels above, 180 for one 10 below, and 0 at 100 or more below.
        int gap = Math.Clamp(victimLevel - attackerLevel, -100, 100);
        if (gap == 0) return reward;
        float factor = gap > 0 ? 1 + gap * 0.05f : 1 + gap * 0.01f;
        return (long)MathF.Round(factor * reward, MidpointRounding.ToEven);
    }

    public static long CalculatePartyExperienceShare(long total, int memberCount, float bonusPerMember, int killerLevel, int victimLevel, int memberLevel)
    {
        // The split is rounded up and then scaled by the killer's level gap, not the member's. A
        // total of 100 for three members at equal levels gives 34 each; a bonusPerMember of 0.1
        // then adds 2 * 0.1 * 34, rounded to 7, making 41. memberCount must not be 0, which the
        // caller ensures.
        long share = BalanceExpReward((long)MathF.Ceiling((float)total / memberCount), killerLevel, victimLevel);
        if (memberLevel + 20 < killerLevel) share *= memberLevel / killerLevel;
        return share + (long)MathF.Round((memberCount - 1) * bonusPerMember * share, MidpointRounding.ToEven);
    }

    /// <summary>
    /// A start of 0 means no event, and the end is exclusive: with start 100 and duration 50, 149
    /// is inside and 150 is not.
    /// </summary>
    static bool EventRunning(double start, double duration, double now) => start > 0 && start <= now && now < start + duration;

    bool DoubleExperience()
    {
        double now = networkTime;
        // Two events running together still double once, not twice.
        return EventRunning(specialEventTime, specialEventDuration, now) || EventRunning(playerEventTime, playerEventDuration, now);
    }

    /// <summary>The party members whose clients observe this player (this player among them); none outside a party.</summary>
    List<Player> PartyMembersInProximity()
    {
        var members = new List<Player>();
        if (!InParty()) return members;
        foreach (var connection in netIdentity.observers)
        {
            var member = connection.identity != null && connection.identity.isAlive ? connection.identity.GetComponent<Player>() : null;
            // Membership is looked up by character name, so a renamed player is found here only
            // once the party carries the new name.
            if (member != null && party.GetMemberIndex(member.name) != -1 && !members.Contains(member)) members.Add(member);
        }
        return members;
    }

    /// <summary>Experience, kill count and quest progress of a monster kill. Server only.</summary>
    public void OnDamageDealtToMonster(Monster monster, Entity? pet)
    {
        if (!ServerOnly("System.Void Player::OnDamageDealtToMonster(Monster,Pet)")) return;
        // A hit on a corpse grants nothing: only the blow that killed counts.
        if (monster.health != 0 || !monster.diedFromLastHit) return;
        mobKills++;
        var members = PartyMembersInProximity();
        bool doubled = DoubleExperience();
        if (party.shareExperience && members.Count > 0)
        {
            foreach (var member in members)
            {
                // A dead member receives nothing but still counts in members.Count, so the others'
                // shares don't grow.
                if (member.health <= 0) continue;
                long share = CalculatePartyExperienceShare(monster.rewardExperience, members.Count, Party.BonusExperiencePerMember, level, monster.level, member.level);
                if (doubled) share *= 2;
                member.tmpExp = share;
                member.experience += share;
                // The experience setter uses up points on level-ups, so the running total has to
                // be kept separately.
                member.experienceTotal += share;
            }
        }
        else
        {
            long reward = BalanceExpReward(monster.rewardExperience, level, monster.level);
            if (doubled) reward *= 2;
            experience += reward;
            experienceTotal += reward;
        }
        PetShareOfKill(monster, pet);
        // Quest progress goes to the nearby members even when the party doesn't share experience.
        if (members.Count > 0)
            foreach (var member in members) member.QuestsOnKilled(monster);
        else QuestsOnKilled(monster);
        target = null;
        nextTarget = null;

        if (monster.CompareTag(Monster.BossTag) && string.Equals(monster.name, Monster.KingDragonName, StringComparison.Ordinal))
        {
            string text = name + " has just defeated the King Dragon, gg!";
            world.GetService<IChatFeed>()?.AddMessage(new ChatMessage("System", "(Info)", text, " ", new Color(1, 1, 1, 1)));
            WriteServerLog("[BOSS] " + text);
        }
    }

    /// <summary>The damage roll, then the kill and player-versus-player rules by the hit creature's class. Server only.</summary>
    public override void DealDamageAt(Entity entity, int amount, float stunChance = 0, float stunTime = 0)
    {
        if (!ServerOnly("System.Void Player::DealDamageAt(Entity,System.Int32,System.Single,System.Single)")) return;
        // Regeneration waits after every hit on either side.
        healthRecoverTimeCounter = 0;
        entity.healthRecoverTimeCounter = 0;
        // Has to run before the switch: OnDamageDealtToMonster reads the health and
        // diedFromLastHit that this blow leaves behind.
        base.DealDamageAt(entity, amount, stunChance, stunTime);
        switch (entity)
        {
            case Monster monster: OnDamageDealtToMonster(monster, null); break;
            case Player victim: OnDamageDealtToPlayer(victim); break;
            case Pet pet: OnDamageDealtToPet(pet); break;
        }
        // Takes the entity itself, because a monster kill has already cleared target by now.
        PetAssist(entity);
        Utils.InvokeMany(typeof(Player), this, "DealDamageAt_", entity, amount);
    }

    /// <summary>Being attacked: a pet that defends its owner turns on the attacker.</summary>
    public override void OnAggro(Entity entity) => PetDefend(entity);

    /// <summary>The death step: experience lost to a death no player caused, and gold above level 100. Server only.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly("System.Void Player::OnDeath()")) return;
        base.OnDeath();
        // Drops the queued skill, target and destination so that none of them is carried out after
        // the death.
        useSkillWhenCloser = -1;
        nextTarget = null;
        pendingDestinationValid = false;
        if (indicator != null) world.Destroy(indicator);
        if (indicator2 != null) world.Destroy(indicator2);
        indicator = null;
        indicator2 = null;

        if (whoKilledMe == null)
        {
            long loss = (long)MathF.Round(deathExperienceLossPercent * experienceMax, MidpointRounding.ToEven);
            // The loss is limited to the experience held within the current level. With a loss of
            // 50 and 30 held, 30 is taken and the level stays.
            long taken = Math.Min(loss, experience);
            experience -= taken;
            experienceTotal = experienceTotal - loss <= 0 ? 0 : experienceTotal - taken;
            nameOverlay?.gameObject.SetActive(false);
            string message = "You died and lost " + loss.ToString(CultureInfo.InvariantCulture) + " XP.";
            if (level > 100)
            {
                long lost = gold * 0.8 > 0 ? (int)Math.Round(gold * 0.2, MidpointRounding.ToEven) : gold;
                gold -= lost;
                message += " and " + lost.ToString(CultureInfo.InvariantCulture) + " coins.";
            }
            chat?.SendInfo(message);
        }
        else whoKilledMe = null;

        // The player-versus-player state is reset after every death, whoever caused it.
        inPVPZone = false;
        pvpBounty = 0;
        offenderKilled = 0;
        killerKilled = 0;
        // whoKilledMe is null on both paths by this point, so a hook can't learn the killer from
        // it.
        Utils.InvokeMany(typeof(Player), this, "OnDeath_");
    }

    [TargetRpc] void TargetLeveledUp(NetworkConnection connection) => leveledup = true;

    /// <summary>
    /// Called through the OnLevelUp_ prefix, once for each level gained, so a large reward can send
    /// several messages. A player without a connection is skipped.
    /// </summary>
    void OnLevelUp_Example()
    {
        if (!ServerOnly("System.Void Player::OnLevelUp_Example()")) return;
        if (connectionToClient != null) SendTargetRpc(connectionToClient, nameof(TargetLeveledUp));
    }

    /// <summary>
    /// Found by its prefix, so its parameters have to match the entity and amount that DealDamageAt
    /// passes on.
    /// </summary>
    void DealDamageAt_Example(Entity entity, int amount)
    {
        if (!ServerOnly("System.Void Player::DealDamageAt_Example(Entity,System.Int32)")) return;
    }

    void OnDeath_Example()
    {
        if (!ServerOnly("System.Void Player::OnDeath_Example()")) return;
    }
}
