/*
 * Runs the phone login as a small state machine whose flags are read by Update while the manager
 * is offline. ShowSignIn puts up the panel and waits; the button only changes flags, and the next
 * Update then saves the server choice and calls the sign-in service. SignInCallback takes over the
 * identity and address and goes on to tryStartClient, which connects or first asks a tester for a
 * port. Failure and disconnect both lead back to ShowSignIn, so a new attempt needs another press.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Collections;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;
using Tolvenmark.Game.Client.Platform;

/// <summary>
/// The phone login: the player signs in with the platform's sign-in service, picks one of two
/// servers and connects; the signed-in identity becomes the account name. Tester identities
/// choose between the test and the production port first.
/// </summary>
public sealed class UILoginPhone : Component
{
    /// <summary>
    /// Holds 0 for the first server and 1 for the second. A missing key, or a value other than 1,
    /// selects the first.
    /// </summary>
    public const string ServerIndexKey = "serverIndex";
    /// <summary>
    /// Stores the sign-in id, but only the key's presence is read here: it decides whether the next
    /// sign-in is tried silently.
    /// </summary>
    public const string HasPhoneAccountKey = "HasPhoneAccount";
    public const int TestServerPort = 7778;
    public const double TipInterval = 10;

    public INetworkManagerMMO? manager;
    public IPlayerSignInService? signIn;
    public Preferences? preferences;
    public Text? statusText;
    public GameObject? retryPanel;
    public Button? retryButton;
    public int uPort;
    public GameObject? serverPanel;
    public Button? testServerButton;
    public Button? prodServerButton;
    public string serverName = "";
    public Toggle? toggleUS1;
    public Toggle? toggleBR1;
    /// <summary>
    /// Keeps Update from acting on the offline state until Start has set up the service and the
    /// toggles.
    /// </summary>
    public bool starting = true;
    /// <summary>
    /// True while an attempt is under way, so that Update does not begin a second one in the frames
    /// before it ends.
    /// </summary>
    public bool connecting;
    /// <summary>
    /// Asks the next offline Update to show the sign-in panel; ShowSignIn clears it.
    /// </summary>
    public bool retryConnect;
    /// <summary>
    /// True while the panel waits for the player. The button clears it, which lets Update go on to
    /// sign in.
    /// </summary>
    public bool retryWait = true;
    public string? accountName;
    public string? accountPassword;
    public readonly IReadOnlyList<string> randomMsg = LoadingTips.randomMsg;
    /// <summary>
    /// Guards the tip routine: while it is true, a newly started ChangeTip ends at once.
    /// </summary>
    public bool randomizing;

    /// <summary>Address of the first server ("San Francisco") and of the second ("Sao Paulo").</summary>
    public string firstServerAddress = "localhost";
    public string secondServerAddress = "localhost";
    /// <summary>Sign-in ids that are offered the choice between the test and the production server.</summary>
    public List<string> testerIds = new();

    public override void Start()
    {
        SetStatus(LoadingTips.Random(world.Random));
        signIn?.Configure(debugLog: true);
        signIn?.Initialize();
        signIn?.Activate();

        // The first server is the default, and a stored index of 1 then switches both toggles
        // over.
        if (toggleUS1 != null) toggleUS1.isOn = true;
        if (toggleBR1 != null) toggleBR1.isOn = false;
        serverName = "US1";
        if (preferences != null && preferences.HasKey(ServerIndexKey) && preferences.GetInt(ServerIndexKey) == 1)
        {
            if (toggleBR1 != null) toggleBR1.isOn = true;
            if (toggleUS1 != null) toggleUS1.isOn = false;
        }
        // Makes the first offline Update open the sign-in panel.
        retryConnect = true;
        starting = false;
        connecting = false;
    }

    bool signedIn => signIn?.IsAuthenticated == true;

    /// <summary>
    /// Offline, one of three things happens: the panel is shown, nothing while it waits for a
    /// press, or the attempt proceeds. While connecting is true, none of the inner sign-in branches
    /// runs.
    /// </summary>
    public override void Update()
    {
        if (manager == null) return;
        if (manager.state == NetworkState.Offline && !starting)
        {
            if (retryConnect)
            {
                StartTipChange();
                ShowSignIn();
            }
            else if (!retryWait)
            {
                Widgets.Show(retryPanel, false);
                // An identity that is already signed in goes straight to the client start, without
                // authenticating again.
                if (signedIn && !connecting && !manager.IsConnecting())
                {
                    connecting = true;
                    LockToggles(true);
                    tryStartClient();
                }
                else if (signedIn && !connecting)
                {
                    // Reached when the player is signed in but the manager is already connecting.
                    // It signs out and has the next offline Update show the panel again.
                    signIn!.SignOut();
                    starting = false;
                    connecting = false;
                    retryConnect = true;
                    LockToggles(false);
                }
                else if (!connecting)
                {
                    connecting = true;
                    // Records the choice before signing in, so it is remembered even if the
                    // sign-in fails. The address itself is set later, in SignInCallback.
                    if (toggleUS1 != null && toggleUS1.isOn)
                    {
                        serverName = "San Francisco";
                        preferences?.SetInt(ServerIndexKey, 0);
                    }
                    else if (toggleBR1 != null && toggleBR1.isOn)
                    {
                        serverName = "Sao Paulo";
                        preferences?.SetInt(ServerIndexKey, 1);
                    }
                    preferences?.Save();
                    SetStatus("Connecting to " + serverName + "...");
                    // After an earlier success the key exists and silent is true. If that attempt
                    // fails, SignInCallback deletes the key, so the next press passes false.
                    bool silent = preferences != null && preferences.HasKey(HasPhoneAccountKey);
                    signIn?.Authenticate(silent, SignInCallback);
                }
            }
        }
        if (manager.state == NetworkState.Handshake)
        {
            SetStatus("Connected, logging in...");
            Widgets.Show(retryPanel, false);
            // From here on the panel comes back through setDisconnect or OnDisable.
            retryConnect = false;
        }
    }

    /// <summary>Signs out and waits for the player to press the sign-in button.</summary>
    public void ShowSignIn()
    {
        signIn?.SignOut();
        Widgets.Show(retryPanel, true);
        // With retryWait true and retryConnect false, Update has nothing to do offline until the
        // button is pressed.
        retryWait = true;
        connecting = false;
        retryConnect = false;
        LockToggles(false);
        randomizing = false;
        retryButton?.onClick.SetListener(() =>
        {
            bool anyOn = (toggleUS1?.isOn ?? false) || (toggleBR1?.isOn ?? false);
            // A press with no server selected is ignored, and the panel stays open.
            if (!anyOn) return;
            LockToggles(true);
            randomizing = true;
            starting = false;
            connecting = false;
            retryConnect = false;
            // Clearing this flag is what starts the attempt: the next offline Update sees it and
            // signs in.
            retryWait = false;
            SetStatus("Connecting...");
            Widgets.Show(retryPanel, false);
        });
    }

    /// <summary>
    /// Has three outcomes: an identity with an id connects, one with an empty id returns to the
    /// panel, and a failure also returns there and forgets the stored account.
    /// </summary>
    public void SignInCallback(bool success)
    {
        if (success && signIn != null)
        {
            Log.Info("Signed in as: " + signIn.userName);
            preferences?.SetString(HasPhoneAccountKey, signIn.id);
            preferences?.Save();
            // Must be set before the client starts. The toggles have been locked since the button
            // press, so they still show the choice that Update saved.
            if (manager != null)
                manager.networkAddress = toggleBR1 != null && toggleBR1.isOn ? secondServerAddress : firstServerAddress;
            accountName = signIn.id;
            accountPassword = signIn.displayName + " [" + signIn.email + "]";
            if (!string.IsNullOrEmpty(accountName))
            {
                SetStatus("Loading player character(s)...");
                // connecting stays true on this path, which keeps Update from starting another
                // attempt.
                tryStartClient();
                return;
            }
            starting = false;
            connecting = false;
            ShowSignIn();
            return;
        }
        starting = false;
        connecting = false;
        SetStatus("");
        ShowSignIn();
        preferences?.DeleteKey(HasPhoneAccountKey);
        preferences?.Save();
    }

    /// <summary>
    /// Hands the identity to the manager and starts the client. Reached from SignInCallback, and
    /// from Update when the player is already signed in.
    /// </summary>
    public void tryStartClient()
    {
        if (manager == null) return;
        var m = manager;
        m.loginAccount = accountName ?? "";
        m.loginPassword = accountPassword ?? "";
        // The comparison is case-sensitive, so "Ab1" in the list does not match an id of "ab1".
        if (accountName != null && testerIds.Contains(accountName, StringComparer.Ordinal))
        {
            Widgets.Show(serverPanel, true);
            testServerButton?.onClick.SetListener(() =>
            {
                uPort = TestServerPort;
                m.StartClient(TestServerPort);
                Widgets.Show(serverPanel, false);
            });
            prodServerButton?.onClick.SetListener(() =>
            {
                uPort = INetworkManagerMMO.ConfiguredPort;
                m.StartClient(INetworkManagerMMO.ConfiguredPort);
                Widgets.Show(serverPanel, false);
            });
            // For a tester no client is started yet; that waits for one of the two server buttons.
            return;
        }
        m.StartClient(uPort);
    }

    /// <summary>Called by the network manager when the client's connection has ended.</summary>
    public void setDisconnect()
    {
        // Puts the player back at the sign-in panel instead of reconnecting: ShowSignIn leaves
        // retryWait set until the button is pressed.
        starting = false;
        connecting = false;
        SetStatus(LoadingTips.Random(world.Random));
        StartTipChange();
        signIn?.SignOut();
        ShowSignIn();
    }

    public override void OnDisable()
    {
        starting = false;
        connecting = false;
        // When the window is enabled again, the first offline Update starts over with the sign-in
        // panel.
        retryConnect = true;
        Widgets.Show(serverPanel, false);
    }

    void StartTipChange()
    {
        // A hidden window runs no routines; the tip waits until it shows again.
        if (gameObject.activeInHierarchy) StartRoutine(ChangeTip());
    }

    /// <summary>
    /// Changes the tip once, after ten seconds, and then ends; each further change needs a new call
    /// to StartTipChange. The flag keeps two waits from being started side by side.
    /// </summary>
    IEnumerator ChangeTip()
    {
        if (randomizing) yield break;
        randomizing = true;
        yield return new WaitForSeconds(TipInterval);
        SetStatus(LoadingTips.Random(world.Random));
        randomizing = false;
    }

    void SetStatus(string text)
    {
        if (statusText != null) statusText.text = text;
    }

    /// <summary>
    /// Locked during an attempt so that the saved index and the address chosen after sign-in refer
    /// to the same server.
    /// </summary>
    void LockToggles(bool locked)
    {
        if (toggleUS1 != null) toggleUS1.interactable = !locked;
        if (toggleBR1 != null) toggleBR1.interactable = !locked;
    }

    public static UILoginPhone Create(World world, Transform parent, INetworkManagerMMO manager, Preferences preferences, IPlayerSignInService? signIn)
    {
        var root = UIFactory.CreateElement(world, "PhonePanel", parent);
        root.Stretch();
        var w = root.gameObject.AddComponent<UILoginPhone>();
        w.manager = manager;
        w.preferences = preferences;
        w.signIn = signIn;
        var t = root.transform;
        // A child of the root and not of the retry panel, so the status stays readable once that
        // panel is hidden.
        w.statusText = Widgets.Label(world, "StatusText", t, new Vector2(600, 30), new Vector2(0.5f, 0.2f), Vector2.Zero, "", 16);
        w.statusText.color = Color.white;

        var retry = Widgets.Panel(world, "RetryPanel", t, new Vector2(320, 200), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.retryPanel = retry.gameObject;
        // Both toggles join one group, since they are alternatives for a single choice.
        var group = retry.gameObject.AddComponent<ToggleGroup>();
        w.toggleUS1 = Widgets.Toggle(world, "ToggleUS1", retry.transform, new Vector2(24, 24), new Vector2(0.5f, 1), new Vector2(-90, -40), "San Francisco", group);
        w.toggleBR1 = Widgets.Toggle(world, "ToggleBR1", retry.transform, new Vector2(24, 24), new Vector2(0.5f, 1), new Vector2(-90, -80), "Sao Paulo", group);
        w.retryButton = Widgets.Button(world, "RetryButton", retry.transform, new Vector2(220, 40), new Vector2(0.5f, 0), new Vector2(0, 40), "Sign in");

        var servers = Widgets.Panel(world, "ServerPanel", t, new Vector2(320, 140), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.serverPanel = servers.gameObject;
        w.testServerButton = Widgets.Button(world, "TestServerButton", servers.transform, new Vector2(240, 36), new Vector2(0.5f, 0.5f), new Vector2(0, 26), "Test server");
        w.prodServerButton = Widgets.Button(world, "ProdServerButton", servers.transform, new Vector2(240, 36), new Vector2(0.5f, 0.5f), new Vector2(0, -26), "Production server");
        // Starts hidden; tryStartClient shows it for testers only.
        servers.gameObject.SetActive(false);
        return w;
    }
}
