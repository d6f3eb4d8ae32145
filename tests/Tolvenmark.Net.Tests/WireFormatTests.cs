/*
 * Pins the exact bytes the layer's client sends and accepts, using a raw TCP socket in place of a
 * server. RawServer owns both ends: the client advances only when its world is stepped, so Until
 * and NextFrame step it while they wait. Tests of outgoing traffic call the client and compare a
 * whole frame from NextFrame; tests of incoming traffic send literal bytes and wait for their
 * effect on a mob. SpawnOwnedMob must come first where a test needs an object to address.
 */
namespace Tolvenmark.Net.Tests;

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine;

/// <summary>
/// The bytes of the fixed frame and messages on a real TCP connection: a client of the layer
/// against a raw socket that plays the server byte for byte.
/// </summary>
public class WireFormatTests
{
    sealed class RawServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        public readonly World world = new();
        public readonly NetworkClient client;
        public readonly Socket socket;
        readonly List<byte> received = new();

        /// <summary>
        /// The listener has to be running before the client connects, and the accepted socket is
        /// taken before stepping until the client reports itself connected.
        /// </summary>
        public RawServer()
        {
            listener.Start();
            client = new NetworkClient(world, Harness.Registry(world));
            client.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
            socket = listener.AcceptSocket();
            socket.ReceiveTimeout = 10000;
            Until(() => client.isConnected);
        }

        /// <summary>
        /// The condition is tested before the first step, so one that already holds costs no step.
        /// </summary>
        public void Until(Func<bool> condition)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "timed out");
                world.Step(0.02f);
                Thread.Sleep(1);
            }
        }

        /// <summary>The next frame the client sent whose message id is id, header included.</summary>
        public byte[] NextFrame(ushort id)
        {
            // Whole frames are cut from the bytes kept in received, which outlives the call:
            // whatever follows the returned frame is there for the next one. Frames with another
            // id are discarded, so expected frames must be asked for in sending order.
            var buffer = new byte[4096];
            while (true)
            {
                while (received.Count >= 4)
                {
                    int length = BinaryPrimitives.ReadInt32BigEndian(received.Take(4).ToArray());
                    if (received.Count < 4 + length) break;
                    var frame = received.Take(4 + length).ToArray();
                    received.RemoveRange(0, 4 + length);
                    if (BinaryPrimitives.ReadUInt16LittleEndian(frame.AsSpan(4)) == id) return frame;
                }
                // The client is stepped before the blocking read to give it a chance to send. If
                // nothing arrives, Receive throws after its ten-second timeout.
                world.Step(0.02f);
                int n = socket.Receive(buffer);
                Assert.True(n > 0, "the client closed the connection");
                received.AddRange(buffer.AsSpan(0, n).ToArray());
            }
        }

        public void SendFrame(byte[] message)
        {
            var frame = new byte[4 + message.Length];
            BinaryPrimitives.WriteInt32BigEndian(frame, message.Length);
            message.CopyTo(frame, 4);
            socket.Send(frame);
        }

        public void Dispose()
        {
            client.Disconnect();
            socket.Dispose();
            listener.Stop();
        }
    }

    static byte[] Message(ushort id, Action<NetworkWriter> payload)
    {
        var w = new NetworkWriter();
        w.WriteUInt16(id);
        payload(w);
        return w.ToArray();
    }

    /// <summary>Spawns a "mob" (template 0) with network id 3 owned by the client, with level 1.</summary>
    static TestMob SpawnOwnedMob(RawServer raw)
    {
        // A throwaway mob in a world of its own produces the initial component data, so the spawn
        // message follows whatever TestMob serializes.
        var probe = new World().CreateObject("probe");
        probe.AddComponent<NetworkIdentity>();
        var data = new NetworkWriter();
        probe.AddComponent<TestMob>().OnSerialize(data, initialState: true);
        var state = new NetworkWriter();
        // Mask 1 selects the first component, followed by its data length and data. The length is
        // packed here, unlike the four-byte length in the state update used further down.
        state.WritePacked(1);
        state.WritePacked((ulong)data.Length);
        state.WriteRaw(data.WrittenSpan);
        raw.SendFrame(Message(NetworkMessageIds.Spawn, w =>
        {
            w.WritePacked(3);
            w.WriteByte(1);
            w.WritePacked(1);
            w.WriteFloat(0); w.WriteFloat(0); w.WriteFloat(0);
            w.WriteBytes(state.WrittenSpan);
        }));
        raw.Until(() => raw.client.spawned.ContainsKey(3));
        return raw.client.spawned[3].GetComponent<TestMob>()!;
    }

    [Fact]
    public void Ready_and_add_player_frames_have_their_fixed_bytes()
    {
        using var raw = new RawServer();
        raw.client.Ready();
        Assert.Equal(new byte[] { 0, 0, 0, 2, 0x3C, 0x9D }, raw.NextFrame(NetworkMessageIds.Ready));
        raw.client.AddPlayer(BitConverter.GetBytes(2));
        // Length 8 is the two-byte id, a presence byte, the count 4 and the four bytes of the
        // integer 2.
        Assert.Equal(new byte[] { 0, 0, 0, 8, 0x1D, 0x33, 1, 4, 2, 0, 0, 0 }, raw.NextFrame(NetworkMessageIds.AddPlayer));
    }

    [Fact]
    public void Command_frame_is_length_id_net_id_component_hash_and_argument_bytes()
    {
        using var raw = new RawServer();
        var mob = SpawnOwnedMob(raw);
        mob.SendCommand("CmdHit", -1, "x");
        int hash = StableHash.Of("TestMob:CmdHit");
        // Length 18 is id 2, net id 1, component index 1, hash 4 and arguments 10.
        var expected = new List<byte> { 0, 0, 0, 18, 0x94, 0xB4, 3, 0 };
        expected.AddRange(BitConverter.GetBytes(hash));
        // A presence byte and the count 8 come first. The value -1 takes five bytes, 251 and four
        // of 255, and "x" takes three: presence, length 1 and the character.
        expected.AddRange(new byte[] { 1, 8, 251, 255, 255, 255, 255, 1, 1, (byte)'x' });
        Assert.Equal(expected, raw.NextFrame(NetworkMessageIds.Command));
    }

    [Fact]
    public void Client_applies_the_fixed_state_update_and_remote_call_messages()
    {
        using var raw = new RawServer();
        var mob = SpawnOwnedMob(raw);

        // 16986: net id, state bytes (presence, count): component mask 1, data length int32 3,
        // data: list mask 0, field mask 8, level 5.
        raw.SendFrame([0x5A, 0x42, 3, 1, 8, 1, 3, 0, 0, 0, 0, 8, 5]);
        // The mob was spawned with level 1, so 5 can only have come from the update.
        raw.Until(() => mob.level.Value == 5);

        // 33978: net id, component index, hash int32, argument bytes holding the string "hi".
        var call = new List<byte> { 0xBA, 0x84, 3, 0 };
        call.AddRange(BitConverter.GetBytes(StableHash.Of("TestMob:RpcShout")));
        call.AddRange(new byte[] { 1, 4, 1, 2, (byte)'h', (byte)'i' });
        raw.SendFrame([.. call]);
        raw.Until(() => mob.calls.Contains("RpcShout hi"));
        // A message the client refuses ends its connection, so still being connected shows that
        // both were accepted.
        Assert.True(raw.client.isConnected);
    }
}
