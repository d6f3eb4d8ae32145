/*
 * Paints a fixed picture of the status bars, merchant window and skill bar straight in screen
 * pixels. Draw recomputes the layout from the viewport on each call and keeps nothing between
 * frames; time just drives the blinking caret. The helpers Bar, Sprite and Radial draw into the
 * batch that Draw has opened, so they may be called only between its Begin and End.
 */
namespace Tolvenmark.Desktop;

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tolvenmark.Engine.Rendering;
using EColor = Tolvenmark.Engine.Rendering.Color;
using Color = Microsoft.Xna.Framework.Color;

/// <summary>
/// A stand-in window and status bars for the demo, drawn with the UI skin until the widget tree
/// is drawn: title, rich text, a button, a bar and a skill slot with a radial cooldown.
/// </summary>
sealed class DemoWindow(SpriteLibrary sprites, TextRenderer text, WorldRenderer renderer, SpriteBatch batch)
{
    /// <summary>
    /// Border scale for panels, slots and buttons; the thin bars use 2 instead.
    /// </summary>
    const int Scale = 3;

    public void Draw(Viewport vp, double time)
    {
        // Deferred mode keeps the order of the calls, so whatever is drawn later covers what came
        // before. NonPremultiplied suits colours with plain alpha such as the cooldown shade, and
        // PointClamp keeps enlarged pixels sharp.
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp);
        // Status bars
        var bg = sprites.Require("UI/bar_background"); var fill = sprites.Require("UI/bar_fill"); var panel = sprites.Require("UI/panel");
        renderer.DrawNineSlice(panel, new Rectangle(12, 12, 300, 92), Color.White, Scale);
        text.Draw(batch, "Aria  Lv 12", new Vector2(28, 22), 18, EColor.white, isBold: true, outline: true);
        Bar(bg, fill, new Rectangle(28, 50, 268, 18), 0.78f, new EColor(0.85f, 0.2f, 0.2f), "312 / 400");
        Bar(bg, fill, new Rectangle(28, 72, 268, 18), 0.55f, new EColor(0.25f, 0.45f, 0.95f), "110 / 200");

        // Window
        var rect = new Rectangle(vp.Width - 372, vp.Height - 300, 356, 214);
        renderer.DrawNineSlice(panel, rect, Color.White, Scale);
        renderer.DrawNineSlice(sprites.Require("UI/panel_title"), new Rectangle(rect.X + 8, rect.Y + 8, rect.Width - 16, 34), Color.White, Scale);
        text.Draw(batch, "Merchant Hale", new Vector2(rect.X + 22, rect.Y + 15), 18, new EColor(0.95f, 0.8f, 0.35f), isBold: true, outline: true);
        var close = sprites.Require("UI/button_close");
        // The source rectangle picks the sprite's own area, since its texture may hold more than
        // this sprite.
        batch.Draw(WorldRenderer.TextureOf(close)!, new Rectangle(rect.Right - 42, rect.Y + 12, 26, 26), new Rectangle(close.rect.x, close.rect.y, close.rect.width, close.rect.height), Color.White);
        text.DrawRich(batch, "<b>Welcome</b> to <color=#f2c14e>Tolvenmark</color>, traveller! Fresh <i>potions</i> and <color=#76FF5B>arrows</color> today.",
            new Vector2(rect.X + 22, rect.Y + 54), 16, new EColor(0.92f, 0.9f, 0.96f), rect.Width - 44);
        var slot = sprites.Require("UI/slot");
        string[] icons = ["Icons/icon_potion_health_1", "Icons/icon_potion_mana_1", "Icons/icon_arrows_1", "Icons/icon_sword_2", "Icons/icon_scroll_teleport"];
        for (int i = 0; i < icons.Length; i++)
        {
            var at = new Rectangle(rect.X + 22 + i * 60, rect.Y + 112, 54, 54);
            renderer.DrawNineSlice(slot, at, Color.White, Scale);
            Sprite(sprites.Require(icons[i]), new Rectangle(at.X + 3, at.Y + 3, 48, 48));
        }
        var button = new Rectangle(rect.Right - 136, rect.Bottom - 46, 116, 34);
        renderer.DrawNineSlice(sprites.Require("UI/button"), button, Color.White, Scale);
        var label = text.Measure("Buy", 17, true);
        // Centres the measured label in the button, then lifts it by 2 pixels.
        text.Draw(batch, "Buy", new Vector2(button.Center.X - label.X / 2, button.Center.Y - label.Y / 2 - 2), 17, EColor.white, isBold: true, outline: true);
        var field = new Rectangle(rect.X + 22, rect.Bottom - 46, 180, 34);
        renderer.DrawNineSlice(sprites.Require("UI/input_field"), field, Color.White, Scale);
        text.Draw(batch, "Amount: 3", new Vector2(field.X + 10, field.Y + 7), 16, new EColor(0.15f, 0.12f, 0.2f));
        // Blinks the caret, half a second on and half a second off: at 1.2 seconds (int)2.4 is 2,
        // which is even, so it shows. Its place comes from the measured text, so this string must
        // match the one drawn above.
        if ((int)(time * 2) % 2 == 0) batch.Draw(renderer.Pixel, new Rectangle(field.X + 12 + (int)text.Measure("Amount: 3", 16).X, field.Y + 7, 2, 20), new Color(0.15f, 0.12f, 0.2f));

        // Skill bar with one radial cooldown
        string[] skills = ["Icons/skill_slash", "Icons/skill_arrow", "Icons/skill_fireball", "Icons/skill_heal", "Icons/skill_buff_defense", "Icons/skill_stun"];
        // Each slot takes 62 pixels, so 31 per slot is half the row: at a width of 1280 it starts
        // at 640 - 186 = 454.
        int x0 = vp.Width / 2 - skills.Length * 31;
        for (int i = 0; i < skills.Length; i++)
        {
            var at = new Rectangle(x0 + i * 62, vp.Height - 72, 56, 56);
            renderer.DrawNineSlice(slot, at, Color.White, Scale);
            Sprite(sprites.Require(skills[i]), new Rectangle(at.X + 4, at.Y + 4, 48, 48));
            // Drawn after the icon and before the number, so the shade darkens the icon but not
            // the hotkey.
            if (i == 2) Radial(new Rectangle(at.X + 4, at.Y + 4, 48, 48), 0.35f);
            text.Draw(batch, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(at.X + 6, at.Y + 2), 13, EColor.white, outline: true);
        }
        batch.End();
    }

    void Bar(Sprite bg, Sprite fill, Rectangle at, float amount, EColor color, string label)
    {
        renderer.DrawNineSlice(bg, at, Color.White, 2);
        // The width is cut to whole pixels after a rim of 4 on each side: (268 - 8) * 0.78 = 202.8
        // gives 202. An amount of 0 gives an empty width.
        var inner = new Rectangle(at.X + 4, at.Y + 4, (int)((at.Width - 8) * amount), at.Height - 8);
        renderer.DrawNineSlice(fill, inner, TextRenderer.ToXna(color), 2);
        var size = text.Measure(label, 13);
        text.Draw(batch, label, new Vector2(at.Center.X - size.X / 2, at.Y + 1), 13, EColor.white, outline: true);
    }

    void Sprite(Sprite s, Rectangle dest) =>
        batch.Draw(WorldRenderer.TextureOf(s)!, dest, new Rectangle(s.rect.x, s.rect.y, s.rect.width, s.rect.height), Color.White);

    /// <summary>Darkens the part of a square not yet filled, clockwise from the top (a radial fill).</summary>
    void Radial(Rectangle at, float filled)
    {
        var shade = new Color(0, 0, 0, 150);
        var c = at.Center.ToVector2();
        // Tests the square in cells of 2 x 2 pixels, each judged by its centre, which makes 24 *
        // 24 = 576 checks for a 48-pixel icon.
        for (int y = at.Top; y < at.Bottom; y += 2)
            for (int x = at.Left; x < at.Right; x += 2)
            {
                // Passing x first and y negated puts angle 0 at the top and makes it grow
                // clockwise, as screen y points down.
                float ang = MathF.Atan2(x + 1 - c.X, -(y + 1 - c.Y));
                // Atan2 is negative for the left half; adding a full turn gives one range from 0
                // to Tau. Straight left becomes 0.75 of a turn and is shaded at 0.35 filled, while
                // straight right is 0.25 and stays clear.
                if (ang < 0) ang += MathF.Tau;
                if (ang / MathF.Tau > filled) batch.Draw(renderer.Pixel, new Rectangle(x, y, 2, 2), shade);
            }
    }
}
