/*
 * Tests the screens between login and the game world: choosing a character, creating one, clicking
 * previews and changing the player's look. The screens share one rig and one fake manager, whose
 * state starts as Lobby. A test typically prepares the manager, steps the rig so that the screens
 * read it, presses buttons and then checks panels and recorded requests. Some results appear
 * directly on the click and others only after a further step, and the tests keep the two apart.
 */
namespace Tolvenmark.Game.Tests.Client.Screens;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Tests.Client.UI;

public sealed class LobbyTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so the rig, manager and
    /// screens are never shared between cases.
    /// </summary>
    readonly UIRig rig = new();
    readonly FakeManager manager = new() { state = NetworkState.Lobby };
    readonly UIPopup popup;
    readonly UIRulesAndTC rules;
    readonly UICharacterCreation creation;
    readonly UICharacterSelection selection;

    public LobbyTests()
    {
        popup = Widgets.Popup(rig.world, rig.canvas.transform);
        rules = UIRulesAndTC.Create(rig.world, rig.canvas, "Be kind.");
        creation = UICharacterCreation.Create(rig.world, rig.canvas, manager);
        // The selection screen receives the creation screen and the popup, so both have to exist
        // before it.
        selection = UICharacterSelection.Create(rig.world, rig.canvas, manager, creation, popup);
    }

    /// <summary>
    /// Two limits decide the outcome. Reaching characterLimit disables the button; below that,
    /// reaching newCharacterLimit leaves it enabled but brings up the popup. One character with
    /// limits 1 and 3 gets the popup, while the same character with limits 3 and 3 goes on to the
    /// rules.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, true, "rules")]
    [InlineData(1, 1, 3, true, "popup")]
    [InlineData(1, 3, 3, true, "rules")]
    [InlineData(3, 3, 3, false, "none")]
    public void Create_button_by_character_count(int characters, int newLimit, int limit, bool interactable, string outcome)
    {
        manager.Characters(characters);
        manager.newCharacterLimit = newLimit;
        manager.characterLimit = limit;
        rig.Step();
        Assert.True(selection.panel!.activeSelf);
        Assert.Equal(interactable, selection.createButton!.interactable);
        // With the button disabled there is no outcome to check, so the "none" case ends here.
        if (!interactable) return;

        selection.createButton.onClick.Invoke();
        Assert.Equal(outcome == "popup", popup.panel!.activeSelf);
        Assert.Equal(outcome == "rules", rules.panel!.activeSelf);
        Assert.Equal(outcome == "rules", creation.IsVisible());
        if (outcome == "popup") Assert.Equal(UICharacterSelection.MoreCharactersSoon, popup.messageText!.text);
        // The selection panel is still open right after the click and gives way to the creation
        // screen in the next step.
        rig.Step();
        Assert.Equal(outcome != "rules", selection.panel.activeSelf);
        // This also runs in the popup case, where the rules were never open and must simply stay
        // closed.
        rules.acceptButton!.onClick.Invoke();
        Assert.False(rules.panel.activeSelf);
    }

    [Fact]
    public void Start_sends_the_selection_as_four_little_endian_bytes_and_clears_the_previews()
    {
        manager.Characters(3);
        rig.Step();
        Assert.False(selection.startButton!.gameObject.activeSelf);
        // 258 is 1 × 256 + 2, which gives the bytes 2, 1, 0, 0. A small index such as 2 would fill
        // one byte and say little about the byte order.
        manager.selection = 258;
        rig.Step();
        Assert.True(selection.startButton.gameObject.activeSelf);
        selection.startButton.onClick.Invoke();
        Assert.Equal([[2, 1, 0, 0]], manager.addPlayer);
        Assert.Contains("ClearPreviews", manager.calls);
        // No step has run since the click, so the start button itself must close the panel.
        Assert.False(selection.panel!.activeSelf);
    }

    [Fact]
    public void Selection_hides_outside_the_lobby()
    {
        // A character list is present, which leaves the network state as the only reason for the
        // panel to be hidden.
        manager.Characters(1);
        manager.state = NetworkState.World;
        rig.Step();
        Assert.False(selection.panel!.activeSelf);
    }

    /// <summary>
    /// The first row fails on length, as two characters are below the minimum of three. The second
    /// lacks a colour and the last contains a hyphen, which the name rule rejects.
    /// </summary>
    [Theory]
    [InlineData("Mi", 3, false)]
    [InlineData("Mira", -1, false)]
    [InlineData("Mira", 2, true)]
    [InlineData("Mi-ra", 2, false)]
    public void Create_button_needs_an_allowed_name_and_a_colour(string name, int colour, bool interactable)
    {
        manager.Characters(0);
        creation.Show();
        rig.Step();
        creation.nameInput!.text = name;
        // A colour of -1 stands for a player who pressed no colour button.
        if (colour >= 0) creation.allColorButtons[colour]!.onClick.Invoke();
        rig.Step();
        Assert.Equal(interactable, creation.createButton!.interactable);
    }

    [Fact]
    public void Colour_choice_highlights_one_button_and_create_sends_name_class_and_code()
    {
        manager.Characters(0);
        creation.Show();
        // The class list is filled in by this step, so it must come before the dropdown is read or
        // changed.
        rig.Step();
        Assert.Equal(["Warrior", "Archer"], creation.classDropdown!.options.Select(o => o.text));
        creation.nameInput!.text = "Mira";
        creation.classDropdown.value = 1;
        creation.allColorButtons[4]!.onClick.Invoke();

        Assert.Equal("#FFFD51", creation.color);
        // All seven buttons are checked, not just the pressed one, because a highlight left on
        // another button would be just as wrong. The chosen button is also brightened to 1.2 while
        // the others stay at 1.
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal(k == 4, creation.allColorPanels[k]!.activeSelf);
            Assert.Equal(k == 4 ? 1.2f : 1.0f, ColorChoice.MultiplierOf(creation.allColorButtons[k]!), 4);
        }
        rig.Step();
        creation.createButton!.onClick.Invoke();
        var sent = Assert.Single(manager.created);
        // The class travels as its position in the list, so 1 means Archer, and the colour travels
        // as its code rather than as the button index.
        Assert.Equal(("Mira", 1, "#FFFD51"), (sent.name, sent.classIndex, sent.armorcolor));
        Assert.False(creation.IsVisible());
    }

    /// <summary>
    /// The name belongs to the cancelled attempt and is cleared, but the colour of the first button
    /// is still set afterwards. Nothing may be sent to the server.
    /// </summary>
    [Fact]
    public void Cancel_clears_the_name_and_keeps_the_colour()
    {
        creation.Show();
        rig.Step();
        creation.nameInput!.text = "Mira";
        creation.allColorButtons[0]!.onClick.Invoke();
        creation.cancelButton!.onClick.Invoke();
        Assert.Equal("", creation.nameInput.text);
        Assert.Equal("#00CFFF", creation.color);
        Assert.False(creation.IsVisible());
        Assert.Empty(manager.created);
    }

    [Fact]
    public void Selected_preview_is_opaque_and_bold_the_others_keep_their_tint_at_alpha_06()
    {
        // Gives each preview a reddish layer, so that a selection effect which overwrote the tint
        // instead of only its alpha would be noticed.
        GameObject Preview(int index)
        {
            var go = rig.world.CreateObject("preview" + index);
            var layer = rig.world.CreateObject("chest", go.transform).AddComponent<SpriteRenderer>();
            layer.color = new Color(1, 0.3f, 0.3f);
            rig.world.CreateObject("name", go.transform).AddComponent<WorldText>();
            var s = go.AddComponent<SelectableCharacter>();
            s.index = index;
            s.manager = manager;
            return go;
        }
        var a = Preview(0);
        var b = Preview(1);
        a.GetComponent<SelectableCharacter>()!.OnMouseDown();
        // The click stores the index in the manager; in this step both previews compare themselves
        // with it and update their look.
        rig.Step();
        Assert.Equal(0, manager.selection);
        Assert.True(a.GetComponentInChildren<WorldText>()!.bold);
        Assert.False(b.GetComponentInChildren<WorldText>()!.bold);
        Assert.Equal(new Color(1, 0.3f, 0.3f, 1), a.GetComponentInChildren<SpriteRenderer>()!.color);
        Assert.Equal(new Color(1, 0.3f, 0.3f, 0.6f), b.GetComponentInChildren<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// The offsets are measured from the feet. The box reaches 0.25 up and the drawn body 1.5, so
    /// 1.3 misses the box but hits the body, and 2.2 misses both. Sideways the body ends at 0.5,
    /// well short of 1.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, true)]    // the feet, inside the box
    [InlineData(0f, 1.3f, true)]    // the head, drawn above the box
    [InlineData(0.3f, 2.2f, false)] // above the drawn body
    [InlineData(1.2f, 0.8f, false)] // beside it
    public void A_click_on_the_drawn_body_selects_the_preview_not_only_on_its_feet(float dx, float dy, bool selects)
    {
        var camera = rig.world.CreateObject("camera").AddComponent<Camera>();
        (camera.pixelWidth, camera.pixelHeight, camera.orthographicSize) = (800, 600, 5);
        var go = rig.world.CreateObject("preview");
        go.transform.position = new System.Numerics.Vector2(2, 1);
        go.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(0.8f, 0.5f);
        // A body 1 unit wide and 1.5 high standing on its pivot at the feet.
        var body = rig.world.CreateObject("body", go.transform).AddComponent<SpriteRenderer>();
        // At 16 pixels per unit, 16 by 24 pixels make the 1 by 1.5 unit body, and the pivot at
        // (0.5, 0) puts its feet on the object's position.
        body.sprite = new Sprite("body", new SpriteTexture("sheet", 16, 24), new PixelRect(0, 0, 16, 24), new System.Numerics.Vector2(0.5f, 0), 16);
        var s = go.AddComponent<SelectableCharacter>();
        (s.index, s.manager) = (4, manager);
        rig.Step();

        // The click takes UI coordinates, so the point goes from the world to the window and from
        // there to the canvas.
        var window = camera.WorldToScreenPoint(go.transform.position + new System.Numerics.Vector2(dx, dy));
        var ui = rig.events.ScreenToUI(window);
        rig.Click(ui.X, ui.Y);
        Assert.Equal(selects ? 4 : -1, manager.selection);
    }

    /// <summary>
    /// The commands are only recorded and the two colour properties stay as they were, like a
    /// server that has not answered yet.
    /// </summary>
    sealed class Appearance : IPlayerAppearance
    {
        public readonly List<string> sent = new();
        public string skincolor { get; set; } = "tone4";
        public string armorcolor { get; set; } = "#FF4749";
        public void CmdChangeSkin(string color) => sent.Add("skin " + color);
        public void CmdChangeArmor(int colorIndex) => sent.Add("armor " + colorIndex);
    }

    [Fact]
    public void Customisation_highlights_what_the_player_wears_from_the_first_frame_and_sends_commands()
    {
        var player = new Appearance();
        var settings = rig.world.CreateObject("Settings", active: false);
        var skin = UICustomizeSkin.Create(rig.world, rig.canvas, () => player, settings);
        skin.panel!.SetActive(true);
        rig.Step();
        // The current look picks the highlight: tone4 lights the fourth skin panel and #FF4749 the
        // third colour panel.
        Assert.Equal([false, false, false, true, false, false, false], skin.allSkinColorPanels.Values.Select(p => p!.activeSelf));
        Assert.Equal([false, false, true, false, false, false, false], skin.allColorPanels.Values.Select(p => p!.activeSelf));

        skin.allSkinColorButtons[6]!.onClick.Invoke();
        skin.allColorButtons[0]!.onClick.Invoke();
        // Skin is sent by name and armour by index, so the seventh skin button sends tone7 while
        // the first colour button sends 0.
        Assert.Equal(["skin tone7", "armor 0"], player.sent);
        // The player still reports tone4 here, so the highlight has to follow the click and not
        // wait for the property to change.
        Assert.True(skin.allSkinColorPanels[6]!.activeSelf);
        Assert.False(skin.allSkinColorPanels[3]!.activeSelf);

        skin.backButton!.onClick.Invoke();
        Assert.False(skin.panel.activeSelf);
        Assert.True(settings.activeSelf);
    }

    /// <summary>
    /// The name becomes part of a resource path, so it must match a known tone exactly, including
    /// case. A number beyond seven, a folder name and a path with dots all give null.
    /// </summary>
    [Theory]
    [InlineData("tone5", "Character/Common/tone5")]
    [InlineData("tone8", null)]
    [InlineData("Character", null)]
    [InlineData("../tone1", null)]
    [InlineData("Tone1", null)]
    public void Skin_sprites_load_only_from_the_seven_tones(string skin, string? folder) =>
        Assert.Equal(folder, SkinTones.SpriteFolder(skin));
}
