namespace Tolvenmark.Game.Client.Screens;

using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;

/// <summary>Highlighting one of a row of choice buttons: its colour multiplier and its highlight panel.</summary>
public static class ColorChoice
{
    public const float HighlightMultiplier = 1.2f;

    /// <summary>The button's colours are the defaults times the multiplier (alpha kept).</summary>
    public static void SetMultiplier(Button? button, float multiplier)
    {
        if (button == null) return;
        var d = ColorBlock.defaultColorBlock;
        button.colors = new ColorBlock(Scale(d.normalColor, multiplier), Scale(d.highlightedColor, multiplier),
            Scale(d.pressedColor, multiplier), Scale(d.selectedColor, multiplier), Scale(d.disabledColor, multiplier));
    }

    /// <summary>The multiplier last given to the button.</summary>
    public static float MultiplierOf(Button button) => button.colors.normalColor.r / ColorBlock.defaultColorBlock.normalColor.r;

    static Color Scale(Color c, float m) => new(c.r * m, c.g * m, c.b * m, c.a);

    /// <summary>Shows only panel <paramref name="shown"/> of the table (none for -1).</summary>
    public static void ShowOnly(IReadOnlyDictionary<int, Tolvenmark.Engine.GameObject?> panels, int shown)
    {
        foreach (var (k, p) in panels) Widgets.Show(p, k == shown);
    }
}
