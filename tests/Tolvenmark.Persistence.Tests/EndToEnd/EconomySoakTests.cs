namespace Tolvenmark.Persistence.Tests.EndToEnd;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;
using Totals = System.Collections.Generic.SortedDictionary<string, long>;

public sealed class EconomySoakDb() : TestDatabase("soak");

/// <summary>
/// Several players on one dedicated server over real sockets send a seeded random stream of
/// every item and gold command, a few in each frame, with disconnects and reconnects between.
/// After every round the totals of each item and of gold over all players (offline ones as
/// the database holds them), their trash slots and the corpses change only by what the rules
/// allow: merchant prices, loot bonuses, recipes, quest rewards, used items, the trash's
/// overwritten content. At the end the database, reloaded, holds what the server holds.
/// </summary>
[Collection(EndToEndCollection.Name)]
public class EconomySoakTests(EconomySoakDb db, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<EconomySoakDb>
{
    const int Players = 4;
    const int Rounds = 1500;
    /// <summary>Rounds a command may stay in flight: the server handles a capped number of messages per connection and frame.</summary>
    const int InFlightRounds = 12;

    /// <summary>A command sent and not yet seen to land, with the changes it may make (besides none).</summary>
    sealed class Pending(string what, List<Totals> effects, int expiresAt)
    {
        public Seat? seat;
        public int sent;
        public bool craft;
        public readonly string what = what;
        public readonly List<Totals> effects = effects;
        public readonly int expiresAt = expiresAt;
    }

    sealed class Seat
    {
        public string account = "", name = "";
        public HeadlessClient? client;
        public PlayerComponent? server;
        public int leaveAt = -1, renames;
        /// <summary>Commands this player sends in coming rounds instead of random ones (a trade's steps).</summary>
        public readonly List<(int round, string command, Func<object?[]> args)> script = new();
        /// <summary>What the database holds while the player is away.</summary>
        public Totals? offline;
        public int back;
    }

    [DatabaseFact]
    public void A_seeded_stream_of_item_and_gold_commands_creates_and_destroys_nothing()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TOLVENMARK_SOAK_SEED"), out var s) ? s : 20261229;
        var random = new Random(seed);
        using var rig = new ServerRig();
        var server = rig.StartServer(db, saveInterval: 3600);
        Log.EchoToConsole = false;
        string tag = Guid.NewGuid().ToString("N")[..5];
        var seats = new List<Seat>();
        for (int i = 0; i < Players; i++)
        {
            var seat = new Seat { account = "soak" + tag + i, name = "Soak" + tag + i };
            seat.client = rig.Lobby(server, seat.account);
            rig.CreateAndWait(seat.client, seat.name, 1);
            seats.Add(seat);
        }
        foreach (var seat in seats) Enter(rig, seat);

        var world = server.world;
        var npcs = world.FindObjectsOfType<Npc>(true);
        var alchemist = npcs.First(n => n.name.StartsWith("Alchemist", StringComparison.Ordinal));
        var elder = npcs.First(n => n.name.StartsWith("Elder", StringComparison.Ordinal));
        Vector2 home = alchemist.transform.position;
        elder.transform.position = home + new Vector2(2.5f, 0);
        var herbal = elder.quests.ToList().FindIndex(q => q.name == "Herbal Remedy");
        Assert.True(herbal >= 0);
        var recipe = ScriptableRecipe.dict.Values.First(r => r.name.StartsWith("Brew Health Potion Sm", StringComparison.Ordinal));

        // Everyone beside the two of them, with goods to deal in.
        for (int i = 0; i < seats.Count; i++)
        {
            var p = ServerPlayer(seats[i]);
            Assert.True(p.agent!.Warp(home + new Vector2(i * 0.9f - 1.2f, 1.6f)));
            p.level = Math.Max(p.level, 10);
            p.gold = 5000;
            p.coins = 970 * 2;
            p.weaponChangeTimeEnd = 0;
            // Two stacks of herbs: the brew takes two, from two slots.
            Give(p, "Herb", 5);
            Give(p, "Herb", 5);
            Give(p, "Slime Jelly", 6);
            Give(p, "Health Potion Sm.", 3);
            Give(p, "Pet Potion", 2);
            Give(p, "Wolf Pup Whistle", 1);
        }
        // Corpses with loot, whose death is over before the count starts.
        var corpses = world.FindObjectsOfType<Monster>().Where(m => m.tag != Monster.BossTag).Take(2).ToList();
        for (int i = 0; i < corpses.Count; i++)
        {
            var m = corpses[i];
            m.respawn = false;
            m.deathTime = 1e6f;
            Assert.True(m.agent!.Warp(home + new Vector2(i * 1.5f - 0.5f, -1.4f)));
            m.health = 0;
        }
        rig.Until(() => corpses.All(m => m.state == "DEAD"), "the corpses");
        foreach (var m in corpses)
        {
            m.gold = 300;
            for (int k = 0; k < m.inventory.Count; k++) m.inventory[k] = new ItemSlot();
            m.inventory.Add(new ItemSlot(new Item(Template("Herb")), 4));
            m.inventory.Add(new ItemSlot(new Item(Template("Slime Jelly")), 2));
        }
        rig.Frames(20);

        var pending = new List<Pending>();
        using var exchanges = new LogCapture("second accept by Soak" + tag);
        using var renamedExchanges = new LogCapture("second accept by R" + tag);
        using var problems = new LogCapture("item trade problem");
        var totals = Count(seats, corpses);
        int commands = 0, crafts = 0, leaves = 0;
        var events = new List<string>();
        // Every command with its round, for the failure message.
        var sent = new List<string>();
        for (int round = 0; round < Rounds; round++)
        {
            var seatsBefore = seats.ToDictionary(x => x, x => x.server is { } sp ? Sum(Held(sp), TrashOf(sp)) : x.offline ?? new Totals(StringComparer.Ordinal));
            var sentThisRound = new List<string>();
            var slotsBefore = seats.ToDictionary(x => x, x => x.server is { } sp ? Slots(sp) : "away");
            // Taken before anyone leaves or enters: those steps run frames too.
            var craftingBefore = seats.Where(x => x.server?.state == PlayerComponent.Crafting).ToList();
            foreach (var seat in seats)
            {
                if (seat.client == null)
                {
                    if (round >= seat.back)
                    {
                        events.Add($"round {round}: {seat.name} came back with {Text(Difference(Held(EnterAndGet(rig, seat)), seat.offline!))} against what it left with");
                        seat.offline = null;
                    }
                    continue;
                }
                // A player leaves a few rounds after its last command, so nothing of it is in flight.
                if (seat.leaveAt < 0 && random.Next(300) == 0) seat.leaveAt = round + InFlightRounds;
                if (seat.leaveAt >= 0)
                {
                    if (round < seat.leaveAt || seat.server!.state == PlayerComponent.Crafting || seat.server.craftingRequested) continue;
                    seat.leaveAt = -1;
                    Leave(rig, seat, ref totals, round + 5 + random.Next(20));
                    events.Add($"round {round}: {seat.name} left");
                    leaves++;
                    continue;
                }
                if (seat.client.player == null)
                    Assert.Fail($"seed {seed}, round {round}: {seat.name} lost its player (connected {seat.client.isConnected}, popup {seat.client.lastPopup})");
                Pending? command;
                int step = seat.script.FindIndex(x => x.round <= round);
                if (step >= 0)
                {
                    var (_, name, args) = seat.script[step];
                    seat.script.RemoveAt(step);
                    var values = args();
                    seat.client.player!.SendCommand(name, values);
                    command = new Pending(seat.name + " " + name + "(" + string.Join(",", values) + ")", [], round + InFlightRounds);
                }
                // While a trade of its is on its way, a player mostly waits for its next step.
                else if (seat.script.Count > 0 && random.Next(4) > 0) command = null;
                // About ten requests a second of game time per player, as a busy player makes them.
                else if (random.Next(2) == 0) command = null;
                else command = Pick(random, seat, seats, alchemist, elder, herbal, recipe, corpses, round);
                if (command == null) continue;
                commands++;
                sentThisRound.Add(command.what);
                sent.Add($"{round}: {command.what}");
                command.seat = seat;
                command.sent = round;
                pending.Add(command);
            }
            Settle(rig, seats, seed, round);

            // A craft ends with its crafting state: any recipe's spending and result may land then.
            foreach (var seat in craftingBefore)
                if (seat.server?.state != PlayerComponent.Crafting)
                {
                    pending.Add(new Pending(seat.name + " finishes a craft", CraftEffects(), round) { craft = true });
                    crafts++;
                }
            var now = Count(seats, corpses);
            var change = Difference(now, totals);
            if (!Explain(change, pending))
                Assert.Fail($"seed {seed}, round {round}: the totals changed by {Text(change)}, which no command in flight explains: {string.Join("; ", pending.Where(p => p.effects.Count > 0).Select(p => p.what + " sent in round " + p.sent + " with " + p.effects.Count + " effects"))}; lately: {string.Join(" | ", events.TakeLast(3))}; by player: {string.Join(" | ", seats.Select(x => x.name + " " + (x.server != null ? x.server.state + " " : "away ") + Text(Difference(x.server is { } sp ? Sum(Held(sp), TrashOf(sp)) : x.offline ?? new Totals(StringComparer.Ordinal), seatsBefore[x]))))}; sent: {string.Join(", ", sentThisRound)}; crafting: {string.Join(", ", seats.Where(x => x.server != null).Select(x => x.name + " " + x.server!.state + " " + x.server.craftingRequested))}; the last commands: {string.Join(" | ", sent.TakeLast(60))}; slots before: {string.Join(" | ", seats.Select(x => x.name + " " + slotsBefore[x]))}; slots after: {string.Join(" | ", seats.Select(x => x.name + " " + (x.server is { } sp ? Slots(sp) : "away")))}");
            foreach (var seat in seats)
            {
                if (seat.server is not { } p) continue;
                // A pet or mount that is out keeps its item in the bag, never in the trash.
                if (p.trash.amount > 0 && p.trash.item.summoned != null)
                    Assert.Fail($"seed {seed}, round {round}: {p.name}'s trash holds the item of a summoned creature");
                if (p.activePetComponent is { } pet && !p.inventory.Any(x => x.amount > 0 && x.item.summoned == pet.netIdentity))
                    Assert.Fail($"seed {seed}, round {round}: {p.name}'s pet is out but its item is gone");
            }
            totals = now;
            // A craft lands at the end of its crafting time; once its player is out of that state
            // it has landed (and was matched) or never started.
            // A request waits out a trade that starts with it, however long that takes.
            pending.RemoveAll(p => p.expiresAt <= round);
            foreach (var seat in seats) if (seat.server != null) seat.name = seat.server.name;
        }
        // How much of each road this seed took; timing decides part of it, so it is reported, not required.
        output.WriteLine($"seed {seed}: {commands} commands, {exchanges.Messages.Count + renamedExchanges.Messages.Count} trade exchanges, {crafts} crafts finished, {leaves} logouts and logins");
        Assert.Empty(problems.Messages);

        // Everyone back and saved; the database, reloaded, holds what the server holds.
        foreach (var seat in seats.Where(s => s.client == null)) Enter(rig, seat);
        rig.Frames(10);
        server.manager.SavePlayers();
        Assert.True(server.database!.writer.Drain(TimeSpan.FromSeconds(30)));
        foreach (var seat in seats)
        {
            var p = ServerPlayer(seat);
            var record = server.database.CharacterLoad(p.name, server.server!.time);
            Assert.NotNull(record);
            var stored = new Totals(StringComparer.Ordinal) { ["gold"] = record!.gold };
            foreach (var slot in record.inventory.Concat(record.equipment)) Add(stored, slot, 1);
            var held = new Totals(StringComparer.Ordinal) { ["gold"] = p.gold };
            foreach (var slot in p.inventory.Concat(p.equipment)) Add(held, slot, 1);
            Assert.True(Text(held) == Text(stored), $"seed {seed}: {p.name} holds {Text(held)} but the database {Text(stored)}");
        }
    }

    // ---- the players ----

    /// <summary>
    /// Steps frames until every byte each client handed to its socket has reached the server, and
    /// one frame more in which the server handles it: the round's commands have all landed, however
    /// loaded the machine. The bytes handed over count, not those already sent: on a busy machine
    /// the sender's pool thread may start long after the flush, and the server must not be taken
    /// to have everything while it still waits for them.
    /// </summary>
    static void Settle(ServerRig rig, List<Seat> seats, int seed, int round)
    {
        rig.Frame();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bool Arrived() => seats.All(seat =>
            seat.server?.connectionToClient is not { } there || seat.client?.manager.client?.connection is not { } here ||
            there.bytesReceived >= here.bytesFlushed);
        while (!Arrived())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) Assert.Fail($"seed {seed}, round {round}: the commands did not reach the server");
            Thread.Sleep(1);
        }
        rig.Frame();
    }

    static PlayerComponent ServerPlayer(Seat seat) => seat.server!;

    static ScriptableItem Template(string name) => ScriptableItem.dict[StableHash.Of(name)];

    static void Give(PlayerComponent p, string template, int amount)
    {
        int free = p.inventory.FindIndex(s => s.amount == 0);
        p.inventory[free] = new ItemSlot(new Item(Template(template)), amount);
    }

    static PlayerComponent EnterAndGet(ServerRig rig, Seat seat)
    {
        Enter(rig, seat);
        return seat.server!;
    }

    static void Enter(ServerRig rig, Seat seat)
    {
        // A login right after the logout may find the character still being released: try again.
        for (int attempt = 0; seat.client == null; attempt++)
        {
            var c0 = rig.Lobby(rig.servers[0], seat.account);
            rig.Until(() => c0.characters != null || c0.lastPopup != null || !c0.isConnected, seat.name + "'s list");
            if (c0.characters?.characters.Length == 1) { seat.client = c0; break; }
            if (attempt == 5) Assert.Fail(seat.name + " cannot log in again: " + (c0.lastPopup ?? "no character"));
            c0.Dispose();
            rig.clients.Remove(c0);
            rig.Frames(25);
        }
        seat.client.Select(0);
        var c = seat.client;
        rig.Until(() => c.state == NetworkState.World && c.player != null && PlayerComponent.onlinePlayers.ContainsKey(seat.name), seat.name + " in the world");
        seat.server = PlayerComponent.onlinePlayers[seat.name];
    }

    /// <summary>The player leaves once nothing it sent is in flight; the trash goes with the session.</summary>
    static void Leave(ServerRig rig, Seat seat, ref Totals totals, int back)
    {
        var p = ServerPlayer(seat);
        seat.client!.Disconnect();
        var c = seat.client;
        rig.Until(() => !PlayerComponent.onlinePlayers.ContainsKey(seat.name), seat.name + " gone");
        // What the disconnect saved; only what the trash held is lost with the session.
        seat.offline = Held(p);
        var trash = new Totals(StringComparer.Ordinal);
        Add(trash, p.trash, -1);
        c.Dispose();
        rig.clients.Remove(c);
        seat.client = null;
        seat.server = null;
        seat.script.Clear();
        seat.back = back;
        totals = Sum(totals, trash);
    }

    /// <summary>Each slot's content, for the failure message.</summary>
    static string Slots(PlayerComponent p)
    {
        static string One(ItemSlot s) => s.amount > 0 ? s.item.data.name + "x" + s.amount + (s.item.summoned != null ? "(out)" : "") : "-";
        return "bag [" + string.Join(", ", p.inventory.Select(One)) + "] worn [" + string.Join(", ", p.equipment.Select(One)) + "] trash " + One(p.trash) + " gold " + p.gold +
            " trade " + p.tradeStatus + " offer [" + string.Join(",", p.tradeOfferItems) + "] with '" + p.tradeRequestFrom + "'";
    }

    static Totals TrashOf(PlayerComponent p)
    {
        var t = new Totals(StringComparer.Ordinal);
        Add(t, p.trash, 1);
        return t;
    }

    /// <summary>Inventory, equipment and gold, without the trash (which no save keeps).</summary>
    static Totals Held(PlayerComponent p)
    {
        var t = new Totals(StringComparer.Ordinal) { ["gold"] = p.gold };
        foreach (var slot in p.inventory.Concat(p.equipment)) Add(t, slot, 1);
        return t;
    }

    static Totals Count(List<Seat> seats, List<Monster> corpses)
    {
        var t = new Totals(StringComparer.Ordinal) { ["gold"] = 0 };
        foreach (var seat in seats)
        {
            if (seat.server is not { } p)
            {
                if (seat.offline != null) t = Sum(t, seat.offline);
                continue;
            }
            t = Sum(t, Held(p));
            Add(t, p.trash, 1);
        }
        foreach (var m in corpses)
        {
            if (m.state != "DEAD") continue;
            t["gold"] += m.gold;
            foreach (var slot in m.inventory) Add(t, slot, 1);
        }
        return t;
    }

    static void Add(Totals t, ItemSlot slot, int sign)
    {
        if (slot.amount <= 0) return;
        string name = ScriptableItem.dict.TryGetValue(slot.item.hash, out var data) ? data.name : "#" + slot.item.hash;
        t[name] = t.GetValueOrDefault(name) + sign * slot.amount;
    }

    static Totals Sum(Totals a, Totals b)
    {
        var t = new Totals(a, StringComparer.Ordinal);
        foreach (var (k, v) in b) t[k] = t.GetValueOrDefault(k) + v;
        return t;
    }

    static Totals Difference(Totals a, Totals b)
    {
        var t = new Totals(StringComparer.Ordinal);
        foreach (var k in a.Keys.Union(b.Keys))
        {
            long d = a.GetValueOrDefault(k) - b.GetValueOrDefault(k);
            if (d != 0) t[k] = d;
        }
        return t;
    }

    static string Text(Totals t) => t.Count == 0 ? "nothing" : string.Join(", ", t.Where(kv => kv.Value != 0).Select(kv => kv.Key + (kv.Value > 0 ? " +" : " ") + kv.Value));

    static Totals Change(params (string item, long amount)[] parts)
    {
        var t = new Totals(StringComparer.Ordinal);
        foreach (var (item, amount) in parts) t[item] = t.GetValueOrDefault(item) + amount;
        return t;
    }

    /// <summary>
    /// Whether the change is the sum of one effect of some of the commands in flight. The
    /// commands whose effect was used have landed and leave the list.
    /// </summary>
    static bool Explain(Totals change, List<Pending> pending)
    {
        // Each command is first tried as not landed, so the long-lived crafts go first: they are
        // used only when nothing else explains the change.
        var candidates = pending.Where(p => p.effects.Count > 0).OrderByDescending(p => p.craft).ToList();
        if (change.Count == 0) return true;
        var chosen = new int[candidates.Count];
        // At most a few commands land with an effect in one round; bounding that keeps a
        // change that nothing explains from searching every combination.
        bool Search(int i, Totals rest, int uses)
        {
            if (rest.Count == 0)
            {
                for (int k = 0; k < candidates.Count; k++) if (chosen[k] > 0) pending.Remove(candidates[k]);
                return true;
            }
            if (i == candidates.Count || uses == 0) return false;
            chosen[i] = 0;
            if (Search(i + 1, rest, uses)) return true;
            for (int e = 0; e < candidates[i].effects.Count; e++)
            {
                chosen[i] = e + 1;
                if (Search(i + 1, Difference(rest, candidates[i].effects[e]), uses - 1)) return true;
            }
            chosen[i] = 0;
            return false;
        }
        return Search(0, change, 4);
    }

    // ---- the commands ----

    /// <summary>What any recipe's craft may change: its ingredients spent, with or without its result.</summary>
    static List<Totals> CraftEffects()
    {
        var effects = new List<Totals>();
        foreach (var any in ScriptableRecipe.dict.Values)
        {
            if (any.result == null) continue;
            var spent = Change(any.ingredients.Where(x => x != null).Select(x => (x!.name, -1L)).ToArray());
            if (any.probability > 0) effects.Add(Sum(spent, Change((any.result.name, 1))));
            if (any.probability < 1) effects.Add(spent);
        }
        return effects;
    }

    /// <summary>One effect for each distinct item and amount the player holds in a slot.</summary>
    static List<Totals> AnyStack(PlayerComponent p, Func<ScriptableItem, int, Totals?> effect)
    {
        var seen = new HashSet<(int, int)>();
        var effects = new List<Totals>();
        foreach (var slot in p.inventory)
        {
            if (slot.amount <= 0 || !seen.Add((slot.item.hash, slot.amount))) continue;
            if (effect(slot.item.data, slot.amount) is { } e) effects.Add(e);
        }
        return effects;
    }

    static NetworkIdentity? Seen(Seat seat, Component serverObject)
    {
        var identity = serverObject.GetComponent<NetworkIdentity>()!;
        return seat.client!.manager.client!.spawned.GetValueOrDefault(identity.netId);
    }

    static Pending? Pick(Random random, Seat seat, List<Seat> seats, Npc alchemist, Npc elder, int herbal, ScriptableRecipe recipe, List<Monster> corpses, int round)
    {
        var p = ServerPlayer(seat);
        var me = seat.client!.player!;
        int n = p.inventory.Count;
        int Slot() => random.Next(-1, n + 1);
        Pending Zero(string what, params object?[] args)
        {
            me.SendCommand(what, args);
            return new Pending(seat.name + " " + what + "(" + string.Join(",", args) + ")", [], round + InFlightRounds);
        }
        Pending With(string what, List<Totals> effects, int rounds, params object?[] args)
        {
            me.SendCommand(what, args);
            return new Pending(seat.name + " " + what + "(" + string.Join(",", args) + ")", effects, round + rounds);
        }
        var partner = seats.Where(s => s != seat && s.client != null).OrderBy(_ => random.Next()).FirstOrDefault();

        switch (random.Next(22))
        {
            case 0: return Zero("CmdInventorySplit", Slot(), Slot());
            case 1: return Zero("CmdInventoryMerge", Slot(), Slot());
            case 2: return Zero("CmdSwapInventoryInventory", Slot(), Slot());
            case 3: return Zero("CmdSwapInventoryEquip", Slot(), random.Next(-1, p.equipment.Count + 1));
            case 4:
            {
                // What the trash holds when the discard lands: what it holds now, or what an
                // earlier discard still in flight puts there (any slot's content).
                var effects = new List<Totals>();
                var lost = new Totals(StringComparer.Ordinal);
                Add(lost, p.trash, -1);
                if (lost.Count > 0) effects.Add(lost);
                effects.AddRange(AnyStack(p, (item, amount) => Change((item.name, -amount))));
                return With("CmdSwapInventoryTrash", effects, InFlightRounds, Slot());
            }
            case 5: return Zero("CmdSwapTrashInventory", Slot());
            case 6:
            {
                int i = random.Next(n);
                // The slot may hold another potion by the time the request lands.
                var effects = AnyStack(p, (item, _) => item is PotionItem ? Change((item.name, -1)) : null);
                return With("CmdUseInventoryItem", effects, InFlightRounds, i);
            }
            case 7: return Zero("CmdPetUnsummon");
            case 8:
            {
                // Clearing the target is allowed at any moment, also in a trade.
                if (random.Next(4) == 0) return Zero("CmdSetTarget", (NetworkIdentity?)null);
                var npc = random.Next(2) == 0 ? alchemist : elder;
                return Zero("CmdSetTarget", Seen(seat, npc));
            }
            case 9:
            {
                int index = random.Next(-1, alchemist.saleItems.Length + 1);
                // A monster scroll calls monsters that fight back: not part of this economy.
                if (index >= 0 && index < alchemist.saleItems.Length && alchemist.saleItems[index] is MonsterScrollItem) index = 0;
                int amount = random.Next(0, 4);
                var effects = new List<Totals>();
                if (index >= 0 && index < alchemist.saleItems.Length && amount > 0)
                {
                    var item = alchemist.saleItems[index];
                    effects.Add(Change((item.name, amount), ("gold", -item.buyPrice * amount)));
                }
                return With("CmdNpcBuyItem", effects, InFlightRounds, index, amount);
            }
            case 10:
            {
                int i = Slot(), amount = random.Next(0, 4);
                var effects = amount > 0 ? AnyStack(p, (item, _) => Change((item.name, -amount), ("gold", item.sellPrice * amount))) : [];
                return With("CmdNpcSellItem", effects, InFlightRounds, i, amount);
            }
            case 11:
            {
                var m = corpses[random.Next(corpses.Count)];
                long total = (long)MathF.Floor(m.gold + m.gold * p.EquipmentLootBonus());
                var effects = total > m.gold ? new List<Totals> { Change(("gold", total - m.gold)) } : [];
                return With("CmdTakeLootGold", effects, InFlightRounds, Seen(seat, m));
            }
            case 12:
            {
                var m = corpses[random.Next(corpses.Count)];
                return Zero("CmdTakeLootItem", random.Next(-1, m.inventory.Count + 1), Seen(seat, m));
            }
            case 13:
            {
                // The brew's ingredients from distinct slots, or any slots.
                var indices = Enumerable.Repeat(-1, ScriptableRecipe.recipeSize).ToArray();
                if (random.Next(3) > 0)
                {
                    var used = new HashSet<int>();
                    int k = 0;
                    foreach (var ingredient in recipe.ingredients.Where(x => x != null))
                    {
                        int at = Enumerable.Range(0, n).FirstOrDefault(j => p.inventory[j].amount > 0 && p.inventory[j].item.data.name == ingredient!.name && !used.Contains(j), -1);
                        if (at < 0) continue;
                        used.Add(at);
                        indices[k++] = at;
                    }
                }
                else for (int j = 0; j < 3; j++) indices[j] = Slot();
                // One craft at a time: the server takes none while one runs.
                return Zero("CmdCraft", indices);
            }
            case 14: return Zero("CmdAcceptQuest", herbal);
            case 15:
            {
                var q = (GatherQuest)elder.quests[herbal];
                var effects = new List<Totals>
                {
                    Change(("gold", q.rewardGold), (q.rewardItem[0]!.name, q.rewardAmount[0]), (q.gatherItem!.name, -q.gatherAmount)),
                };
                return With("CmdCompleteQuest", effects, InFlightRounds, herbal, random.Next(-1, 2));
            }
            case 16:
            {
                if (partner == null || partner.leaveAt >= 0 || seat.leaveAt >= 0 || partner.script.Count > 0 || seat.script.Count > 0) return null;
                me.SendCommand("CmdSetTarget", Seen(seat, ServerPlayer(partner)));
                // The whole road of a trade over the next rounds, among everyone else's commands.
                int FilledSlot(Seat who) =>
                    who.server is { } pl ? Enumerable.Range(0, pl.inventory.Count).Where(j => pl.inventory[j].amount > 0).OrderBy(_ => random.Next()).FirstOrDefault(-1) : -1;
                long gold = random.Next(0, 300);
                partner.script.Add((round + 3, "CmdTradeRequestAccept", () => []));
                seat.script.Add((round + 6, "CmdTradeOfferItem", () => [FilledSlot(seat), 0]));
                partner.script.Add((round + 6, "CmdTradeOfferItem", () => [FilledSlot(partner), 0]));
                seat.script.Add((round + 7, "CmdTradeOfferGold", () => [gold]));
                partner.script.Add((round + 7, "CmdTradeOfferItem", () => [FilledSlot(partner), 1]));
                seat.script.Add((round + 10, "CmdTradeOfferLock", () => []));
                partner.script.Add((round + 10, "CmdTradeOfferLock", () => []));
                partner.script.Add((round + 13, "CmdTradeOfferAccept", () => []));
                seat.script.Add((round + 16, "CmdTradeOfferAccept", () => []));
                return Zero("CmdTradeRequestSend");
            }
            case 17: return Zero("CmdTradeRequestAccept");
            case 18: return Zero("CmdTradeOfferItem", Slot(), random.Next(-1, 7));
            case 19: return Zero("CmdTradeOfferGold", (long)random.Next(-5, 400));
            case 20: return Zero(random.Next(4) == 0 ? "CmdTradeCancel" : random.Next(2) == 0 ? "CmdTradeOfferLock" : "CmdTradeOfferAccept");
            default:
            {
                if (random.Next(10) != 0 || seat.renames >= 2) return Zero("CmdTradeOfferAccept");
                seat.renames++;
                return Zero("CmdNameChange", p.name, "R" + seat.account[^6..] + seat.renames);
            }
        }
    }
}
