/*
 * Pins how BufferPool sizes, keeps and releases buffers, watched through lentBytes and heldBytes.
 * Renting adds a buffer's length to the lent count; returning takes it off and may add it to the
 * held count, up to maxHeldBytes. Trim then drops held buffers that went unneeded since the trim
 * before it.
 */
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
        // Renting again gives back the same array if it was held. A request for 32769 gets an
        // exact-size array that is not kept, so the second rent yields another.
        Assert.Equal(kept, ReferenceEquals(buffer, pool.Rent(asked)));
    }

    [Fact]
    public void Returns_past_the_bound_are_let_go()
    {
        var pool = new BufferPool(maxHeldBytes: 5 * 2048);
        var buffers = Enumerable.Range(0, 8).Select(_ => pool.Rent(2048)).ToList();
        foreach (var b in buffers) pool.Return(b);
        // Eight buffers come back but five fill the bound of 10240 bytes; the other three are
        // dropped, though they too leave the lent count.
        Assert.Equal(5 * 2048, pool.heldBytes);
        Assert.Equal(0, pool.lentBytes);
    }

    [Fact]
    public void Trim_lets_go_of_what_lay_unused_through_a_whole_period()
    {
        var pool = new BufferPool(maxHeldBytes: 1 << 20);
        var burst = Enumerable.Range(0, 10).Select(_ => pool.Rent(4096)).ToList();
        foreach (var b in burst) pool.Return(b);
        // Returned during this period: kept through its trim.
        pool.Trim();
        Assert.Equal(10 * 4096, pool.heldBytes);
        // Every period three are taken and given back: those three stay, the rest go.
        for (int period = 0; period < 3; period++)
        {
            var some = Enumerable.Range(0, 3).Select(_ => pool.Rent(4096)).ToList();
            foreach (var b in some) pool.Return(b);
            pool.Trim();
        }
        // At most three of the ten are out at once, so seven are never needed and go.
        Assert.Equal(3 * 4096, pool.heldBytes);
        // Nothing was rented since the last trim, so the remaining three go as well.
        pool.Trim();
        Assert.Equal(0, pool.heldBytes);
        Assert.Equal(0, pool.lentBytes);
    }
}
