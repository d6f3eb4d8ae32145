namespace Tolvenmark.Game.Client.Windows.Chat;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server;
using PlayerComponent = Tolvenmark.Game.Player.Player;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>
/// The chat feed over the game screen: the last few lines, each removed after five minutes. It
/// registers itself as the world's chat feed when it is created.
/// </summary>
public sealed class UIQuickChat : Component, IChatFeed
{
    public const string ShowChatHudKey = "_OptionShowChatHud";
    public const int MaxLines = 7;
    public const double LineSeconds = 300;
    public static readonly Color LineBacking = new(0.05f, 0.04f, 0.08f, 0.7f);

    /// <summary>The last chat feed created.</summary>
    public static UIQuickChat? singleton;

    public GameObject? panel;
    public Transform? content;
    public GameObject? textPrefab;
    public GameObject? panelBackground;
    public bool started;

    public override void Awake()
    {
        singleton = this;
        world.SetService<IChatFeed>(this);
    }

    public override void OnDestroy()
    {
        if (singleton == this) singleton = null;
        if (world.GetService<IChatFeed>() == this) world.SetService<IChatFeed>(null!);
    }

    public override void Update()
    {
        if (PlayerComponent.localPlayer == null)
        {
            Widgets.Show(panelBackground, false);
            return;
        }
        if (started) return;
        started = true;
        var preferences = world.GetService<Preferences>();
        if (preferences != null && preferences.HasKey(ShowChatHudKey))
        {
            Widgets.Show(panel, string.Equals(preferences.GetString(ShowChatHudKey), "True", StringComparison.Ordinal));
            Widgets.Show(panelBackground, true);
        }
    }

    /// <summary>Appends a line; the oldest goes when the feed is full, and each line goes after five minutes.</summary>
    public void AddMessage(ChatMessage message)
    {
        if (content == null || textPrefab == null) return;
        if (content.childCount >= MaxLines)
        {
            // Out of the list at once, so that several lines in one frame count right.
            var oldest = content.GetChild(0).gameObject;
            oldest.transform.SetParent(null, false);
            world.Destroy(oldest);
        }
        var line = ObjectCloner.Instantiate(textPrefab, content);
        var text = line.GetComponent<Text>() ?? line.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            text.text = message.Construct();
            text.color = message.color;
        }
        Invoke(() => world.Destroy(line), LineSeconds);
    }

    /// <summary>The feed at the left of the screen, registered as the world's chat feed.</summary>
    public static UIQuickChat Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIQuickChat", canvas.transform);
        root.Stretch();
        var background = Widgets.Panel(world, "PanelBackground", root.transform, new Vector2(360, 150), new Vector2(0, 0), new Vector2(190, 215), Widgets.DarkPanelSprite);
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(350, 140));
        Widgets.Place(panel, new Vector2(0, 0), new Vector2(190, 215));
        var content = UIFactory.CreateElement(world, "Content", panel.transform, new Vector2(340, 136));
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 1;
        var prefab = UIFactory.CreateElement(world, "FeedLine", root.transform, new Vector2(340, 18));
        // Without its background the feed lies over the world's ground: each line has a dark strip and an edge.
        var strip = prefab.gameObject.AddComponent<Image>();
        strip.sprite = Widgets.WhiteSprite;
        strip.color = LineBacking;
        strip.raycastTarget = false;
        var text = prefab.gameObject.AddComponent<Text>();
        prefab.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        text.fontSize = 12;
        text.alignment = TextAnchor.MiddleLeft;
        text.outline = true;
        prefab.gameObject.SetActive(false);

        var w = root.gameObject.AddComponent<UIQuickChat>();
        w.panel = panel.gameObject;
        w.content = content.transform;
        w.textPrefab = prefab.gameObject;
        w.panelBackground = background.gameObject;
        return w;
    }
}
