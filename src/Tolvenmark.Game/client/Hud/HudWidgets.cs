namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>Shared pieces of the heads-up panels.</summary>
static class HudWidgets
{
    public static readonly Color HealthColor = new(0.85f, 0.2f, 0.2f);
    public static readonly Color ManaColor = new(0.2f, 0.4f, 0.9f);
    public static readonly Color ExperienceColor = new(0.9f, 0.75f, 0.2f);

    /// <summary>An element holding a panel component; the panel child is what shows and hides.</summary>
    public static RectTransform Holder(World world, string name, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, name, canvas.transform);
        root.Stretch();
        return root;
    }

    public static float Fraction(long value, long max) => max > 0 ? (float)value / max : 0;

    /// <summary>Sets a bar's range before its value, since every set clamps.</summary>
    public static void SetBar(Slider? slider, float max, float value)
    {
        if (slider == null) return;
        slider.maxValue = max;
        slider.value = value;
    }

    public static Text WhiteLabel(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, string text = "", int fontSize = 12)
    {
        var t = Widgets.Label(world, name, parent, size, anchor, position, text, fontSize);
        t.color = Color.white;
        return t;
    }
}
