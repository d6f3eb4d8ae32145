/*
 * Checks how failed logins slow down and then refuse further attempts, by account and by address,
 * and how new accounts per address are limited. The time is passed into the calls as a number, so
 * the tests need no clock and can hit the edges of a window exactly.
 */
namespace Tolvenmark.Game.Tests.Server;

using Tolvenmark.Game.Server;

public class LoginThrottleTests
{
    // Failures of one account from one address, then the wait before the next answer and whether it is refused.
    [Theory]
    [InlineData(0, 0.0, false)]
    [InlineData(3, 0.0, false)]
    [InlineData(4, 0.5, false)]
    [InlineData(5, 1.0, false)]
    [InlineData(8, 8.0, false)]
    [InlineData(9, 8.0, false)]
    [InlineData(10, 8.0, true)]
    public void Failed_logins_of_one_account_grow_the_wait_and_then_refuse(int failures, double delay, bool refused)
    {
        var t = new LoginThrottle();
        for (int i = 0; i < failures; i++) t.Failed("acc", "1.2.3.4", 100);
        // The wait begins at the fourth failure and stands at 8 from the eighth. The tenth adds
        // the refusal without lengthening it.
        Assert.Equal(delay, t.DelayFor("acc", "1.2.3.4", 100));
        Assert.Equal(refused, t.IsRefused("acc", "1.2.3.4", 100));
        // Another account from another address is not held back.
        Assert.Equal(0, t.DelayFor("other", "5.6.7.8", 100));
        Assert.False(t.IsRefused("other", "5.6.7.8", 100));
    }

    [Fact]
    public void Failures_are_forgotten_after_the_window_and_a_good_login_forgets_the_accounts()
    {
        var t = new LoginThrottle();
        for (int i = 0; i < 10; i++) t.Failed("acc", "1.2.3.4", 100);
        Assert.True(t.IsRefused("acc", "1.2.3.4", 100 + t.window - 1));
        // The end of the window is exclusive: failures count at window - 1 and are gone at window.
        Assert.False(t.IsRefused("acc", "1.2.3.4", 100 + t.window));

        for (int i = 0; i < 5; i++) t.Failed("acc", "1.2.3.4", 1000);
        t.Succeeded("acc");
        Assert.Equal(0, t.DelayFor("acc", "9.9.9.9", 1000));
    }

    [Fact]
    public void Spraying_many_accounts_from_one_address_is_held_back_by_the_address()
    {
        var t = new LoginThrottle();
        // Each account fails just once, so only the address total can cause the refusal.
        for (int i = 0; i < t.refuseAfter * t.addressFactor; i++) t.Failed("acc" + i, "1.2.3.4", 100);
        Assert.True(t.IsRefused("fresh", "1.2.3.4", 100));
        Assert.False(t.IsRefused("fresh", "5.6.7.8", 100));
    }

    [Fact]
    public void New_accounts_per_address_are_counted_over_their_window()
    {
        var t = new LoginThrottle { creationsPerAddress = 2, creationWindow = 60 };
        Assert.True(t.MayCreate("a", 0));
        t.Created("a", 0);
        t.Created("a", 10);
        Assert.False(t.MayCreate("a", 59));
        Assert.True(t.MayCreate("b", 59));
        // The creation at 0 has expired by 60, leaving only the one at 10, below the limit of 2.
        Assert.True(t.MayCreate("a", 60));
    }
}
