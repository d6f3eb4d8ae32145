/*
 * Checks how a character is turned into SQL, stored, and read back. CharacterSave is tested
 * through the tables and through CharacterLoad, while BuildSave is inspected for the exact
 * statements without running them. Timers get most of the care: in memory they are points on a
 * server clock, in the database they are seconds left, and a load places them on the new clock.
 * The tests share one database and keep apart by character and account name.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;

public sealed class SaveLoadDb() : TestDatabase("saveload");

public class SaveLoadTests(SaveLoadDb db) : IClassFixture<SaveLoadDb>
{
    /// <summary>
    /// Save and load use different clocks on purpose: a timer stored as a clock time instead of
    /// seconds left would come back about 4000 seconds off.
    /// </summary>
    const double SaveTime = 1000;
    const double LoadTime = 5000;

    [DatabaseFact]
    public void Round_trip_keeps_every_field_and_list()
    {
        var database = db.Open();
        // The admin level belongs to the account, not the character, yet must appear as isAdmin on
        // the loaded character.
        db.AddAccount("rt", admin: 2);
        var saved = TestDatabase.Character("Roundtrip", "rt", SaveTime);
        database.CharacterSave(saved, true);
        var loaded = database.CharacterLoad("Roundtrip", LoadTime)!;

        Assert.Equal(("Roundtrip", "rt", "Warrior", 1.5f, -2.25f), (loaded.name, loaded.account, loaded.className, loaded.x, loaded.y));
        Assert.Equal((7, 120, 30, 3, 4, 5L, 6, 7, 8), (loaded.level, loaded.health, loaded.mana, loaded.damageDb, loaded.defenseDb, loaded.accuracy, loaded.stamina, loaded.energy, loaded.blockRange));
        Assert.Equal((900L, 12000L, 450L, 25L, 77L, 2L, 10L), (loaded.experience, loaded.experienceTotal, loaded.gold, loaded.coins, loaded.mobKills, loaded.playerKills, loaded.pvpBounty));
        Assert.Equal(("#D767FF", "tone3", true, false, 15, 2), (loaded.armorcolor, loaded.skincolor, loaded.verified, loaded.sponsor, loaded.inventorySize, loaded.isAdmin));
        // 500 seconds from earlier sessions plus the 100 since logon at the time of saving.
        Assert.Equal(600, loaded.totalTimeOnline);
        Assert.Equal(LoadTime, loaded.logonTime);

        Assert.Equal(15, loaded.inventory.Length);
        // Compares whole arrays, so empty slots and the position of each item count too, not just
        // the three filled ones.
        Assert.Equal(saved.inventory, loaded.inventory);
        Assert.Equal(9, loaded.equipment.Length);
        Assert.Equal(StableHash.Of("Sword"), loaded.equipment[0].item.hash);
        Assert.Equal(StableHash.Of("Shield"), loaded.equipment[6].item.hash);
        Assert.Equal(2, loaded.equipment.Count(s => s.amount > 0));

        // A skill of level 0 is not written; timers come back on the load's clock.
        Assert.Equal(
            [(StableHash.Of("Heal"), 1, LoadTime, LoadTime + 12.5), (StableHash.Of("Slash"), 3, LoadTime, LoadTime)],
            loaded.skills.Select(s => (s.hash, s.level, s.castTimeEnd, s.cooldownEnd)).OrderBy(s => s.Item2));
        Assert.Equal([(StableHash.Of("Shout"), 2, LoadTime + 30)], loaded.buffs.Select(b => (b.hash, b.level, b.buffTimeEnd)));
        Assert.Equal(saved.quests, loaded.quests);
    }

    [DatabaseFact]
    public void Slots_0_3_7_are_one_statement_whose_parameters_end_in_their_slot()
    {
        var database = db.Open();
        // BuildSave only fills a queue and nothing is executed, so account x does not have to
        // exist.
        var queries = database.BuildSave(TestDatabase.Character("Shape", "x"), true);
        Assert.StartsWith("INSERT INTO characters SET name=@name, account=@account, class = @class,", queries.queue[0].SQL);
        // The delete has to come before the inserts, as REPLACE touches only the slots it names
        // and would leave rows for slots that have been emptied.
        Assert.StartsWith("DELETE FROM character_inventory", queries.queue[1].SQL);
        // Single also proves that all slots go into one statement; one per slot would make it
        // throw.
        var inventory = queries.queue.Single(q => q.SQL.StartsWith("REPLACE INTO character_inventory", StringComparison.Ordinal));
        Assert.Equal("REPLACE INTO character_inventory VALUES " +
            "(@character0, @slot0, @name0, @amount0, @summonedHealth0, @summonedLevel0, @summonedExperience0), " +
            "(@character3, @slot3, @name3, @amount3, @summonedHealth3, @summonedLevel3, @summonedExperience3), " +
            "(@character7, @slot7, @name7, @amount7, @summonedHealth7, @summonedLevel7, @summonedExperience7)", inventory.SQL);
        var buffs = queries.queue.Single(q => q.SQL.StartsWith("REPLACE INTO character_buffs", StringComparison.Ordinal));
        Assert.Equal("REPLACE INTO character_buffs VALUES (@character0, @name0, @level0, @buffTimeEnd0)", buffs.SQL);
        // The row, InitSave, inventory, equipment, skills, buffs, quests, and the friend list.
        Assert.Equal(8, queries.queue.Count);
    }

    [DatabaseFact]
    public void New_character_row_and_a_second_save_that_leaves_the_account()
    {
        var database = db.Open();
        db.AddAccount("fresh");
        var c = TestDatabase.Character("Freshling", "fresh");
        database.CharacterSave(c, false);
        // A new row saved with false starts with no deletion mark, no pending event time, and this
        // fixed date in the online column.
        Assert.Equal([0, 0f, new DateTime(1980, 4, 20, 15, 0, 0)],
            db.Rows("SELECT deleted, playerNewEventTimeLeft, online FROM characters WHERE name='Freshling'")[0]);

        // A save over an existing row updates gold but not account, so a record with the wrong
        // account cannot move a character to it.
        c.account = "someone else";
        c.gold = 1;
        database.CharacterSave(c, true);
        Assert.Equal(["fresh", 1L], db.Rows("SELECT account, gold FROM characters WHERE name='Freshling'")[0]);
    }

    [DatabaseFact]
    public void Empty_inventory_removes_the_old_rows()
    {
        var database = db.Open();
        db.AddAccount("empty");
        var c = TestDatabase.Character("Emptied", "empty");
        database.CharacterSave(c, true);
        Assert.Equal(3, db.Count("SELECT COUNT(*) FROM character_inventory WHERE `character`='Emptied'"));

        c = TestDatabase.Character("Emptied", "empty");
        // Fifteen default slots of amount 0, which is an inventory with its size kept but nothing
        // in it.
        c.inventory = new ItemSlot[15];
        c.buffs = [];
        var queries = database.BuildSave(c, true);
        // With no filled slot there is no insert at all, since VALUES with an empty list is not
        // valid SQL. The delete alone clears the three old rows.
        Assert.DoesNotContain(queries.queue, q => q.SQL.Contains("character_inventory VALUES", StringComparison.Ordinal));
        database.CharacterSave(c, true);
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM character_inventory WHERE `character`='Emptied'"));
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM character_buffs WHERE `character`='Emptied'"));
        Assert.All(database.CharacterLoad("Emptied", 0)!.inventory, s => Assert.Equal(0, s.amount));
    }

    // Stored seconds of each timer: (case, column, expected seconds).
    public static TheoryData<string, string, double> Timers => new()
    {
        { "event starts in 60 s", "playerEventTimeLeft", 3600 },
        { "event started 600 s ago", "playerEventTimeLeft", 3000 },
        { "event ended", "playerEventTimeLeft", 0 },
        { "event longer than the limit", "playerEventTimeLeft", 43200 },
        { "loaded time not started yet", "playerEventTimeLeft", 7200 },
        { "loaded time beside a running event", "playerEventTimeLeft", 1000 + 1200 },
        { "stat reset in 1800 s", "nextStatResetTime", 1800 },
        { "combat timer ran out", "weaponChangeTimeEnd", 0 },
        { "combat timer 20 s left", "weaponChangeTimeEnd", 20 },
        { "logged in 100 s ago after 500 s", "timeOnline", 600 },
        { "never logged in", "timeOnline", 500 },
    };

    [DatabaseTheory]
    [MemberData(nameof(Timers))]
    public void Timers_are_stored_as_seconds_left(string name, string column, double expected)
    {
        var database = db.Open();
        // Every case runs against the same database, so a random name, used for both account and
        // character, keeps their rows apart.
        var account = "timer_" + Guid.NewGuid().ToString("N")[..6];
        db.AddAccount(account);
        var c = TestDatabase.Character(account, account, SaveTime);
        // The labels must match those in Timers exactly; a case without an arm here would silently
        // test the unchanged character.
        switch (name)
        {
            // The event has not begun, so the whole 3600 is stored and the 60 seconds of waiting
            // are not added.
            case "event starts in 60 s": (c.playerEventTime, c.playerEventDuration) = (SaveTime + 60, 3600); break;
            // 600 of 3600 seconds have passed, which leaves 3000.
            case "event started 600 s ago": (c.playerEventTime, c.playerEventDuration) = (SaveTime - 600, 3600); break;
            // Ended 400 seconds ago; the result is held at 0 and does not become -400.
            case "event ended": (c.playerEventTime, c.playerEventDuration) = (SaveTime - 4000, 3600); break;
            // 50000 seconds are cut to the limit of 43200.
            case "event longer than the limit": (c.playerEventTime, c.playerEventDuration) = (SaveTime + 60, 50000); break;
            case "loaded time not started yet": c.playerEventTimeLeft = 7200; break;
            // The running event has 1800 - 600 = 1200 seconds left, and the 1000 not yet started
            // are added to it, giving 2200.
            case "loaded time beside a running event": (c.playerEventTimeLeft, c.playerEventTime, c.playerEventDuration) = (1000, SaveTime - 600, 1800); break;
            case "stat reset in 1800 s": c.nextStatResetEnd = SaveTime + 1800; break;
            case "combat timer ran out": c.weaponChangeTimeEnd = SaveTime - 5; break;
            case "combat timer 20 s left": c.weaponChangeTimeEnd = SaveTime + 20; break;
            case "logged in 100 s ago after 500 s": break;
            // A logon time of 0 means no session, so nothing is added to the stored 500. Treated
            // as a real time it would add 1000 seconds.
            case "never logged in": c.logonTime = 0; break;
        }
        database.CharacterSave(c, true);
        // The column name cannot be a parameter, so it is put into the text; it comes only from
        // the Timers list. Values are compared to three decimals.
        Assert.Equal(expected, Convert.ToDouble(db.Scalar($"SELECT {column} FROM characters WHERE name=@n", ("@n", account))), 3);

        var loaded = database.CharacterLoad(account, LoadTime)!;
        // Seconds left become a time on the loading clock: 5000 + 1800 = 6800. A combat timer that
        // ran out comes back as 5000, already over.
        if (column == "nextStatResetTime") Assert.Equal(LoadTime + expected, loaded.nextStatResetEnd, 3);
        if (column == "weaponChangeTimeEnd") Assert.Equal(LoadTime + expected, loaded.weaponChangeTimeEnd, 3);
        if (column == "playerEventTimeLeft")
        {
            // Event time is loaded as an amount waiting to be started, not as a running event, so
            // it does not count down before it begins.
            Assert.Equal(expected, loaded.playerEventTimeLeft, 3);
            // Loaded and saved again before the event starts: the time survives.
            database.CharacterSave(loaded, true);
            Assert.Equal(expected, Convert.ToDouble(db.Scalar("SELECT playerEventTimeLeft FROM characters WHERE name=@n", ("@n", account))), 3);
        }
    }

    /// <summary>
    /// 70000 does not fit in 16 bits, so a narrower read would fail or cut it. Both non-zero values
    /// count as verified.
    /// </summary>
    [DatabaseTheory]
    [InlineData(1, true)]
    [InlineData(70000, true)]
    [InlineData(0, false)]
    public void Verified_reads_as_a_32_bit_value(int stored, bool verified)
    {
        var database = db.Open();
        var account = "verified_" + stored;
        db.AddAccount(account);
        database.CharacterSave(TestDatabase.Character(account, account), true);
        // Written directly, because a save takes verified from a bool and could not produce 70000.
        db.Sql("UPDATE characters SET verified=@v WHERE name=@n", ("@v", stored), ("@n", account));
        Assert.Equal(verified, database.CharacterLoad(account, 0)!.verified);
    }

    [DatabaseFact]
    public void Load_places_rows_in_their_slots_and_drops_out_of_range_ones()
    {
        var database = db.Open();
        db.AddAccount("slots");
        var c = TestDatabase.Character("Slotted", "slots");
        database.CharacterSave(c, true);
        // The inventory has 15 slots, so 20 and -1 lie outside and 14 is the last valid one. Rows
        // outside must be skipped without failing the load or shifting others.
        db.Sql("INSERT INTO character_inventory VALUES ('Slotted', 20, 'Ring', 1, 0, 0, 0), ('Slotted', -1, 'Ring', 1, 0, 0, 0), ('Slotted', 14, 'Ring', 2, 0, 0, 0)");
        var loaded = database.CharacterLoad("Slotted", 0)!;
        Assert.Equal([0, 3, 7, 14], Enumerable.Range(0, 15).Where(i => loaded.inventory[i].amount > 0));
        Assert.Equal(StableHash.Of("Ring"), loaded.inventory[14].item.hash);
    }

    [DatabaseFact]
    public void Character_without_account_row_or_with_unknown_name_gives_none()
    {
        var database = db.Open();
        // The save succeeds without an account row, but the load needs one and gives null, just as
        // for a name that was never saved.
        database.CharacterSave(TestDatabase.Character("Orphan", "no such account"), true);
        Assert.Null(database.CharacterLoad("Orphan", 0));
        Assert.Null(database.CharacterLoad("Never saved", 0));
    }
}
