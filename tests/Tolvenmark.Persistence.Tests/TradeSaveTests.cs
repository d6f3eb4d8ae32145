/*
 * Checks that a trade reaches the database as one unit and that saves taken under an old name do
 * not bring that character back. TradeSaveTests drives the Database directly: it queues snapshots,
 * drains the writer and compares the stored rows, with a trigger in TradeSaveDb to make one side
 * fail. TradeEndToEndTests plays a trade through two clients and a server, then reads the result
 * from the database. Tests of one class share a database, so each makes its own account and
 * character names from a random tag.
 */
namespace Tolvenmark.Persistence.Tests;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Persistence.Tests.EndToEnd;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class TradeSaveDb : TestDatabase
{
    public TradeSaveDb() : base("tradesave")
    {
        // Without a server the base constructor leaves Settings null, and Sql would fail on it.
        if (Settings == null) return;
        // A record opts into failure by carrying a skill named Fail. The error is raised inside
        // the save's own transaction, and its message text is what the log captures look for.
        Sql("CREATE TRIGGER fail_skill BEFORE INSERT ON character_skills FOR EACH ROW " +
            "IF NEW.name = 'Fail' THEN SIGNAL SQLSTATE '45000' SET MESSAGE_TEXT = 'injected failure'; END IF");
    }
}

public class TradeSaveTests(TradeSaveDb db) : IClassFixture<TradeSaveDb>
{
    /// <summary>
    /// Gives 0 for a character that is not stored, because Scalar then returns null.
    /// </summary>
    long Gold(string name) => Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", name)));

    [DatabaseTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_sides_of_a_trade_land_together_or_not_at_all(bool secondFails)
    {
        var database = db.Open();
        string account = "t" + Guid.NewGuid().ToString("N")[..6], a = "A" + account, b = "B" + account;
        db.AddAccount(account);
        database.CharacterSave(TestDatabase.Character(a, account), false);
        database.CharacterSave(TestDatabase.Character(b, account), false);
        // Both sides start with the sample's 450 gold, so this is 900.
        long before = Gold(a) + Gold(b);

        var left = TestDatabase.Character(a, account);
        var right = TestDatabase.Character(b, account);
        // The records describe the state after the trade, 150 and 750 gold, which still add up to
        // 900.
        left.gold -= 300;
        right.gold += 300;
        // Only the right side is made to fail. The left one is valid by itself, so its gold shows
        // whether it was undone along with its partner.
        if (secondFails) right.skills = [.. right.skills, TestDatabase.Skill("Fail", 1)];
        using var log = new LogCapture("injected failure"); // from any thread: other tests' lines may come too
        // The character name ties a line to this case. A line found in both captures reports the
        // injected failure and names this test's own character.
        using var mine = new LogCapture(b);
        database.CharacterSaveTogether([left, right], true);
        // The pair is written by the writer, so the rows may be read only once its queue is empty.
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));

        Assert.Equal(before, Gold(a) + Gold(b));
        // 150 when the trade landed, 450 when it was rolled back. The sum checked above would not
        // tell these two apart.
        Assert.Equal(secondFails ? before / 2 : before / 2 - 300, Gold(a));
        // The failure does not reach the caller as an exception, so the log has to show it, and
        // must show nothing when the trade succeeds.
        Assert.Equal(secondFails, log.Messages.Intersect(mine.Messages).Any());
    }

    /// <summary>Gold and item amounts over every character of the account, and its character names.</summary>
    (long gold, long items, string names) Holdings(string account) => (
        db.Count("SELECT COALESCE(SUM(gold), 0) FROM characters WHERE account=@a", ("@a", account)),
        db.Count("SELECT COALESCE(SUM(i.amount), 0) FROM character_inventory i JOIN characters c ON c.name = i.`character` WHERE c.account=@a", ("@a", account)),
        string.Join(",", db.Rows("SELECT name FROM characters WHERE account=@a ORDER BY name", ("@a", account)).Select(r => (string)r[0])));

    // A rename lands on the writer before the trade's save, whose snapshot still bears the old
    // name (the player learns of the rename a frame later). The save once made the old character
    // again, holding what it held: a second character with copies of its goods.
    [DatabaseTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trade_saved_after_a_rename_landed_brings_no_old_character_back(bool renameKnown)
    {
        var database = db.Open();
        string account = "n" + Guid.NewGuid().ToString("N")[..6], a = "A" + account, b = "B" + account, renamed = "C" + account;
        db.AddAccount(account);
        database.CharacterSave(TestDatabase.Character(a, account), false);
        database.CharacterSave(TestDatabase.Character(b, account), false);
        // Two sample characters hold 900 gold and 210 inventory items between them.
        var before = Holdings(account);
        Assert.True(database.CharacterNameChange(a, renamed));

        // A gives its potions and 300 gold to B.
        var left = TestDatabase.Character(a, account);
        var right = TestDatabase.Character(b, account);
        // ItemSlot is a value type, so this copy keeps its five potions when the slot is cleared
        // on the next line.
        var potions = left.inventory[0];
        left.inventory[0] = new ItemSlot();
        // The first empty slot of the sample inventory is index 1, as index 0 holds B's own
        // potions.
        right.inventory[Array.FindIndex(right.inventory, x => x.amount == 0)] = potions;
        left.gold -= 300;
        right.gold += 300;
        // The last argument runs parallel to the records: A's record gets the new name, and null
        // says that B has none. Passing null for the whole list leaves the writer to find out that
        // A's name is gone.
        database.CharacterSaveTogether([left, right], true, renameKnown ? [renamed, null] : null);
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));

        var after = Holdings(account);
        // Exactly two characters may remain. A third name would be the old one made again, with a
        // second set of its goods.
        Assert.Equal(string.Join(",", new[] { b, renamed }.Order(StringComparer.Ordinal)), after.names);
        // Known, the new name takes the snapshot; unknown, A's stale snapshot is dropped (the
        // player's own save after the rename brings its side) and the renamed character is as it was.
        if (renameKnown) Assert.Equal((before.gold, before.items), (after.gold, after.items));
        else Assert.Equal(TestDatabase.Character(a, account).gold, Gold(renamed));
    }

    // The same for the other writes that save a player in the world among other statements:
    // the event-ticket grant and the credit of a premium purchase.
    [DatabaseTheory]
    [InlineData("ticket")]
    [InlineData("purchase")]
    public void A_grant_or_credit_saved_after_a_rename_landed_follows_the_new_name(string write)
    {
        var database = db.Open();
        string account = "g" + Guid.NewGuid().ToString("N")[..6], a = "A" + account, renamed = "C" + account;
        db.AddAccount(account);
        database.CharacterSave(TestDatabase.Character(a, account), false);
        var before = Holdings(account);
        Assert.True(database.CharacterNameChange(a, renamed));

        // Built under the old name on purpose; only the renamed argument further down links it to
        // the stored character.
        var snapshot = TestDatabase.Character(a, account);
        // 25 coins become 525, which marks that this snapshot was written and not just the earlier
        // save kept.
        snapshot.coins += 500;
        // The ticket call takes lists, with the new name at the same position as its snapshot,
        // while its dictionary is still keyed by the old name. The purchase call takes one of
        // each.
        if (write == "ticket")
            database.EventUpdateUsedAndSave(new Dictionary<string, double> { [a] = 60 }, [snapshot], _ => { }, [renamed]);
        else Assert.True(database.CreditPurchase(snapshot, "t-" + account, 500, renamed));
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));

        var after = Holdings(account);
        // Equality with a single name also proves that no row was left or made under the old one.
        Assert.Equal(renamed, after.names);
        Assert.Equal((before.gold, before.items), (after.gold, after.items));
        Assert.Equal(snapshot.coins, db.Count("SELECT coins FROM characters WHERE name=@n", ("@n", renamed)));
        // The purchase has a row of its own that names the character, and that one must follow the
        // rename too.
        if (write == "purchase")
            Assert.Equal(renamed, db.Scalar("SELECT `character` FROM credited_purchases WHERE transactionId=@t", ("@t", "t-" + account)));
    }

    [DatabaseFact]
    public void A_pair_save_lands_after_the_older_saves_of_either_side()
    {
        var database = db.Open();
        string account = "o" + Guid.NewGuid().ToString("N")[..6], a = "A" + account, b = "B" + account;
        db.AddAccount(account);
        var older = TestDatabase.Character(b, account);
        older.gold = 1;
        // Queues an older state of B, with gold 1, in a bulk save together with A.
        database.CharacterSaveMany([TestDatabase.Character(a, account), older], true);
        var left = TestDatabase.Character(a, account);
        var right = TestDatabase.Character(b, account);
        right.gold = 777;
        // Shares both characters with the bulk save that may still be queued, so it must not
        // overtake it.
        database.CharacterSaveTogether([left, right], true);
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));
        // A result of 1 would mean the older snapshot was written last.
        Assert.Equal(777, Gold(b));
    }
}

public sealed class TradeEndToEndDb() : TestDatabase("tradee2e");

/// <summary>Two players trade over real sockets; the database holds the exchange at once, before any periodic save.</summary>
[Collection(EndToEndCollection.Name)]
public class TradeEndToEndTests(TradeEndToEndDb db) : IClassFixture<TradeEndToEndDb>
{
    [DatabaseFact]
    public void A_finished_trade_is_in_the_database_before_the_next_periodic_save()
    {
        using var rig = new ServerRig();
        // An hour between periodic saves puts them beyond the end of the test, so the rows read at
        // the end must come from the trade itself.
        var server = rig.StartServer(db, saveInterval: 3600);
        string tag = Guid.NewGuid().ToString("N")[..6];
        var (ana, anaName) = Enter(rig, server, "a" + tag);
        var (bo, boName) = Enter(rig, server, "b" + tag);
        // The server runs in this process, so the test reads and sets its player objects directly
        // and uses the clients only to send commands.
        var anaOnServer = PlayerComponent.onlinePlayers[anaName];
        var boOnServer = PlayerComponent.onlinePlayers[boName];
        // Puts Bo beside Ana, so that her client gets to see him and can target him.
        Assert.True(boOnServer.agent!.Warp(anaOnServer.transform.position + new Vector2(1.5f, 0)));
        var potion = ScriptableItem.dict.Values.First(i => i.tradable && i.maxStack > 1);
        int free = anaOnServer.inventory.FindIndex(s => s.amount == 0);
        // Goods and gold are set on the server. Ana starts with 500 gold and Bo with 20, so a
        // transfer of 200 must end at 300 and 220.
        anaOnServer.inventory[free] = new ItemSlot(new Item(potion), 4);
        anaOnServer.gold = 500;
        boOnServer.gold = 20;
        anaOnServer.weaponChangeTimeEnd = boOnServer.weaponChangeTimeEnd = 0;
        // Looks through the client's spawned objects afresh on each poll. Objects without a player
        // component give null, hence the p?.name.
        PlayerComponent? BoSeenByAna() => ana.manager.client!.spawned.Values.Select(i => i.GetComponent<PlayerComponent>()).FirstOrDefault(p => p?.name == boName);
        rig.Until(() => BoSeenByAna() != null, "Bo in Ana's view");
        var boSeenByAna = BoSeenByAna()!;
        // The command needs the identity as Ana's client knows it, which is why the test waited
        // for Bo to appear there.
        ana.player!.SendCommand("CmdSetTarget", boSeenByAna.netIdentity);
        // Commands take effect some time after they are sent, so each stage waits for the server's
        // state to change before sending what depends on it.
        rig.Until(() => anaOnServer.target == boOnServer, "Ana targets Bo");
        ana.player.SendCommand("CmdTradeRequestSend");
        rig.Until(() => boOnServer.tradeRequestFrom == anaName, "the request");
        bo.player!.SendCommand("CmdTradeRequestAccept");
        rig.Until(() => anaOnServer.state == PlayerComponent.Trading && boOnServer.state == PlayerComponent.Trading, "both trading");
        // Puts inventory slot free into offer position 0, as the wait below confirms.
        ana.player.SendCommand("CmdTradeOfferItem", free, 0);
        ana.player.SendCommand("CmdTradeOfferGold", 200L);
        rig.Until(() => anaOnServer.tradeOfferItems[0] == free && anaOnServer.tradeOfferGold == 200, "Ana's offer");
        ana.player.SendCommand("CmdTradeOfferLock");
        bo.player.SendCommand("CmdTradeOfferLock");
        // Both offers have to be locked before either side accepts.
        rig.Until(() => anaOnServer.tradeStatus != 0 && boOnServer.tradeStatus != 0, "both locked");
        bo.player.SendCommand("CmdTradeOfferAccept");
        rig.Until(() => boOnServer.tradeStatus == Tolvenmark.Game.Player.TradeStatus.Accepted, "Bo's accept");
        ana.player.SendCommand("CmdTradeOfferAccept");
        // The second accept completes the trade, and Bo's 20 + 200 gold shows that it has happened
        // in memory.
        rig.Until(() => boOnServer.gold == 220, "the exchange");

        // Waits only for what the trade has already queued; nothing here asks for another save.
        Assert.True(server.database!.writer.Drain(TimeSpan.FromSeconds(20)));
        Assert.Equal(300L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", anaName))));
        Assert.Equal(220L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", boName))));
        Assert.Equal(4L, Convert.ToInt64(db.Scalar("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE `character`=@n AND name=@i", ("@n", boName), ("@i", potion.name))));
        Assert.Equal(0L, Convert.ToInt64(db.Scalar("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE `character`=@n AND name=@i", ("@n", anaName), ("@i", potion.name))));
    }

    /// <summary>
    /// Returns only when the client is in the world and the server lists the player, because the
    /// test indexes onlinePlayers straight afterwards.
    /// </summary>
    static (Tolvenmark.Game.Server.Hosting.HeadlessClient client, string name) Enter(ServerRig rig, Tolvenmark.Game.Server.Hosting.GameHost server, string account)
    {
        var c = rig.Lobby(server, account);
        string name = "P" + account;
        rig.CreateAndWait(c, name, 1);
        c.Select(0);
        rig.Until(() => c.state == NetworkState.World && c.player != null && PlayerComponent.onlinePlayers.ContainsKey(name), name + " in the world");
        return (c, name);
    }
}
