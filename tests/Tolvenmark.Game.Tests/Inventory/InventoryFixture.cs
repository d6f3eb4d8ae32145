/*
 * Supplies the item templates and the small server world that the inventory tests share. InvItems
 * builds the templates once and enters them by name hash when the module loads, so that item
 * records can refer to them. InventoryFixture resets Player's static state, registers factories
 * for players and corpses, starts a server and spawns Ana. Tests then write slots directly, send
 * commands as Ana and compare the text from Bag and Worn.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>Item templates of the inventory tests, entered before any test runs.</summary>
public static class InvItems
{
    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stand above Boots, which
    /// refers to it; placed below, the boots would get null as their buff. The same holds for
    /// Arrows and Bow.
    /// </summary>
    public static readonly TargetBuffSkill Cooldown = Skill(new TargetBuffSkill { buffTime = new LevelBasedFloat(30, 0) }, "Inv Test Cooldown");
    /// <summary>
    /// The stack limit of 10 is what the merge tests calculate with.
    /// </summary>
    public static readonly ScriptableItem Gem = Item(new ScriptableItem { maxStack = 10, destroyable = true, tradable = true, sellable = true }, "Inv Test Gem");
    /// <summary>
    /// Not marked destroyable, so it serves as the item that the trash must refuse.
    /// </summary>
    public static readonly ScriptableItem Rock = Item(new ScriptableItem { maxStack = 10 }, "Inv Test Rock");
    public static readonly AmmoItem Arrows = Item(new AmmoItem { maxStack = 100, category = "Ammo", destroyable = true }, "Inv Test Arrows");
    public static readonly WeaponItem Sword = Item(new WeaponItem { maxStack = 1, category = "Weapon", weaponType = "Melee", damageBonus = 7, destroyable = true }, "Inv Test Sword");
    public static readonly WeaponItem Bow = Item(new WeaponItem { maxStack = 1, category = "WeaponBow", weaponType = "Projectile", requiredAmmo = Arrows }, "Inv Test Bow");
    public static readonly WeaponItem Mortar = Item(new WeaponItem { maxStack = 1, category = "WeaponMortar", weaponType = "Mortar" }, "Inv Test Mortar");
    public static readonly EquipmentItem Helmet = Item(new EquipmentItem { maxStack = 1, category = "Head", image = "icon_helmet_1", defenseBonus = 3, lootBonus = 0.25f, destroyable = true }, "Inv Test Helmet");
    public static readonly EquipmentItem Cap = Item(new EquipmentItem { maxStack = 1, category = "Head", defenseBonus = 0 }, "Inv Test Cap");
    public static readonly EquipmentItem Shield = Item(new EquipmentItem { maxStack = 1, category = "Shield", defenseBonus = 4 }, "Inv Test Shield");
    /// <summary>
    /// The minimum level lies above the 20 that Spawn gives a player, so Ana cannot wear it.
    /// </summary>
    public static readonly EquipmentItem Ring = Item(new EquipmentItem { maxStack = 1, category = "Hands", minLevel = 30 }, "Inv Test Ring");
    public static readonly EquipmentItem Boots = Item(new EquipmentItem { maxStack = 1, category = "Feet", cooldownBuff = Cooldown }, "Inv Test Boots");
    public static readonly EquipmentItem Tail = Item(new EquipmentItem { maxStack = 1, category = "Tail" }, "Inv Test Tail");
    public static readonly PotionItem HealthPotion = Item(new PotionItem { maxStack = 10, usageHealth = 20 }, "Inv Test Health Potion");
    public static readonly PotionItem ManaPotion = Item(new PotionItem { maxStack = 10, usageMana = 20 }, "Inv Test Mana Potion");
    public static readonly PotionItem PetPotion = Item(new PotionItem { maxStack = 10, usagePetHealth = 20 }, "Inv Test Pet Potion");
    public static readonly PetItem Pup = Item(new PetItem { maxStack = 1, summonPrefab = "Inv Test Pup", destroyable = true }, "Inv Test Pup Whistle");
    public static readonly EventItem Ticket = Item(new EventItem { maxStack = 5, eventName = "Double XP", eventDuration = 7200 }, "Inv Test Ticket");

    /// <summary>
    /// Returns the concrete type, so a field can be built and named in one expression and still be
    /// a WeaponItem or PotionItem.
    /// </summary>
    static T Item<T>(T item, string name) where T : ScriptableItem { item.SetName(name); return item; }
    static T Skill<T>(T skill, string name) where T : ScriptableSkill { skill.SetName(name); return skill; }

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        // The keys are hashes of the names, the same that Of writes into a record. A new template
        // has to be added to the list below as well, or a record made from it has no entry to
        // find.
        ScriptableSkill.dict[StableHash.Of(Cooldown.name)] = Cooldown;
        foreach (var i in new ScriptableItem[] { Gem, Rock, Arrows, Sword, Bow, Mortar, Helmet, Cap, Shield, Ring, Boots, Tail, HealthPotion, ManaPotion, PetPotion, Pup, Ticket })
            ScriptableItem.dict[StableHash.Of(i.name)] = i;
    }

    /// <summary>A record of the template; pet records carry their creature's level and health.</summary>
    public static Item Of(ScriptableItem template, int summonedLevel = 0, int summonedHealth = 0) =>
        new() { hash = StableHash.Of(template.name), summonedLevel = summonedLevel, summonedHealth = summonedHealth };

    /// <summary>
    /// The amount is taken as given and not checked against the template's maxStack.
    /// </summary>
    public static ItemSlot Slot(ScriptableItem template, int amount = 1) => new(Of(template), amount);
}

/// <summary>
/// A server world with one player, Ana, on a manual clock; commands run at once as on a host.
/// Ana has 15 empty inventory slots and the nine empty equipment slots of the default layout.
/// </summary>
public sealed class InventoryFixture : IDisposable
{
    /// <summary>
    /// The server reads this field through a delegate, so a test moves time by assigning it; it
    /// does not advance by itself.
    /// </summary>
    public double now;
    /// <summary>
    /// The fixed seed gives each fixture the same sequence of random numbers.
    /// </summary>
    public readonly World world = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly Player ana;

    public InventoryFixture()
    {
        // These values are static and outlive a fixture, so a player or event time left by an
        // earlier test would otherwise be seen here.
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
        Player.specialEventTime = 0;
        Player.specialEventDuration = 0;
        var registry = new SpawnRegistry();
        // The factory only assembles the components. Name, collider, stats and slots are added in
        // Spawn, which also goes through this registry entry.
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Player>();
            go.AddComponent<Chat>();
            return go;
        });
        registry.Register("Corpse", () =>
        {
            var go = world.CreateObject("Corpse");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<BoxCollider2D>();
            go.AddComponent<Monster>();
            return go;
        });
        // The delegate captures the field and not its value, so the change to 100 below is seen by
        // the running server.
        server = new NetworkServer(world, registry, () => now);
        server.Start();
        now = 100;
        // Comes last, because Spawn needs the registry, the running server and the clock.
        ana = Spawn("Ana");
    }

    public Player Spawn(string name)
    {
        var go = server.registry.Create("Player");
        // The object is named before it is spawned, so the server never handles it under the
        // factory's name.
        go.name = name;
        var box = go.AddComponent<BoxCollider2D>();
        server.Spawn(go);
        world.Step(0.02f);
        var p = go.GetComponent<Player>()!;
        p.collider = box;
        p.level = 20;
        p.health = 100;
        // Slots are appended after the step, so code that writes a slot by index has to wait until
        // Spawn has returned.
        for (int i = 0; i < p.inventorySize; i++) p.inventory.Add(new ItemSlot());
        foreach (var _ in p.equipmentInfo) p.equipment.Add(new ItemSlot());
        return p;
    }

    /// <summary>
    /// A dead monster holding the gold and the slots, standing at the point. Its object stays
    /// inactive: the tests read and change it, its state machine does not run.
    /// </summary>
    public Monster Corpse(long gold, Vector2 at = default, params ItemSlot[] loot)
    {
        var go = server.registry.Create("Corpse");
        go.layer = Layers.Monster;
        go.transform.position = at;
        var m = go.GetComponent<Monster>()!;
        m.collider = go.GetComponent<BoxCollider2D>();
        server.Spawn(go); // a target resolves through its network id
        // Switched off only after the spawn has given it a network id, and without a world step in
        // between, so its state machine gets no chance to change the values set below.
        go.SetActive(false);
        m.health = 0;
        m.state = "DEAD";
        m.gold = gold;
        // The corpse has just as many slots as were passed, with no empty ones added.
        foreach (var slot in loot) m.inventory.Add(slot);
        return m;
    }

    /// <summary>
    /// Goes through SendCommand on Ana, so a test takes the same path as a client's request; other
    /// players must be sent their commands directly.
    /// </summary>
    public void Command(string name, params object?[] args) => ana.SendCommand(name, args);

    /// <summary>Ana's inventory as "-" for empty and "name:amount" for the rest.</summary>
    public string[] Bag() => Describe(ana.inventory);
    public string[] Worn() => Describe(ana.equipment);

    /// <summary>
    /// The amount is tested first, so the item of an empty slot is not looked up. Five of "Inv Test
    /// Gem" read as "Gem:5".
    /// </summary>
    public static string[] Describe(IEnumerable<ItemSlot> slots) =>
        slots.Select(s => s.amount == 0 ? "-" : s.item.name.Replace("Inv Test ", "", StringComparison.Ordinal) + ":" + s.amount).ToArray();

    public void Dispose()
    {
        // The server stops first, and then the static player entries are dropped so that they do
        // not keep this world's objects. The event times are left for the next constructor to
        // reset.
        server.Stop();
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
    }
}
