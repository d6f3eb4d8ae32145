namespace Tolvenmark.Game.Client.UI;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

/// <summary>The message popup. Messages shown while it is open are joined with ";\n" unless the text is cleared first.</summary>
public sealed class UIPopup : Component
{
    public const string Separator = ";\n";

    public GameObject? panel;
    public Text? messageText;
    public Button? okbutton;

    public void Show(string message, bool clearFirst)
    {
        if (panel == null || messageText == null) return;
        if (panel.activeSelf && !clearFirst) messageText.text = messageText.text + Separator + message;
        else messageText.text = message;
        panel.SetActive(true);
    }

    public override void Update()
    {
        if (okbutton != null && panel != null) okbutton.onClick.SetListener(() => panel.SetActive(false));
    }
}
