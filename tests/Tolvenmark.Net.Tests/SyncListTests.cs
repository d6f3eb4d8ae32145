/*
 * Checks the list that records its changes and sends them either as a full copy or as a series of
 * operations. A recording list plays the server and lists with IsRecording off play the receivers,
 * with writers and readers joining them directly and no network between. Recorded changes stay
 * pending until ClearChanges, so the same ones can be written for several receivers. The full form
 * also states how many changes are pending, which lets a new receiver skip those it already holds.
 */
namespace Tolvenmark.Net.Tests;

public class SyncListTests
{
    /// <summary>
    /// Elements are written as packed unsigned numbers, so a negative one is valid but long: -1
    /// takes five bytes.
    /// </summary>
    sealed class IntList() : SyncList<int>((w, v) => w.WriteU32(v), r => r.ReadU32AsInt());

    static NetworkReader Read(Action<NetworkWriter> write)
    {
        var w = new NetworkWriter();
        write(w);
        return new NetworkReader(w.ToArray());
    }

    [Fact]
    public void Change_form_carries_every_operation_and_replays_on_the_receiver()
    {
        var server = new IntList();
        var client = new IntList { IsRecording = false };
        // The list goes from [1, 2, 3] to [1, 9, 2, 3], [1, 9, 3], [9, 3] and [7, 3]. SetDirty
        // changes nothing but sends element 1 again with its current value 3, which makes eight
        // operations.
        server.Add(1); server.Add(2); server.Add(3);
        server.Insert(1, 9);
        server.Remove(2);
        server.RemoveAt(0);
        server[0] = 7;
        server.SetDirty(1);
        var w = new NetworkWriter();
        server.OnSerializeDelta(w);
        Assert.Equal(new byte[]
        {
            8, 0, 0, 0,
            0, 1, 0, 2, 0, 3,
            2, 1, 9,
            3, 2,
            4, 0,
            5, 0, 7,
            6, 1, 3,
        }, w.ToArray());
        client.OnDeserializeDelta(new NetworkReader(w.ToArray()));
        Assert.Equal(new[] { 7, 3 }, client);

        // Without this the eight earlier operations would be written again in front of the clear,
        // which itself is one code without operands.
        server.ClearChanges();
        server.Clear();
        w.Reset();
        server.OnSerializeDelta(w);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1 }, w.ToArray());
    }

    public static TheoryData<string> Changes => new(["add", "insert", "remove", "remove at", "set", "set the same", "dirty", "clear", "reset"]);

    static void Change(IntList list, string change)
    {
        switch (change)
        {
            case "add": list.Add(4); break;
            case "insert": list.Insert(0, 4); break;
            case "remove": list.Remove(2); break;
            case "remove at": list.RemoveAt(0); break;
            case "set": list[1] = 8; break;
            // Unlike a single synced field, a list counts writing an equal value as a change: it
            // moves the version and is sent.
            case "set the same": list[1] = list[1]; break;
            case "dirty": list.SetDirty(0); break;
            case "clear": list.Clear(); break;
            case "reset": list.Reset(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_moves_the_version_on_the_sender_the_receiver_and_a_list_that_does_not_record(string change)
    {
        var server = new IntList();
        var client = new IntList { IsRecording = false };
        var quiet = new IntList { IsRecording = false };
        foreach (int v in new[] { 1, 2, 3 }) { server.Add(v); quiet.Add(v); }
        server.ClearChanges();
        client.OnDeserializeAll(Read(server.OnSerializeAll));
        int sent = server.version, applied = client.version, unrecorded = quiet.version;
        // Reading by index, searching and enumerating must leave the version alone, or it could
        // not be used to detect changes.
        _ = server[0]; _ = server.Contains(2); _ = server.IndexOf(3); foreach (var _ in server) { }
        Assert.Equal(sent, server.version);

        Change(server, change);
        Change(quiet, change);
        Assert.NotEqual(sent, server.version);
        Assert.NotEqual(unrecorded, quiet.version);
        if (change == "reset") return;   // a reset sends nothing
        client.OnDeserializeDelta(Read(server.OnSerializeDelta));
        Assert.NotEqual(applied, client.version);
        Assert.Equal(server, client);
        // Loading the full form must move the version as well, even though the contents are the
        // same as before.
        int after = client.version;
        client.OnDeserializeAll(Read(server.OnSerializeAll));
        Assert.NotEqual(after, client.version);
    }

    [Fact]
    public void Full_form_makes_the_new_receiver_skip_the_changes_it_already_holds()
    {
        var server = new IntList();
        var old = new IntList { IsRecording = false };
        server.Add(5);
        server.ClearChanges();
        old.OnDeserializeAll(Read(server.OnSerializeAll));

        server.Add(6);
        server.Add(-1);
        var full = new NetworkWriter();
        server.OnSerializeAll(full);
        // Three elements as a four-byte count and packed values, then the number of pending
        // changes, 2.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 5, 6, 251, 255, 255, 255, 255, 2, 0, 0, 0 }, full.ToArray());
        var fresh = new IntList { IsRecording = false };
        fresh.OnDeserializeAll(new NetworkReader(full.ToArray()));

        // Both receivers get the same two additions. The old one applies them to [5], while the
        // fresh one skips two, or it would end as [5, 6, -1, 6, -1].
        var delta = new NetworkWriter();
        server.OnSerializeDelta(delta);
        old.OnDeserializeDelta(new NetworkReader(delta.ToArray()));
        fresh.OnDeserializeDelta(new NetworkReader(delta.ToArray()));
        Assert.Equal(new[] { 5, 6, -1 }, old);
        Assert.Equal(new[] { 5, 6, -1 }, fresh);
    }

    /// <summary>
    /// In order: removing from an empty list, setting index 3 of an empty list, an unknown
    /// operation 9, a huge count with no data behind it, and a count of 2 with only one change.
    /// Each must surface as a read error and not as an index or memory exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 4, 0 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 5, 3, 1 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 9 })]
    [InlineData(new byte[] { 255, 255, 255, 127 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 1 })]
    public void Malformed_changes_are_read_errors(byte[] bytes) =>
        Assert.Throws<NetworkReadException>(() => new IntList { IsRecording = false }.OnDeserializeDelta(new NetworkReader(bytes)));

    [Fact]
    public void First_change_since_sync_reports_dirty_once()
    {
        int calls = 0;
        var list = new IntList { OnDirty = () => calls++ };
        // The second addition is silent because the list is already dirty. ClearChanges arms the
        // callback again, so the third one reports.
        list.Add(1); list.Add(2);
        Assert.Equal(1, calls);
        list.ClearChanges();
        list.Add(3);
        Assert.Equal(2, calls);
    }
}
