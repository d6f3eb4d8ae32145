/*
 * Cuts valid messages at each length from 2 bytes, a whole message id, to one byte short of the
 * end, and feeds them to the receiving side. For the server a command is built by hand and each
 * prefix goes over a new in-process link, which must be closed. For the client, real server
 * messages are first captured from a harness, then replayed into a new client for each cut, which
 * must end inactive with no live objects left.
 */
namespace Tolvenmark.Net.Tests;

using Tolvenmark.Engine;

/// <summary>Every strict prefix of a valid layer message is refused cleanly by the end that receives it.</summary>
public class TruncationTests
{
    /// <summary>
    /// The layout is message id, packed net id, packed component index 0, four-byte method hash,
    /// then the arguments as a counted byte block. The arguments get a writer of their own because
    /// their length has to be known before they are written.
    /// </summary>
    static byte[] CommandMessage(uint netId)
    {
        var args = new NetworkWriter();
        args.WriteU32(-1);
        args.WriteString("why");
        var w = new NetworkWriter();
        w.WriteUInt16(NetworkMessageIds.Command);
        w.WritePacked(netId);
        w.WritePacked(0);
        w.WriteInt32(StableHash.Of("TestMob:CmdHit"));
        w.WriteBytes(args.WrittenSpan);
        return w.ToArray();
    }

    [Fact]
    public void Server_drops_a_connection_for_a_cut_command_and_runs_nothing()
    {
        using var h = new Harness();
        var owner = h.AddClient();
        var full = CommandMessage(owner.localPlayer!.netId);
        var hero = h.server.spawned[owner.localPlayer.netId].GetComponent<TestHero>()!;
        for (int length = 2; length < full.Length; length++)
        {
            var inbox = new LinkInbox();
            var link = h.server.InProcessTransport().Connect(inbox);
            h.Pump(1);
            link.Send(full.AsSpan(0, length));
            h.Pump(1);
            Assert.False(link.isOpen, $"prefix of {length} bytes left the connection open");
        }
        Assert.Empty(hero.calls);
        // The uncut message sent by the owner does run, which shows that the prefixes failed for
        // being cut and not for a wrong id, hash or argument.
        owner.connection!.SendRaw(full);
        h.Pump();
        Assert.Equal(new[] { "CmdHit -1 why" }, hero.calls);
    }

    /// <summary>The spawn, state update and remote call a fresh client receives, captured raw.</summary>
    static List<byte[]> CaptureServerMessages()
    {
        using var h = new Harness();
        var inbox = new LinkInbox();
        var link = h.server.InProcessTransport().Connect(inbox);
        // The id is written low byte first, matching how the test below reads ids back with m[0] |
        // m[1] << 8.
        link.Send([unchecked((byte)NetworkMessageIds.Ready), NetworkMessageIds.Ready >> 8]);
        h.Pump(1);
        var go = h.server.registry.Create("mob");
        var mob = go.GetComponent<TestMob>()!;
        mob.numbers.Add(3);
        h.server.Spawn(go);
        // Changes made after Spawn have to travel as a separate state update, which gives the
        // capture its third message.
        mob.level.Value = 300;
        mob.numbers.Add(4);
        mob.SendRpc("RpcShout", "hi");
        h.Pump(1, seconds: 1);
        var messages = new List<byte[]>();
        while (inbox.TryTake(out var e)) if (e.kind == LinkEventKind.Message) messages.Add(e.message!);
        return messages;
    }

    [Fact]
    public void Client_refuses_every_cut_server_message_and_cleans_up()
    {
        var messages = CaptureServerMessages();
        // The remote call comes ahead of the state batch although the values were changed before
        // it was sent. The replay below relies on this order, so it is checked first.
        Assert.Equal(new[] { NetworkMessageIds.Spawn, NetworkMessageIds.RemoteCall, NetworkMessageIds.StateBatch },
            messages.Select(m => (ushort)(m[0] | m[1] << 8)));
        for (int which = 0; which < messages.Count; which++)
        {
            var message = messages[which];
            for (int length = 2; length < message.Length; length++)
            {
                var world = new World();
                var serverInbox = new LinkInbox();
                var client = new NetworkClient(world, Harness.Registry(world));
                client.Connect(new MemoryClientTransport(serverInbox));
                world.Step(0.02f);
                serverInbox.TryTake(out var connected);
                var serverEnd = connected.link;
                // The earlier messages are sent whole, so a cut remote call or state batch meets a
                // client that already has the spawned object it refers to.
                for (int before = 0; before < which; before++) serverEnd.Send(messages[before]);
                serverEnd.Send(message.AsSpan(0, length));
                world.Step(0.02f);
                world.Step(0.02f);
                Assert.False(client.active, $"message {which} cut to {length} bytes was accepted");
                Assert.Empty(client.spawned);
                // Destroyed objects may still be listed in the world, so only live ones count as
                // left behind.
                Assert.DoesNotContain(world.Objects, o => !o.isDestroyed);
            }
        }
    }
}
