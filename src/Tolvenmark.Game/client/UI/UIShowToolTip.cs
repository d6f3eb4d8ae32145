namespace Tolvenmark.Game.Client.UI;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

/// <summary>
/// Shows a tooltip half a second (game time) after the pointer entered the element, on top of
/// everything, and removes it when the pointer leaves or the component is switched off. Its text
/// element shows <see cref="text"/> each frame.
/// </summary>
public sealed class UIShowToolTip : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const double Delay = 0.5;

    public GameObject? tooltipPrefab;
    public string text = "";
    public GameObject? current;

    TimerHandle? pending;

    public void OnPointerEnter(PointerEventData eventData)
    {
        pending?.Cancel();
        pending = Invoke(CreateToolTip, Delay);
    }

    public void OnPointerExit(PointerEventData eventData) => DestroyToolTip();

    void CreateToolTip()
    {
        pending = null;
        if (tooltipPrefab == null || current != null) return;
        var rect = GetComponent<RectTransform>();
        var parent = rect?.root ?? transform;
        var copy = ObjectCloner.Instantiate(tooltipPrefab, parent);
        var copyRect = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
        if (rect != null) copyRect.position = rect.position;
        copy.transform.SetAsLastSibling();
        // A tooltip that caught the pointer would make the element lose it and close the tooltip.
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        current = copy;
        ShowText();
    }

    public override void Update()
    {
        if (current != null) ShowText();
    }

    void ShowText()
    {
        var label = current?.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = text;
    }

    void DestroyToolTip()
    {
        pending?.Cancel();
        pending = null;
        if (current != null) world.Destroy(current);
        current = null;
    }

    public override void OnDisable() => DestroyToolTip();
    public override void OnDestroy() => DestroyToolTip();
}
