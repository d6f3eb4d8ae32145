/*
 * Checks that bought coins and granted ticket time are neither given twice nor lost. The purchase
 * test opens one database as two servers and offers both the same transaction. The ticket test
 * runs a whole server with a client, puts pending time in the character's row, and waits until the
 * order run has moved it to the live player and the stored character.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Persistence.Tests.EndToEnd;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class PurchaseCreditDb() : TestDatabase("purchasecredit");

public class PurchaseCreditTests(PurchaseCreditDb db) : IClassFixture<PurchaseCreditDb>
{
    long Coins(string name) => Convert.ToInt64(db.Scalar("SELECT coins FROM characters WHERE name=@n", ("@n", name)));

    [DatabaseFact]
    public void A_transaction_is_credited_once_across_two_servers_and_its_coins_are_stored_at_once()
    {
        var first = db.Open();
        var second = db.Open();
        string account = "c" + Guid.NewGuid().ToString("N")[..6], name = "C" + account, transaction = Guid.NewGuid().ToString("N");
        db.AddAccount(account);
        var character = TestDatabase.Character(name, account);
        character.coins = 10;
        first.CharacterSave(character, true);

        // The coins are added to the record before the call, and CreditPurchase stores that
        // record: 10 + 1313 = 1323.
        character.coins = 10 + 1313;
        Assert.True(first.CreditPurchase(character, transaction, 1313));
        // No further save: what a crash right now would leave.
        Assert.Equal(1323, Coins(name));

        var elsewhere = TestDatabase.Character(name, account);
        // The second server's record already includes the coins again, 2636 in all. Refusing the
        // transaction must also keep this record from being stored, so the row stays at 1323.
        elsewhere.coins = 10 + 1313 + 1313;
        Assert.False(second.CreditPurchase(elsewhere, transaction, 1313));
        Assert.Equal(1323, Coins(name));
        Assert.Equal(1L, db.Count("SELECT COUNT(*) FROM orders WHERE name=@n", ("@n", name)));
        Assert.Equal(1L, db.Count("SELECT COUNT(*) FROM credited_purchases WHERE transactionId=@t", ("@t", transaction)));
    }
}

public sealed class TicketGrantDb() : TestDatabase("ticketgrant");

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because onlinePlayers
/// is static and shared by every server in the process.
/// </summary>
[Collection(EndToEndCollection.Name)]
public class TicketGrantTests(TicketGrantDb db) : IClassFixture<TicketGrantDb>
{
    [DatabaseFact]
    public void Granted_ticket_time_is_stored_with_the_character_in_the_step_that_takes_the_order()
    {
        using var rig = new ServerRig();
        // The long save interval keeps a periodic save from storing the time during the test, so
        // the grant itself has to do it.
        var server = rig.StartServer(db, saveInterval: 3600);
        string tag = Guid.NewGuid().ToString("N")[..6];
        var c = rig.Lobby(server, "t" + tag);
        string name = "T" + tag;
        rig.CreateAndWait(c, name, 1);
        c.Select(0);
        rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), "the world");
        // A save still queued from entering the world could otherwise land after the update below
        // and mix with what is being tested.
        rig.Until(() => server.database!.writer.Pending == 0, "the writer");

        db.Sql("UPDATE characters SET playerNewEventTimeLeft=7200 WHERE name=@n", ("@n", name));
        server.manager.ProcessTicketOrders();
        // Waits for the writer, the background work and the order run to finish as well as for the
        // live player's time, since any of them alone may be done before the others.
        rig.Until(() => server.database!.writer.Pending == 0 && server.database.BackgroundRunning == 0 && !server.manager.ticketOrdersRunning
            && PlayerComponent.onlinePlayers[name].playerEventDuration == 7200, "the grant");

        // Taken off the orders and, in the same step, held by the stored character: a crash now loses nothing.
        Assert.Equal(0L, db.Count("SELECT playerNewEventTimeLeft FROM characters WHERE name=@n", ("@n", name)));
        // The lower bound is the full grant: no second of the 7200 may be missing.
        Assert.InRange(Convert.ToDouble(db.Scalar("SELECT playerEventTimeLeft FROM characters WHERE name=@n", ("@n", name))), 7200, 7200 + 61);
    }
}
