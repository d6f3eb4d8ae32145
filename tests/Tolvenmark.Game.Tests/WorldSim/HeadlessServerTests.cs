/*
 * Plays ten simulated minutes of the committed world without a client and checks the cycle of
 * wandering, fighting, death, loot and respawn. The test loads two spawn groups, adds the fighter
 * built by Warrior, and in each frame lets DriveFighter choose an action before the simulation
 * steps. After each step it compares the monsters with what earlier frames recorded, so that
 * deaths and respawns are counted as transitions. The totals are judged after the last frame,
 * mostly against minimums that leave room for chance.
 */
namespace Tolvenmark.Game.Tests.WorldSim;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World.Loading;
using MonsterC = Tolvenmark.Game.World.Monster;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// The real world on a headless server, stepped frame by frame for ten simulated minutes with a
/// few spawn groups: a scripted warrior hunts one group of slimes while a pack of wolves is left
/// alone.
/// </summary>
[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class HeadlessServerTests : IClassFixture<TemplatesFixture>
{
    /// <summary>
    /// Twenty frames per simulated second, which makes about 12,000 frames in ten minutes.
    /// </summary>
    const float FrameTime = 0.05f;
    const float Minutes = 10;

    readonly TemplatesFixture templates;

    public HeadlessServerTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    static string LayoutFile()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolvenmark.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets", "Scenes", "World", "world.layout.json");
    }

    /// <summary>A warrior from its class template, equipped and with its default attacks learned, as a new character would be.</summary>
    static PlayerC Warrior(MonsterSim sim, TemplatesFixture templates, Vector2 at)
    {
        var go = templates.library.Get("Warrior").Instantiate(sim.world, at);
        go.name = "Fighter";
        var fighter = go.GetComponent<PlayerC>()!;
        fighter.level = 20;
        fighter.damageDb = 20;
        foreach (var template in fighter.skillTemplates) fighter.skills.Add(new Skill(template, sim.now));
        // Adds one slot per equipmentInfo entry, empty where there is no default item, so that an
        // index means the same place in both lists.
        foreach (var info in fighter.equipmentInfo)
            fighter.equipment.Add(info.defaultItem != null ? new ItemSlot(new Item(info.defaultItem), info.defaultItemAmount) : new ItemSlot());
        sim.server.Spawn(go);
        // Filled last, so that the maxima are read with level, skills and equipment already in
        // place.
        fighter.health = fighter.healthMax;
        fighter.mana = fighter.manaMax;
        return fighter;
    }

    [Fact]
    public void Ten_minutes_of_server_frames_monsters_wander_a_fighter_kills_loot_drops_and_monsters_respawn()
    {
        // The fixed seed gives each run the same random numbers, so a failure can be repeated.
        var sim = new MonsterSim(templates.library, seed: 7, withMesh: false);
        // The pattern accepts either id; other spawn groups are not loaded, which keeps the ten
        // minutes cheap to simulate.
        var loader = new WorldLoader(templates.library) { includeSpawn = s => s.id is "slime-west" or "wolf-west" };
        var loaded = loader.Load(sim.world, LayoutFile());
        loaded.SpawnCreatures(sim.server);

        var monsters = loaded.monsters.Select(m => m.GetComponent<MonsterC>()!).ToArray();
        var slimes = monsters.Where(m => m.name == "Slime").ToArray();
        var wolves = monsters.Where(m => m.name == "Wolf").ToArray();
        // These numbers come from the two groups in the layout file and must change with it.
        Assert.Equal(5, slimes.Length);
        Assert.Equal(4, wolves.Length);

        var fighter = Warrior(sim, templates, slimes[0].transform.position + new Vector2(3, 0));
        Assert.Equal("Melee", fighter.GetWeaponType());

        var wolfWandered = new bool[wolves.Length];
        float wolfFarthest = 0;
        // Remembers across frames which slimes are dead, so that a corpse lying for many frames is
        // counted once.
        var sawDead = new bool[slimes.Length];
        int respawned = 0, corpsesWithLoot = 0, itemsDropped = 0;

        for (float t = 0; t < Minutes * 60; t += FrameTime)
        {
            // The order matters: the target and skill chosen here are there for the step that
            // follows to act on.
            DriveFighter(fighter, slimes);
            sim.Step(FrameTime, monsters);
            // A living fighter whom IsWorthUpdating turns down gets his state machine run here.
            // The returned state must be stored, because DriveFighter reads it in the next frame.
            if (fighter.isAlive && !fighter.IsWorthUpdating()) fighter.state = fighter.RunServerTick();

            for (int i = 0; i < wolves.Length; i++)
            {
                float away = Vector2.Distance(wolves[i].transform.position, wolves[i].startPosition);
                // Once set, the flag stays set, so a wolf that has returned home by the end still
                // counts as having wandered.
                if (away > 0.5f) wolfWandered[i] = true;
                wolfFarthest = Math.Max(wolfFarthest, away);
            }
            for (int i = 0; i < slimes.Length; i++)
            {
                var s = slimes[i];
                if (s.state == "DEAD" && !sawDead[i])
                {
                    sawDead[i] = true;
                    // Loot is looked at in the first frame that shows the slime dead, before it
                    // can change during the time the corpse lies there.
                    if (s.HasLoot()) corpsesWithLoot++;
                    itemsDropped += s.inventory.Count(slot => slot.amount > 0);
                }
                else if (s.state != "DEAD" && sawDead[i])
                {
                    // Back from the dead: home, whole, shown, with nothing left to loot.
                    Assert.Equal(s.healthMax, s.health);
                    Assert.False(s.IsHidden);
                    Assert.False(s.HasLoot());
                    Assert.True(Vector2.Distance(s.transform.position, s.startPosition) < 1, "a respawned slime stands at home");
                    // Cleared so that the same slime's next death is counted as a new one.
                    sawDead[i] = false;
                    respawned++;
                }
            }
        }

        Assert.True(fighter.health > 0, "the fighter survived");
        Assert.True(fighter.mobKills >= 5, $"the fighter killed {fighter.mobKills} slimes");
        Assert.True(fighter.experienceTotal > 0);
        Assert.True(corpsesWithLoot >= 1, "no corpse carried loot");
        Assert.True(itemsDropped + corpsesWithLoot >= 1);
        // A respawn is counted only after a death was seen, so this needs at least three full
        // cycles.
        Assert.True(respawned >= 3, $"{respawned} slimes respawned");
        Assert.True(wolfWandered.Count(w => w) >= 2, "the wolves stayed at home");
        // Measured over all frames and wolves: even the farthest excursion must stay within the
        // wander distance plus a tolerance of 1.5 units.
        Assert.InRange(wolfFarthest, 0, wolves[0].moveDistance + 1.5f);
    }

    /// <summary>
    /// The script of the fighter: pick the nearest living slime, step up to it and ask for the
    /// melee attack whenever the state machine is idle, as the owner's client would.
    /// </summary>
    static void DriveFighter(PlayerC fighter, MonsterC[] slimes)
    {
        var target = fighter.target;
        // The fighter keeps his target until it dies or hides, and only then looks for the nearest
        // living slime. With none left the target becomes null and he waits for a respawn.
        if (target == null || target.health == 0 || target.IsHidden)
        {
            target = slimes.Where(s => s.health > 0 && !s.IsHidden)
                .OrderBy(s => Vector2.Distance(s.transform.position, fighter.transform.position))
                .FirstOrDefault();
            fighter.target = target;
        }
        // A new attack is requested only when he is idle and no skill is selected, so one in
        // progress is not overwritten.
        if (target == null || fighter.state != PlayerC.Idle || fighter.currentSkill >= 0) return;
        var beside = target.transform.position + new Vector2(0.9f, 0);
        // He jumps to the spot instead of walking: for a slime at (10, 4) that is (10.9, 4).
        // Within 0.3 units of it he stays put, so small movements of the slime do not move him.
        if (Vector2.Distance(fighter.transform.position, beside) > 0.3f) fighter.agent!.Warp(beside);
        // This is an index into the skills list, so it depends on the melee attack being the first
        // skill template added in Warrior.
        fighter.currentSkill = 0;
    }
}
