/*
 * Checks the rules of NetworkManagerMMO that can be judged without a running server: character
 * names, the countdown text, the listening port, the save period and a client start with no
 * address. Instance rules go through a manager that Manager builds in a fresh world, while
 * Countdown and SaveIntervalSetting are static and take their input as arguments. The port test
 * writes its settings file into a temporary folder and deletes it afterwards.
 */
namespace Tolvenmark.Game.Tests.Server;

using Tolvenmark.Engine;
using Tolvenmark.Game.Server;

public class NetworkManagerRulesTests
{
    static NetworkManagerMMO Manager(string? folder = null)
    {
        var world = new World(new GameRandom(1));
        var m = world.CreateObject("NetworkManager").AddComponent<NetworkManagerMMO>();
        m.settingsFolder = folder;
        return m;
    }

    /// <summary>
    /// Length runs from 3 to 16: the 16 letters up to p pass, and adding q makes 17 and fails. A
    /// single space is accepted inside a name, but not at either end or doubled.
    /// </summary>
    [Theory]
    [InlineData("Sir Lancelot_2", true)]
    [InlineData("abc", true)]
    [InlineData("ab", false)]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData(" abc", false)]
    [InlineData("abc ", false)]
    [InlineData("   ", false)]
    [InlineData("a  b", false)]
    [InlineData("a\tbc", false)]
    [InlineData("ab\nc", false)]
    [InlineData("Märta", false)]
    [InlineData("a-bc", false)]
    [InlineData(null, false)]
    public void Character_names(string? name, bool allowed) => Assert.Equal(allowed, Manager().IsAllowedCharacterName(name));

    /// <summary>
    /// 90061 seconds is one day plus 01:01:01; the day is dropped from the text.
    /// </summary>
    [Theory]
    [InlineData(60, "00h:01m:00s")]
    [InlineData(3725, "01h:02m:05s")]
    [InlineData(90061, "01h:01m:01s")]
    public void Countdown_text(double seconds, string text) => Assert.Equal(text, NetworkManagerMMO.Countdown(seconds));

    /// <summary>
    /// A missing file, an empty one and 0 give the default 7777, while text that is no port gives
    /// null; 65536 is one past the highest port.
    /// </summary>
    [Theory]
    [InlineData(null, 7777)]
    [InlineData("", 7777)]
    [InlineData("0", 7777)]
    [InlineData(" 7780 \nignored", 7780)]
    [InlineData("65536", null)]
    [InlineData("port", null)]
    [InlineData("-1", null)]
    public void Listening_port_from_the_settings_file(string? fileText, int? port)
    {
        var folder = Directory.CreateTempSubdirectory("tolvenmark-port-").FullName;
        try
        {
            if (fileText != null) File.WriteAllText(Path.Combine(folder, NetworkManagerMMO.PortFileName), fileText);
            Assert.Equal(port, Manager(folder).ListeningPort());
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Zero, negative, infinite and unreadable values fall back to 60, as an unset variable does.
    /// </summary>
    [Theory]
    [InlineData(null, 60f)]
    [InlineData("", 60f)]
    [InlineData("2", 2f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("0", 60f)]
    [InlineData("-5", 60f)]
    [InlineData("soon", 60f)]
    [InlineData("Infinity", 60f)]
    public void Save_period_from_the_environment(string? text, float seconds) =>
        Assert.Equal(seconds, NetworkManagerMMO.SaveIntervalSetting(n => n == "TOLVENMARK_SAVE_INTERVAL" ? text : null));

    [Fact]
    public void A_client_without_an_address_stays_offline()
    {
        var m = Manager();
        m.networkAddress = "";
        m.StartClient(0);
        Assert.False(m.isNetworkActive);
        Assert.False(m.IsConnecting());
        Assert.Equal(Tolvenmark.Game.Client.Screens.NetworkState.Offline, m.state);
    }
}
