/*
 * Supplies the templates, fakes and server world that the shop tests run on. ShopTemplates
 * registers its items and quests when the assembly loads, FakeStoreDatabase and FakeVerifier stand
 * behind the store services and record what they are asked, and NpcWorld spawns Ana and the
 * merchant Talon on a server whose clock is the now field. A test builds an NpcWorld, adjusts
 * gold, slots or distance, sends a command as Ana and reads the result. Disposing it stops the
 * server and clears the static player lists.
 */
namespace Tolvenmark.Game.Tests.Store;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>Item and quest templates of the merchant, store and quest tests.</summary>
public static class ShopTemplates
{
    public static readonly ScriptableItem Herb = Item(new ScriptableItem { maxStack = 10, buyPrice = 40, sellPrice = 7, sellable = true }, "QS Herb");
    public static readonly ScriptableItem Sword = Item(new ScriptableItem { maxStack = 1, buyPrice = 100, sellPrice = 30, sellable = true, itemMallPrice = 300 }, "QS Sword");
    public static readonly ScriptableItem Relic = Item(new ScriptableItem { maxStack = 5, sellPrice = 999, sellable = false }, "QS Relic");
    public static readonly ScriptableItem Ticket = Item(new ScriptableItem { maxStack = 1 }, "QS Ticket");
    public static readonly ScriptableItem Free = Item(new ScriptableItem { maxStack = 1, itemMallPrice = 0 }, "QS Free");

    /// <summary>
    /// Has to stay above Second, whose initialiser reads it; static fields are set in the order
    /// they are written. Herb and Sword come before the quests for the same reason.
    /// </summary>
    public static readonly KillQuest Wolves = Quest(new KillQuest { killTarget = "Wolf", killAmount = 3, rewardGold = 50, rewardExperience = 1 }, "QS Wolves");
    public static readonly LocationQuest Cave = Quest(new LocationQuest(), "QS Cave");
    public static readonly GatherQuest Herbs = Quest(new GatherQuest
    {
        gatherItem = Herb, gatherAmount = 5,
        rewardItem = [Sword, Herb], rewardAmount = [1, 3],
    }, "QS Herbs");
    public static readonly LocationQuest Second = Quest(new LocationQuest { predecessor = Wolves }, "QS Second");
    public static readonly LocationQuest Veteran = Quest(new LocationQuest { requiredLevel = 30 }, "QS Veteran");
    public static readonly LocationQuest Choice = Quest(new LocationQuest { rewardGold = 5, rewardItem = [Herb, Sword], rewardAmount = [3, 1] }, "QS Choice");

    /// <summary>
    /// Returns the template it names, so a field can create and name it in one expression.
    /// </summary>
    static T Item<T>(T t, string name) where T : ScriptableItem { t.SetName(name); return t; }
    static T Quest<T>(T t, string name) where T : ScriptableQuest { t.SetName(name); return t; }

    /// <summary>
    /// Builds a new array at each read, so a caller that changes its array does not change what
    /// others get.
    /// </summary>
    public static ScriptableQuest[] AllQuests => [Wolves, Cave, Herbs, Second, Veteran, Choice];

    /// <summary>Many location quests, for the active-quest limit and the board's tile count.</summary>
    public static readonly LocationQuest[] Places = Enumerable.Range(0, 12).Select(i => Quest(new LocationQuest(), "QS Place " + i)).ToArray();

    // Entered before any test runs, so no test reads a registry while this writes it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        // The registries are keyed by the hash of the name. A new item has to be added to this
        // list, and a new quest to AllQuests or Places, or a lookup by hash will not find it.
        foreach (var i in new[] { Herb, Sword, Relic, Ticket, Free }) ScriptableItem.dict[StableHash.Of(i.name)] = i;
        foreach (var q in AllQuests.Concat(Places)) ScriptableQuest.dict[StableHash.Of(q.name)] = q;
    }
}

/// <summary>What the store services asked of the database.</summary>
public sealed class FakeStoreDatabase : IStoreDatabase
{
    /// <summary>
    /// Ignores case, so a name that differs from a taken one just in its capitals counts as taken.
    /// </summary>
    public readonly HashSet<string> taken = new(StringComparer.OrdinalIgnoreCase);
    public readonly List<string> saves = new();
    public readonly List<(string name, int amount)> orders = new();
    public readonly List<(string from, string to)> renames = new();
    /// <summary>
    /// Set to false to make a rename fail and leave the records as they were.
    /// </summary>
    public bool renameWorks = true;

    public void CharacterSave(Player player) => saves.Add(player.name);
    public bool CharacterExists(string characterName) => taken.Contains(characterName);
    public bool CharacterNameChange(string oldName, string newName)
    {
        if (!renameWorks) return false;
        // The old name becomes free and the new one taken, so a later CharacterExists sees the
        // rename.
        renames.Add((oldName, newName));
        taken.Remove(oldName);
        taken.Add(newName);
        return true;
    }
    public bool AddNewOrder(string name, int amount)
    {
        orders.Add((name, amount));
        return true;
    }

    public readonly HashSet<string> creditedPurchases = new(StringComparer.Ordinal);
    /// <summary>When set, crediting a purchase throws as a database outage would.</summary>
    public bool creditFails;

    /// <summary>
    /// Models a credit that happens once per transaction: a repeated id returns false and records
    /// neither an order nor a save. The outage is thrown before anything is recorded, so the same
    /// id can still be credited later.
    /// </summary>
    public bool CreditPurchase(Player player, string transactionId, int amount)
    {
        if (creditFails) throw new InvalidOperationException("database unreachable");
        if (!creditedPurchases.Add(transactionId)) return false;
        orders.Add((player.name, amount));
        saves.Add(player.name);
        return true;
    }
}

/// <summary>A verifier that confirms the receipts it was told about.</summary>
public sealed class FakeVerifier : IPurchaseVerifier
{
    /// <summary>
    /// Maps a receipt to its purchase; a test fills it to decide which receipts are accepted.
    /// </summary>
    public readonly Dictionary<string, ConfirmedPurchase> valid = new(StringComparer.Ordinal);
    public readonly HashSet<string> credited = new(StringComparer.Ordinal);

    /// <summary>
    /// A null receipt is looked up as an empty one, because a dictionary does not accept a null
    /// key.
    /// </summary>
    public bool TryVerify(string? receipt, out ConfirmedPurchase purchase) => valid.TryGetValue(receipt ?? "", out purchase);

    /// <summary>
    /// Refuses a known receipt once its transaction has been credited, though purchase is still
    /// filled in; TryVerify keeps accepting it.
    /// </summary>
    public bool TryConfirm(string? receipt, out ConfirmedPurchase purchase) =>
        TryVerify(receipt, out purchase) && !credited.Contains(purchase.transactionId);

    /// <summary>
    /// True the first time and false for a repeated transaction, since the set refuses duplicates.
    /// </summary>
    public bool MarkCredited(ConfirmedPurchase purchase) => credited.Add(purchase.transactionId);
}

/// <summary>
/// One server world with Ana (a player with a 1 x 1 box and 15 empty slots, level 10) and a
/// merchant and quest giver, Talon, on a manual clock. The database, the purchase verifier and
/// the server log are fakes or a temporary folder.
/// </summary>
public sealed class NpcWorld : IDisposable
{
    /// <summary>
    /// The server reads this field through a callback, so assigning it moves the server's time.
    /// </summary>
    public double now;
    public readonly World world = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly Player ana;
    public readonly Npc npc;
    public readonly FakeStoreDatabase db = new();
    public readonly FakeVerifier verifier = new();
    public readonly string logFolder = Path.Combine(Path.GetTempPath(), "tvm-store-" + Guid.NewGuid().ToString("N"));

    public NpcWorld()
    {
        // The player lists are static, so entries left by an earlier test are removed before this
        // world adds its own.
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
        Directory.CreateDirectory(logFolder);
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            var box = go.AddComponent<BoxCollider2D>();
            var p = go.AddComponent<Player>();
            p.collider = box;
            // The log goes to a folder of this instance's own, so LogFile sees just the lines of
            // this world.
            go.AddComponent<LogHandler>().folder = logFolder;
            return go;
        });
        registry.Register("Npc", () =>
        {
            var go = world.CreateObject("Npc");
            go.AddComponent<NetworkIdentity>();
            var box = go.AddComponent<BoxCollider2D>();
            go.AddComponent<Npc>().collider = box;
            return go;
        });
        server = new NetworkServer(world, registry, () => now);
        server.Start();
        // Both services are registered before the manager and the players exist, so that code
        // running at their creation can already find them.
        world.SetService<IStoreDatabase>(db);
        world.SetService<IPurchaseVerifier>(verifier);
        world.CreateObject("NetworkManager").AddComponent<NetworkManagerMMO>();
        now = 100;

        var anaObject = server.registry.Create("Player");
        anaObject.name = "Ana";
        server.Spawn(anaObject);
        ana = anaObject.GetComponent<Player>()!;
        ana.maxLevel = 100;
        ana.level = 10;
        // Set after the level, so that health is full for level 10.
        ana.health = ana.healthMax;
        // Gives slots 0 to 14; commands and Give address them by index, so they must exist
        // beforehand.
        for (int i = 0; i < 15; i++) ana.inventory.Add(new ItemSlot());

        var npcObject = server.registry.Create("Npc");
        npcObject.name = "Talon";
        npc = npcObject.GetComponent<Npc>()!;
        npc.quests = ShopTemplates.AllQuests;
        // The third entry is empty on purpose, for the purchase that has to be refused.
        npc.saleItems = [ShopTemplates.Herb, ShopTemplates.Sword, null!];
        server.Spawn(npcObject);
        world.Step(0.02f); // Start registers the player's name
        // The boxes reach half a unit from each centre, so a gap of 0.5 puts the merchant at x =
        // 1.5 with Ana at 0.
        Gap(0.5f);
        ana.target = npc;
    }

    /// <summary>Places the merchant so that the colliders' closest distance is the gap.</summary>
    public void Gap(float gap) => npc.transform.position = new Vector2(1 + gap, 0);

    /// <summary>
    /// Sends the command by name as Ana, with the arguments in the order of the command's
    /// parameters.
    /// </summary>
    public void Command(string name, params object?[] args) => ana.SendCommand(name, args);

    /// <summary>The lines written to "chat.log".</summary>
    public string[] LogFile()
    {
        var path = Path.Combine(logFolder, LogHandler.FileName);
        // No file means that nothing has been logged yet.
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Give(ScriptableItem template, int amount, int slot)
    {
        // Replaces whatever the slot held and does not check the stack limit, so a test can set up
        // any content.
        ana.inventory[slot] = new ItemSlot(new Item(template), amount);
    }

    public void Dispose()
    {
        // The server is stopped before the static lists are cleared and the log folder is deleted.
        // A folder that cannot be removed because of an input or output error is left behind
        // without failing the test.
        server.Stop();
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
        try { Directory.Delete(logFolder, true); } catch (IOException) { }
    }
}
