/*
 * Builds a hidden panel of rules text that other code opens through the singleton's Show and the
 * accept button closes again.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>The rules and terms shown before a character is created; the accept button closes them.</summary>
public sealed class UIRulesAndTC : Component
{
    /// <summary>The single instance; the last one created wins.</summary>
    public static UIRulesAndTC? singleton;

    public GameObject? panel;
    public Button? acceptButton;

    public override void Awake() => singleton = this;

    public override void OnDestroy()
    {
        // Clears the reference only if it is still this one: if B was created after A, destroying
        // A leaves B registered.
        if (singleton == this) singleton = null;
    }

    public void Show() => Widgets.Show(panel, true);

    public override void Update()
    {
        // Hides the panel only; the component sits on the root, so Show can open it again.
        if (acceptButton != null && panel != null) acceptButton.onClick.SetListener(() => panel.SetActive(false));
    }

    public static UIRulesAndTC Create(World world, Canvas canvas, string rulesText)
    {
        var root = UIFactory.CreateElement(world, "UIRulesAndTC", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIRulesAndTC>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(460, 380), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        // The text spans 20 to 300 units below the top of the 380 high panel, and the button
        // starts at 333, so they do not overlap.
        Widgets.Label(world, "Rules", panel.transform, new Vector2(420, 280), new Vector2(0.5f, 1), new Vector2(0, -160), rulesText, 13, TextAnchor.UpperLeft);
        w.acceptButton = Widgets.Button(world, "AcceptButton", panel.transform, new Vector2(160, 34), new Vector2(0.5f, 0), new Vector2(0, 30), "Accept");
        panel.gameObject.SetActive(false);
        return w;
    }
}
