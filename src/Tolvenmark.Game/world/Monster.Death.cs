/*
 * Covers the time from a monster's death to its return. OnDeath sets two deadlines and rolls the
 * loot; the DEAD handler of the state machine then polls EventRespawnTimeElapsed and, depending on
 * respawn, hides or destroys the corpse. The King Dragon can also return early when enough living
 * players wait in the boss area. OnDeath has to run once per death, since a further call would
 * move the deadlines and add more items.
 */
namespace Tolvenmark.Game.World;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Net;

// Death, loot, respawn and the boss rules.
public partial class Monster
{
    /// <summary>Corners of the area where players waiting for the King Dragon stand.</summary>
    public static readonly Vector2 BossAreaCornerA = new(249.02f, -126.16f);
    public static readonly Vector2 BossAreaCornerB = new(304.23f, -176.95f);
    public const int EarlyRespawnPlayers = 3;

    public const string BossNoticeText = "Intel. reports high levels of PGP, indicating activity at Dragons Nest";
    public const string BossLogLine = "[BOSS] A boss has spawned in the Dragons Nest and it doesn't look too happy!";

    public override void OnDeath()
    {
        if (!ServerOnly("System.Void Monster::OnDeath()")) return;
        base.OnDeath();
        double now = Now;
        deathTimeEnd = now + deathTime;
        // The respawn delay starts when the corpse time ends, not at death: with the defaults of
        // 30 and 10 an untagged monster returns 40 seconds after dying. The boss tag replaces the
        // fixed delay with a random one.
        respawnTimeEnd = CompareTag(BossTag)
            ? deathTimeEnd + world.Random.Range(30f, respawnTime)
            : deathTimeEnd + respawnTime;

        // One corpse in nine carries no gold.
        gold = world.Random.Range(0, 9) > 0 ? world.Random.Range(lootGoldMin, lootGoldMax) : 0;

        foreach (var drop in dropChances)
        {
            // Drops are rolled independently, so one corpse can hold several. With probability
            // 0.25, a roll of 2000 gives 0.2 and drops the item; 3000 gives 0.3 and does not.
            int c = world.Random.Range(1, 10000);
            if (drop.item != null && drop.probability >= c * 0.0001f)
                inventory.Add(new ItemSlot(new Item(drop.item)));
        }
        Utils.InvokeMany(typeof(Monster), this, "OnDeath_");
    }

    public bool EventRespawnTimeElapsed()
    {
        double now = Now;
        if (name == KingDragonName && state == "DEAD" && now >= deathTimeEnd)
        {
            // The wait is drawn anew on each call. At 300 seconds past deathTimeEnd, a draw of 200
            // leads to the player count, while a draw of 400 falls through to the normal deadline.
            // Below 120 seconds no draw can pass.
            int wait = world.Random.Range(120, 900);
            if (now >= deathTimeEnd + wait && now < respawnTimeEnd)
                return respawn && CountPlayersInBossArea() >= EarlyRespawnPlayers;
        }
        return state == "DEAD" && respawn && now >= respawnTimeEnd;
    }

    /// <summary>Living players in the boss area, counted once per collider on the "Player" layer.</summary>
    public int CountPlayersInBossArea()
    {
        var hits = Physics2D.Get(world).OverlapAreaAll(BossAreaCornerA, BossAreaCornerB, 1 << Layers.Player);
        int count = 0;
        foreach (var c in hits)
        {
            // The collider may sit on a child object, so the entity is looked up through the
            // parents; a null result fails the type test.
            var entity = c.GetComponentInParent<Entity>();
            if (entity is Player && entity.health > 0) count++;
        }
        return count;
    }

    void AnnounceBoss()
    {
        // The feed exists only where this process shows a screen (a host).
        world.GetService<IChatFeed>()?.AddMessage(new ChatMessage("System", "(Info)", BossNoticeText, " ", Color.white));
        WriteServerLog(BossLogLine);
    }

    void DestroyForEveryone()
    {
        // An active server must remove the object through the network so that clients lose it too;
        // otherwise a local destroy is enough.
        var server = world.GetService<NetworkServer>();
        if (server != null && server.active) server.Destroy(gameObject);
        else world.Destroy(gameObject);
    }

    string SkillsText()
    {
        var names = new List<string>();
        foreach (var s in skills) names.Add(s.hash.ToString(CultureInfo.InvariantCulture));
        return skills + " [" + string.Join(", ", names) + "]";
    }
}
