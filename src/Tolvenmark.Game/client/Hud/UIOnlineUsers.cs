/*
 * Asks for the number of online players, shows it for a short time and then goes idle for the rest
 * of the component's life. Update waits for a local player, repeats the request while the count is
 * not positive, and shows the message once it is. Two flags carry the progress: showing is set
 * when the message appears, and start when it has been taken down.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>Once per game screen: the number of players online, for five seconds.</summary>
public sealed class UIOnlineUsers : Component
{
    public const double ShowSeconds = 5;
    /// <summary>Seconds between two requests while the number has not arrived.</summary>
    public const double RetrySeconds = 3;

    public GameObject? panel;
    public GameObject? textPanel;
    public Text? text;
    /// <summary>
    /// True once the message is over, after which Update does nothing; setting it beforehand
    /// suppresses the message altogether.
    /// </summary>
    public bool start;
    public string message = "";

    bool showing;
    /// <summary>
    /// Negative infinity makes the first check pass at any clock value. A request at 10 seconds
    /// then moves the next one to 13.
    /// </summary>
    double nextRequest = double.NegativeInfinity;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        if (p == null || start) return;
        if (p.totalOnlinePlayers <= 0)
        {
            // Asked once at first, then again only every few seconds until the answer arrives.
            if (world.Time.time >= nextRequest)
            {
                nextRequest = world.Time.time + RetrySeconds;
                p.CmdGetTotalUsers();
            }
            return;
        }
        // Update keeps running during the five seconds, and without this check each frame would
        // schedule another removal.
        if (showing) return;
        showing = true;
        message = p.totalOnlinePlayers.ToString(CultureInfo.InvariantCulture) + " players online";
        if (text != null)
        {
            text.fontSize = 16;
            text.text = message;
            text.color = Color.white;
        }
        Widgets.Show(textPanel, true);
        Invoke(() =>
        {
            // Runs after the delay, so the label is checked again here instead of relying on the
            // check made when the message was shown.
            if (text != null) text.text = "";
            Widgets.Show(textPanel, false);
            start = true;
        }, ShowSeconds);
    }

    public static UIOnlineUsers Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIOnlineUsers", canvas);
        var w = root.gameObject.AddComponent<UIOnlineUsers>();
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(240, 30));
        Widgets.Place(panel, new Vector2(0.5f, 1), new Vector2(0, -150));
        w.panel = panel.gameObject;
        var textPanel = Widgets.Panel(world, "TextPanel", panel.transform, new Vector2(240, 30), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.DarkPanelSprite);
        w.textPanel = textPanel.gameObject;
        w.text = HudWidgets.WhiteLabel(world, "Text", textPanel.transform, new Vector2(230, 26), new Vector2(0.5f, 0.5f), Vector2.Zero);
        textPanel.gameObject.SetActive(false);
        return w;
    }
}
