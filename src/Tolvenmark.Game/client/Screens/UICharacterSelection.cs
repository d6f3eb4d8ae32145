/*
 * Runs the lobby's bar of buttons, from which the player enters the world, starts a new character
 * or quits. Update decides each frame whether the bar shows, then sets the buttons' state and
 * handlers from the manager's selection and character list. The bar gives way to the creation
 * window while that is visible and returns once it hides, so the two windows need no callback
 * between them.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Buffers.Binary;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.UI;

/// <summary>
/// The lobby's selection window: starts the game with the selected preview or opens the
/// creation window behind the rules.
/// </summary>
public sealed class UICharacterSelection : Component
{
    public const string MoreCharactersSoon = "Additional characters available soon";

    public UICharacterCreation? uiCharacterCreation;
    public INetworkManagerMMO? manager;
    public GameObject? panel;
    public UIPopup? uiPopup;
    public Button? startButton;
    /// <summary>Never bound: this client offers no deletion.</summary>
    public Button? deleteButton;
    public Button? createButton;
    public Button? quitButton;

    public override void Update()
    {
        if (manager == null) return;
        var m = manager;
        if (m.state != NetworkState.Lobby || (uiCharacterCreation != null && uiCharacterCreation.IsVisible()))
        {
            Widgets.Show(panel, false);
            return;
        }
        Widgets.Show(panel, true);
        var list = m.charactersAvailableMsg;
        // Before the first character list arrives the bar is already visible, but its buttons are
        // not yet updated or bound.
        if (list == null) return;
        int count = list.characters.Length;

        if (startButton != null)
        {
            Widgets.Show(startButton, m.selection != -1);
            startButton.onClick.SetListener(() =>
            {
                // The selection travels as four little-endian bytes, so 2 becomes 02 00 00 00. It
                // must be read before ClearPreviews, which clears the selection.
                var index = new byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(index, m.selection);
                m.AddPlayer(index);
                m.ClearPreviews();
                Widgets.Show(panel, false);
            });
        }
        if (createButton != null)
        {
            // Two limits apply: at characterLimit the button is disabled, while at
            // newCharacterLimit it only answers with the popup. With limits of 4 and 2, for
            // example, a third character is refused by popup and a fifth by the disabled button.
            createButton.interactable = count < m.characterLimit;
            createButton.onClick.SetListener(() =>
            {
                if (count >= m.newCharacterLimit)
                {
                    uiPopup?.Show(MoreCharactersSoon, true);
                    return;
                }
                // Once the creation window is visible, the check at the top of Update keeps this
                // bar hidden on the following frames.
                UIRulesAndTC.singleton?.Show();
                Widgets.Show(panel, false);
                uiCharacterCreation?.Show();
            });
        }
        quitButton?.onClick.SetListener(m.Quit);
    }

    public static UICharacterSelection Create(World world, Canvas canvas, INetworkManagerMMO manager, UICharacterCreation creation, UIPopup popup)
    {
        var root = UIFactory.CreateElement(world, "UICharacterSelection", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UICharacterSelection>();
        w.manager = manager;
        w.uiCharacterCreation = creation;
        w.uiPopup = popup;
        var bar = Widgets.Panel(world, "Panel", root.transform, new Vector2(520, 56), new Vector2(0.5f, 0), new Vector2(0, 40), Widgets.DarkPanelSprite);
        w.panel = bar.gameObject;
        w.startButton = Widgets.Button(world, "StartButton", bar.transform, new Vector2(150, 36), new Vector2(0.5f, 0.5f), new Vector2(-170, 0), "Start");
        w.createButton = Widgets.Button(world, "CreateButton", bar.transform, new Vector2(150, 36), new Vector2(0.5f, 0.5f), Vector2.Zero, "Create");
        w.quitButton = Widgets.Button(world, "QuitButton", bar.transform, new Vector2(150, 36), new Vector2(0.5f, 0.5f), new Vector2(170, 0), "Quit");
        bar.gameObject.SetActive(false);
        return w;
    }
}
