namespace Tolvenmark.Game.Tests.Wire;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

public class CallTableTests
{
    /// <summary>The start-up check over the game: no two call hashes of a class collide and every argument has an encoding.</summary>
    [Fact]
    public void Every_networked_component_of_the_game_has_a_valid_call_table() =>
        RemoteCalls.Validate(typeof(RecordSerialization).Assembly);
}
