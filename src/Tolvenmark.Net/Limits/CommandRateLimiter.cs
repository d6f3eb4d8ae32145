namespace Tolvenmark.Net;

using System.Runtime.CompilerServices;
using Tolvenmark.Engine;

/// <summary>How often one command may arrive: a steady rate per second and a burst on top.</summary>
public readonly record struct CommandBudget(double perSecond, double burst);

/// <summary>
/// A token bucket per connection and command. A command over its budget is dropped; a
/// connection whose drops keep coming (more than <see cref="dropsBeforeDisconnect"/> within
/// <see cref="dropWindow"/> seconds) is to be closed. Main thread only.
/// </summary>
public sealed class CommandRateLimiter
{
    sealed class Bucket
    {
        public double tokens;
        public double last;
    }

    sealed class State
    {
        public readonly Dictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
        public int drops;
        public double windowStart;
        public double lastWarning = double.NegativeInfinity;
    }

    readonly Func<string, CommandBudget> budgetOf;
    readonly ConditionalWeakTable<NetworkConnection, State> states = new();

    /// <param name="budgetOf">The budget of a command by its method name.</param>
    public CommandRateLimiter(Func<string, CommandBudget> budgetOf) => this.budgetOf = budgetOf;

    public int dropsBeforeDisconnect = 200;
    public double dropWindow = 10;

    /// <summary>Whether the command may run now; when not, <paramref name="disconnect"/> says that the connection has kept exceeding its budgets.</summary>
    public bool Allow(NetworkConnection connection, string command, double now, out bool disconnect)
    {
        disconnect = false;
        var state = states.GetOrCreateValue(connection);
        var budget = budgetOf(command);
        if (!state.buckets.TryGetValue(command, out var bucket))
            state.buckets[command] = bucket = new Bucket { tokens = budget.burst, last = now };
        bucket.tokens = Math.Min(budget.burst, bucket.tokens + Math.Max(0, now - bucket.last) * budget.perSecond);
        bucket.last = now;
        if (bucket.tokens >= 1)
        {
            bucket.tokens -= 1;
            return true;
        }
        if (now - state.windowStart >= dropWindow)
        {
            state.windowStart = now;
            state.drops = 0;
        }
        state.drops++;
        if (now - state.lastWarning >= 5)
        {
            state.lastWarning = now;
            Log.Warning($"server: {connection} is over its budget for {command}; dropping");
        }
        disconnect = state.drops > dropsBeforeDisconnect;
        return false;
    }
}
