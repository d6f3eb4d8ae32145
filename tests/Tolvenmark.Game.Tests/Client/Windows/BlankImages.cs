namespace Tolvenmark.Game.Tests.Client.Windows;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

/// <summary>
/// The images of a window that the screen would draw as light plain squares: shown, naming no
/// sprite and tinted light (a dark tint without a sprite is a deliberate backing strip).
/// </summary>
public static class BlankImages
{
    public static List<string> In(GameObject root) =>
        root.GetComponentsInChildren<Image>()
            .Where(i => i.isActiveAndEnabled && string.IsNullOrEmpty(i.sprite) && i.color.a > 0.1f && i.color.r + i.color.g + i.color.b > 1.5f)
            .Select(i => PathOf(i.transform))
            .ToList();

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
