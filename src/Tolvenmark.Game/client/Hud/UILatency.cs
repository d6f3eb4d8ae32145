/*
 * Writes ping and frame rate into one label, coloured by how long the ping is. Update reads the
 * preference on each frame, so switching it takes effect without a restart, and blanks the text
 * while it is off.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>Ping time and frame rate, while the "/fps" preference is switched on.</summary>
public sealed class UILatency : Component
{
    public const string ShowFpsKey = "_OptionsShowFps";

    public Text? latencyText;
    public float goodThreshold = 0.3f;
    public float okayThreshold = 2;
    public Color goodColor = Color.green;
    public Color okayColor = Color.yellow;
    public Color badColor = Color.red;

    public override void Update()
    {
        if (latencyText == null) return;
        var ctx = HudContext.Of(world);
        if (!ShowFps(ctx))
        {
            latencyText.text = "";
            return;
        }
        double ping = ctx.pingTime();
        latencyText.color = ColorFor(ping);
        float frame = world.Time.deltaTime;
        // A frame time of 0 gives 0 fps instead of a division by zero. Otherwise the rate is
        // rounded up: 0.016 seconds gives 62.5, shown as 63.
        int fps = frame > 0 ? (int)MathF.Ceiling(1 / frame) : 0;
        long ms = (long)Math.Round(ping * 1000, MidpointRounding.ToEven);
        latencyText.text = ms.ToString(CultureInfo.InvariantCulture) + "ms / " + fps.ToString(CultureInfo.InvariantCulture) + "fps";
    }

    /// <summary>
    /// Thresholds are in seconds like the ping, and each belongs to the better colour: by default
    /// 0.25 is green, 1.5 yellow and 2.5 red.
    /// </summary>
    public Color ColorFor(double ping) => ping <= goodThreshold ? goodColor : ping <= okayThreshold ? okayColor : badColor;

    /// <summary>A missing preference counts as switched off.</summary>
    static bool ShowFps(HudContext ctx)
    {
        var prefs = ctx.preferences;
        if (prefs == null || !prefs.HasKey(ShowFpsKey)) return false;
        // The value is tried as an integer and as a float, and either one above zero switches the
        // display on.
        return prefs.GetInt(ShowFpsKey) > 0 || prefs.GetFloat(ShowFpsKey) > 0;
    }

    public static UILatency Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UILatency", canvas);
        var w = root.gameObject.AddComponent<UILatency>();
        w.latencyText = Widgets.Label(world, "LatencyText", root.transform, new Vector2(160, 18), new Vector2(1, 0), new Vector2(-85, 24), "", 12, Tolvenmark.Engine.UI.TextAnchor.MiddleRight);
        return w;
    }
}
