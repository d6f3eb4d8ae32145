namespace Tolvenmark.Game.Client.Screens;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Client.UI;

/// <summary>
/// Shows the login panels while the client is offline or logging in and hides them once it
/// has reached the lobby. Where no phone sign-in service exists, the account-and-password panel
/// takes the phone panel's place, so that a player can log in again after a disconnect.
/// </summary>
public sealed class UILogin : Component
{
    public UIPopup? uiPopup;
    public INetworkManagerMMO? manager;
    public GameObject? BGPanel;
    public GameObject? panel;
    public GameObject? phonePanel;
    public GameObject? serverPanel;

    /// <summary>True when the phone panel's login has a sign-in service to work with.</summary>
    public bool hasPhoneSignIn => phonePanel != null && phonePanel.GetComponent<UILoginPhone>()?.signIn != null;

    public override void Update()
    {
        if (manager == null) return;
        if (manager.state is NetworkState.Offline or NetworkState.Handshake)
        {
            Widgets.Show(BGPanel, true);
            if (hasPhoneSignIn) Widgets.Show(phonePanel, true);
            else Widgets.Show(panel, true);
        }
        else if (IsShown(panel) || IsShown(BGPanel) || IsShown(serverPanel) || IsShown(phonePanel))
        {
            Widgets.Show(panel, false);
            Widgets.Show(BGPanel, false);
            Widgets.Show(serverPanel, false);
            Widgets.Show(phonePanel, false);
        }
    }

    static bool IsShown(GameObject? go) => go != null && go.activeSelf;

    /// <summary>
    /// The start screen: background, account-and-password panel, phone panel with its server
    /// choice, and the popup. With a sign-in service the phone login is offered (and registered
    /// with the manager for disconnects); without one, the account-and-password login.
    /// </summary>
    public static UILogin Create(World world, Canvas canvas, INetworkManagerMMO manager, Preferences preferences, IPlayerSignInService? signIn = null, UIPopup? popup = null)
    {
        var root = UIFactory.CreateElement(world, "UILogin", canvas.transform);
        root.Stretch();
        var login = root.gameObject.AddComponent<UILogin>();
        login.manager = manager;
        login.BGPanel = Widgets.Backdrop(world, "BGPanel", root.transform).gameObject;

        var other = UILoginOther.Create(world, root.transform, manager, preferences);
        login.panel = other.gameObject;

        var phone = UILoginPhone.Create(world, root.transform, manager, preferences, signIn);
        login.phonePanel = phone.gameObject;
        login.serverPanel = phone.serverPanel;
        if (signIn != null) manager.glogin = phone;

        login.panel.SetActive(signIn == null);
        login.phonePanel.SetActive(signIn != null);
        login.uiPopup = popup ?? Widgets.Popup(world, canvas.transform);
        return login;
    }
}
