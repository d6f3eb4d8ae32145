/*
 * Checks that cloning an inactive template gives a working, independent copy: active, with the
 * same tag, text and size, references turned to its own parts, and no click listeners.
 */
namespace Tolvenmark.Engine.Tests.UI;

using System.Numerics;
using Tolvenmark.Engine.UI;

public class TemplateTests
{
    [Fact]
    public void A_copy_points_at_its_own_parts_has_no_handlers_and_starts_active()
    {
        var rig = new UIRig();
        var template = UIFactory.CreateButton(rig.world, "Slot", null, new Vector2(40, 40), "x");
        template.gameObject.tag = "InventorySlot";
        template.gameObject.SetActive(false);
        int clicks = 0;
        template.onClick.AddListener(() => clicks++);
        // The template is inactive at this point, so its label is found only when inactive objects
        // are included.
        var label = template.GetComponentInChildren<Text>(includeInactive: true)!;

        var copy = ObjectCloner.Instantiate(template.gameObject, rig.canvas.transform);
        var button = copy.GetComponent<Button>()!;
        Assert.True(copy.activeInHierarchy);
        Assert.Equal("InventorySlot", copy.tag);
        Assert.NotSame(template.targetGraphic, button.targetGraphic);
        // The reference must lead to the copy's own image; otherwise the copy's button would tint
        // the template.
        Assert.Same(copy.GetComponent<Image>(), button.targetGraphic);
        Assert.Equal(0, button.onClick.listenerCount);
        var copyLabel = copy.GetComponentInChildren<Text>()!;
        Assert.NotSame(label, copyLabel);
        Assert.Equal("x", copyLabel.text);
        Assert.Equal(new Vector2(40, 40), copy.GetComponent<RectTransform>()!.sizeDelta);

        // The copy lies at the screen centre, so this click lands on it, and the count of zero
        // confirms that the template's listener was not carried over.
        rig.Click(400, 300);
        Assert.Equal(0, clicks);
    }
}
