/*
 * Lets the local player change skin tone and armour colour from the settings, sending each click
 * to the player as a command. Create builds the page hidden, Start indexes both rows by position,
 * and Update marks the worn choices and sets the click handlers each frame. The highlight follows
 * the player's own values, so a click marks its choice at once and the next Update marks whatever
 * the player then reports.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

/// <summary>
/// The appearance page of the settings: skin tone and armour colour of the local player, each
/// sent as a command; the worn ones are highlighted.
/// </summary>
public sealed class UICustomizeSkin : Component
{
    public GameObject? panel;
    public GameObject? settingsPanel;
    public Button? backButton;
    public Button? tone1Button, tone2Button, tone3Button, tone4Button, tone5Button, tone6Button, tone7Button;
    public GameObject? tone1Panel, tone2Panel, tone3Panel, tone4Panel, tone5Panel, tone6Panel, tone7Panel;
    public Button? blueButton, purpleButton, redButton, greenButton, yellowButton, pinkButton, whiteButton;
    public GameObject? bluePanel, purplePanel, redPanel, greenPanel, yellowPanel, pinkPanel, whitePanel;
    /// <summary>
    /// Keys of the skin tables are positions in SkinTones.names, those of the armour tables below
    /// positions in ArmorColors.codes.
    /// </summary>
    public readonly Dictionary<int, Button?> allSkinColorButtons = new();
    public readonly Dictionary<int, GameObject?> allSkinColorPanels = new();
    public readonly Dictionary<int, Button?> allColorButtons = new();
    public readonly Dictionary<int, GameObject?> allColorPanels = new();

    /// <summary>The local player; none while there is none.</summary>
    public Func<IPlayerAppearance?> localPlayer = () => null;

    public override void Start()
    {
        // Each array must keep the order of its name or code table, because the position is what a
        // click sends and what the worn look is matched against. The fields are read only here, so
        // they must be set before Start runs.
        Button?[] tones = [tone1Button, tone2Button, tone3Button, tone4Button, tone5Button, tone6Button, tone7Button];
        GameObject?[] tonePanels = [tone1Panel, tone2Panel, tone3Panel, tone4Panel, tone5Panel, tone6Panel, tone7Panel];
        Button?[] colors = [blueButton, purpleButton, redButton, greenButton, yellowButton, pinkButton, whiteButton];
        GameObject?[] colorPanels = [bluePanel, purplePanel, redPanel, greenPanel, yellowPanel, pinkPanel, whitePanel];
        for (int i = 0; i < 7; i++)
        {
            allSkinColorButtons[i] = tones[i];
            allSkinColorPanels[i] = tonePanels[i];
            allColorButtons[i] = colors[i];
            allColorPanels[i] = colorPanels[i];
        }
    }

    public override void Update()
    {
        var player = localPlayer();
        // Without a local player there is nobody to send commands to, so the page closes, and the
        // settings panel with it.
        if (player == null)
        {
            Widgets.Show(panel, false);
            Widgets.Show(settingsPanel, false);
            return;
        }
        // A skin of "tone3" gives index 2 and shows tone3Panel alone. An unknown skin gives -1,
        // and the highlight then stays as it was.
        int tone = SkinTones.IndexOf(player.skincolor);
        if (tone >= 0) ColorChoice.ShowOnly(allSkinColorPanels, tone);
        foreach (var (i, button) in allSkinColorButtons)
        {
            int n = i;
            // The handler captures the player fetched this frame, and setting it again each frame
            // keeps clicks going to the current one.
            button?.onClick.SetListener(() =>
            {
                player.CmdChangeSkin(SkinTones.names[n]);
                ColorChoice.ShowOnly(allSkinColorPanels, n);
            });
        }
        // Same rule as for the tone: the colour must equal one of the seven codes exactly, or the
        // highlight is left unchanged.
        int worn = ArmorColors.IndexOf(player.armorcolor);
        if (worn >= 0) ColorChoice.ShowOnly(allColorPanels, worn);
        foreach (var (i, button) in allColorButtons)
        {
            int n = i;
            button?.onClick.SetListener(() =>
            {
                // Armour is sent as an index, unlike the skin, which is sent by name: the green
                // button sends 3, not "#76FF5B".
                player.CmdChangeArmor(n);
                ColorChoice.ShowOnly(allColorPanels, n);
            });
        }
        backButton?.onClick.SetListener(() =>
        {
            Widgets.Show(panel, false);
            Widgets.Show(settingsPanel, true);
        });
    }

    /// <summary>
    /// The settings panel is passed in, not built here, and may be null. The component sits on the
    /// root, so hiding the child panel does not deactivate the object that runs Update.
    /// </summary>
    public static UICustomizeSkin Create(World world, Canvas canvas, Func<IPlayerAppearance?> localPlayer, GameObject? settingsPanel)
    {
        var root = UIFactory.CreateElement(world, "UICustomizeSkin", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UICustomizeSkin>();
        w.localPlayer = localPlayer;
        w.settingsPanel = settingsPanel;
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(420, 260), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        var tones = new Button[7];
        var tonePanels = new GameObject[7];
        for (int i = 0; i < 7; i++)
        {
            // Seven places 52 apart around the centre, from -156 for i = 0 to 156 for i = 6. Names
            // count from 1, so i = 0 builds "tone1Panel" and "tone1Button".
            var at = new Vector2((i - 3) * 52, -60);
            var frame = Widgets.Panel(world, "tone" + (i + 1) + "Panel", t, new Vector2(48, 48), new Vector2(0.5f, 1), at, Widgets.SlotSelectedSprite);
            frame.raycastTarget = false;
            frame.gameObject.SetActive(false);
            tonePanels[i] = frame.gameObject;
            // Made after its frame, to lie in front of it with a rim of 4 showing. Its picture is
            // the tone's own sprite, for i = 0 "Character/Common/tone1/idle_down_0".
            var b = Widgets.Button(world, "tone" + (i + 1) + "Button", t, new Vector2(40, 40), new Vector2(0.5f, 1), at, "");
            ((Image)b.targetGraphic!).sprite = SkinTones.SpriteFolder(SkinTones.names[i]) + "/idle_down_0";
            tones[i] = b;
        }
        (w.tone1Button, w.tone2Button, w.tone3Button, w.tone4Button, w.tone5Button, w.tone6Button, w.tone7Button) = (tones[0], tones[1], tones[2], tones[3], tones[4], tones[5], tones[6]);
        (w.tone1Panel, w.tone2Panel, w.tone3Panel, w.tone4Panel, w.tone5Panel, w.tone6Panel, w.tone7Panel) = (tonePanels[0], tonePanels[1], tonePanels[2], tonePanels[3], tonePanels[4], tonePanels[5], tonePanels[6]);
        // Uses the same row as the creation window, so the button order matches ArmorColors.codes
        // here too.
        var (buttons, panels) = UICharacterCreation.ColorRow(world, t, new Vector2(0, -130));
        (w.blueButton, w.purpleButton, w.redButton, w.greenButton, w.yellowButton, w.pinkButton, w.whiteButton) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        (w.bluePanel, w.purplePanel, w.redPanel, w.greenPanel, w.yellowPanel, w.pinkPanel, w.whitePanel) = (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5], panels[6]);
        w.backButton = Widgets.Button(world, "BackButton", t, new Vector2(140, 34), new Vector2(0.5f, 0), new Vector2(0, 30), "Back");
        // The page starts hidden and nothing in this class shows it; opening it is up to the code
        // that holds the panel.
        panel.gameObject.SetActive(false);
        return w;
    }
}
