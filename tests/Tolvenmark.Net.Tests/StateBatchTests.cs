/*
 * Checks how the server gathers the changes of several objects into one state message per
 * connection. The tests change mobs or walkers, pump the harness, then take the batch from a raw
 * inbox and compare its bytes or its decoded headers. Real clients are added where the values must
 * also be read back into copies. A batch lists objects by rising net id, each as a difference from
 * the one before, and leaves out a component mask that equals the previous one. Earlier messages
 * have to be drained before the change under test, or they would be counted with it. The last test
 * runs the same traffic over TCP and compares the byte counts of both ends.
 */
namespace Tolvenmark.Net.Tests;

using Tolvenmark.Engine;

/// <summary>How the state of several objects shares one message per connection.</summary>
public class StateBatchTests
{
    /// <summary>A ready raw connection that records the ids of the messages it receives, in order.</summary>
    static (LinkInbox inbox, ITransportLink link) Raw(Harness h)
    {
        // The inbox keeps whole messages with their id in the first two bytes, and the caller
        // takes from it what it needs.
        var inbox = new LinkInbox();
        var link = h.server.InProcessTransport().Connect(inbox);
        // The id is a constant, so the compiler rejects a plain cast to byte when the value does
        // not fit, hence unchecked. The high byte fits and converts without a cast.
        link.Send([unchecked((byte)NetworkMessageIds.Ready), NetworkMessageIds.Ready >> 8]);
        h.Pump(1);
        return (inbox, link);
    }

    static List<byte[]> Take(LinkInbox inbox, ushort id)
    {
        // Empties the inbox and keeps only the messages with this id. Tests also call it just to
        // discard what came before.
        var list = new List<byte[]>();
        while (inbox.TryTake(out var e))
            if (e.kind == LinkEventKind.Message && (e.message![0] | e.message[1] << 8) == id) list.Add(e.message);
        return list;
    }

    static List<TestMob> Mobs(Harness h, int count) => Enumerable.Range(0, count).Select(_ =>
    {
        // The closing ToList makes this run once, right away. Left lazy, the sequence would create
        // and spawn new mobs each time it was enumerated.
        var go = h.server.registry.Create("mob");
        h.server.Spawn(go);
        return go.GetComponent<TestMob>()!;
    }).ToList();

    [Fact]
    public void The_state_rounds_working_space_is_let_go_when_the_last_connection_leaves()
    {
        using var h = new Harness();
        var raws = Enumerable.Range(0, 20).Select(_ => Raw(h)).ToList();
        var mobs = Mobs(h, 30);
        h.Pump(1, seconds: 0.2);
        foreach (var m in mobs) m.level.Value++;
        h.Pump(1, seconds: 0.2);
        // 20 connections with 30 changed mobs each make 600 pairs in one round, and the working
        // space must have grown to at least that.
        Assert.True(h.server.roundCapacity >= 20 * 30, $"{h.server.roundCapacity}");
        // One connection stays open, and the space must be kept for it. Only when that one closes
        // too does the capacity drop to 0.
        foreach (var (_, link) in raws.Skip(1)) link.Close();
        h.Pump(2);
        Assert.NotEqual(0, h.server.roundCapacity);
        raws[0].link.Close();
        h.Pump(2);
        Assert.Equal(0, h.server.roundCapacity);
    }

    [Fact]
    public void Updates_of_one_frame_go_in_one_message_with_rising_id_differences()
    {
        using var h = new Harness();
        var (inbox, _) = Raw(h);
        var mobs = Mobs(h, 3);
        h.Pump(1, seconds: 0.2);
        Take(inbox, NetworkMessageIds.StateBatch);
        // The mobs are changed in reverse order on purpose: the batch must still start with net id
        // 1. The middle mob is unchanged and left out, so the next difference is 3 - 1 = 2, and
        // its header is 2 << 1 | 1 = 5.
        mobs[2].level.Value = 7;
        mobs[0].level.Value = 6;
        h.Pump(1, seconds: 0.2);
        var batch = Assert.Single(Take(inbox, NetworkMessageIds.StateBatch));
        // id; net id 1 as 1 << 1, component mask, length 3, list mask 0, field mask 8, level 6;
        // then net id 3 as the difference 2 << 1 with the bit that repeats the mask.
        Assert.Equal(new byte[] { 0xCB, 0xEA, 2, 1, 3, 0, 8, 6, 5, 3, 0, 8, 7 }, batch);
    }

    [Fact]
    public void A_longer_state_interval_gathers_the_updates_of_several_frames_and_calls_still_go_each_frame()
    {
        using var h = new Harness();
        var (inbox, _) = Raw(h);
        var mobs = Mobs(h, 3);
        h.Pump(1, seconds: 0.2);
        // The pump after this and the Take clear what is outstanding, so the loop counts only its
        // own messages.
        h.server.stateSendInterval = 0.1;
        h.Pump(1, seconds: 0.2);
        Take(inbox, NetworkMessageIds.StateBatch);

        int batches = 0, calls = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            // Ten frames of 0.02 seconds cover 0.2 seconds, so an interval of 0.1 leaves room for
            // only a few batches. The mobs end at levels 19, 17 and 18.
            mobs[frame % 3].level.Value = 10 + frame;
            mobs[0].SendRpc("RpcShout", "f" + frame);
            h.Pump(1, seconds: 0.02);
            // State and calls come through the same inbox, so it is read once and counted twice.
            // Using Take for one kind would throw the other away.
            var got = new List<byte[]>();
            while (inbox.TryTake(out var e)) if (e.kind == LinkEventKind.Message) got.Add(e.message!);
            batches += got.Count(m => (m[0] | m[1] << 8) == NetworkMessageIds.StateBatch);
            calls += got.Count(m => (m[0] | m[1] << 8) == NetworkMessageIds.RemoteCall);
        }
        Assert.Equal(10, calls);
        Assert.InRange(batches, 1, 3);

        // Each component still keeps its own interval and the last value arrives.
        var client = h.AddClient();
        h.Pump(10, seconds: 0.05);
        for (int i = 0; i < 3; i++)
            Assert.Equal(mobs[i].level.Value, client.spawned[mobs[i].netId].GetComponent<TestMob>()!.level.Value);
    }

    /// <summary>Walkers 0..5: fields changed on the even ones, positions on all but 4, so masks repeat and alternate.</summary>
    static void ChangeWalkers(List<GameObject> walkers, int round)
    {
        // The round is part of each value, so a later round always differs from the one before.
        // That matters because writing an equal value marks nothing dirty. Round 1 gives levels
        // 100, 102 and 104, and walker 3 the position (4, -1).
        for (int i = 0; i < walkers.Count; i++)
        {
            if (i % 2 == 0) walkers[i].GetComponent<TestMob>()!.level.Value = 100 * round + i;
            if (i != 4) walkers[i].GetComponent<TestMover>()!.MoveTo(new(round + i, -round));
        }
    }

    static void AssertSame(List<GameObject> walkers, NetworkClient client)
    {
        foreach (var w in walkers)
        {
            // Pairs the two sides by net id and compares level and position, whichever component
            // was changed last.
            var copy = client.spawned[w.GetComponent<NetworkIdentity>()!.netId].gameObject;
            Assert.Equal(w.GetComponent<TestMob>()!.level.Value, copy.GetComponent<TestMob>()!.level.Value);
            Assert.Equal(w.GetComponent<TestMover>()!.at, copy.GetComponent<TestMover>()!.at);
        }
    }

    [Fact]
    public void Objects_with_repeated_and_changing_component_masks_read_back_in_one_message()
    {
        using var h = new Harness();
        var client = h.AddClient();
        var (inbox, _) = Raw(h);
        var walkers = Enumerable.Range(0, 6).Select(_ => { var go = h.server.registry.Create("walker"); h.server.Spawn(go); return go; }).ToList();
        h.Pump(2, seconds: 0.2);
        Take(inbox, NetworkMessageIds.StateBatch);
        ChangeWalkers(walkers, 1);
        // The net id of walker 0 is read rather than assumed, because the client's player was
        // spawned earlier and has taken an id.
        h.Pump(1, seconds: 0.2);
        // Walkers 0..5 change both components (mask 3), the mover (2), both, the mover, the mob (1),
        // the mover: no two neighbours share a mask, so every mask is written.
        ulong first = walkers[0].GetComponent<NetworkIdentity>()!.netId;
        Assert.Equal([(first, false, 3UL), (1, false, 2UL), (1, false, 3UL), (1, false, 2UL), (1, false, 1UL), (1, false, 2UL)],
            Headers(Assert.Single(Take(inbox, NetworkMessageIds.StateBatch))));
        h.Pump(2);
        AssertSame(walkers, client);

        // With walker 1's fields changed too, walkers 1 and 2 repeat walker 0's mask.
        walkers[1].GetComponent<TestMob>()!.level.Value = 77;
        // Runs after walker 1 got its new level, and adds a new position for it, so walkers 0, 1
        // and 2 all have mask 3 while the later masks differ from their neighbours.
        ChangeWalkers(walkers, 2);
        h.Pump(1, seconds: 0.2);
        Assert.Equal([(first, false, 3UL), (1, true, 3UL), (1, true, 3UL), (1, false, 2UL), (1, false, 1UL), (1, false, 2UL)],
            Headers(Assert.Single(Take(inbox, NetworkMessageIds.StateBatch))));
        h.Pump(2);
        AssertSame(walkers, client);
    }

    /// <summary>Each object's id difference, whether it repeats the mask, and its mask, read from a batch message.</summary>
    static List<(ulong difference, bool repeated, ulong mask)> Headers(byte[] batch)
    {
        // Skips the two id bytes. The rest is read until nothing remains, as a batch carries no
        // object count.
        var r = new NetworkReader(batch.AsSpan(2).ToArray());
        var headers = new List<(ulong, bool, ulong)>();
        // Kept outside the loop because an object that repeats the mask does not write it. Header
        // 5 gives difference 2 and the repeat bit, and the mask of the object before stays in
        // force.
        ulong mask = 0;
        while (r.Remaining > 0)
        {
            ulong header = r.ReadPacked();
            bool repeated = (header & 1) != 0;
            if (!repeated) mask = r.ReadPacked();
            headers.Add((header >> 1, repeated, mask));
            // Each set bit stands for one component block, a packed length and that many bytes.
            // The blocks are skipped by length to reach the next header. The shift uses 1UL
            // because an int shift would wrap round after bit 31.
            for (int bit = 0; bit < 64; bit++)
                if ((mask & (1UL << bit)) != 0) r.ReadRaw((int)r.ReadPacked());
        }
        return headers;
    }

    [Fact]
    public void A_connection_that_takes_the_place_of_one_that_left_gets_the_state_once_and_the_one_that_left_none()
    {
        using var h = new Harness();
        var (first, firstLink) = Raw(h);
        var (second, _) = Raw(h);
        var mobs = Mobs(h, 2);
        h.Pump(1, seconds: 0.2);
        firstLink.Close();
        // Gives the server time to notice the closed link before the next connection arrives.
        h.Pump(2);
        var (third, _) = Raw(h);
        h.Pump(1, seconds: 0.2);
        Take(first, NetworkMessageIds.StateBatch);
        Take(second, NetworkMessageIds.StateBatch);
        Take(third, NetworkMessageIds.StateBatch);

        mobs[1].level.Value = 9;
        h.Pump(1, seconds: 0.2);
        Assert.Empty(Take(first, NetworkMessageIds.StateBatch));
        // Only this mob changed, so its id is the difference from 0. The connections have no
        // players, so its net id is 2 and the header 4, small enough for a single packed byte.
        var expected = new byte[] { 0xCB, 0xEA, (byte)(mobs[1].netId << 1), 1, 3, 0, 8, 9 };
        Assert.Equal(expected, Assert.Single(Take(second, NetworkMessageIds.StateBatch)));
        Assert.Equal(expected, Assert.Single(Take(third, NetworkMessageIds.StateBatch)));
    }

    [Fact]
    public void A_client_over_tcp_reads_every_batch_and_the_counts_of_both_ends_agree()
    {
        var clock = new ManualClock();
        var serverWorld = new World();
        var server = new NetworkServer(serverWorld, Harness.Registry(serverWorld), clock.Read);
        server.AddPlayerRequested = (conn, data) => server.AddPlayerForConnection(conn, server.registry.Create("hero"));
        // Port 0 lets the system pick a free port, and server.port then tells the client which one
        // it got.
        server.Listen(new TcpServerTransport(0, System.Net.IPAddress.Loopback));
        server.traffic = new NetworkTraffic();
        var clientWorld = new World();
        var client = new NetworkClient(clientWorld, Harness.Registry(clientWorld), clock.Read);
        client.Connect("127.0.0.1", server.port);
        var walkers = Enumerable.Range(0, 6).Select(_ => { var go = server.registry.Create("walker"); server.Spawn(go); return go; }).ToList();
        bool StepUntil(Func<bool> done)
        {
            // TCP delivers in real time while the game clock is moved by hand, so the number of
            // steps needed is not known. Both worlds are stepped until the condition holds, for at
            // most 20 real seconds.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                clock.now += 0.05;
                serverWorld.Step(0.02f);
                clientWorld.Step(0.02f);
                if (done()) return true;
                Thread.Sleep(1);
            }
            return false;
        }
        try
        {
            Assert.True(StepUntil(() => client.isConnected));
            long read = 0;
            int reads = 0;
            // Attached before the player is added, because the totals below agree only if the
            // initial states are counted along with the updates.
            client.traffic = new NetworkTraffic { componentRead = (b, length, initial) => { read += length; reads++; } };
            client.AddPlayer([0, 0, 0, 0]);
            // Six walkers and the client's own hero.
            Assert.True(StepUntil(() => client.spawned.Count == 7));
            for (int round = 1; round <= 20; round++)
            {
                // Only the server is stepped in these rounds, so messages pile up for the client
                // and are read in the waits below. The extra 0.2 seconds let each round's changes
                // go out.
                ChangeWalkers(walkers, round);
                walkers[0].GetComponent<TestMob>()!.SendRpc("RpcShout", "r" + round);
                clock.now += 0.2;
                serverWorld.Step(0.02f);
            }
            // The call must run on the client's copy, once per round, and not on the server's own
            // mob.
            Assert.True(StepUntil(() => walkers[0].GetComponent<TestMob>()!.calls.Count == 0
                && client.spawned[walkers[0].GetComponent<NetworkIdentity>()!.netId].GetComponent<TestMob>()!.calls.Count == 20));
            // A failed comparison only means the values have not all arrived, so it is turned into
            // false and tried again.
            Assert.True(StepUntil(() => { try { AssertSame(walkers, client); return true; } catch (Xunit.Sdk.XunitException) { return false; } }));

            var sent = server.traffic.Counters;
            // One client is connected, so the component data sent and the data it read can be
            // compared directly, in bytes and in number of blocks.
            long data = sent.Where(k => k.Key.StartsWith("data ", StringComparison.Ordinal)).Sum(k => k.Value.bytes);
            Assert.Equal(data, read);
            Assert.Equal(sent.Where(k => k.Key.StartsWith("data ", StringComparison.Ordinal)).Sum(k => k.Value.count), reads);
            Assert.Equal(20, sent["call TestMob:RpcShout"].count);
            Assert.Equal(sent["call TestMob:RpcShout"].bytes, client.traffic.Counters["call TestMob:RpcShout"].bytes);
            Assert.True(sent["state messages"].count > 0);
            // Every byte the server sent is counted under some kind.
            var conn = server.connections.Values.Single();
            Assert.True(StepUntil(() => conn.bytesSent == server.traffic.TotalBytes), $"sent {conn.bytesSent}, counted {server.traffic.TotalBytes}: "
                + string.Join(", ", sent.Select(k => $"{k.Key} {k.Value.count}/{k.Value.bytes}")));
        }
        finally
        {
            // Runs even when an assertion fails, so that the connection and the listening port are
            // released.
            client.Disconnect();
            server.Stop();
        }
    }
}
