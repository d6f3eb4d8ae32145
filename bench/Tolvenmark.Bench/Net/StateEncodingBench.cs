/*
 * Times the layer's encode and decode of a filled BenchPlayer against PlainPlayer. Run first
 * encodes both once and compares the bytes, and goes on to the timing only when they match.
 * Measure then times the four operations over a writer, reader and buffers that are set up once
 * and reused, with separate objects to decode into. The ratios are only printed: the exit code is
 * 1 for a byte mismatch and 0 after a full run, even when a ratio is over its target.
 */
namespace Tolvenmark.Bench.Net;

using System.Diagnostics;
using Tolvenmark.Engine;
using Tolvenmark.Net;

/// <summary>
/// Encode and decode of a player-sized initial state through the layer, beside a baseline that
/// writes the same bytes with plain BinaryPrimitives calls. Target: within 2x of the baseline.
/// </summary>
public sealed class StateEncodingBench : IBenchTool
{
    public string Name => "net-encode";
    public string Description => "player state encode/decode vs plain BinaryPrimitives (target <= 2x)";

    public int Run(string[] args)
    {
        int iterations = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200_000;
        var world = new World();
        var source = Make(world, "source");
        source.Fill();
        source.ClearAllDirtyBits();
        var target = Make(world, "target");
        var plain = new PlainPlayer();
        var plainTarget = new PlainPlayer();

        var writer = new NetworkWriter(4096);
        source.OnSerialize(writer, true);
        var ours = writer.ToArray();
        var buffer = new byte[4096];
        int length = plain.Write(buffer);
        // A ratio means something only for equal work, so PlainPlayer has to write exactly the
        // bytes that the values set by Fill encode to.
        if (!ours.AsSpan().SequenceEqual(buffer.AsSpan(0, length)))
        {
            int at = 0;
            while (at < Math.Min(length, ours.Length) && ours[at] == buffer[at]) at++;
            Console.Error.WriteLine($"baseline bytes differ from the layer's at {at} ({length} vs {ours.Length}): {ours[at]} vs {buffer[at]}; fix the baseline first");
            return 1;
        }
        var reader = new NetworkReader(ours);

        // Reset here and SetBuffer below rewind the shared writer and reader, so that each call
        // handles one whole state from its start.
        double encode = Measure(iterations, () => { writer.Reset(); source.OnSerialize(writer, true); });
        double encodeBase = Measure(iterations, () => plain.Write(buffer));
        double decode = Measure(iterations, () => { reader.SetBuffer(new ArraySegment<byte>(ours)); target.OnDeserialize(reader, true); });
        double decodeBase = Measure(iterations, () => plainTarget.Read(buffer.AsSpan(0, length)));

        Console.WriteLine($"state: {ours.Length} bytes, 52 fields, 7 lists");
        Console.WriteLine($"encode: layer {encode * 1e9:F0} ns, baseline {encodeBase * 1e9:F0} ns, ratio {encode / encodeBase:F2}x (target <= 2x)");
        Console.WriteLine($"decode: layer {decode * 1e9:F0} ns, baseline {decodeBase * 1e9:F0} ns, ratio {decode / decodeBase:F2}x (target <= 2x)");
        return 0;
    }

    static BenchPlayer Make(World world, string name)
    {
        var go = world.CreateObject(name);
        go.AddComponent<NetworkIdentity>();
        var player = go.AddComponent<BenchPlayer>();
        // Reading the list once here keeps any first-use work of its getter out of the timed
        // calls.
        _ = go.GetComponent<NetworkIdentity>()!.NetworkBehaviours;
        return player;
    }

    /// <summary>Seconds per call: the best of five timed runs after a warm-up.</summary>
    static double Measure(int iterations, Action body)
    {
        // The warm-up is a tenth of the count: 20,000 calls by default, none below 10 iterations.
        for (int i = 0; i < iterations / 10; i++) body();
        double best = double.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            best = Math.Min(best, watch.Elapsed.TotalSeconds / iterations);
        }
        return best;
    }
}
