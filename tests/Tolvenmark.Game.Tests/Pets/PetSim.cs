namespace Tolvenmark.Game.Tests.Pets;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// The monster simulation with the game's templates, plus what summoning needs: players of a
/// level holding a creature item, and summoning through the item kinds as the use request does.
/// </summary>
public sealed class PetSim
{
    public readonly MonsterSim sim;

    public PetSim(TemplatesFixture templates, int seed = 1)
    {
        sim = new MonsterSim(templates.library, seed);
        // Spawn once so that the clock runs past zero (a creature counts as stunned up to its stunTimeEnd of 0).
        sim.Step();
    }

    public double now => sim.now;

    public static ScriptableItem Template(string name) => ScriptableItem.dict[StableHash.Of(name)];

    /// <summary>A player of the level with the item in inventory slot 0 (and whatever else is asked for).</summary>
    public PlayerC Owner(Vector2 at, int level = 20, string item = "Wolf Pup Whistle", string name = "Hero", int health = 1000)
    {
        var p = sim.Player(at, health, name);
        p.level = level;
        p.health = health;
        p.inventory.Add(new ItemSlot(new Item(Template(item))));
        return p;
    }

    /// <summary>Summons the pet of the player's inventory slot as the use request would; fails the test when refused.</summary>
    public Pet SummonPet(PlayerC owner, int slot = 0)
    {
        var item = (PetItem)owner.inventory[slot].item.data;
        Assert.True(item.CanSpawn(owner, slot));
        item.Use(owner, slot);
        var pet = owner.activePetComponent;
        Assert.NotNull(pet);
        // The summoning holds back abusable requests for a second; tests summon again at once.
        owner.nextRiskyActionTime = 0;
        return pet;
    }

    public Mount Mount(PlayerC owner, int slot = 0)
    {
        var item = (MountItem)owner.inventory[slot].item.data;
        Assert.True(item.CanUse(owner, slot));
        item.Use(owner, slot);
        owner.nextRiskyActionTime = 0;
        return owner.activeMountComponent!;
    }

    public void Step(int frames = 1, float dt = 0.05f, params Tolvenmark.Game.World.Monster[] tick)
    {
        for (int i = 0; i < frames; i++) sim.Step(dt, tick);
    }

    public void Run(float seconds, params Tolvenmark.Game.World.Monster[] tick) => sim.Run(seconds, tick);
}
