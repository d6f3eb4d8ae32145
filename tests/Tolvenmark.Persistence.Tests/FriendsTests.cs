/*
 * Saves characters through Database, then reads the friends table directly and through
 * CharacterLoad, so that stored rows and loaded list are checked apart. The tests share one
 * database, so each uses account and character names of its own.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Game.Persistence;

public sealed class FriendsDb() : TestDatabase("friends");

/// <summary>A character's friend list in the friends table: saved whole with the character, loaded with it in its order, carried by a rename.</summary>
public class FriendsTests(FriendsDb db) : IClassFixture<FriendsDb>
{
    /// <summary>
    /// Sorting by id gives the rows in the order they were inserted, which is the order of the
    /// list. The column name is quoted because CHARACTER is a reserved word.
    /// </summary>
    List<string> StoredFriends(string character) =>
        db.Rows("SELECT friend FROM friends WHERE `character`=@c ORDER BY id", ("@c", character)).Select(r => (string)r[0]).ToList();

    /// <summary>
    /// Each row is one test run. The cases cover an unchanged, a shortened, an emptied and a newly
    /// filled list, with an apostrophe and a non-ASCII letter among the names.
    /// </summary>
    public static TheoryData<string[], string[], string[]> Saves => new()
    {
        // first save, second save, what is stored and loaded afterwards
        { ["Bea", "Cid"], ["Bea", "Cid"], ["Bea", "Cid"] },
        { ["Bea", "Cid"], ["Cid"], ["Cid"] },
        { ["Bea"], [], [] },
        { [], ["O'Hara", "Zoë"], ["O'Hara", "Zoë"] },
        // A name twice in a list is stored once.
        { ["Bea", "Bea"], ["Dan", "Dan", "Bea"], ["Dan", "Bea"] },
        // The list keeps its order, not the alphabet's.
        { ["Cid", "Bea"], ["Zed", "Ann", "Cid"], ["Zed", "Ann", "Cid"] },
    };

    [DatabaseTheory]
    [MemberData(nameof(Saves))]
    public void Every_save_stores_the_list_as_it_is_and_the_load_brings_it_back(string[] first, string[] second, string[] expected)
    {
        var database = db.Open();
        string name = "Fr" + Guid.NewGuid().ToString("N")[..8];
        db.AddAccount(name);
        var c = TestDatabase.Character(name, name);
        c.friends = first;
        database.CharacterSave(c, true);
        // Distinct keeps the first occurrence, so "Bea", "Bea" is expected as a single row.
        Assert.Equal(first.Distinct(), StoredFriends(name));

        c.friends = second;
        // The second save has to replace the rows of the first: "Bea", "Cid" followed by "Cid"
        // leaves one row, not three.
        database.CharacterSave(c, false);
        Assert.Equal(expected, StoredFriends(name));
        Assert.Equal(expected, database.CharacterLoad(name, 2000)!.friends);
    }

    [DatabaseFact]
    public void Another_character_s_save_leaves_this_one_s_friends_alone()
    {
        var database = db.Open();
        db.AddAccount("pair");
        var ana = TestDatabase.Character("PairAna", "pair");
        ana.friends = ["PairBea"];
        var bea = TestDatabase.Character("PairBea", "pair");
        // PairBea is saved last, with an empty list. Clearing rows by friend name instead of by
        // owner would remove PairAna's entry.
        bea.friends = [];
        database.CharacterSave(ana, true);
        database.CharacterSave(bea, true);
        Assert.Equal(["PairBea"], StoredFriends("PairAna"));
        Assert.Empty(StoredFriends("PairBea"));
    }

    [DatabaseFact]
    public void A_rename_carries_the_own_list_and_the_name_in_other_lists()
    {
        var database = db.Open();
        db.AddAccount("ren");
        var ana = TestDatabase.Character("RenAna", "ren");
        ana.friends = ["RenBea", "RenCid"];
        var bea = TestDatabase.Character("RenBea", "ren");
        bea.friends = ["RenAna"];
        database.CharacterSave(ana, true);
        database.CharacterSave(bea, true);

        // RenAna is both the owner of a list and an entry in RenBea's, so the rename has to change
        // both columns. RenCid is never saved as a character, yet must stay in the list.
        Assert.True(database.CharacterNameChange("RenAna", "RenAnna"));

        Assert.Equal(["RenBea", "RenCid"], database.CharacterLoad("RenAnna", 2000)!.friends);
        Assert.Empty(StoredFriends("RenAna"));
        Assert.Equal(["RenAnna"], database.CharacterLoad("RenBea", 2000)!.friends);
    }
}
