namespace Tolvenmark.Game.World;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Damage roll, aggro, damage popups, death, revival and regeneration.
public abstract partial class Entity
{
    static readonly Color DamagePopupColor = new(0.8f, 0.0117f, 0.1254902f, 1f);

    /// <summary>
    /// True when the last damage roll against this creature took its health from above 0 to 0.
    /// Kill rewards and kill counts read it, so that a further hit on a corpse grants nothing.
    /// </summary>
    public bool diedFromLastHit { get; private set; }

    static int RoundToEven(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The damage roll: this creature hits entity with a raw amount, a stun probability (0..1)
    /// and a stun duration in seconds. Server only.
    /// </summary>
    public virtual void DealDamageAt(Entity entity, int amount, float stunChance = 0, float stunTime = 0)
    {
        if (!ServerOnly("System.Void Entity::DealDamageAt(Entity,System.Int32,System.Single,System.Single)")) return;
        var random = world.Random;
        int dealt = 0;
        var damageType = DamageType.Normal;
        entity.diedFromLastHit = false;

        if (entity.invincible)
        {
            // absorbed: nothing dealt, no stun
        }
        else if (entity.blockChance > random.Range(1, 10000) * 0.0001f)
        {
            damageType = DamageType.Block;
        }
        else
        {
            int d = amount - entity.defense;
            int minimum = entity.kind == CreatureKind.Player && d < -9 ? 0 : 1;

            // A reversed range draws from [d, minimum): for d <= 0 the roll is 0 with
            // probability 1 / (1 - d), else the minimum.
            int roll = d >= minimum ? random.Range(minimum, d) : random.Range(d, minimum);
            if (roll < 0) roll = minimum;

            if (d > 1 && d * 0.8 > roll)
                roll = random.Range(RoundToEven(d * 0.8), RoundToEven(d * 1.2));

            if (criticalChance > random.Range(1, 10000) * 0.0001f && d >= 1)
            {
                roll = (int)MathF.Ceiling(random.Range((float)d, 2f * d));
                damageType = DamageType.Crit;
            }

            if (kind == CreatureKind.Player && entity.kind == CreatureKind.Monster && entity.level > level + 5)
                roll -= RoundToEven((entity.level - level - 5) / 100f * roll);
            else if (kind == CreatureKind.Monster && entity.kind == CreatureKind.Player && level > entity.level)
                roll += RoundToEven((level - entity.level) / 100f * roll);

            int before = entity.health;
            dealt = Math.Min(roll, before);
            entity.health = before - dealt;
            entity.diedFromLastHit = before > 0 && entity.health == 0;

            if (stunChance > random.Range(1, 100) * 0.01f)
                entity.stunTimeEnd = networkTime + stunTime;
        }

        entity.OnAggro(this);
        entity.SendRpc(nameof(RpcOnDamageReceived), dealt, damageType);
        Utils.InvokeMany(typeof(Entity), this, "DealDamageAt_", entity, amount);
    }

    /// <summary>How the hit creature reacts to its attacker; nothing here.</summary>
    public virtual void OnAggro(Entity entity) { }

    /// <summary>
    /// Whether this kind of creature ever attacks the other's kind: a fixed test of the two kinds
    /// only, true wherever <see cref="CanAttack"/> could be; aggro areas skip the rest.
    /// </summary>
    public virtual bool CouldEverAttack(Entity entity) => true;

    /// <summary>Both alive and the other is not this creature.</summary>
    public virtual bool CanAttack(Entity entity) => health > 0 && entity.health > 0 && entity != this;

    [ClientRpc]
    void RpcOnDamageReceived(int amount, DamageType damageType)
    {
        ShowDamagePopup(amount, damageType);
        Utils.InvokeMany(typeof(Entity), this, "OnDamageReceived_", amount, damageType);
    }

    /// <summary>The floating damage text at the top centre of the collider. Client only.</summary>
    public void ShowDamagePopup(int amount, DamageType damageType)
    {
        if (!ClientOnly("System.Void Entity::ShowDamagePopup(System.Int32,DamageType)")) return;
        if (damagePopupPrefab == null) return;
        var position = transform.position;
        if (collider != null)
        {
            var bounds = collider.bounds;
            position = new Vector2(bounds.center.X, bounds.max.Y);
        }
        var popup = damagePopupPrefab.Instantiate(world, position, 0);
        var text = popup.GetComponentInChildren<WorldText>(includeInactive: true);
        if (text == null) return;
        text.color = DamagePopupColor;
        switch (damageType)
        {
            case DamageType.Crit:
                text.text = amount.ToString(CultureInfo.InvariantCulture) + " Crit!";
                break;
            case DamageType.Block:
                text.text = "<i>Block!</i>";
                break;
            case DamageType.Normal:
                text.text = amount > 0 ? amount.ToString(CultureInfo.InvariantCulture) : "<i>Miss!</i>";
                break;
        }
    }

    /// <summary>The shared death step; each creature class calls it first from its own. Server only.</summary>
    public virtual void OnDeath()
    {
        if (!ServerOnly("System.Void Entity::OnDeath()")) return;
        if (agent != null && agent.agent != null) agent.ResetMovement();
        buffs.Clear();
        target = null;
        currentSkill = -1;
        Utils.InvokeMany(typeof(Entity), this, "OnDeath_");
    }

    /// <summary>Restores health to that fraction of the maximum; state, mana and buffs are the caller's. Server only.</summary>
    public void Revive(float healthPercentage = 1)
    {
        if (!ServerOnly("System.Void Entity::Revive(System.Single)")) return;
        health = RoundToEven(healthMax * healthPercentage);
    }

    /// <summary>The one-second regeneration tick. Server only.</summary>
    public void Recover()
    {
        if (!ServerOnly("System.Void Entity::Recover()")) return;
        if (kind == CreatureKind.Player && health >= 1)
        {
            // A player regenerates health only up to half of its maximum.
            if (healthRecoverTimeCounter < healthRecoverTime)
            {
                healthRecoverTimeCounter++;
                return;
            }
            int half = healthMax / 2;
            int rate = healthRecoveryRate;
            if (health < half && health + rate > half)
            {
                health = half;
            }
            else if (health < half)
            {
                health += rate;
                mana += manaRecoveryRate;
            }
            else if (manaRecovery)
            {
                mana += manaRecoveryRate;
            }
            healthRecoverTimeCounter = 0;
            return;
        }

        if (!enabled || health < 1) return;
        if (healthRecoverTimeCounter > healthRecoverTime)
        {
            if (healthRecovery) health += healthRecoveryRate;
            if (manaRecovery) mana += manaRecoveryRate;
            healthRecoverTimeCounter = 0;
        }
        else healthRecoverTimeCounter++;
    }

    void DealDamageAt_Example(Entity entity, int amount)
    {
        if (!ServerOnly("System.Void Entity::DealDamageAt_Example(Entity,System.Int32)")) return;
    }

    void OnDamageReceived_Example(int amount, DamageType damageType)
    {
        if (!ClientOnly("System.Void Entity::OnDamageReceived_Example(System.Int32,DamageType)")) return;
    }

    void OnDeath_Example()
    {
        if (!ServerOnly("System.Void Entity::OnDeath_Example()")) return;
    }
}
