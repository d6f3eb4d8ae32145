/*
 * Each frame this copies the typed account, the password and the chosen server's address into the
 * network manager, so those values are already there when a button starts a client. Start restores
 * the last account and server from the preferences, and Remember writes them back on quit and on
 * destruction. The dropdown mirrors the manager's server list by position, so its value doubles as
 * an index into that list. Create builds the panel and hands over the manager and preferences,
 * without which Start does nothing.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>
/// The account-and-password login, with host and dedicated-server buttons. It remembers the
/// last account name and server, never the password.
/// </summary>
public sealed class UILoginOther : Component
{
    public const string LastUsernameKey = "LastUsername";
    public const string LastServerKey = "LastServer";

    public INetworkManagerMMO? manager;
    public Preferences? preferences;
    public Text? statusText;
    public InputField? accountInput;
    public InputField? passwordInput;
    public Dropdown? serverDropdown;
    public Button? loginButton;
    public Button? hostButton;
    public Button? dedicatedButton;
    public Button? cancelButton;
    public Button? quitButton;

    /// <summary>
    /// Restores the remembered login. The account is filled in only when the field is still empty,
    /// so text already there is kept.
    /// </summary>
    public override void Start()
    {
        if (preferences == null || manager == null) return;
        if (accountInput != null && accountInput.text.Length == 0 && preferences.HasKey(LastUsernameKey))
            accountInput.text = preferences.GetString(LastUsernameKey);
        if (serverDropdown != null && preferences.HasKey(LastServerKey))
        {
            // The options must exist before a value can be chosen, and Update has not filled them
            // yet.
            FillServers();
            string last = preferences.GetString(LastServerKey);
            for (int i = 0; i < manager.serverList.Count; i++)
            {
                // The server is stored by name, so a list that has changed order still finds it.
                // With duplicate names the first match wins, and a name no longer listed leaves
                // the selection alone.
                if (string.Equals(manager.serverList[i].name, last, StringComparison.Ordinal))
                {
                    serverDropdown.value = i;
                    break;
                }
            }
        }
    }

    public override void Update()
    {
        if (manager == null) return;
        var m = manager;
        // Connecting is tested first and so wins over the handshake text; in any other state the
        // line is blank.
        if (statusText != null)
            statusText.text = m.IsConnecting() ? "Establishing connection..." : m.state == NetworkState.Handshake ? "Connected" : "";

        string account = accountInput?.text ?? "";
        // A missing input counts as an empty name, which the manager then judges like any other.
        // Hosting needs an allowed account as well, whereas the dedicated button only needs the
        // network to be idle.
        bool canStart = !m.isNetworkActive && m.IsAllowedAccountName(account);
        if (loginButton != null)
        {
            loginButton.interactable = canStart;
            // The chosen server's port; by default the transport's configured one, on which a server listens.
            loginButton.onClick.SetListener(() => m.StartClient(SelectedServer()?.port ?? INetworkManagerMMO.ConfiguredPort));
        }
        if (hostButton != null)
        {
            hostButton.interactable = canStart;
            hostButton.onClick.SetListener(m.StartHost);
        }
        if (cancelButton != null)
        {
            Widgets.Show(cancelButton, m.IsConnecting());
            cancelButton.onClick.SetListener(m.StopClient);
        }
        if (dedicatedButton != null)
        {
            dedicatedButton.interactable = !m.isNetworkActive;
            dedicatedButton.onClick.SetListener(m.StartServer);
        }
        // The choice is saved before the manager is told to quit.
        quitButton?.onClick.SetListener(() => { Remember(); m.Quit(); });

        m.loginAccount = account;
        m.loginPassword = passwordInput?.text ?? "";

        if (serverDropdown != null)
        {
            FillServers();
            int index = serverDropdown.value;
            // With an empty list or an index out of range, the manager keeps the address it had.
            if (index >= 0 && index < m.serverList.Count) m.networkAddress = m.serverList[index].ip;
        }
    }

    /// <summary>
    /// Returns null without a dropdown or manager, or when the index is outside the list: with
    /// three servers, 0 to 2 are valid and 3 gives null. The login button then falls back to the
    /// configured port.
    /// </summary>
    ServerInfo? SelectedServer()
    {
        if (serverDropdown == null || manager == null) return null;
        int index = serverDropdown.value;
        return index >= 0 && index < manager.serverList.Count ? manager.serverList[index] : null;
    }

    /// <summary>Lists the server names; the list is rebuilt only when it changed, so the choice stays.</summary>
    void FillServers()
    {
        if (serverDropdown == null || manager == null) return;
        var names = manager.serverList.Select(s => s.name).ToList();
        // Update calls this each frame, so an unchanged list must leave early. Only names are
        // compared, in order; addresses and ports are read straight from the server list and need
        // no rebuild.
        if (serverDropdown.options.Select(o => o.text).SequenceEqual(names, StringComparer.Ordinal)) return;
        int keep = serverDropdown.value;
        serverDropdown.ClearOptions();
        serverDropdown.AddOptions(names);
        // The old position is put back without raising a change event, since the player chose
        // nothing.
        serverDropdown.SetValueWithoutNotify(keep);
    }

    /// <summary>Stores the account name and the shown server; the password is never stored.</summary>
    public void Remember()
    {
        if (preferences == null) return;
        preferences.SetString(LastUsernameKey, accountInput?.text ?? "");
        // The caption holds the shown server's name, the same text that Start compares with the
        // server list.
        preferences.SetString(LastServerKey, serverDropdown?.captionText?.text ?? "");
        preferences.Save();
    }

    /// <summary>
    /// Covers the cases where the panel goes away without the quit button being pressed.
    /// </summary>
    public override void OnDestroy() => Remember();

    public static UILoginOther Create(World world, Transform parent, INetworkManagerMMO manager, Preferences preferences)
    {
        var panel = Widgets.Panel(world, "AccountPanel", parent, new Vector2(360, 380), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var w = panel.gameObject.AddComponent<UILoginOther>();
        w.manager = manager;
        w.preferences = preferences;
        var t = panel.transform;
        // Most elements hang from the middle of the panel's top edge, so a more negative y lies
        // further down.
        var top = new Vector2(0.5f, 1);
        var title = Widgets.Label(world, "Title", t, new Vector2(320, 30), top, new Vector2(0, -28), "Tolvenmark", 20);
        title.fontStyle = FontStyle.Bold;
        w.accountInput = Widgets.Input(world, "AccountInput", t, new Vector2(280, 32), top, new Vector2(0, -75), "Account");
        w.passwordInput = Widgets.Input(world, "PasswordInput", t, new Vector2(280, 32), top, new Vector2(0, -115), "Password");
        w.passwordInput.contentType = ContentType.Password;
        w.serverDropdown = Widgets.Dropdown(world, "ServerDropdown", t, new Vector2(280, 32), top, new Vector2(0, -155));
        w.loginButton = Widgets.Button(world, "LoginButton", t, new Vector2(280, 34), top, new Vector2(0, -200), "Login");
        // Two buttons 136 wide, centred at -72 and 72, span -140 to -4 and 4 to 140. They line up
        // with the 280 wide fields and leave a gap of 8.
        w.hostButton = Widgets.Button(world, "HostButton", t, new Vector2(136, 30), top, new Vector2(-72, -242), "Host & Play");
        w.dedicatedButton = Widgets.Button(world, "DedicatedButton", t, new Vector2(136, 30), top, new Vector2(72, -242), "Dedicated");
        w.cancelButton = Widgets.Button(world, "CancelButton", t, new Vector2(136, 30), top, new Vector2(-72, -282), "Cancel");
        w.quitButton = Widgets.Button(world, "QuitButton", t, new Vector2(136, 30), top, new Vector2(72, -282), "Quit");
        // Hidden from the start; Update shows it while a connection is being made.
        w.cancelButton.gameObject.SetActive(false);
        w.statusText = Widgets.Label(world, "StatusText", t, new Vector2(320, 24), new Vector2(0.5f, 0), new Vector2(0, 30), "");
        w.statusText.color = Color.white;
        return w;
    }
}
