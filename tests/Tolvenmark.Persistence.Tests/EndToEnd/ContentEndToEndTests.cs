/*
 * Plays one client against one server in the same process and checks that both sides agree on
 * classes, spawnable objects, skills and monsters. Because the process is shared, the static
 * PlayerComponent.onlinePlayers gives the tests the server's own player object to compare with the
 * client's copy. Both tests capture the log first and end by looking for exceptions, which would
 * otherwise pass unnoticed while the visible state looks right.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class ContentEndToEndDb() : TestDatabase("contente2e");

/// <summary>A dedicated server and a headless client installed from the same content play together.</summary>
[Collection(EndToEndCollection.Name)]
public class ContentEndToEndTests(ContentEndToEndDb db) : IClassFixture<ContentEndToEndDb>
{
    [DatabaseFact]
    public void A_client_plays_a_warrior_of_its_template_among_the_servers_creatures()
    {
        using var logged = Log.CaptureThisThread();
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var c = rig.Lobby(server, "acc" + Guid.NewGuid().ToString("N")[..6]);

        // Both ends list the class templates once each, in one order, and register the same spawnables.
        Assert.Equal(["Warrior", "Ranger", "Gunner", "Medic"], c.manager.GetPlayerClassNames());
        // Compared in order, since a class is chosen by its index and both ends must mean the same
        // one.
        Assert.Equal(server.manager.playerClassNames, c.manager.playerClassNames);
        Assert.Equal(Names(server.manager), Names(c.manager));

        string name = "War" + Guid.NewGuid().ToString("N")[..6];
        rig.CreateAndWait(c, name, 1);
        Assert.Null(c.lastPopup);
        Assert.Equal("Warrior", c.characters!.characters[0].className);
        c.Select(0);
        // Waits for the client's player and the server's registration, as the lines below read
        // both.
        rig.Until(() => c.state == NetworkState.World && c.player != null && PlayerComponent.onlinePlayers.ContainsKey(name), "the world");
        Assert.Equal(name, c.player!.name);

        // Instantiated in a throwaway world, so reading the template's skills adds nothing to the
        // server's or the client's world.
        var warrior = ServerRig.Content.templates.Get("Warrior").Instantiate(new Tolvenmark.Engine.World()).GetComponent<PlayerComponent>()!;
        var expected = warrior.skillTemplates.Select(s => s.name).ToList();
        // Without this, two empty lists would satisfy the comparisons below.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, c.player!.skills.Select(s => s.data.name));
        Assert.Equal(expected, PlayerComponent.onlinePlayers[name].skills.Select(s => s.data.name));

        // The server spawned the world's monsters; one brought beside the player shows on the client.
        var onServer = PlayerComponent.onlinePlayers[name];
        // MinBy gives null for an empty sequence, so the next assertion also shows that the server
        // spawned ordinary monsters at all.
        var near = server.world.FindObjectsOfType<Monster>().Where(m => m.tag != Monster.BossTag)
            .MinBy(m => Vector2.Distance(m.transform.position, onServer.transform.position));
        Assert.NotNull(near);
        Assert.True(near.agent!.Warp(onServer.transform.position + new Vector2(1, 0)));
        rig.Until(() => c.world.FindObjectsOfType<Monster>().Any(), "a monster on the client");
        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Exception);
    }

    [DatabaseFact]
    public void A_never_spawned_class_object_is_destroyed_quietly_and_leaves_the_online_player_registered()
    {
        using var logged = Log.CaptureThisThread();
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var c = rig.Lobby(server, "acc" + Guid.NewGuid().ToString("N")[..6]);
        string name = "Tmp" + Guid.NewGuid().ToString("N")[..6];
        rig.CreateAndWait(c, name, 1);
        c.Select(0);
        rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), "the world");
        // Kept from before the destruction, so the last assertion can tell the same object from a
        // new one registered under the name.
        var online = PlayerComponent.onlinePlayers[name];

        // As the lobby does within one frame: a class object named like the character, destroyed unspawned.
        server.world.CreateObject("Lobby Stand-in").AddComponent<InOneFrame>().action = () =>
        {
            // Goes through each class, so a teardown that misbehaves for just one of them is found
            // as well.
            foreach (var className in server.manager.playerClassNames)
            {
                var temporary = server.manager.spawnPrefabs.Create(className);
                // The shared name is the point: a teardown that removed entries by name alone
                // would take the online player out of the dictionary.
                temporary.name = name;
                server.world.Destroy(temporary);
            }
        };
        rig.Frames(3);

        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Exception);
        Assert.Same(online, PlayerComponent.onlinePlayers[name]);
    }

    /// <summary>
    /// Lists names in index order, so comparing two results checks the order of registration as
    /// well as the set.
    /// </summary>
    static List<string> Names(Tolvenmark.Game.Server.NetworkManagerMMO manager) =>
        Enumerable.Range(0, manager.spawnPrefabs.Count).Select(i => manager.spawnPrefabs.NameAt(i)).ToList();

    /// <summary>
    /// Runs an action once from within the world's update, so that creation and destruction fall
    /// inside one frame. Clearing the field afterwards stops the next frames from repeating it.
    /// </summary>
    sealed class InOneFrame : Component
    {
        public Action? action;

        public override void Update()
        {
            action?.Invoke();
            action = null;
        }
    }
}
