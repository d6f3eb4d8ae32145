/*
 * Checks the limits a server puts on its clients: failed logins per account, new accounts per
 * address, account names that cannot be stored, and chat commands per connection. The login tests
 * lower the thresholds through the configure callback so that a few attempts reach them, then
 * compare the popup each client receives. Where one client is limited, a second one shows that
 * others are not affected.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class ThrottleDb() : TestDatabase("throttle");

[Collection(EndToEndCollection.Name)]
public class ThrottleTests(ThrottleDb db) : IClassFixture<ThrottleDb>
{
    static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    [DatabaseFact]
    public void Wrong_password_bursts_are_throttled_and_another_account_still_logs_in()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db, configure: m =>
        {
            m.loginThrottle.freeFailures = 2;
            m.loginThrottle.refuseAfter = 5;
            m.loginThrottle.firstDelay = 0.2;
        });
        string victim = Unique("victim");
        // Creates the account with the password "right". Without this, the first wrong login would
        // create it and succeed.
        rig.Lobby(server, victim, "right").Disconnect();

        var answers = new List<string?>();
        // Each attempt waits for its answer, so failures are counted one after another. With
        // refuseAfter at 5, attempts 1 to 5 are told the password is wrong, and 6 and 7 that there
        // were too many logins.
        for (int i = 0; i < 7; i++)
        {
            var c = rig.Connect(server, victim, "wrong");
            rig.Until(() => c.lastPopup != null, "answer " + i);
            answers.Add(c.lastPopup);
        }
        Assert.Equal(Enumerable.Repeat(NetworkManagerMMO.InvalidAccountText, 5), answers.Take(5));
        Assert.Equal(Enumerable.Repeat(NetworkManagerMMO.TooManyLoginsText, 2), answers.Skip(5));
        // Even the right password is refused while the account is throttled.
        var right = rig.Connect(server, victim, "right");
        rig.Until(() => right.lastPopup != null, "the throttled right password");
        Assert.Equal(NetworkManagerMMO.TooManyLoginsText, right.lastPopup);

        // Comes from the same address as the burst, so the refusal is tied to the account and not
        // to the address.
        var other = rig.Lobby(server, Unique("other"), "pw");
        Assert.Equal(NetworkState.Lobby, other.state);
    }

    [DatabaseTheory]
    [InlineData(70, "long")]
    [InlineData(0, "nul")]
    [InlineData(0, "newline")]
    public void Account_names_the_table_cannot_hold_are_refused_before_any_statement(int length, string kind)
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        // Only "long" uses the length, giving 70 letters; the other kinds ignore it.
        string name = kind switch { "long" => new string('a', length), "nul" => "bad\0name", _ => "bad\nname" };
        var c = rig.Connect(server, name, "pw");
        rig.Until(() => c.lastPopup != null, "the refusal");
        Assert.Equal(NetworkManagerMMO.InvalidAccountText, c.lastPopup);
        // An unknown account is normally created at login, so a missing row shows that the refusal
        // came first.
        Assert.Equal(0L, db.Count("SELECT COUNT(*) FROM accounts WHERE name=@n", ("@n", name)));
    }

    [DatabaseFact]
    public void New_accounts_per_address_are_limited()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db, configure: m => m.loginThrottle.creationsPerAddress = 2);
        rig.Lobby(server, Unique("n1"));
        rig.Lobby(server, Unique("n2"));
        var third = rig.Connect(server, Unique("n3"));
        rig.Until(() => third.lastPopup != null, "the refusal");
        Assert.Equal(NetworkManagerMMO.TooManyAccountsText, third.lastPopup);
    }

    [DatabaseFact]
    public void A_client_over_its_chat_budget_is_throttled_then_dropped_and_others_keep_playing()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        // Returns once the server-side player is registered, so the lookup by name that follows
        // finds it.
        HeadlessClient Enter(string name)
        {
            var c = rig.Lobby(server, Unique("fl"));
            rig.CreateAndWait(c, name, 1);
            c.Select(0);
            rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), name + " in the world");
            return c;
        }
        string flooderName = Unique("Flood"), calmName = Unique("Calm");
        var flooder = Enter(flooderName);
        var calm = Enter(calmName);
        var serverCalm = PlayerComponent.onlinePlayers[calmName];
        int received = 0;
        // Opened before the flood so that the server's message about it is captured.
        using var log = new LogCapture("over its budget");
        var chat = flooder.player!.GetComponent<Tolvenmark.Game.Server.Chat>()!;
        // Sends up to 20 bursts of 100 commands with a single frame between them, 2000 at most,
        // and stops early once the client is dropped.
        for (int burst = 0; burst < 20 && flooder.isActive; burst++)
        {
            for (int i = 0; i < 100; i++) chat.SendCommand("CmdMsgLocal", "spam " + i);
            rig.Frame();
            received++;
        }
        rig.Until(() => !flooder.isActive, "the flooder being dropped");
        Assert.NotEmpty(log.Messages);
        Assert.True(calm.isConnected);
        // The calm player still moves: its command goes through.
        var before = serverCalm.transform.position;
        Assert.True(calm.WalkTo(before + new System.Numerics.Vector2(2, 0)));
        rig.Until(() => serverCalm.transform.position != before, "the calm player's move on the server");
    }
}
