/*
 * Shows the local player's health and mana as bars with "current / maximum" texts, and below them
 * a countdown while a double-experience event runs. Update hides both panels and stops when there
 * is no local player; otherwise it reads the values afresh. EventCountdown builds the countdown
 * text from the player's event times and the network time, using Runs to decide which event
 * counts, and an empty result hides the label.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>Own health and mana bars with their texts, and the double-experience countdown.</summary>
public sealed class UIHealthMana : Component
{
    public GameObject? panel;
    public GameObject? bgPanel;
    public Slider? healthSlider;
    public Text? healthStatus;
    public Slider? manaSlider;
    public Text? manaStatus;
    public Text? eventText;

    public override void Update()
    {
        var ctx = HudContext.Of(world);
        var p = ctx.localPlayer();
        Widgets.Show(panel, p != null);
        // The background is a sibling of the panel and not its parent, so it has to be switched
        // separately.
        Widgets.Show(bgPanel, p != null);
        if (p == null) return;

        if (healthSlider != null) healthSlider.value = HudWidgets.Fraction(p.health, p.healthMax);
        if (healthStatus != null) healthStatus.text = p.health.ToString(CultureInfo.InvariantCulture) + " / " + p.healthMax.ToString(CultureInfo.InvariantCulture);
        if (manaSlider != null) manaSlider.value = HudWidgets.Fraction(p.mana, p.manaMax);
        if (manaStatus != null) manaStatus.text = p.mana.ToString(CultureInfo.InvariantCulture) + " / " + p.manaMax.ToString(CultureInfo.InvariantCulture);

        if (eventText != null)
        {
            string text = EventCountdown(p, ctx.networkTime());
            eventText.text = text;
            Widgets.Show(eventText, text.Length > 0);
        }
    }

    /// <summary>"Double XP left: " and the remaining time of the running event (server-wide first), or "" when none runs.</summary>
    public static string EventCountdown(IHudPlayer p, double now)
    {
        bool server = Runs(p.specialEventTime, p.specialEventDuration, now);
        bool personal = Runs(p.playerEventTime, p.playerEventDuration, now);
        if (!server && !personal) return "";
        // The server-wide event wins when both run. Because Runs has already passed, the time left
        // is at least 0 and less than the full duration.
        double left = server
            ? p.specialEventTime + p.specialEventDuration - now
            : p.playerEventTime + p.playerEventDuration - now;
        // With start 1000, duration 3600 and now 2000, 2600 seconds are left, which reads
        // 00h:43m:20s; fractions of a second are dropped.
        var span = TimeSpan.FromSeconds(left);
        return "Double XP left: " + string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>
    /// A start of 0 or less means no event. The start itself is excluded and the end included, so
    /// an event from 1000 lasting 3600 runs just after 1000 up to and including 4600, where the
    /// countdown reads zero.
    /// </summary>
    static bool Runs(double start, double duration, double now) => start > 0 && start < now && now <= start + duration;

    public static UIHealthMana Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIHealthMana", canvas);
        var w = root.gameObject.AddComponent<UIHealthMana>();
        var topLeft = new Vector2(0, 1);
        w.bgPanel = Widgets.Panel(world, "BGPanel", root.transform, new Vector2(220, 64), topLeft, new Vector2(190, -36), Widgets.DarkPanelSprite).gameObject;
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(220, 64));
        // Same anchor, offset and size as the background, so the two must be moved together.
        Widgets.Place(panel, topLeft, new Vector2(190, -36));
        w.panel = panel.gameObject;
        w.healthSlider = Widgets.Bar(world, "HealthSlider", panel.transform, new Vector2(200, 18), new Vector2(0.5f, 1), new Vector2(0, -16), HudWidgets.HealthColor);
        w.healthStatus = HudWidgets.WhiteLabel(world, "HealthStatus", w.healthSlider.transform, new Vector2(200, 18), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.manaSlider = Widgets.Bar(world, "ManaSlider", panel.transform, new Vector2(200, 18), new Vector2(0.5f, 1), new Vector2(0, -40), HudWidgets.ManaColor);
        w.manaStatus = HudWidgets.WhiteLabel(world, "ManaStatus", w.manaSlider.transform, new Vector2(200, 18), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.eventText = HudWidgets.WhiteLabel(world, "EventText", panel.transform, new Vector2(220, 18), new Vector2(0.5f, 0), new Vector2(0, -12));
        return w;
    }
}
