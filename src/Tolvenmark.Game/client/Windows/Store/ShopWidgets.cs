namespace Tolvenmark.Game.Client.Windows;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>Building blocks and small rules shared by the quest, merchant, store and skill windows.</summary>
public static class ShopWidgets
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A stretched holder under the canvas with a hidden centred panel; the holder carries the window component.</summary>
    public static (GameObject holder, Image panel) Window(World world, Canvas canvas, string name, Vector2 size)
    {
        var holder = UIFactory.CreateElement(world, name, canvas.transform);
        holder.Stretch();
        var panel = Widgets.Panel(world, "Panel", holder.transform, size, Centre, Vector2.Zero);
        panel.gameObject.SetActive(false);
        return (holder.gameObject, panel);
    }

    public static Image Page(World world, string name, Transform parent, Vector2 size, Vector2 position, bool shown = false)
    {
        var page = Widgets.Panel(world, name, parent, size, Centre, position, Widgets.DarkPanelSprite);
        page.gameObject.SetActive(shown);
        return page;
    }

    public static Text Label(World world, string name, Transform parent, Vector2 size, Vector2 position, string text = "", int fontSize = 12, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Widgets.Label(world, name, parent, size, Centre, position, text, fontSize, alignment);

    public static Button Button(World world, string name, Transform parent, Vector2 size, Vector2 position, string label) =>
        Widgets.Button(world, name, parent, size, Centre, position, label);

    /// <summary>A list container laid out top to bottom.</summary>
    public static RectTransform Content(World world, string name, Transform parent, Vector2 size, Vector2 position)
    {
        var content = UIFactory.CreateElement(world, name, parent, size);
        Widgets.Place(content, Centre, position);
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 2;
        return content;
    }

    /// <summary>A slot's picture: opaque white with the sprite, or fully transparent without one.</summary>
    public static void ShowPicture(Image? image, string? sprite)
    {
        if (image == null) return;
        image.color = sprite != null ? Color.white : Color.clear;
        image.sprite = sprite;
    }

    /// <summary>The text of a button's child label.</summary>
    public static void SetLabel(Button? button, string text)
    {
        var label = button?.GetComponentInChildren<Text>(true);
        if (label != null) label.text = text;
    }

    public static string? LabelOf(Button? button) => button?.GetComponentInChildren<Text>(true)?.text;

    public static void Enable(Selectable? control, bool enabled)
    {
        if (control != null) control.interactable = enabled;
    }

    /// <summary>Shown and interactable together.</summary>
    public static void Offer(Selectable? control, bool offered)
    {
        if (control == null) return;
        control.interactable = offered;
        Widgets.Show(control.gameObject, offered);
    }

    /// <summary>Whether the hot key went down this frame while no text field has focus.</summary>
    public static bool HotKeyDown(World world, Tolvenmark.Engine.Input.KeyCode key) =>
        world.GetService<Tolvenmark.Engine.Input.Input>()?.GetKeyDown(key) == true && !UI.UIUtils.AnyInputActive(world);

    /// <summary>Hot key toggling; false while the panel is hidden.</summary>
    public static bool HandleHotKey(World world, Tolvenmark.Engine.Input.KeyCode key, GameObject? panel)
    {
        if (panel == null) return false;
        if (HotKeyDown(world, key)) panel.SetActive(!panel.activeSelf);
        return panel.activeSelf;
    }

    /// <summary>The player's target when it is a non-player character within range of the colliders.</summary>
    public static Npc? NpcWithin(PlayerComponent player, float range) =>
        player.target is Npc npc && player.collider != null && npc.collider != null
        && Utils.ClosestDistance(player.collider, npc.collider) <= range ? npc : null;
}
