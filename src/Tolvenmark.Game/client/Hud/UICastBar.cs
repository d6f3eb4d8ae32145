/*
 * Drives one shared bar that shows either the progress of a cast or the time left on a cooldown.
 * Update first finds the latest cooldown end, then picks one of three cases in order: a cast that
 * wants a bar, nothing running, or a cooldown. A cast fills the bar and shows name and seconds,
 * whereas a cooldown empties it and leaves both texts blank.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>
/// The cast of a skill that shows a cast bar, else the longest running cooldown, draining from
/// full to empty over the cooldown that was running when the bar appeared.
/// </summary>
public sealed class UICastBar : Component
{
    public GameObject? panel;
    public Slider? slider;
    public Text? skillNameText;
    public Text? progressText;
    /// <summary>The cooldown span from the moment the cooldown bar appeared; 0 while hidden.</summary>
    public double tmp;

    public override void Update()
    {
        var ctx = HudContext.Of(world);
        var p = ctx.localPlayer();
        if (p == null) return;
        double now = ctx.networkTime();

        // Zero means that no skill is cooling down. With now at 100 and ends at 90, 104 and 112,
        // the first is skipped as past and 112 is kept.
        double cooldownEnd = 0;
        foreach (var s in p.skills)
            if (s.cooldownEnd > now && s.cooldownEnd > cooldownEnd) cooldownEnd = s.cooldownEnd;

        // The index is checked against both ends of the list before use, since the state alone
        // does not prove that currentSkill points at a skill.
        if (p.state == "CASTING" && p.currentSkill >= 0 && p.currentSkill < p.skills.Count && p.skills[p.currentSkill].showCastBar)
        {
            Widgets.Show(panel, true);
            var skill = p.skills[p.currentSkill];
            float remaining = skill.CastTimeRemaining(now);
            // An instant cast has nothing left to fill.
            if (slider != null) slider.value = skill.castTime > 0 ? (skill.castTime - remaining) / skill.castTime : 1;
            if (skillNameText != null) skillNameText.text = skill.name;
            if (progressText != null) progressText.text = remaining.ToString("F1", CultureInfo.InvariantCulture) + "s";
        }
        else if (cooldownEnd == 0)
        {
            if (slider != null) slider.value = 0;
            // Clearing the span lets the next cooldown measure its own full length.
            tmp = 0;
            Widgets.Show(panel, false);
        }
        else
        {
            Widgets.Show(panel, true);
            // Taken just once per appearance; measured every frame it would equal the time left
            // and the bar would stay full. With 12 seconds left at first, the bar stands at 6 / 12
            // = 0.5 six seconds later.
            if (tmp <= 0) tmp = cooldownEnd - now;
            if (slider != null) slider.value = (float)((cooldownEnd - now) / tmp);
            if (skillNameText != null) skillNameText.text = "";
            if (progressText != null) progressText.text = "";
        }
    }

    public static UICastBar Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UICastBar", canvas);
        var w = root.gameObject.AddComponent<UICastBar>();
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(240, 22));
        Widgets.Place(panel, new Vector2(0.5f, 0), new Vector2(0, 120));
        w.panel = panel.gameObject;
        w.slider = Widgets.Bar(world, "Slider", panel.transform, new Vector2(240, 18), new Vector2(0.5f, 0.5f), Vector2.Zero, HudWidgets.ExperienceColor);
        w.skillNameText = HudWidgets.WhiteLabel(world, "SkillNameText", panel.transform, new Vector2(160, 18), new Vector2(0.5f, 0.5f), new Vector2(-30, 0));
        w.progressText = HudWidgets.WhiteLabel(world, "ProgressText", panel.transform, new Vector2(60, 18), new Vector2(1, 0.5f), new Vector2(-32, 0));
        panel.gameObject.SetActive(false);
        return w;
    }
}
