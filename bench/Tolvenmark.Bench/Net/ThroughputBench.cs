/*
 * Measures echo rates for two servers in turn, a raw socket one and the network layer, using the
 * same prebuilt frame and the same client code. RunRaw and RunLayer each start a server on a
 * loopback port picked by the system, hand that port to Load, and shut the server down once Load
 * returns. Load runs one thread per connection and counts echoes only inside a timed window,
 * steered by flags shared with its threads. Clients, servers and their threads all live in this
 * one process, so they compete for the same processors.
 */
namespace Tolvenmark.Bench.Net;

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine;
using Tolvenmark.Net;

/// <summary>
/// Messages per second over loopback with many connections: the network server echoing a
/// small message from its main loop, beside a raw socket server echoing the same frames.
/// The same load generator drives both. Target: the layer within 1.5x of the raw echo.
/// </summary>
public sealed class ThroughputBench : IBenchTool
{
    const ushort EchoId = 1500;

    public string Name => "net-throughput";
    public string Description => "echo messages/s over loopback, 100 connections, layer vs raw sockets (target <= 1.5x)";

    /// <summary>
    /// Serialize and Deserialize must stay mirror images: MakeFrame builds the request with the
    /// first, and the layer's echo has to come back at the same length for Load to count it.
    /// </summary>
    sealed class Echo : INetworkMessage<Echo>
    {
        public static ushort MsgId => EchoId;
        public byte[]? data;
        public void Serialize(NetworkWriter writer) => writer.WriteBytes(data);
        public void Deserialize(NetworkReader reader) => data = reader.ReadBytes();
    }

    public int Run(string[] args)
    {
        int connections = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100;
        double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        Log.EchoToConsole = false;

        var frame = MakeFrame();
        double raw = RunRaw(connections, seconds, frame);
        double layer = RunLayer(connections, seconds, frame);
        Console.WriteLine($"connections {connections}, frame {frame.Length} bytes, {seconds:F1} s each");
        Console.WriteLine($"raw socket echo: {raw:F0} messages/s");
        Console.WriteLine($"network layer:   {layer:F0} messages/s");
        // Raw is the numerator because these are rates: 300,000 raw against 200,000 through the
        // layer gives 1.50x.
        Console.WriteLine($"ratio raw/layer {raw / layer:F2}x (target <= 1.5x)");
        return 0;
    }

    /// <summary>
    /// Builds by hand what the clients send over plain sockets, so it has to match the layer's wire
    /// format: a 4-byte big-endian length, the message id, then the body. The length leaves out its
    /// own 4 bytes, so a 20-byte message makes a 24-byte frame.
    /// </summary>
    static byte[] MakeFrame()
    {
        var w = new NetworkWriter();
        w.WriteUInt16(EchoId);
        new Echo { data = new byte[16] }.Serialize(w);
        var message = w.ToArray();
        var frame = new byte[4 + message.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, message.Length);
        message.CopyTo(frame, 4);
        return frame;
    }

    static double RunRaw(int connections, double seconds, byte[] frame)
    {
        var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(512);
        int port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var accept = new Thread(() =>
        {
            while (true)
            {
                Socket s;
                // Closing the listener in RunRaw makes Accept throw, which is how this thread
                // ends.
                try { s = listener.Accept(); } catch (Exception) { return; }
                s.NoDelay = true;
                new Thread(() => RawEcho(s)) { IsBackground = true }.Start();
            }
        }) { IsBackground = true };
        accept.Start();
        double rate = Load(port, connections, seconds, frame, null);
        listener.Close();
        return rate;
    }

    /// <summary>
    /// Echoes whole frames only. TCP may split or join them, so bytes collect in the buffer until a
    /// frame is complete: with 24-byte frames and 50 bytes held, two frames go back and 2 bytes
    /// stay for the next pass. A receive of 0 means the client closed its side.
    /// </summary>
    static void RawEcho(Socket s)
    {
        var buffer = new byte[64 * 1024];
        int have = 0;
        try
        {
            while (true)
            {
                int n = s.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
                if (n == 0) return;
                have += n;
                int at = 0;
                while (have - at >= 4)
                {
                    int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(at));
                    if (have - at - 4 < length) break;
                    s.Send(buffer, at, 4 + length, SocketFlags.None);
                    at += 4 + length;
                }
                // Moves the unfinished tail to the front so that the next Receive appends to it;
                // BlockCopy copes with overlapping ranges.
                Buffer.BlockCopy(buffer, at, buffer, 0, have - at);
                have -= at;
            }
        }
        catch (Exception) { }
        finally { s.Close(); }
    }

    static double RunLayer(int connections, double seconds, byte[] frame)
    {
        var world = new World();
        var server = new NetworkServer(world) { settings = ConnectionSettings.Unlimited() };
        // The handler is registered before Listen, so no echo can arrive without one.
        server.RegisterHandler<Echo>((conn, msg) => conn.Send(msg));
        server.Listen(new TcpServerTransport(0, IPAddress.Loopback));
        var running = true;
        var loop = new Thread(() =>
        {
            while (Volatile.Read(ref running)) world.Step(0.001f);
        }) { IsBackground = true, Name = "server main loop" };
        loop.Start();
        double rate = Load(server.port, connections, seconds, frame, null);
        Volatile.Write(ref running, false);
        // Waits for the last Step to finish, so that Stop does not run beside it on another
        // thread.
        loop.Join();
        server.Stop();
        return rate;
    }

    /// <summary>Each connection keeps a window of frames in flight and sends one more per echo received.</summary>
    static double Load(int port, int connections, double seconds, byte[] frame, object? unused)
    {
        _ = unused;
        const int window = 16;
        long received = 0;
        bool counting = false, stop = false;
        var threads = new List<Thread>();
        var sockets = new List<Socket>();
        for (int c = 0; c < connections; c++)
        {
            var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            s.Connect(IPAddress.Loopback, port);
            sockets.Add(s);
            var t = new Thread(() =>
            {
                var buffer = new byte[64 * 1024];
                int have = 0;
                try
                {
                    // Primes the window. As each echo is answered with one new frame, about 16
                    // stay in flight per connection, or 1,600 over 100 connections.
                    for (int i = 0; i < window; i++) s.Send(frame);
                    while (!Volatile.Read(ref stop))
                    {
                        int n = s.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
                        if (n == 0) return;
                        have += n;
                        int at = 0, frames = 0;
                        // Counts echoes by length alone, without looking at the bytes, so each
                        // echo must be exactly as long as the frame sent.
                        while (have - at >= frame.Length) { at += frame.Length; frames++; }
                        Buffer.BlockCopy(buffer, at, buffer, 0, have - at);
                        have -= at;
                        if (Volatile.Read(ref counting)) Interlocked.Add(ref received, frames);
                        for (int i = 0; i < frames; i++) s.Send(frame);
                    }
                }
                catch (Exception) { }
            }) { IsBackground = true };
            threads.Add(t);
        }
        // Threads start only after every socket is connected, and the half second that follows
        // lets the traffic settle before counting begins.
        foreach (var t in threads) t.Start();
        Thread.Sleep(500);
        Volatile.Write(ref counting, true);
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref counting, false);
        double elapsed = watch.Elapsed.TotalSeconds;
        long total = Interlocked.Read(ref received);
        // Stop is raised before the sockets close; closing them then ends any Receive still
        // blocked, and the exception is swallowed in the thread. Each Join waits 2 seconds at
        // most.
        Volatile.Write(ref stop, true);
        foreach (var s in sockets) s.Close();
        foreach (var t in threads) t.Join(2000);
        return total / elapsed;
    }
}
