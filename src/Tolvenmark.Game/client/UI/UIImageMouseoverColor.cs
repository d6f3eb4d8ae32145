namespace Tolvenmark.Game.Client.UI;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Engine.Rendering;

/// <summary>Tints the image while the pointer is over it and gives it back its own colour when it leaves.</summary>
public sealed class UIImageMouseoverColor : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Image? image;
    public Color highlightColor = Color.white;
    public Color defaultColor;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (image == null) return;
        defaultColor = image.color;
        image.color = highlightColor;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (image != null) image.color = defaultColor;
    }
}
