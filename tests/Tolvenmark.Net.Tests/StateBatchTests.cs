namespace Tolvenmark.Net.Tests;

/// <summary>How the state of several objects shares one message per connection.</summary>
public class StateBatchTests
{
    /// <summary>A ready raw connection that records the ids of the messages it receives, in order.</summary>
    static (LinkInbox inbox, ITransportLink link) Raw(Harness h)
    {
        var inbox = new LinkInbox();
        var link = h.server.InProcessTransport().Connect(inbox);
        link.Send([unchecked((byte)NetworkMessageIds.Ready), NetworkMessageIds.Ready >> 8]);
        h.Pump(1);
        return (inbox, link);
    }

    static List<byte[]> Take(LinkInbox inbox, ushort id)
    {
        var list = new List<byte[]>();
        while (inbox.TryTake(out var e))
            if (e.kind == LinkEventKind.Message && (e.message![0] | e.message[1] << 8) == id) list.Add(e.message);
        return list;
    }

    static List<TestMob> Mobs(Harness h, int count) => Enumerable.Range(0, count).Select(_ =>
    {
        var go = h.server.registry.Create("mob");
        h.server.Spawn(go);
        return go.GetComponent<TestMob>()!;
    }).ToList();

    [Fact]
    public void Updates_of_one_frame_go_in_one_message_with_rising_id_differences()
    {
        using var h = new Harness();
        var (inbox, _) = Raw(h);
        var mobs = Mobs(h, 3);
        h.Pump(1, seconds: 0.2);
        Take(inbox, NetworkMessageIds.StateBatch);
        mobs[2].level.Value = 7;
        mobs[0].level.Value = 6;
        h.Pump(1, seconds: 0.2);
        var batch = Assert.Single(Take(inbox, NetworkMessageIds.StateBatch));
        // id; net id 1, component mask, length 3, list mask 0, field mask 8, level 6; then net id 3 as the difference 2.
        Assert.Equal(new byte[] { 0xCB, 0xEA, 1, 1, 3, 0, 8, 6, 2, 1, 3, 0, 8, 7 }, batch);
    }

    [Fact]
    public void A_longer_state_interval_gathers_the_updates_of_several_frames_and_calls_still_go_each_frame()
    {
        using var h = new Harness();
        var (inbox, _) = Raw(h);
        var mobs = Mobs(h, 3);
        h.Pump(1, seconds: 0.2);
        h.server.stateSendInterval = 0.1;
        h.Pump(1, seconds: 0.2);
        Take(inbox, NetworkMessageIds.StateBatch);

        int batches = 0, calls = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            mobs[frame % 3].level.Value = 10 + frame;
            mobs[0].SendRpc("RpcShout", "f" + frame);
            h.Pump(1, seconds: 0.02);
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
}
