/*
 * Collects the name, class and armour colour of a new character in the lobby and sends them as one
 * create message. Create builds the window hidden, Start indexes the colour buttons and their
 * frames by position in ArmorColors, and Update refreshes the window each frame while it is
 * visible and the state is Lobby. Click handlers are set in Update, so they work with the values
 * of the latest frame. ColorRow, which builds the row of colours, also serves the appearance page
 * of the settings.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Server.Messages;

/// <summary>The creation window: a new character's name, class and armour colour.</summary>
public sealed class UICharacterCreation : Component
{
    public INetworkManagerMMO? manager;
    public GameObject? panel;
    public InputField? nameInput;
    public Dropdown? classDropdown;
    public Button? createButton;
    public Button? cancelButton;
    public Button? blueButton, purpleButton, redButton, greenButton, yellowButton, pinkButton, whiteButton;
    public GameObject? bluePanel, purplePanel, redPanel, greenPanel, yellowPanel, pinkPanel, whitePanel;
    /// <summary>
    /// Keys here and in allColorPanels are positions in ArmorColors.codes; a value is null where no
    /// button or frame was assigned.
    /// </summary>
    public readonly Dictionary<int, Button?> allColorButtons = new();
    public readonly Dictionary<int, GameObject?> allColorPanels = new();
    /// <summary>
    /// Brightness of the colour buttons that are not chosen; ChooseColor gives the chosen one
    /// HighlightMultiplier instead.
    /// </summary>
    public float multiplier = 1.0f;
    /// <summary>
    /// Code of the chosen colour, such as "#FF4749". It is empty until the first choice, which
    /// keeps the create button disabled, and hiding the window does not reset it.
    /// </summary>
    public string color = "";

    public override void Start()
    {
        // The order must match ArmorColors.codes, because the position becomes the key that
        // ChooseColor looks up: redButton is third, so its key is 2 and codes[2] is "#FF4749". The
        // fields are read only here, so they must be set before Start runs.
        Button?[] buttons = [blueButton, purpleButton, redButton, greenButton, yellowButton, pinkButton, whiteButton];
        GameObject?[] panels = [bluePanel, purplePanel, redPanel, greenPanel, yellowPanel, pinkPanel, whitePanel];
        for (int i = 0; i < buttons.Length; i++)
        {
            allColorButtons[i] = buttons[i];
            allColorPanels[i] = panels[i];
        }
    }

    public void Show() => Widgets.Show(panel, true);
    public void Hide() => Widgets.Show(panel, false);
    public bool IsVisible() => panel != null && panel.activeSelf;

    public override void Update()
    {
        if (manager == null) return;
        var m = manager;
        // Leaving the lobby also closes a window that was left open, so it does not come back by
        // itself on a later return.
        if (!IsVisible() || m.state != NetworkState.Lobby)
        {
            Hide();
            return;
        }
        if (classDropdown != null)
        {
            var classes = m.GetPlayerClassNames();
            // The options are rebuilt only when the names or their order differ. The order must
            // stay that of GetPlayerClassNames, since the dropdown's position is sent as the class
            // index.
            if (!classDropdown.options.Select(o => o.text).SequenceEqual(classes, StringComparer.Ordinal))
            {
                classDropdown.ClearOptions();
                classDropdown.AddOptions(classes);
            }
        }
        string name = nameInput?.text ?? "";
        if (createButton != null)
        {
            createButton.interactable = m.IsAllowedCharacterName(name) && color.Length > 0;
            // The handler captures this frame's name, the one just checked above, while color is a
            // field and is read at the click. Without a dropdown the class index is 0.
            createButton.onClick.SetListener(() =>
            {
                m.SendCharacterCreate(new CharacterCreateMsg { name = name, classIndex = classDropdown?.value ?? 0, armorcolor = color });
                Hide();
            });
        }
        // Cancelling empties the name only; the chosen colour and class remain for the next
        // opening.
        cancelButton?.onClick.SetListener(() =>
        {
            if (nameInput != null) nameInput.text = "";
            Hide();
        });
        foreach (var (i, button) in allColorButtons)
        {
            int chosen = i;
            button?.onClick.SetListener(() => ChooseColor(chosen));
        }
    }

    /// <summary>
    /// Index must be 0 to 6, or the lookup in codes throws. For 2, the red button gets multiplier
    /// 1.2, the other six get 1.0, and redPanel is the one frame left showing.
    /// </summary>
    void ChooseColor(int index)
    {
        color = ArmorColors.codes[index];
        foreach (var (k, button) in allColorButtons)
            ColorChoice.SetMultiplier(button, k == index ? ColorChoice.HighlightMultiplier : multiplier);
        ColorChoice.ShowOnly(allColorPanels, index);
    }

    /// <summary>
    /// The component sits on the root and only the child panel is toggled, so hiding the window
    /// does not deactivate the object that runs Update.
    /// </summary>
    public static UICharacterCreation Create(World world, Canvas canvas, INetworkManagerMMO manager)
    {
        var root = UIFactory.CreateElement(world, "UICharacterCreation", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UICharacterCreation>();
        w.manager = manager;
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(420, 320), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        var top = new Vector2(0.5f, 1);
        var title = Widgets.Label(world, "Title", t, new Vector2(380, 30), top, new Vector2(0, -26), "New character", 18);
        title.fontStyle = FontStyle.Bold;
        w.nameInput = Widgets.Input(world, "NameInput", t, new Vector2(300, 32), top, new Vector2(0, -70), "Name");
        w.classDropdown = Widgets.Dropdown(world, "ClassDropdown", t, new Vector2(300, 32), top, new Vector2(0, -112));
        var (buttons, panels) = ColorRow(world, t, new Vector2(0, -170));
        (w.blueButton, w.purpleButton, w.redButton, w.greenButton, w.yellowButton, w.pinkButton, w.whiteButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        (w.bluePanel, w.purplePanel, w.redPanel, w.greenPanel, w.yellowPanel, w.pinkPanel, w.whitePanel) = (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5], panels[6]);
        w.createButton = Widgets.Button(world, "CreateButton", t, new Vector2(140, 34), new Vector2(0.5f, 0), new Vector2(-80, 36), "Create");
        w.cancelButton = Widgets.Button(world, "CancelButton", t, new Vector2(140, 34), new Vector2(0.5f, 0), new Vector2(80, 36), "Cancel");
        panel.gameObject.SetActive(false);
        return w;
    }

    /// <summary>The seven armour colour buttons in a row, each with a hidden highlight frame behind it.</summary>
    internal static (Button[] buttons, GameObject[] panels) ColorRow(World world, Transform parent, Vector2 position)
    {
        var buttons = new Button[ArmorColors.codes.Count];
        var panels = new GameObject[ArmorColors.codes.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Centres seven buttons on the given position, 44 apart: i = 0 lies at -132, i = 3 at
            // 0 and i = 6 at 132. Another number of colours would need another middle than 3.
            var at = position + new Vector2((i - 3) * 44, 0);
            // The frame shares the button's centre and is created first to lie behind it; 40
            // against 32 leaves a rim of 4 on each side. It takes no raycasts, so clicks are left
            // to the button.
            var frame = Widgets.Panel(world, ArmorColors.buttonNames[i] + "Panel", parent, new Vector2(40, 40), new Vector2(0.5f, 1), at, Widgets.SlotSelectedSprite);
            frame.raycastTarget = false;
            frame.gameObject.SetActive(false);
            panels[i] = frame.gameObject;
            var b = Widgets.Button(world, ArmorColors.buttonNames[i] + "Button", parent, new Vector2(32, 32), new Vector2(0.5f, 1), at, "");
            var img = (Image)b.targetGraphic!;
            img.sprite = Widgets.WhiteSprite;
            Color.TryParseHtmlString(ArmorColors.codes[i], out var tint);
            img.color = tint;
            buttons[i] = b;
        }
        return (buttons, panels);
    }
}
