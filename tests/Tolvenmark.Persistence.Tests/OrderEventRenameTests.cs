/*
 * Checks three things stored per character name: pending event time, order and event records, and
 * renames. Event time is granted to offline characters, read with GrabNewOrders, and taken off
 * again with EventUpdateUsed. Renames run either directly, or queued on a writer with the answer
 * delivered by RunCompletions. Queued work must be drained before the tables are read. The tests
 * share one database, so each uses its own names.
 */
namespace Tolvenmark.Persistence.Tests;

using System.Globalization;

public sealed class OrderEventDb() : TestDatabase("orders");

public class OrderEventRenameTests(OrderEventDb db) : IClassFixture<OrderEventDb>
{
    /// <summary>
    /// The apostrophe would end a string literal early in SQL pasted together from text, so this
    /// name shows that values reach the statements properly quoted.
    /// </summary>
    const string Quoted = "O'Brien";

    void Characters(string account, params string[] names)
    {
        var database = db.Open();
        db.AddAccount(account);
        foreach (var n in names) database.CharacterSave(TestDatabase.Character(n, account), false);
    }

    float Pending(string name) => Convert.ToSingle(db.Scalar("SELECT playerNewEventTimeLeft FROM characters WHERE name=@n", ("@n", name)));

    [DatabaseFact]
    public void Offline_grant_skips_the_named_and_pending_time_is_read_and_used()
    {
        var database = db.Open();
        Characters("grant", "GrantA", "GrantB", "GrantC", Quoted, "O'Brien2");
        // A starting balance of 100 tells adding from overwriting: a grant of 7200 must give 7300.
        db.Sql("UPDATE characters SET playerNewEventTimeLeft = 100 WHERE name='GrantC'");

        Assert.Empty(database.GrabNewOrders([]));
        Assert.Empty(database.GrabNewOrders(["GrantA", "GrantB"]));
        // The list names the characters to leave out, not those to credit. GrantA, GrantB and
        // O'Brien stay at 0, while O'Brien2 gets 7200 although its name begins with a skipped one.
        Assert.True(database.EventTimeOfflineChange(7200, ["GrantA", "GrantB", Quoted]));
        // The grant is queued on the writer, so reading before the drain could still see the old
        // values.
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal([0f, 0f, 7300f, 0f, 7200f], new[] { "GrantA", "GrantB", "GrantC", Quoted, "O'Brien2" }.Select(Pending));

        // Characters with nothing pending are left out of the result, so GrantA and O'Brien do not
        // appear even with 0.
        var read = database.GrabNewOrders(["GrantA", "GrantC", Quoted, "O'Brien2"]);
        Assert.Equal(new Dictionary<string, double> { ["GrantC"] = 7300, ["O'Brien2"] = 7200 }, read);

        // A grant lands between the read and the write: it is kept.
        database.EventTimeOfflineChange(3600, []);
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(10)));
        // Subtracts the amounts that were read instead of setting zero. GrantC holds 7300 + 3600
        // and loses 7300, which leaves the later 3600; zeroing would lose that grant.
        database.EventUpdateUsed(read);
        Assert.Equal([3600f, 3600f, 3600f], new[] { "GrantC", "O'Brien2", Quoted }.Select(Pending));
        // Using up more than is stored stops at 0: 3600 - 99999 must not become a negative
        // balance.
        database.EventUpdateUsed(new Dictionary<string, double> { [Quoted] = 99999 });
        Assert.Equal(0f, Pending(Quoted));
    }

    [DatabaseFact]
    public void Order_and_event_records()
    {
        var database = db.Open();
        // The bounds are in UTC, so an order stamped with local time would fall outside them
        // wherever the two differ.
        var before = DateTime.UtcNow.AddSeconds(-2);
        Assert.True(database.AddNewOrder(Quoted, 1313));
        Assert.True(database.AddNewEvent(Quoted, "Double XP"));
        var order = db.Rows("SELECT name, dateTime, amount FROM orders WHERE name=@n", ("@n", Quoted)).Single();
        Assert.Equal((Quoted, 1313), ((string)order[0], (int)order[2]));
        Assert.InRange((DateTime)order[1], before, DateTime.UtcNow.AddSeconds(2));
        Assert.Equal([Quoted, "Double XP"], db.Rows("SELECT name, event FROM events WHERE name=@n", ("@n", Quoted)).Single());
    }

    [DatabaseFact]
    public void Rename_moves_every_row_and_frees_the_old_name()
    {
        var database = db.Open();
        Characters("renamer", "Before");
        db.Sql("UPDATE characters SET playerNewEventTimeLeft = 600 WHERE name='Before'");
        Assert.True(database.SaveGuild("Movers", "", [new() { name = "Before", rank = Tolvenmark.Game.Data.GuildRank.Vice }]));
        db.Sql("INSERT INTO friends VALUES ('Before', 'Pal')");

        Assert.True(database.CharacterNameChange("Before", "Af'ter"));
        Assert.False(database.CharacterExists("Before"));
        var loaded = database.CharacterLoad("Af'ter", 0)!;
        // Pending time, guild, 3 filled inventory slots, 2 skills, 1 buff and 2 quests all have to
        // follow the character, since the rows are tied to it by name.
        Assert.Equal((600.0, "Movers", 3, 2, 1, 2), (loaded.playerNewEventTimeLeft, loaded.guildName, loaded.inventory.Count(s => s.amount > 0),
            loaded.skills.Length, loaded.buffs.Length, loaded.quests.Length));
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM character_guild WHERE `character`='Af''ter' AND `rank`=1"));
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM friends WHERE `character`='Af''ter'"));
        // Looks for rows left under the old name, which a later character called Before would
        // inherit. A table name cannot be an SQL parameter, so it is put into the text from this
        // fixed list.
        foreach (var table in new[] { "character_inventory", "character_equipment", "character_skills", "character_buffs", "character_quests", "character_guild", "friends" })
            Assert.Equal(0, db.Count($"SELECT COUNT(*) FROM {table} WHERE `character`='Before'"));
    }

    /// <summary>
    /// The cases are a name held by another character in different case, a character that does not
    /// exist, and a character's own name in different case, which is refused as well.
    /// </summary>
    [DatabaseTheory]
    [InlineData("Holder", "Mover", "HOLDER", false)]
    [InlineData("Holder2", "Ghost", "Anything", false)]
    [InlineData("Holder3", "Mover3", "mover3", false)]
    public void Rename_is_refused_for_a_taken_name_in_any_case_or_a_missing_character(string holder, string from, string to, bool expected)
    {
        var database = db.Open();
        Characters("refuse_" + holder.ToLower(CultureInfo.InvariantCulture), holder, from == "Ghost" ? "Unrelated" : from);
        Assert.Equal(expected, database.CharacterNameChange(from, to));
        if (from != "Ghost") Assert.Equal(1, db.Count("SELECT COUNT(*) FROM characters WHERE name=@n", ("@n", from)));
        // Holder exists while HOLDER must count 0, so this comparison is case-sensitive.
        // Uniqueness regardless of case therefore has to come from the rename itself, not from a
        // plain match on name.
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM characters WHERE name=@n", ("@n", to)));
    }

    [DatabaseFact]
    public void Rename_that_fails_part_way_leaves_the_old_character()
    {
        var database = db.Open();
        Characters("halfway", "Halfway");
        // The last statement of the rename fails.
        db.Sql("RENAME TABLE friends TO friends_away");
        try
        {
            Assert.ThrowsAny<Exception>(() => database.CharacterNameChange("Halfway", "Elsewhere"));
        }
        finally
        {
            // Must run even when the assertion fails, because the other tests of this class use
            // the friends table in the same database.
            db.Sql("RENAME TABLE friends_away TO friends");
        }
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM characters WHERE name='Halfway'"));
        // All three inventory rows are still under the old name, so the statements that ran before
        // the failing one were undone with it.
        Assert.Equal(3, db.Count("SELECT COUNT(*) FROM character_inventory WHERE `character`='Halfway'"));
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM characters WHERE name='Elsewhere'"));
    }

    [DatabaseFact]
    public void Two_servers_renaming_to_one_name_at_once_leave_one_character_of_that_name()
    {
        Characters("race_a", "RacerA");
        Characters("race_b", "RacerB");
        // Two servers, each with its own writer, answer on their main threads.
        var first = db.Open();
        var second = db.Open();
        // A plain list is enough because the callbacks run inside RunCompletions, which this
        // thread calls for both servers in turn.
        var answers = new List<bool>();
        first.CharacterNameChange("RacerA", "Winner", ok => answers.Add(ok));
        // The targets differ only in case, so an exact comparison would let both renames through.
        second.CharacterNameChange("RacerB", "winner", ok => answers.Add(ok));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (answers.Count < 2 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            first.RunCompletions();
            second.RunCompletions();
            Thread.Sleep(5);
        }
        // Either server may win. Sorting puts false before true, so the check asks for one of each
        // and not for an order.
        Assert.Equal([false, true], answers.Order());
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM characters WHERE lower(name)='winner'"));
        // The one that lost keeps its character under its old name.
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM characters WHERE name IN ('RacerA', 'RacerB')"));
    }

    [DatabaseTheory]
    [InlineData("Fresh", true)]
    [InlineData("Taken", false)]
    public void A_snapshot_taken_while_a_rename_is_pending_lands_where_the_character_is(string target, bool renamed)
    {
        // Gives PendingFresh to FreshName, which is free, and PendingTaken to TakenName, which a
        // holder saved below already has.
        string from = "Pending" + target, to = target + "Name";
        Characters("pending_" + target.ToLowerInvariant(), from);
        if (!renamed) Characters("holder_" + target.ToLowerInvariant(), to);
        var database = db.Open();
        bool? answer = null;
        database.CharacterNameChange(from, to, ok => answer = ok);
        // The player leaves before the answer: its snapshot is of the old name.
        var snapshot = TestDatabase.Character(from, "pending_" + target.ToLowerInvariant());
        snapshot.gold = 777;
        snapshot.player = new Tolvenmark.Engine.World(new Tolvenmark.Engine.GameRandom(1)).CreateObject(from).AddComponent<Tolvenmark.Game.Player.Player>();
        // The snapshot carries the old name, and the last argument gives the name being asked for,
        // so the save can reach the row under whichever name the rename left it.
        database.CharacterSaveQueued(snapshot, false, to);
        // Drain finishes the queued rename and save; the callback that sets answer runs only in
        // RunCompletions, so both calls are needed, in this order.
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));
        database.RunCompletions();
        Assert.Equal(renamed, answer);
        string stored = renamed ? to : from;
        Assert.Equal(777L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", stored))));
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM characters WHERE name=@n", ("@n", renamed ? from : "nobody")));
        // The refused name belongs to someone else, whose 450 gold must not be overwritten by the
        // snapshot's 777.
        if (!renamed) Assert.Equal(450L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", to))));
    }
}
