/*
 * Tests both ways to log in: the phone panel, which uses a sign-in service, and the account panel
 * with name, password and server list. UILogin builds both and shows the one that fits, depending
 * on whether it is given a sign-in service. The tests press buttons, step the rig, complete the
 * fake sign-in where one is pending and then look at what reached the manager and the preferences.
 * Preferences live in a real temporary folder, so tests can reopen the file and see what was truly
 * saved.
 */
namespace Tolvenmark.Game.Tests.Client.Screens;

using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Tests.Client.UI;

public sealed class LoginTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvenmark-login").FullName;
    readonly UIRig rig = new();
    readonly FakeManager manager = new();
    readonly FakeSignIn signIn = new();
    /// <summary>
    /// Not readonly, because one test swaps in a new instance to simulate a restart of the game.
    /// </summary>
    Preferences prefs;

    public LoginTests() => prefs = new Preferences(Path.Combine(folder, Preferences.FileName));

    /// <summary>
    /// xUnit calls this after each test case, which removes the temporary folder with everything in
    /// it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Without the sign-in service the login falls back to the account panel.
    /// </summary>
    UILogin Login(bool phone = true) => UILogin.Create(rig.world, rig.canvas, manager, prefs, phone ? signIn : null);

    UILoginPhone Phone(UILogin login) => login.phonePanel!.GetComponent<UILoginPhone>()!;
    UILoginOther Other(UILogin login) => login.panel!.GetComponent<UILoginOther>()!;

    /// <summary>
    /// With nothing stored the first server is chosen, and the attempt then stores 0. A stored 1
    /// switches on the second toggle and is kept.
    /// </summary>
    [Theory]
    [InlineData(null, true, "San Francisco", 0)]
    [InlineData(0, true, "San Francisco", 0)]
    [InlineData(1, false, "Sao Paulo", 1)]
    public void Sign_in_button_connects_to_the_stored_server(int? storedIndex, bool firstOn, string serverName, int storedAfter)
    {
        if (storedIndex is int i) prefs.SetInt(UILoginPhone.ServerIndexKey, i);
        var phone = Phone(Login());
        rig.Step();
        Assert.Equal(firstOn, phone.toggleUS1!.isOn);
        Assert.Equal(!firstOn, phone.toggleBR1!.isOn);
        Assert.True(phone.retryPanel!.activeSelf);
        Assert.Contains(phone.statusText!.text, LoadingTips.randomMsg);

        // The click changes only the status text; the sign-in request goes out in the next step.
        phone.retryButton!.onClick.Invoke();
        Assert.Equal("Connecting...", phone.statusText.text);
        rig.Step();

        Assert.Equal("Connecting to " + serverName + "...", phone.statusText.text);
        // Opening the file afresh shows that the index was written to disk, and the default of -1
        // would reveal a missing key.
        Assert.Equal(storedAfter, new Preferences(prefs.path).GetInt(UILoginPhone.ServerIndexKey, -1));
        Assert.False(phone.toggleUS1.interactable);
        // No account is remembered yet, so the request must not be silent and the player gets to
        // see the sign-in.
        Assert.Equal([false], signIn.silentRequests);
    }

    /// <summary>
    /// Both toggles off means that no server is chosen. The panel has to keep waiting, and the step
    /// after the click must not send a request.
    /// </summary>
    [Fact]
    public void Retry_button_does_nothing_while_both_toggles_are_off()
    {
        var phone = Phone(Login());
        rig.Step();
        phone.toggleUS1!.isOn = false;
        phone.toggleBR1!.isOn = false;
        phone.retryButton!.onClick.Invoke();
        rig.Step();
        Assert.True(phone.retryPanel!.activeSelf);
        Assert.True(phone.retryWait);
        Assert.Empty(signIn.silentRequests);
    }

    [Fact]
    public void Successful_sign_in_logs_in_with_the_identity_and_the_next_sign_in_is_silent()
    {
        var phone = Phone(Login());
        phone.secondServerAddress = "br.example.org";
        // Set after the screen is created but before its first step, which shows that the stored
        // index is not read during creation.
        prefs.SetInt(UILoginPhone.ServerIndexKey, 1);
        rig.Step();
        phone.retryButton!.onClick.Invoke();
        rig.Step();
        signIn.Complete(true);

        Assert.Equal("Loading player character(s)...", phone.statusText!.text);
        // The port is 0 here; the identity's id becomes the account, and the display name with the
        // email in brackets becomes the password.
        Assert.Equal([0], manager.clientPorts);
        Assert.Equal("player-7", manager.loginAccount);
        Assert.Equal("Mira [mira@example.org]", manager.loginPassword);
        Assert.Equal("br.example.org", manager.networkAddress);
        Assert.Equal("player-7", prefs.GetString(UILoginPhone.HasPhoneAccountKey));

        manager.state = NetworkState.Handshake;
        rig.Step();
        Assert.Equal("Connected, logging in...", phone.statusText.text);

        // The connection ends: back to the sign-in panel, signed out; the next sign-in is silent.
        manager.state = NetworkState.Offline;
        // The fake manager never leaves the connecting state by itself, so the end of the
        // connection is played through by hand.
        manager.connecting = false;
        phone.setDisconnect();
        rig.Step();
        Assert.True(phone.retryPanel!.activeSelf);
        Assert.False(signIn.IsAuthenticated);
        phone.retryButton!.onClick.Invoke();
        rig.Step();
        // The first request ran without a remembered account. Its success stored the id, which
        // makes the second one silent.
        Assert.Equal([false, true], signIn.silentRequests);
    }

    [Fact]
    public void Failed_sign_in_shows_the_panel_with_an_empty_status_and_forgets_the_account()
    {
        // A remembered account makes the first request silent. When that fails the key has to go,
        // or later attempts would keep trying silently with an account that no longer works.
        prefs.SetString(UILoginPhone.HasPhoneAccountKey, "old");
        var phone = Phone(Login());
        rig.Step();
        phone.retryButton!.onClick.Invoke();
        rig.Step();
        Assert.Equal([true], signIn.silentRequests);
        signIn.Complete(false);

        Assert.Equal("", phone.statusText!.text);
        Assert.True(phone.retryPanel!.activeSelf);
        Assert.False(prefs.HasKey(UILoginPhone.HasPhoneAccountKey));
        Assert.Empty(manager.clientPorts);
        Assert.True(phone.toggleUS1!.interactable);
    }

    /// <summary>
    /// An identity on the tester list does not connect straight after signing in. The server panel
    /// opens first, and the client starts only once a button has chosen port 7778 or 0.
    /// </summary>
    [Theory]
    [InlineData(true, 7778)]
    [InlineData(false, 0)]
    public void Tester_identity_picks_a_server_before_connecting(bool test, int port)
    {
        var phone = Phone(Login());
        phone.testerIds.Add("player-7");
        rig.Step();
        phone.retryButton!.onClick.Invoke();
        rig.Step();
        signIn.Complete(true);

        Assert.True(phone.serverPanel!.activeSelf);
        Assert.Empty(manager.clientPorts);
        (test ? phone.testServerButton : phone.prodServerButton)!.onClick.Invoke();
        Assert.Equal([port], manager.clientPorts);
        Assert.Equal(port, phone.uPort);
        Assert.False(phone.serverPanel.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Login_panels_come_back_after_a_disconnect(bool phoneSignIn)
    {
        var login = Login(phoneSignIn);
        rig.Step();
        Assert.True(login.BGPanel!.activeSelf);
        Assert.Equal(phoneSignIn, login.phonePanel!.activeSelf);
        Assert.Equal(!phoneSignIn, login.panel!.activeSelf);
        // The phone panel registers itself with the manager only when phone sign-in is in use.
        Assert.Equal(phoneSignIn, manager.glogin != null);

        manager.state = NetworkState.Lobby;
        rig.Step();
        Assert.False(login.BGPanel.activeSelf || login.panel.activeSelf || login.phonePanel.activeSelf);

        manager.state = NetworkState.Offline;
        rig.Step();
        Assert.True(login.BGPanel.activeSelf);
        Assert.Equal(phoneSignIn, login.phonePanel.activeSelf);
        // Without a phone sign-in the account panel is the way back in.
        Assert.Equal(!phoneSignIn, login.panel.activeSelf);
    }

    /// <summary>
    /// In the last row the network is active but no longer connecting: the buttons stay disabled,
    /// yet there is neither a status text nor a cancel button.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "")]
    [InlineData(true, true, false, "Establishing connection...")]
    [InlineData(true, false, false, "")]
    public void Account_login_buttons_follow_the_network_state(bool active, bool connecting, bool enabled, string status)
    {
        var other = Other(Login(phone: false));
        manager.isNetworkActive = active;
        manager.connecting = connecting;
        rig.Step();
        Assert.Equal(enabled, other.loginButton!.interactable);
        Assert.Equal(enabled, other.hostButton!.interactable);
        Assert.Equal(enabled, other.dedicatedButton!.interactable);
        Assert.Equal(connecting, other.cancelButton!.gameObject.activeSelf);
        Assert.Equal(status, other.statusText!.text);
    }

    [Fact]
    public void Account_login_connects_on_the_port_a_default_server_listens_on()
    {
        var other = Other(Login(phone: false));
        rig.Step();
        other.accountInput!.text = "mira";
        other.passwordInput!.text = "secret";
        rig.Step();
        other.loginButton!.onClick.Invoke();
        Assert.Equal([INetworkManagerMMO.ConfiguredPort], manager.clientPorts);
        Assert.Equal(("mira", "secret"), (manager.loginAccount, manager.loginPassword));
        Assert.Equal("localhost", manager.networkAddress);
        Assert.Equal(ContentType.Password, other.passwordInput.contentType);
    }

    [Fact]
    public void Last_account_and_server_come_back_and_the_password_is_never_stored()
    {
        // Added before the screen is built, so that the dropdown has a second entry to choose.
        manager.servers.Add(new("Second", "10.0.0.2"));
        var login = Login(phone: false);
        var other = Other(login);
        rig.Step();
        other.accountInput!.text = "mira";
        other.passwordInput!.text = "secret";
        other.serverDropdown!.value = 1;
        rig.Step();
        Assert.Equal("10.0.0.2", manager.networkAddress);
        // Closing the screen must leave the account and server in the file, which is read directly
        // below so that no cached value can hide a leak of the password.
        rig.world.Destroy(login.gameObject);
        rig.Step();

        string file = File.ReadAllText(prefs.path);
        Assert.DoesNotContain("secret", file);
        prefs = new Preferences(prefs.path);
        Assert.Equal("mira", prefs.GetString(UILoginOther.LastUsernameKey));
        Assert.Equal("Second", prefs.GetString(UILoginOther.LastServerKey));

        // Cleared so that the address checked below can come only from the restored server choice.
        manager.networkAddress = "";
        var again = Other(Login(phone: false));
        rig.Step();
        Assert.Equal("mira", again.accountInput!.text);
        // The server is stored by name and has to be turned back into its position in the list,
        // here 1.
        Assert.Equal(1, again.serverDropdown!.value);
        Assert.Equal("10.0.0.2", manager.networkAddress);
        Assert.Equal("", again.passwordInput!.text);
    }
}
