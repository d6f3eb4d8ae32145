namespace Tolvenmark.Net;

/// <summary>
/// Byte buffers of the TCP transport, in power-of-two sizes from 2 KB to 32 KB. A returned
/// buffer is kept for reuse while the pool holds less than its bound; Trim lets go of the
/// buffers that lay unused through the whole period since the last trim, so that the pool
/// empties again once its connections are gone. Larger requests get a buffer of their own
/// that is not kept. Safe from any thread.
/// </summary>
internal sealed class BufferPool
{
    public const int SmallestSize = 2048;
    public const int LargestSize = 32768;
    const int Buckets = 5; // 2, 4, 8, 16, 32 KB

    /// <summary>The pool of the transport's connections; it trims itself every second.</summary>
    public static readonly BufferPool Shared = new(maxHeldBytes: 4 * 1024 * 1024);
    static readonly Timer SharedTrim = new(_ => Shared.Trim(), null, 1000, 1000);

    readonly object gate = new();
    readonly Stack<byte[]>[] buckets = new Stack<byte[]>[Buckets];
    /// <summary>Per bucket, the fewest buffers it held since the last trim: those lay unused all along.</summary>
    readonly int[] fewest = new int[Buckets];
    long held, lent;

    public BufferPool(long maxHeldBytes)
    {
        this.maxHeldBytes = maxHeldBytes;
        for (int i = 0; i < Buckets; i++) buckets[i] = new Stack<byte[]>();
    }

    /// <summary>Bytes kept for reuse at most.</summary>
    public long maxHeldBytes { get; }
    /// <summary>Bytes kept for reuse now.</summary>
    public long heldBytes { get { lock (gate) return held; } }
    /// <summary>Bytes rented and not yet returned.</summary>
    public long lentBytes { get { lock (gate) return lent; } }

    static int BucketOf(int size)
    {
        int bucket = 0;
        for (int s = SmallestSize; s < size; s <<= 1) bucket++;
        return bucket;
    }

    /// <summary>A buffer of at least minimumLength bytes (its length may be larger).</summary>
    public byte[] Rent(int minimumLength)
    {
        if (minimumLength > LargestSize)
        {
            lock (gate) lent += minimumLength;
            return new byte[minimumLength];
        }
        int bucket = BucketOf(minimumLength);
        int size = SmallestSize << bucket;
        lock (gate)
        {
            lent += size;
            var stack = buckets[bucket];
            if (stack.TryPop(out var kept))
            {
                held -= size;
                if (stack.Count < fewest[bucket]) fewest[bucket] = stack.Count;
                return kept;
            }
        }
        return new byte[size];
    }

    /// <summary>Gives a rented buffer back; the caller no longer touches it.</summary>
    public void Return(byte[] buffer)
    {
        int size = buffer.Length;
        lock (gate)
        {
            lent -= size;
            if (size > LargestSize || size < SmallestSize || (size & (size - 1)) != 0) return;
            if (held + size > maxHeldBytes) return;
            buckets[BucketOf(size)].Push(buffer);
            held += size;
        }
    }

    /// <summary>Lets go of the buffers that no rent reached since the last trim.</summary>
    public void Trim()
    {
        lock (gate)
        {
            for (int b = 0; b < Buckets; b++)
            {
                var stack = buckets[b];
                for (int n = fewest[b]; n > 0 && stack.TryPop(out var unused); n--) held -= unused.Length;
                fewest[b] = stack.Count;
            }
        }
    }
}
