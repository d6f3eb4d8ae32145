namespace Tolvenmark.Net.Tests;

public class BufferPoolTests
{
    [Theory]
    [InlineData(1, 2048, true)]
    [InlineData(2048, 2048, true)]
    [InlineData(2049, 4096, true)]
    [InlineData(16388, 32768, true)]
    [InlineData(32768, 32768, true)]
    [InlineData(32769, 32769, false)]
    public void Rent_rounds_up_to_a_kept_size_or_gives_a_buffer_of_its_own(int asked, int length, bool kept)
    {
        var pool = new BufferPool(maxHeldBytes: 1 << 20);
        var buffer = pool.Rent(asked);
        Assert.Equal(length, buffer.Length);
        Assert.Equal(length, pool.lentBytes);
        pool.Return(buffer);
        Assert.Equal(0, pool.lentBytes);
        Assert.Equal(kept ? length : 0, pool.heldBytes);
        Assert.Equal(kept, ReferenceEquals(buffer, pool.Rent(asked)));
    }

    [Fact]
    public void Returns_past_the_bound_are_let_go()
    {
        var pool = new BufferPool(maxHeldBytes: 5 * 2048);
        var buffers = Enumerable.Range(0, 8).Select(_ => pool.Rent(2048)).ToList();
        foreach (var b in buffers) pool.Return(b);
        Assert.Equal(5 * 2048, pool.heldBytes);
        Assert.Equal(0, pool.lentBytes);
    }

    [Fact]
    public void Trim_keeps_what_the_last_period_needed_and_then_nothing()
    {
        var pool = new BufferPool(maxHeldBytes: 1 << 20);
        var busy = Enumerable.Range(0, 10).Select(_ => pool.Rent(4096)).ToList();
        var steady = pool.Rent(2048);
        foreach (var b in busy) pool.Return(b);
        // The period's peak needed ten more buffers than are lent now: they stay for one period.
        pool.Trim();
        Assert.Equal(10 * 4096, pool.heldBytes);
        pool.Trim();
        Assert.Equal(0, pool.heldBytes);
        // The last buffer was lent during the next period: it is kept one period more.
        pool.Return(steady);
        pool.Trim();
        Assert.Equal(2048, pool.heldBytes);
        pool.Trim();
        Assert.Equal(0, pool.heldBytes);
        Assert.Equal(0, pool.lentBytes);
    }
}
