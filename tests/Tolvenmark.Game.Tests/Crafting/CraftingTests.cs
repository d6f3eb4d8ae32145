/*
 * Runs crafting on a real server object, from the client's command to the changed inventory.
 * CraftingFixture holds a server, its clock and Ana; a test fills slots with Give, requests with
 * Craft, moves now and calls Tick, which steps her state machine from idle to crafting and back. A
 * request is checked when it arrives, and the ingredients are matched again when the time is up.
 * CraftingResultCallTests sends the same command through a connected client, to see the outcome
 * reach its owner. The recipes come from CraftingTemplates.
 */
namespace Tolvenmark.Game.Tests.Crafting;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Net;
using static CraftingTemplates;

/// <summary>One server with Ana, whose inventory has six slots; her state machine is ticked by hand.</summary>
public sealed class CraftingFixture : IDisposable
{
    /// <summary>
    /// The server reads its time from this field through a lambda, so adding to it is how a test
    /// lets time pass.
    /// </summary>
    public double now;
    /// <summary>
    /// A fixed seed keeps the random outcomes the same from run to run.
    /// </summary>
    public readonly World world = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly Player ana;

    public CraftingFixture(int inventorySize = 6)
    {
        // The list is static and outlives a test, so it is emptied before and after each fixture.
        Player.onlinePlayers.Clear();
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Player>();
            return go;
        });
        server = new NetworkServer(world, registry, () => now);
        server.Start();
        // Moves off 0, where Ana would count as stunned and could not craft.
        now = 100;
        var obj = server.registry.Create("Player");
        obj.name = "Ana";
        server.Spawn(obj);
        world.Step(0.02f);
        ana = obj.GetComponent<Player>()!;
        // With no health her state machine would report Dead instead of crafting.
        ana.health = 100;
        for (int i = 0; i < inventorySize; i++) ana.inventory.Add(new ItemSlot());
    }

    /// <summary>
    /// Replaces whatever the slot held; it does not add to a stack.
    /// </summary>
    public void Give(int index, ScriptableItem item, int amount) => ana.inventory[index] = new ItemSlot(new Item(item), amount);

    /// <summary>
    /// Goes through the command, so the server's checks run as for a real request. The cast passes
    /// the array as the command's one argument.
    /// </summary>
    public void Craft(params int[] indices) => ana.SendCommand("CmdCraft", (object)indices);

    /// <summary>
    /// RunServerTick returns the next state without this fixture relying on it being stored, so it
    /// is written back here; the next tick starts from it.
    /// </summary>
    public string Tick() => ana.state = ana.RunServerTick();

    /// <summary>
    /// Lists the slots in order, for example "Wood 2,Axe 1,-", with "-" for an empty one. The
    /// amount is tested first, so the item of an empty slot is not read.
    /// </summary>
    public string Contents() =>
        string.Join(",", ana.inventory.Select(s => s.amount == 0 ? "-" : s.item.name.Replace("Craft Test ", "", StringComparison.Ordinal) + " " + s.amount));

    public void Dispose()
    {
        server.Stop();
        Player.onlinePlayers.Clear();
    }
}

[Collection(PlayerRegistries.Name)]
public class CraftingTests
{
    /// <summary>
    /// The wood is split over slots 0 and 2 because the axe needs two and one index may not be used
    /// twice. Slot 5 stays empty as room for a result.
    /// </summary>
    static CraftingFixture WithAxeIngredients()
    {
        var f = new CraftingFixture();
        f.Give(0, Wood, 3);
        f.Give(1, Iron, 1);
        f.Give(2, Wood, 1);
        f.Give(3, Gem, 2);
        f.Give(4, Dust, 1);
        return f;
    }

    [Fact]
    public void An_accepted_craft_waits_its_time_then_spends_one_of_each_ingredient_and_gives_the_result()
    {
        using var f = WithAxeIngredients();
        // Order and gaps do not matter: -1 marks an empty place and 9 lies beyond the six slots,
        // which leaves iron, wood and wood. The indices are still stored as sent.
        f.Craft(1, -1, 0, 2, 9, -1);
        Assert.True(f.ana.craftingRequested);
        Assert.Equal(f.now + 2, f.ana.craftingTimeEnd);
        Assert.Equal(new[] { 1, -1, 0, 2, 9, -1 }, f.ana.craftingIndices);

        Assert.Equal(Player.Crafting, f.Tick());
        f.now += 1.9;
        Assert.Equal(Player.Crafting, f.Tick());
        Assert.Equal("Wood 3,Iron 1,Wood 1,Gem 2,Dust 1,-", f.Contents());

        // 1.9 + 0.2 = 2.1 s, just past the 2 s of the axe.
        f.now += 0.2;
        Assert.Equal(Player.Idle, f.Tick());
        // Two wood stacks count as two ingredients; the emptied iron slot takes the axe.
        Assert.Equal("Wood 2,Axe 1,-,Gem 2,Dust 1,-", f.Contents());
        Assert.Equal(Enumerable.Repeat(-1, 6), f.ana.craftingIndices);
    }

    /// <summary>
    /// Each case departs from the valid request 0, 1, 2 in one way. Among the invalid entries, 5 is
    /// an empty slot, 17 is out of range and -3 is negative; slots 1 and 3 hold the iron and gem of
    /// the recipe without a result. In the last case a gem takes the free slot 5.
    /// </summary>
    public static TheoryData<string, Action<CraftingFixture>, int[]> RefusedCrafts => new()
    {
        { "five indices", f => { }, [0, 1, 2, -1, -1] },
        { "seven indices", f => { }, [0, 1, 2, -1, -1, -1, -1] },
        { "six empty entries", f => { }, [-1, -1, -1, -1, -1, -1] },
        { "only invalid entries", f => { }, [5, 17, -3, -1, -1, -1] },
        { "same index twice", f => { }, [0, 0, 1, -1, -1, -1] },
        { "ingredients of no recipe", f => { }, [0, 1, -1, -1, -1, -1] },
        { "one ingredient too many", f => { }, [0, 1, 2, 3, -1, -1] },
        { "recipe without result", f => { }, [1, 3, -1, -1, -1, -1] },
        { "casting", f => f.ana.state = Player.Casting, [0, 1, 2, -1, -1, -1] },
        { "trading", f => f.ana.state = Player.Trading, [0, 1, 2, -1, -1, -1] },
        { "already crafting", f => f.ana.state = Player.Crafting, [0, 1, 2, -1, -1, -1] },
        { "no room for the result", f => f.Give(5, Gem, 1), [0, 1, 2, -1, -1, -1] },
    };

    [Theory, MemberData(nameof(RefusedCrafts))]
    public void Refused_crafts_request_nothing(string name, Action<CraftingFixture> arrange, int[] indices)
    {
        // The name is there to label the case in the test results.
        _ = name;
        using var f = WithAxeIngredients();
        arrange(f);
        f.Craft(indices);
        Assert.False(f.ana.craftingRequested);
        Assert.Equal(0, f.ana.craftingTimeEnd);
        Assert.Equal(Enumerable.Repeat(-1, 6), f.ana.craftingIndices);
    }

    [Fact]
    public void An_empty_or_missing_index_array_is_refused()
    {
        using var f = WithAxeIngredients();
        // The first payload is written by hand as a lone 16-bit 0; the second sends null as the
        // argument.
        f.ana.SendCommand("CmdCraft", w => w.WriteUInt16(0));
        f.ana.SendCommand("CmdCraft", (object?)null);
        Assert.False(f.ana.craftingRequested);
    }

    [Fact]
    public void A_full_inventory_is_refused_even_when_the_ingredient_would_free_a_slot()
    {
        using var f = new CraftingFixture(inventorySize: 2);
        f.Give(0, Seed, 1);
        f.Give(1, Wood, 10);
        // Spending the one seed would empty slot 0, but room for the flower is checked at the
        // request, while the seed is still there.
        f.Craft(0, -1, -1, -1, -1, -1);
        Assert.False(f.ana.craftingRequested);
    }

    [Fact]
    public void A_single_ingredient_recipe_matches_exactly_one_item_and_stacks_its_result()
    {
        using var f = new CraftingFixture();
        f.Give(0, Seed, 5);
        f.Give(1, Seed, 5);
        f.Give(2, Flower, 2);
        // Two seed stacks make {seed, seed}, which is no recipe, although one seed alone is.
        f.Craft(0, 1, -1, -1, -1, -1);
        Assert.False(f.ana.craftingRequested);

        // The chosen stack may stand at any place in the array. Even with a crafting time of 0,
        // one tick enters the state and a later one finishes it.
        f.Craft(-1, -1, -1, 1, -1, -1);
        Assert.Equal(Player.Crafting, f.Tick());
        f.now += 0.01;
        Assert.Equal(Player.Idle, f.Tick());
        Assert.Equal("Seed 5,Seed 4,Flower 3,-,-,-", f.Contents());
    }

    [Fact]
    public void An_ingredient_changed_during_the_crafting_time_ends_the_craft_without_effect()
    {
        using var f = WithAxeIngredients();
        f.Craft(0, 1, 2, -1, -1, -1);
        f.Tick();
        f.ana.inventory[1] = new ItemSlot(new Item(Gem), 1);
        f.now += 3;
        Assert.Equal(Player.Idle, f.Tick());
        Assert.Equal("Wood 3,Gem 1,Wood 1,Gem 2,Dust 1,-", f.Contents());
        // A craft that fails to match leaves the selection standing, unlike a completed one, which
        // resets it to -1.
        Assert.Equal(new[] { 0, 1, 2, -1, -1, -1 }, f.ana.craftingIndices);
    }

    [Theory]
    [InlineData("stun", Player.Stunned)]
    [InlineData("death", Player.Dead)]
    public void Stun_or_death_while_crafting_spends_nothing(string cause, string expected)
    {
        using var f = WithAxeIngredients();
        f.Craft(0, 1, 2, -1, -1, -1);
        f.Tick();
        if (cause == "stun") f.ana.stunTimeEnd = f.now + 10;
        else f.ana.health = 0;
        // Three seconds is past the end of the craft but within the 10 s stun, so both are due in
        // the same tick and the stun or death must win.
        f.now += 3;
        Assert.Equal(expected, f.Tick());
        Assert.Equal(3, f.ana.inventory[0].amount);
        Assert.Equal(1, f.ana.inventory[1].amount);
    }

    [Fact]
    public void A_recipe_that_never_succeeds_still_spends_its_ingredients()
    {
        using var f = WithAxeIngredients();
        f.Craft(4, -1, -1, -1, -1, -1);
        f.Tick();
        f.now += 2;
        Assert.Equal(Player.Idle, f.Tick());
        Assert.Equal("Wood 3,Iron 1,Wood 1,Gem 2,-,-", f.Contents());
    }

    [Fact]
    public void A_half_chance_recipe_spends_every_time_and_succeeds_about_half_the_time()
    {
        using var f = new CraftingFixture();
        const int tries = 200;
        int made = 0;
        // Calls Craft directly, without time or ticks. Slots, state and indices are set up anew
        // each round because a completed craft changes them.
        for (int i = 0; i < tries; i++)
        {
            f.Give(0, Gem, 2);
            f.ana.inventory[1] = new ItemSlot();
            f.ana.state = Player.Crafting;
            f.ana.craftingIndices = [0, -1, -1, -1, -1, -1];
            f.ana.Craft();
            Assert.Equal(1, f.ana.inventory[0].amount);
            if (f.ana.inventory[1].amount == 1) made++;
        }
        // About 100 successes are expected with a standard deviation near 7, so the bounds lie
        // more than five deviations away.
        Assert.InRange(made, 60, 140);
    }

    [Fact]
    public void Craft_outside_the_crafting_state_does_nothing()
    {
        using var f = WithAxeIngredients();
        // The ingredients and indices are valid, so the state alone has to stop the craft.
        f.ana.craftingIndices = [0, 1, 2, -1, -1, -1];
        f.ana.Craft();
        Assert.Equal("Wood 3,Iron 1,Wood 1,Gem 2,Dust 1,-", f.Contents());
    }
}

[Collection(PlayerRegistries.Name)]
public class CraftingResultCallTests
{
    [Theory]
    [InlineData("Craft Test Seed", CraftingState.Success)]
    [InlineData("Craft Test Dust", CraftingState.Failed)]
    public void The_owning_client_learns_whether_the_craft_succeeded(string ingredient, CraftingState expected)
    {
        using var h = new PlayerHarness();
        // Must be set before AddClient, so that Ana has her health and items when she joins.
        h.prepare = p =>
        {
            p.health = 100;
            for (int i = 0; i < 3; i++) p.inventory.Add(new ItemSlot());
            p.inventory[0] = new ItemSlot(new Item(ScriptableItem.dict[StableHash.Of(ingredient)]), 2);
        };
        var client = h.AddClient("Ana");
        var own = h.ClientPlayer(client);
        h.now = 10; // past the stun that a clock at 0 reads
        h.Pump();
        // Set by hand as the window would, so the result that arrives has something to replace.
        own.craftingState = CraftingState.InProgress;
        own.SendCommand("CmdCraft", (object)new[] { 0, -1, -1, -1, -1, -1 });
        h.Pump(5);
        // Longer than both recipes take: 0 s for the seed and 1 s for the dust, whose chance of
        // success is 0.
        h.now += 2;
        h.Pump(10);
        Assert.Equal(expected, own.craftingState);
        Assert.Equal(1, h.ServerPlayer("Ana").inventory[0].amount);
        // The client keeps its own selection; only the server's copy was reset.
        Assert.Equal(Enumerable.Repeat(-1, 6), h.ServerPlayer("Ana").craftingIndices);
    }
}
