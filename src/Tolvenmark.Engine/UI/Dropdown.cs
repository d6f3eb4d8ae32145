/*
 * Keeps a chosen index into a list of options, mirrors it in a caption, and builds a temporary
 * popup for picking another. Changes to the index pass through one setter that clamps, refreshes
 * the caption and optionally notifies; clearing the options resets it directly. Opening creates a
 * blocker and a list under the root of the hierarchy, outside the dropdown's own subtree, so the
 * dropdown must remove them itself when it closes, is disabled or is destroyed. The popup's
 * entries are built from the options at the moment it opens.
 */
namespace Tolvenmark.Engine.UI;

using System.Numerics;
using Tolvenmark.Engine.Rendering;

/// <summary>One entry of a dropdown.</summary>
public sealed class OptionData
{
    public OptionData(string text, string? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text { get; set; }
    /// <summary>Sprite name shown beside the text, if any.</summary>
    public string? image { get; set; }
}

/// <summary>
/// A choice among options. <see cref="value"/> is the chosen index, kept inside the options
/// (0 when there are none); <see cref="onValueChanged"/> fires only when it really changes. The
/// caption shows the chosen option. A click opens a list of the options over everything else,
/// with a screen-wide blocker behind it; picking an option, or clicking the blocker, closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int valueField;
    GameObject? list;
    GameObject? blocker;

    public List<OptionData> options { get; set; } = new();
    public UIEvent<int> onValueChanged { get; private set; } = new();
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }
    /// <summary>Height of one entry of the opened list, in canvas units.</summary>
    public float itemHeight { get; set; } = 24;
    public int itemFontSize { get; set; } = 14;

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // Clamping comes before the comparison: with three options, setting 7 while 2 is chosen
        // counts as no change and raises no event.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // The caption is refreshed even for an unchanged index, since the option behind it may
        // have new text or a new image.
        if (v == valueField) { RefreshShownValue(); return; }
        // Stored before the event is raised, so a listener that reads the value sees the new one.
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Resets the index without raising onValueChanged, even if another option was chosen.
        valueField = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The options list can be edited directly, which may leave the index out of range; the
        // caption is then blanked instead of throwing.
        var option = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null) captionText.text = option?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = !string.IsNullOrEmpty(option?.image);
        }
    }

    /// <summary>
    /// Also checks isDestroyed, so a list destroyed from elsewhere counts as closed.
    /// </summary>
    public bool isExpanded => list != null && !list.isDestroyed;

    /// <summary>The entries of the open list, in option order (for tests and keyboard code).</summary>
    public IReadOnlyList<Button> items =>
        isExpanded ? list!.GetComponentsInChildren<Button>() : [];

    public override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    public override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (isExpanded || !IsInteractable()) return;
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var root = own.root;
        var rootRect = root.gameObject.GetComponent<RectTransform>();

        // The blocker is created before the list so that, as an earlier sibling, it draws behind
        // the list and is hit-tested after it.
        blocker = world.CreateObject("Blocker", root);
        var blockerRect = blocker.AddComponent<RectTransform>();
        blockerRect.Stretch();
        // The hit test only finds graphics, so the blocker needs an Image to catch clicks; the
        // clear colour keeps it invisible.
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        list = world.CreateObject("Dropdown List", root);
        var listRect = list.AddComponent<RectTransform>();
        var mine = own.screenRect;
        float scale = own.scaleFactor;
        // Anchoring to the root's bottom-left corner with a top-left pivot makes the list hang
        // down from the dropdown's lower left corner.
        listRect.anchorMin = listRect.anchorMax = Vector2.Zero;
        listRect.pivot = new Vector2(0, 1);
        listRect.sizeDelta = new Vector2(mine.width / scale, itemHeight * options.Count);
        var rootMin = rootRect?.screenRect.min ?? Vector2.Zero;
        // Screen rectangles are in pixels while layout is in canvas units, hence the division.
        // With a scale of 2, a root at the origin and a dropdown at (100, 300) that is 320 wide,
        // the list sits at (50, 150) and is 160 wide.
        listRect.anchoredPosition = (new Vector2(mine.x, mine.y) - rootMin) / scale;
        list.AddComponent<Image>();

        for (int i = 0; i < options.Count; i++)
        {
            // Each click handler needs its own copy, because a for loop's variable is shared by
            // the lambdas and would equal options.Count by the time one runs.
            int index = i;
            var item = world.CreateObject("Item " + i, list.transform);
            var r = item.AddComponent<RectTransform>();
            // Anchors spanning the top edge with a zero width delta make the entry as wide as the
            // list; at a height of 24, entry 2 starts 48 units below the top.
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0.5f, 1);
            r.sizeDelta = new Vector2(0, itemHeight);
            r.anchoredPosition = new Vector2(0, -itemHeight * i);
            item.AddComponent<Image>();
            // The value is set first, so onValueChanged listeners run while the list is still
            // open.
            item.AddComponent<Button>().onClick.AddListener(() => { value = index; Hide(); });
            var label = world.CreateObject("Item Label", item.transform);
            label.AddComponent<RectTransform>().Stretch();
            var t = label.AddComponent<Text>();
            t.text = options[i].text;
            t.fontSize = itemFontSize;
            t.color = Color.black;
            t.alignment = TextAnchor.MiddleLeft;
        }
    }

    public void Hide()
    {
        if (list != null) world.Destroy(list);
        if (blocker != null) world.Destroy(blocker);
        // Dropping the references makes isExpanded false at once and lets a repeated call do
        // nothing.
        list = null;
        blocker = null;
    }
}
