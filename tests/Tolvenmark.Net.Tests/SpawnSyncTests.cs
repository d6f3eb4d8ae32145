/*
 * Checks how server objects reach clients: spawning, field and list updates, visibility,
 * destruction, clock sync and the exact bytes on the wire. Most tests build a Harness, change an
 * object on the server, and call Pump so that time passes and messages travel before the client's
 * copy is examined. Nothing shows up on a client until that pump, so the order of change, pump and
 * assert matters. The byte layout tests skip the client objects: they either read the raw end of a
 * connection or serialize a component straight into a writer. Expected bytes are written out in
 * full, so a change to the wire format shows up here.
 */
namespace Tolvenmark.Net.Tests;

using System.Numerics;
using Tolvenmark.Engine;

public class SpawnSyncTests
{
    /// <summary>
    /// The server object and its copy live in separate worlds and have the net id in common, so
    /// that id leads from one to the other. Call this only after the object has been spawned and
    /// pumped to the client.
    /// </summary>
    static TestMob Mirror(NetworkClient client, NetworkIdentity serverObject) =>
        client.spawned[serverObject.netId].GetComponent<TestMob>()!;

    [Fact]
    public void Spawned_object_reaches_the_client_with_full_state_and_follows_changes()
    {
        using var h = new Harness();
        var client = h.AddClient();
        // Position, level and list are set before Spawn, so they have to arrive with the spawned
        // state rather than as later updates.
        var go = h.server.registry.Create("mob");
        go.transform.position = new Vector2(3, 4);
        var mob = go.GetComponent<TestMob>()!;
        mob.level.Value = 7;
        mob.numbers.Add(1);
        h.server.Spawn(go);
        h.Pump();

        var copy = Mirror(client, go.GetComponent<NetworkIdentity>()!);
        Assert.Equal(7, copy.level.Value);
        Assert.Equal(new[] { 1 }, copy.numbers);
        Assert.Equal(new Vector2(3, 4), copy.transform.position);
        Assert.True(copy.isClient);
        Assert.False(copy.hasAuthority);

        mob.state.Value = "MOVING";
        // A reference is set to the server's object for the player, yet the client must end up
        // with its own object. The net id links the two, which is why the last assertion compares
        // with client.localPlayer.
        mob.target.Value = client.localPlayer == null ? null : h.server.spawned[client.localPlayer.netId];
        // Both list changes go out in one round and must be replayed in order: [1] becomes [1,
        // -1], then [5, -1].
        mob.numbers.Add(-1);
        mob.numbers[0] = 5;
        h.Pump(seconds: 0.2);
        Assert.Equal("MOVING", copy.state.Value);
        Assert.Equal(new[] { 5, -1 }, copy.numbers);
        Assert.Same(client.localPlayer, copy.target.Value);
    }

    [Fact]
    public void Setting_a_field_to_its_value_marks_nothing()
    {
        using var h = new Harness();
        var go = h.server.registry.Create("mob");
        h.server.Spawn(go);
        var mob = go.GetComponent<TestMob>()!;
        // These two writes equal the values the mob already holds, so the dirty mask stays 0.
        // Writing 2 is a real change and sets 0x8, which is 1 << 3, the bit of level. The mask is
        // read with no pump in between, since sending would be expected to use it up.
        mob.level.Value = 1;
        mob.state.Value = "IDLE";
        Assert.Equal(0UL, mob.syncVarDirtyBits);
        mob.level.Value = 2;
        Assert.Equal(0x8UL, mob.syncVarDirtyBits);
    }

    /// <summary>Raw end of an in-process connection: what the server sends, byte for byte.</summary>
    sealed class RawClient
    {
        public readonly LinkInbox inbox = new();
        public readonly ITransportLink link;

        public RawClient(NetworkServer server) => link = server.InProcessTransport().Connect(inbox);

        /// <summary>
        /// The id goes first, low byte before high byte, and the payload follows. Messages puts the
        /// id together again in the same order.
        /// </summary>
        public void Send(ushort id, params byte[] payload) => link.Send([(byte)id, (byte)(id >> 8), .. payload]);

        public List<byte[]> Messages(ushort id)
        {
            // Reading empties the inbox, and messages with another id are dropped on the way. Ask
            // for one kind per pump, because a second call for a different id would find nothing.
            var list = new List<byte[]>();
            while (inbox.TryTake(out var e))
                if (e.kind == LinkEventKind.Message && (e.message![0] | e.message[1] << 8) == id) list.Add(e.message);
            return list;
        }
    }

    [Fact]
    public void Update_of_one_field_has_the_layered_bytes()
    {
        using var h = new Harness();
        var raw = new RawClient(h.server);
        // The raw end only reports itself ready and never asks for a player, so the hero is the
        // first object spawned and gets net id 1, on which the expected bytes depend.
        raw.Send(NetworkMessageIds.Ready);
        h.Pump(1);
        var go = h.server.registry.Create("hero");
        h.server.Spawn(go);
        var hero = go.GetComponent<TestHero>()!;
        h.Pump(1);
        // Besides checking the spawn, this drains the inbox, so the next read sees only what the
        // level change causes.
        Assert.Single(raw.Messages(NetworkMessageIds.Spawn));

        hero.level.Value = 5;
        h.Pump(1, seconds: 0.2);
        var update = Assert.Single(raw.Messages(NetworkMessageIds.StateBatch));
        // batch id 60107 LE, netId 1 as its difference from 0 shifted left, component mask, data
        // length packed, then the data: list mask 0, base level: mask 8 and level 5, own level: mask 8 again.
        Assert.Equal(new byte[] { 0xCB, 0xEA, 2, 1, 4, 0, 8, 5, 8 }, update);

        // Packed numbers above 240 take more bytes: 241 followed by b means 240 + b. Mask 256 is
        // therefore 241, 16 and gold 300 is 241, 60. The data is 7 bytes of list, 2 of base level
        // and 4 of own level, which gives the length 13.
        hero.gold.Value = 300;
        hero.numbers.Add(2);
        h.Pump(1, seconds: 0.2);
        update = Assert.Single(raw.Messages(NetworkMessageIds.StateBatch));
        Assert.Equal(new byte[] { 0xCB, 0xEA, 2, 1, 13,
            1, 1, 0, 0, 0, 0, 2,          // list mask 1, one change: add 2
            241, 16,                       // base level: mask 256, no base field set
            241, 16, 241, 60 }, update);   // own level: mask again, gold 300
    }

    [Fact]
    public void Initial_state_writes_every_field_without_masks()
    {
        var world = new World();
        var go = world.CreateObject("hero");
        go.AddComponent<NetworkIdentity>();
        var hero = go.AddComponent<TestHero>();
        // The value -1 is written as the unsigned 4294967295, too large for the short packed
        // forms, so it takes the lead byte 251 and four bytes of 255.
        hero.level.Value = -1;
        var w = new NetworkWriter();
        hero.OnSerialize(w, initialState: true);
        Assert.Equal(new byte[]
        {
            0, 0, 0, 0, 0, 0, 0, 0,                   // list: count 0, pending 0
            1, 4, (byte)'I', (byte)'D', (byte)'L', (byte)'E',
            0, 0, 0, 0, 0, 0, 0, 0,                   // lastCombatTime
            0,                                        // target none
            251, 255, 255, 255, 255,                  // level -1
            0, 0,                                     // gold, flag
        }, w.ToArray());
    }

    [Fact]
    public void Component_updates_wait_for_their_sync_interval()
    {
        using var h = new Harness();
        var client = h.AddClient();
        var go = h.server.registry.Create("mob");
        h.server.Spawn(go);
        // Lets the sync interval run out after the spawn, so that the first change below can leave
        // at once.
        h.Pump(seconds: 0.2);
        var mob = go.GetComponent<TestMob>()!;
        var copy = Mirror(client, go.GetComponent<NetworkIdentity>()!);

        mob.level.Value = 2;
        h.Pump(1, seconds: 0.01);
        Assert.Equal(2, copy.level.Value);
        // The previous update has just gone out, so this change is held back. The short pumps must
        // leave the copy at 2, and the longer ones let 3 through.
        mob.level.Value = 3;
        h.Pump(2, seconds: 0.01);
        Assert.Equal(2, copy.level.Value);
        h.Pump(2, seconds: 0.1);
        Assert.Equal(3, copy.level.Value);
    }

    [Fact]
    public void Changes_pending_at_spawn_time_are_not_applied_twice_by_the_new_observer()
    {
        using var h = new Harness();
        var first = h.AddClient();
        var go = h.server.registry.Create("mob");
        h.server.Spawn(go);
        h.Pump(seconds: 0.2);
        var mob = go.GetComponent<TestMob>()!;
        // The first client needs this change as an update, while the second already has the 9 in
        // its full list. If the second replayed the update as well, it would hold [9, 9].
        mob.numbers.Add(9);          // pending when the second client arrives
        var second = h.AddClient();  // gets the list in full form with 1 pending change
        h.Pump(seconds: 0.2);
        var identity = go.GetComponent<NetworkIdentity>()!;
        Assert.Equal(new[] { 9 }, Mirror(first, identity).numbers);
        Assert.Equal(new[] { 9 }, Mirror(second, identity).numbers);
    }

    [Fact]
    public void Destroy_reaches_observers_and_disconnect_clears_the_client()
    {
        using var h = new Harness();
        var client = h.AddClient();
        var go = h.server.registry.Create("mob");
        h.server.Spawn(go);
        h.Pump();
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        // The copy is fetched before the destroy, because its entry in client.spawned is gone
        // afterwards.
        var copy = client.spawned[netId].gameObject;
        h.server.Destroy(go);
        h.Pump();
        Assert.False(client.spawned.ContainsKey(netId));
        Assert.True(copy.isDestroyed);

        var other = h.server.registry.Create("mob");
        h.server.Spawn(other);
        h.Pump();
        // ToList takes a snapshot, since the disconnect empties client.spawned and the copies must
        // still be checked for destruction afterwards.
        var copies = client.spawned.Values.Select(i => i.gameObject).ToList();
        Assert.Equal(2, copies.Count); // player and mob
        h.server.Disconnect(h.server.connections.Values.Single());
        h.Pump();
        Assert.False(client.active);
        Assert.Empty(client.spawned);
        Assert.All(copies, c => Assert.True(c.isDestroyed));
        Assert.Empty(h.server.connections);
        Assert.Single(h.server.spawned); // the disconnected player's object went with it
    }

    [Fact]
    public void Proximity_decides_observers_and_force_hidden_hides()
    {
        using var h = new Harness();
        var near = h.AddClient();
        var far = h.AddClient();
        // Moves the player on the server, where observers are decided. The mob at (1, 0) is then
        // 99 units from this player, and at (99, 0) only 1 unit away.
        h.server.spawned[far.localPlayer!.netId].transform.position = new Vector2(100, 0);
        var go = h.server.registry.Create("near");
        go.transform.position = new Vector2(1, 0);
        h.server.Spawn(go);
        h.Pump();
        var identity = go.GetComponent<NetworkIdentity>()!;
        Assert.True(near.spawned.ContainsKey(identity.netId));
        Assert.False(far.spawned.ContainsKey(identity.netId));

        // Changed together with the move, before the far client has seen the mob, so that client
        // must still end up with level 4 on its new copy.
        go.GetComponent<TestMob>()!.level.Value = 4;
        go.transform.position = new Vector2(99, 0);
        h.Pump(3, seconds: 0.5); // past the rebuild interval
        Assert.False(near.spawned.ContainsKey(identity.netId));
        Assert.True(far.spawned.ContainsKey(identity.netId));
        Assert.Equal(4, Mirror(far, identity).level.Value);

        go.GetComponent<NetworkProximityChecker>()!.forceHidden = true;
        h.Pump();
        Assert.False(far.spawned.ContainsKey(identity.netId));
        Assert.Empty(identity.observers);
    }

    [Fact]
    public void Player_object_is_the_local_player_of_its_own_client_only()
    {
        using var h = new Harness();
        var a = h.AddClient();
        var b = h.AddClient();
        Assert.NotNull(a.localPlayer);
        Assert.True(a.localPlayer!.isLocalPlayer && a.localPlayer.hasAuthority);
        // The same player as seen by the other client: an ordinary copy, with neither local player
        // status nor authority.
        var aInB = b.spawned[a.localPlayer.netId];
        Assert.False(aInB.isLocalPlayer || aInB.hasAuthority);
        Assert.NotSame(a.localPlayer, b.localPlayer);
    }

    [Fact]
    public void Network_clock_follows_the_server_by_ping()
    {
        using var h = new Harness();
        h.clock.now = 50; // the client clock starts later than the server's
        var client = h.AddClient(addPlayer: false);
        h.Pump(60, seconds: 0.05); // one ping on connect, the next after two seconds
        Assert.InRange(client.rtt, 0.001, 0.2);
        Assert.InRange(client.time - h.server.time, -0.15, 0.15);
        double before = client.time;
        h.Pump(1, seconds: 1);
        Assert.True(client.time > before);
    }
}

public class LayoutEdgeTests
{
    /// <summary>A component with fields and no lists, as a skill effect is, and a subclass adding one field.</summary>
    public class Effect : NetworkBehaviour
    {
        /// <summary>
        /// The number given to each field is its bit in the dirty mask. Base class and subclass
        /// share one mask, so the subclass goes on from 2, and buffName has mask 1 &lt;&lt; 2 = 4.
        /// </summary>
        public readonly SyncRef target = new(0);
        public readonly SyncRef caster = new(1);
    }

    public sealed class BuffEffect : Effect
    {
        public readonly SyncVar<string> buffName = new(2, "");
    }

    [Fact]
    public void Component_without_lists_writes_an_empty_block_initially_and_a_zero_list_mask_in_updates()
    {
        var world = new World();
        var go = world.CreateObject("fx");
        go.AddComponent<NetworkIdentity>();
        var fx = go.AddComponent<BuffEffect>();
        var w = new NetworkWriter();
        fx.OnSerialize(w, initialState: true);
        // No list means no list bytes at all in the full form. An update does start with a list
        // mask, even when it is 0.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, w.ToArray()); // target, caster, buffName ""

        fx.buffName.Value = "a";
        // Without the reset the writer would still hold the four bytes of the full form in front
        // of the update.
        w.Reset();
        Assert.True(fx.OnSerialize(w, initialState: false));
        Assert.Equal(new byte[] { 0, 4, 4, 1, 1, (byte)'a' }, w.ToArray()); // list mask 0, mask, mask again, buffName

        var copy = world.CreateObject("copy");
        copy.AddComponent<NetworkIdentity>();
        var back = copy.AddComponent<BuffEffect>();
        back.OnDeserialize(new NetworkReader(w.ToArray()), initialState: false);
        Assert.Equal("a", back.buffName.Value);
    }

    [Fact]
    public void Scene_objects_are_matched_by_scene_id_on_the_client()
    {
        using var h = new Harness();
        var client = h.AddClient();
        var (clientWorld, _) = h.clients[0];
        // Scene id 42 exists on both sides and must be reused as the client's object, not created
        // a second time. Scene id 43 is known only to the client, where preparing the scene
        // objects switches it off.
        var placed = clientWorld.CreateObject("npc", active: false);
        placed.AddComponent<NetworkIdentity>().sceneId = 42;
        placed.AddComponent<TestMob>();

        var visible = clientWorld.CreateObject("npc2");
        visible.AddComponent<NetworkIdentity>().sceneId = 43;
        client.PrepareSceneObjects();
        Assert.False(visible.activeSelf);

        var serverNpc = h.serverWorld.CreateObject("npc");
        serverNpc.AddComponent<NetworkIdentity>().sceneId = 42;
        serverNpc.AddComponent<TestMob>().level.Value = 9;
        h.server.SpawnSceneObjects();
        h.Pump();
        var netId = serverNpc.GetComponent<NetworkIdentity>()!.netId;
        Assert.Same(placed.GetComponent<NetworkIdentity>(), client.spawned[netId]);
        Assert.True(placed.activeSelf);
        Assert.Equal(9, placed.GetComponent<TestMob>()!.level.Value);
    }
}

public class StartPositionTests
{
    [Fact]
    public void Start_positions_are_listed_in_creation_order_while_they_exist()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<NetworkStartPosition>();
        var b = world.CreateObject("b").AddComponent<NetworkStartPosition>();
        // The list belongs to one world and follows creation order. After a is destroyed and the
        // world has stepped, only b is left.
        Assert.Equal(new[] { a, b }, NetworkStartPositions.Of(world).All);
        world.Destroy(a.gameObject);
        world.Step(0.02f);
        Assert.Equal(new[] { b }, NetworkStartPositions.Of(world).All);
    }
}
