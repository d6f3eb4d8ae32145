namespace Tolvenmark.Persistence.Tests;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Persistence;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class PlayerHookDb() : TestDatabase("playerhooks");

/// <summary>
/// The character hooks take the live player: saves of a snapshot taken from a player and the
/// load applied to a player must reach them with an argument they accept.
/// </summary>
public class PlayerHookTests(PlayerHookDb db) : IClassFixture<PlayerHookDb>
{
    static PlayerComponent NewPlayer(World world, string name)
    {
        var go = world.CreateObject(name);
        var p = go.AddComponent<PlayerComponent>();
        go.SetActive(true);
        return p;
    }

    [DatabaseFact]
    public void Every_save_of_a_player_and_the_load_into_a_player_run_their_hooks_with_the_player()
    {
        var database = db.Open();
        db.AddAccount("hooks");
        var world = new World(new GameRandom(1));
        var hero = NewPlayer(world, "Hooked");
        hero.account = "hooks";
        hero.className = "Warrior";
        hero.level = 4;
        hero.gold = 321;
        hero.transform.position = new Vector2(2, 3);

        var record = PlayerMapping.ToRecord(hero, 10);
        Assert.Same(hero, record.player);

        using var log = new LogCapture("Hooked");
        // The direct save lets a failing hook through; the bulk saves would log it.
        database.CharacterSave(record, false);
        database.CharacterSave(PlayerMapping.ToRecord(hero, 10), true, true);
        database.CharacterUpdateOnline(PlayerMapping.ToRecord(hero, 10));
        database.CharacterSaveMany(PlayerMapping.ToRecords([hero], 10), true);
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));
        Assert.DoesNotContain(log.Messages, m => m.Contains("Error", StringComparison.Ordinal) || m.Contains("parError", StringComparison.Ordinal));

        var loaded = database.CharacterLoad("Hooked", 50)!;
        Assert.Null(loaded.player);
        var entered = NewPlayer(world, "Entering");
        PlayerMapping.Apply(loaded, entered, 50);
        Assert.Equal(("Hooked", 4, 321L, new Vector2(2, 3)), (entered.name, entered.level, entered.gold, entered.transform.position));
    }
}
