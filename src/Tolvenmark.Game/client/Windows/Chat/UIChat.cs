namespace Tolvenmark.Game.Client.Windows.Chat;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using FontStyle = Tolvenmark.Engine.UI.FontStyle;
using PlayerComponent = Tolvenmark.Game.Player.Player;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>One line of a chat list; a click puts its reply prefix into the shown tab's input.</summary>
public sealed class UIChatEntry : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Text? text;
    public ChatMessage message;
    public FontStyle mouseOverStyle = FontStyle.Italic;
    public FontStyle defaultStyle = FontStyle.Normal;

    public void OnPointerEnter(PointerEventData eventData) { }
    public void OnPointerExit(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData) => GetComponentInParent<UIChat>()?.OnEntryClicked(this);
}

/// <summary>
/// The chat window: a local and a global list, each with its input line. Typed lines go to the
/// local player's chat, which sends them; received lines arrive through <see cref="AddMessage"/>.
/// The window registers itself as the world's chat window when it is created.
/// </summary>
public sealed class UIChat : Component, IChatWindow
{
    public const string LocalScope = "local";
    public const string GlobalScope = "global";
    public const double CaretDelay = 0.1;

    /// <summary>The last chat window created.</summary>
    public static UIChat? singleton;

    public GameObject? panel;
    public GameObject? localPanel, globalPanel;
    public Button? localButton, globalButton;
    public InputField? messageLocalInput, messageGlobalInput;
    public Button? localSendButton, globalSendButton;
    public Transform? contentLocal, contentGlobal;
    public ScrollRect? scrollRectLocal, scrollRectGlobal;
    /// <summary>Template of one entry: a text element and a <see cref="UIChatEntry"/>.</summary>
    public GameObject? textPrefab;
    public KeyCode[] activationKeys = [KeyCode.Return, KeyCode.KeypadEnter];
    public int keepHistory = 200;
    /// <summary>The tab buttons are bound.</summary>
    public bool started;
    /// <summary>A line was submitted in this frame, so the key that submitted it does not focus the input again.</summary>
    public bool eatActivation;

    public override void Awake()
    {
        singleton = this;
        world.SetService<IChatWindow>(this);
    }

    public override void OnEnable() => AutoScroll();

    public override void OnDestroy()
    {
        if (singleton == this) singleton = null;
        if (world.GetService<IChatWindow>() == this) world.SetService<IChatWindow>(null!);
    }

    static Chat? ChatOf(PlayerComponent player) => player.chat ?? player.GetComponent<Chat>();

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        Widgets.Show(panel, player != null);
        if (player == null) return;

        if (!started)
        {
            started = true;
            localButton?.onClick.SetListener(() => ShowTab(local: true));
            globalButton?.onClick.SetListener(() => ShowTab(local: false));
            AutoScroll();
        }

        var chat = ChatOf(player);
        if (messageLocalInput != null && chat != null) messageLocalInput.characterLimit = chat.maxLength;

        Bind(messageLocalInput, localSendButton, LocalScope);
        Bind(messageGlobalInput, globalSendButton, GlobalScope);
    }

    /// <summary>
    /// Focus on the activation key runs after every control has handled this frame's keys, so
    /// that the key which just submitted a line (and set <see cref="eatActivation"/>) is eaten.
    /// </summary>
    public override void LateUpdate()
    {
        if (PlayerComponent.localPlayer == null) return;
        if (Utils.AnyKeyDown(world, activationKeys) && !eatActivation) messageLocalInput?.ActivateInputField();
        eatActivation = false;
    }

    void ShowTab(bool local)
    {
        Widgets.Show(localPanel, local);
        Widgets.Show(globalPanel, !local);
        if (localButton != null) localButton.interactable = !local;
        if (globalButton != null) globalButton.interactable = local;
        AutoScroll();
    }

    void Bind(InputField? input, Button? send, string scope)
    {
        if (input == null) return;
        input.onEndEdit.SetListener(text =>
        {
            Submit(input, text, scope);
            eatActivation = true;
        });
        input.onValueChanged.SetListener(text =>
        {
            if (Utils.AnyKeyDown(world, activationKeys) || text.Contains('\n') || text.Contains('\r')) Submit(input, text, scope);
        });
        send?.onClick.SetListener(() => Submit(input, input.text, scope));
    }

    /// <summary>
    /// Hands the text to the local player's chat and leaves its answer in the input. The answer
    /// is set without a change event: an activation key still down would submit it once more
    /// and throw away the reply prefix it just left there.
    /// </summary>
    void Submit(InputField input, string text, string scope)
    {
        var player = PlayerComponent.localPlayer;
        var chat = player != null ? ChatOf(player) : null;
        if (chat == null) return;
        string? kept = chat.OnSubmit(text, scope);
        if (kept == null) return;
        input.SetTextWithoutNotify(kept);
        input.caretPosition = kept.Length;
    }

    /// <summary>Appends a line to the local list for the scope "local", to the global list otherwise.</summary>
    public void AddMessage(ChatMessage message, string scope)
    {
        var content = string.Equals(scope, LocalScope, StringComparison.Ordinal) ? contentLocal : contentGlobal;
        if (content == null || textPrefab == null) return;
        if (content.childCount >= keepHistory)
        {
            // Taken out of the list at once, so that more lines in the same frame count right.
            int remove = content.childCount / 2;
            for (int i = 0; i < remove; i++)
            {
                var oldest = content.GetChild(0).gameObject;
                oldest.transform.SetParent(null, false);
                world.Destroy(oldest);
            }
        }
        var line = ObjectCloner.Instantiate(textPrefab, content);
        var text = line.GetComponent<Text>() ?? line.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            text.text = message.Construct();
            text.color = message.color;
        }
        var entry = line.GetComponent<UIChatEntry>();
        if (entry != null) entry.message = message;
        AutoScroll();
    }

    /// <summary>Puts the entry's reply prefix into the input of the shown tab; blank prefixes do nothing.</summary>
    public void OnEntryClicked(UIChatEntry entry)
    {
        var input = localPanel != null && localPanel.activeSelf ? messageLocalInput : messageGlobalInput;
        if (input == null || Utils.IsNullOrWhiteSpace(entry.message.replyPrefix)) return;
        input.text = entry.message.replyPrefix;
        input.ActivateInputField();
        Invoke(() =>
        {
            if (messageLocalInput != null) messageLocalInput.caretPosition = messageLocalInput.text.Length;
        }, CaretDelay);
    }

    /// <summary>Lays the canvases out and shows the bottom of the local list.</summary>
    public void AutoScroll()
    {
        UILayout.Run(world);
        if (scrollRectLocal != null) scrollRectLocal.verticalNormalizedPosition = 0;
    }

    /// <summary>The chat window with its two tabs, registered as the world's chat window.</summary>
    public static UIChat Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIChat", canvas.transform);
        root.Stretch();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(420, 330), new Vector2(0, 0), new Vector2(220, 185));
        var t = panel.transform;
        var localButton = Widgets.Button(world, "LocalButton", t, new Vector2(100, 26), new Vector2(0, 1), new Vector2(62, -20), "Local");
        var globalButton = Widgets.Button(world, "GlobalButton", t, new Vector2(100, 26), new Vector2(0, 1), new Vector2(166, -20), "Global");
        localButton.interactable = false;

        var (localPanel, localScroll, localContent, localInput, localSend) = Tab(world, "LocalPanel", t);
        var (globalPanel, globalScroll, globalContent, globalInput, globalSend) = Tab(world, "GlobalPanel", t);
        globalPanel.SetActive(false);

        var prefab = UIFactory.CreateElement(world, "ChatEntry", root.transform, new Vector2(380, 18));
        var text = prefab.gameObject.AddComponent<Text>();
        // A long line wraps and its row grows with it, so the next line starts below it.
        prefab.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        text.fontSize = 12;
        text.alignment = TextAnchor.MiddleLeft;
        // The line catches the click that replies to it.
        text.raycastTarget = true;
        var entry = prefab.gameObject.AddComponent<UIChatEntry>();
        entry.text = text;
        prefab.gameObject.SetActive(false);

        var w = root.gameObject.AddComponent<UIChat>();
        w.panel = panel.gameObject;
        w.localButton = localButton;
        w.globalButton = globalButton;
        w.localPanel = localPanel;
        w.globalPanel = globalPanel;
        w.scrollRectLocal = localScroll;
        w.scrollRectGlobal = globalScroll;
        w.contentLocal = localContent;
        w.contentGlobal = globalContent;
        w.messageLocalInput = localInput;
        w.messageGlobalInput = globalInput;
        w.localSendButton = localSend;
        w.globalSendButton = globalSend;
        w.textPrefab = prefab.gameObject;
        panel.gameObject.SetActive(false);
        return w;
    }

    static (GameObject panel, ScrollRect scroll, Transform content, InputField input, Button send) Tab(World world, string name, Transform parent)
    {
        var page = UIFactory.CreateElement(world, name, parent, new Vector2(410, 290));
        Widgets.Place(page, new Vector2(0.5f, 0), new Vector2(0, 150));
        var (_, content, scroll) = Widgets.ScrollColumn(world, "ScrollView", page.transform, new Vector2(400, 240), new Vector2(0.5f, 1), new Vector2(0, -122));
        var input = Widgets.Input(world, "MessageInput", page.transform, new Vector2(320, 28), new Vector2(0, 0), new Vector2(165, 18), "Type a message");
        var send = Widgets.Button(world, "SendButton", page.transform, new Vector2(70, 28), new Vector2(1, 0), new Vector2(-40, 18), "Send");
        return (page.gameObject, scroll, content.transform, input, send);
    }
}
