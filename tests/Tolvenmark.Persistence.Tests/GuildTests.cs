/*
 * Checks guild storage against a live database: creating a guild, changing its members and notice,
 * dissolving it, and loading it as part of a character. The tests act through the database object
 * that db.Open returns, then read the tables with plain SQL, so a wrong write cannot be hidden by
 * an equally wrong read. They share one fixture database, and each uses its own guild and
 * character names to stay independent.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Game.Data;

public sealed class GuildDb() : TestDatabase("guild");

public class GuildTests(GuildDb db) : IClassFixture<GuildDb>
{
    static GuildMember Member(string name, GuildRank rank) => new() { name = name, rank = rank };

    /// <summary>
    /// Sorted by character name, so expected rows are written alphabetically; rank comes back as
    /// its stored number, 2 for General and 1 for Vice.
    /// </summary>
    List<object[]> Members(string guild) => db.Rows("SELECT `character`, `rank` FROM character_guild WHERE guild=@g ORDER BY `character`", ("@g", guild));

    [DatabaseFact]
    public void Creation_writes_the_guild_and_its_founder_and_refuses_a_taken_name()
    {
        var database = db.Open();
        Assert.False(database.GuildExists("Knights"));
        Assert.True(database.SaveGuild("Knights", "", [Member("Ann", GuildRank.General)]));
        Assert.True(database.GuildExists("Knights"));
        Assert.Equal([["Knights", ""]], db.Rows("SELECT name, notice FROM guild_info WHERE name='Knights'"));
        Assert.Equal([["Ann", 2]], Members("Knights"));

        // A refused save must write nothing: both the notice and the founder are read again to
        // prove the taken guild is untouched.
        Assert.False(database.SaveGuild("Knights", "taken over", [Member("Mallory", GuildRank.General)]));
        Assert.Equal([["Knights", ""]], db.Rows("SELECT name, notice FROM guild_info WHERE name='Knights'"));
        Assert.Equal([["Ann", 2]], Members("Knights"));
    }

    [DatabaseFact]
    public void Single_row_changes_and_dissolution()
    {
        var database = db.Open();
        Assert.True(database.SaveGuild("Rangers", "", [Member("Rex", GuildRank.General)]));
        database.GuildAddMember("Sue", "Rangers", GuildRank.Member);
        database.GuildAddMember("Tom", "Rangers", GuildRank.Member);
        database.GuildUpdateRank("Sue", GuildRank.Vice);
        database.GuildRemoveMember("Tom", "Rangers");
        database.GuildUpdateNotice("Rangers", "Meet at dawn");
        // The blank guild name and blank member name must leave Rangers alone; a stray row or
        // changed notice would fail the two checks below.
        database.GuildUpdateNotice("", "ignored");
        database.GuildAddMember("", "Rangers", GuildRank.Member);
        Assert.Equal([["Rex", 2], ["Sue", 1]], Members("Rangers"));
        Assert.Equal("Meet at dawn", db.Scalar("SELECT notice FROM guild_info WHERE name='Rangers'"));

        // The last member dissolves it: only the information row goes, and the name is free again.
        database.RemoveGuild("Rangers");
        Assert.False(database.GuildExists("Rangers"));
        Assert.True(database.SaveGuild("Rangers", "new", [Member("Zoe", GuildRank.General)]));
        // Zoe alone is listed, so the rows of Rex and Sue do not carry over into the new guild of
        // the same name.
        Assert.Equal([["Zoe", 2]], Members("Rangers"));

        // Joining another guild replaces a member's earlier row.
        database.GuildAddMember("Rex", "Knights2", GuildRank.Member);
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM character_guild WHERE `character`='Rex'"));
    }

    [DatabaseFact]
    public void Guild_loads_with_the_character()
    {
        var database = db.Open();
        db.AddAccount("guildacc");
        database.CharacterSave(TestDatabase.Character("Gwen", "guildacc"), false);
        Assert.True(database.SaveGuild("Wardens", "Hold the line", [Member("Gwen", GuildRank.General), Member("Hal", GuildRank.Member)]));
        // The isOnline callback decides each member's online flag; here it answers true for Hal
        // only. Level stays 0 even for Gwen, who has a saved character.
        var loaded = database.CharacterLoad("Gwen", 0, isOnline: n => n == "Hal")!;
        Assert.Equal(("Wardens", "Hold the line"), (loaded.guildName, loaded.guild.notice));
        Assert.Equal([("Gwen", GuildRank.General, false, 0), ("Hal", GuildRank.Member, true, 0)],
            loaded.guild.members!.Select(m => (m.name, m.rank, m.online, m.level)).OrderBy(m => m.name, StringComparer.Ordinal));

        database.RemoveGuild("Wardens");
        var without = database.CharacterLoad("Gwen", 0)!;
        Assert.Equal("", without.guildName);
        // Without a guild, members is null rather than an empty array, so readers must check for
        // it.
        Assert.Null(without.guild.members);
    }
}
