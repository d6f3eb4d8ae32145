/*
 * Tests the optional server list file, from reading single lines up to a login that connects to a
 * listed server. Parsing is checked on plain strings, and loading uses a real file in a temporary
 * folder. The last test joins the file, the real network manager and the login screen, with local
 * listeners acting as the servers.
 */
namespace Tolvenmark.Game.Tests.Client.Screens;

using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Client.UI;

public sealed class ServerListTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvenmark-servers").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The bar separates lines in the test data. Comments, blank lines and unusable entries are
    /// skipped without stopping the rest, so Good still comes through after four bad lines. A
    /// missing port gives 0, ::1 is taken whole as an address despite its colons, and 99999 is
    /// rejected as it exceeds 65535.
    /// </summary>
    [Theory]
    [InlineData("Cluster A = 127.0.0.1:3430|Cluster B = 127.0.0.1:3431", "Cluster A@127.0.0.1:3430;Cluster B@127.0.0.1:3431")]
    [InlineData("# the realm|  |Main=game.example", "Main@game.example:0")]
    [InlineData("Six = ::1", "Six@::1:0")]
    [InlineData("no address|= 10.0.0.1|Bad = host:99999|Word = a b:1|Good = 10.0.0.2:0", "Good@10.0.0.2:0")]
    public void Lines_name_an_address_and_an_optional_port(string lines, string expected)
    {
        var list = ServerListFile.Parse(lines.Split('|'));
        Assert.Equal(expected, string.Join(";", list.Select(s => s.name + "@" + s.ip + ":" + s.port)));
    }

    /// <summary>
    /// Null stands for no file at all. A file with only a comment must have the same effect, since
    /// an empty list would leave the player no server to choose.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("# nothing but a comment")]
    public void Without_a_usable_file_the_built_in_list_stays(string? content)
    {
        if (content != null) File.WriteAllText(Path.Combine(folder, ServerListFile.FileName), content);
        var rig = new UIRig();
        var manager = rig.world.CreateObject("manager").AddComponent<NetworkManagerMMO>();
        manager.serverList = [new ServerInfo("Local", "localhost")];
        manager.LoadServerList(folder);
        Assert.Equal([new ServerInfo("Local", "localhost")], manager.serverList);
    }

    [Fact]
    public async Task Choosing_the_second_server_of_the_file_and_pressing_login_connects_to_it()
    {
        // Port 0 lets the system pick a free port, so the test can't collide with other programs.
        // The real number is known only after Start, which is why it is read below.
        using var a = new TcpListener(IPAddress.Loopback, 0);
        using var b = new TcpListener(IPAddress.Loopback, 0);
        a.Start();
        b.Start();
        int portA = ((IPEndPoint)a.LocalEndpoint).Port, portB = ((IPEndPoint)b.LocalEndpoint).Port;
        File.WriteAllLines(Path.Combine(folder, ServerListFile.FileName),
            [$"Cluster A = 127.0.0.1:{portA}", $"Cluster B = 127.0.0.1:{portB}"]);

        var rig = new UIRig();
        var manager = rig.world.CreateObject("manager").AddComponent<NetworkManagerMMO>();
        // Loaded before the login screen is created, so that the dropdown is filled from the file.
        manager.LoadServerList(folder);
        var prefs = new Preferences(Path.Combine(folder, Preferences.FileName));
        var login = UILogin.Create(rig.world, rig.canvas, manager, prefs);
        var other = login.panel!.GetComponent<UILoginOther>()!;
        rig.Step();
        try
        {
            Assert.Equal(["Cluster A", "Cluster B"], other.serverDropdown!.options.Select(o => o.text));
            other.accountInput!.text = "mira";
            other.passwordInput!.text = "secret";
            other.serverDropdown.value = 1;
            // This step passes the typed values and the chosen server on before the button is
            // pressed.
            rig.Step();
            other.loginButton!.onClick.Invoke();

            // The connection is made in the background, so the test waits for it, and the time
            // limit turns a missing one into a failure instead of a hang.
            using var accepted = await b.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(20));
            // No connection may be waiting at the first server, which would mean that the choice
            // in the dropdown was ignored.
            Assert.False(a.Pending());
            Assert.Equal("127.0.0.1", manager.networkAddress);
        }
        finally
        {
            // Runs even when an assertion fails, so that the client does not stay connected after
            // the test.
            manager.StopClient();
        }
    }
}
