/*
 * Checks how a player's chosen skin and armour colour get from a command or a click to the server
 * and on to what is drawn. The first class builds a two-client Rig for each case: Ana's own copy
 * sends the command, the pumped worlds carry it to her server copy, and Bea's copy of her shows
 * the result through its CreaturePresentation. The second class drives the settings pages by
 * clicks on an InteractionRig and reads the outcome from the player registry or the page texts.
 * Both belong to the PlayerRegistries collection because they share the static registries of
 * Player.
 */
namespace Tolvenmark.Game.Tests.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.World.Loading;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// Skin and armour changes sent by Ana's client over an in-process connection: the server takes
/// only the offered values, and Bea's client, which watches Ana, redraws her layers on the remote
/// call (the harness's clock stands still, so synchronised fields do not travel here).
/// </summary>
[Collection(PlayerRegistries.Name)]
public class PlayerAppearanceTests
{
    /// <summary>
    /// Loaded on first use and then shared by the rigs, so later cases do not read the folder
    /// again. Sprites is looked up beside the templates folder.
    /// </summary>
    static readonly Lazy<SpriteLibrary> Sprites = new(() =>
        SpriteLibrary.LoadDirectory(Path.Combine(Path.GetDirectoryName(GameTemplates.FindTemplatesFolder()!)!, "Sprites")));

    sealed class Rig : IDisposable
    {
        public readonly PlayerHarness h = new();
        public readonly PlayerC anaOwn, anaServer, anaAtBea;
        public readonly CreaturePresentation look;

        public Rig()
        {
            var ana = h.AddClient("Ana");
            var bea = h.AddClient("Bea");
            // The client worlds get the sprites before the pump, so they are in place when
            // CreaturePresentation is attached further down.
            foreach (var (w, _, _) in h.clients) w.SetService(Sprites.Value);
            h.Pump(6);
            anaOwn = h.ClientPlayer(ana);
            anaServer = h.ServerPlayer("Ana");
            // Clients are listed in the order they were added, so index 1 is Bea's world.
            var beaWorld = h.clients[1].world;
            // Bea's world must hold just her own player and the copy of Ana. Single throws if the
            // copy has not spawned yet, which is why the pump comes first.
            anaAtBea = beaWorld.FindObjectsOfType<PlayerC>().Single(p => p != h.ClientPlayer(bea));
            CreaturePresentation.Attach(anaAtBea);
            look = anaAtBea.GetComponent<CreaturePresentation>()!;
            h.Pump(6);
        }

        public SpriteRenderer Layer(string name) => anaAtBea.transform.Find(name)!.gameObject.GetComponent<SpriteRenderer>()!;

        public void Dispose() => h.Dispose();
    }

    /// <summary>
    /// The last four values are refused and leave tone2 in place. The name becomes part of a sprite
    /// folder path, so a value such as "../Armor/default" would otherwise lead to another folder.
    /// </summary>
    [Theory]
    [InlineData("tone5", "tone5")]
    [InlineData("tone1", "tone1")]
    [InlineData("Character", "tone2")]
    [InlineData("../Armor/default", "tone2")]
    [InlineData("tone8", "tone2")]
    [InlineData("", "tone2")]
    public void Only_an_offered_skin_is_taken_and_the_watching_client_draws_its_folder(string sent, string expected)
    {
        using var r = new Rig();
        ((IPlayerAppearance)r.anaOwn).CmdChangeSkin(sent);
        r.h.Pump(8);

        Assert.Equal(expected, r.anaServer.skincolor);
        var body = r.look.body!.GetComponent<Animator>()!;
        // Assert.All passes on an empty list, so the frames must first be shown to exist.
        Assert.NotEmpty(body.sprites);
        Assert.All(body.sprites, s => Assert.Equal("Character/Common/" + expected, s.folder));
    }

    /// <summary>
    /// Index 2 gives #FF4749 and 6 gives #FFFFFF, while 7, -1 and int.MaxValue lie outside the
    /// offered range and leave #139aef.
    /// </summary>
    [Theory]
    [InlineData(2, "#FF4749")]
    [InlineData(0, "#00CFFF")]
    [InlineData(6, "#FFFFFF")]
    [InlineData(7, "#139aef")]
    [InlineData(-1, "#139aef")]
    [InlineData(int.MaxValue, "#139aef")]
    public void Only_an_offered_armour_index_is_taken_and_chest_and_hands_are_tinted_on_the_watching_client(int index, string expected)
    {
        using var r = new Rig();
        ((IPlayerAppearance)r.anaOwn).CmdChangeArmor(index);
        r.h.Pump(8);

        Assert.Equal(expected, r.anaServer.armorcolor);
        Assert.True(Color.TryParseHtmlString(expected, out var tint));
        foreach (var layer in new[] { CreaturePresentation.ChestLayer, CreaturePresentation.HandsLayer })
        {
            var c = r.Layer(layer).color;
            // Alpha is left out of the comparison.
            Assert.Equal((tint.r, tint.g, tint.b), (c.r, c.g, c.b));
        }
    }

}

/// <summary>The settings' appearance and debug pages, reached by clicks from the menu bar on a host.</summary>
[Collection(PlayerRegistries.Name)]
public class SettingsAppearanceTests : IClassFixture<Tolvenmark.Game.Tests.Monster.TemplatesFixture>
{
    readonly Tolvenmark.Game.Tests.Monster.TemplatesFixture templates;

    public SettingsAppearanceTests(Tolvenmark.Game.Tests.Monster.TemplatesFixture templates) => this.templates = templates;

    static void OpenSettings(InteractionRig r)
    {
        r.Frames(3);
        r.ClickUI(r.windows.menuBar.ButtonOption!.gameObject);
        r.ClickUI(r.windows.configPanel.SettingsButton!.gameObject);
        // Stops the test here with a clear message, before a later click on a hidden page fails
        // less plainly.
        Assert.True(r.windows.settings.SettingsPanel!.activeInHierarchy, "no settings page");
    }

    [Fact]
    public void Settings_appearance_opens_the_customisation_and_a_colour_click_changes_the_server_s_armour()
    {
        using var r = new InteractionRig(templates);
        OpenSettings(r);
        r.ClickUI(r.windows.settings.customizeButton!.gameObject);
        var customize = r.windows.customizeSkin;
        Assert.True(customize.panel!.activeInHierarchy, "no appearance page");
        Assert.False(r.windows.settings.SettingsPanel!.activeInHierarchy);

        r.ClickUI(customize.redButton!.gameObject);
        Assert.Equal("#FF4749", PlayerC.onlinePlayers["Rowan"].armorcolor);
        r.ClickUI(customize.tone6Button!.gameObject);
        Assert.Equal("tone6", PlayerC.onlinePlayers["Rowan"].skincolor);
        // The marks on the chosen entries are checked after another frame step, unlike the server
        // values above, which are read straight after each click.
        r.Frames();
        Assert.True(customize.redPanel!.activeInHierarchy && customize.tone6Panel!.activeInHierarchy, "the worn choices are not marked");

        r.ClickUI(customize.backButton!.gameObject);
        Assert.True(r.windows.settings.SettingsPanel!.activeInHierarchy);
    }

    [Fact]
    public void Settings_debug_shows_where_the_player_stands_its_state_and_its_target()
    {
        using var r = new InteractionRig(templates);
        var npc = r.Npc("Alchemist Ysolde", r.me.transform.position + new Vector2(2, 0));
        r.Click(npc.transform.position);
        // Closes the page that the click on the merchant opened. The target has to outlast this,
        // as the last assertion reads it.
        r.windows.back.ButtonBack!.onClick.Invoke();
        OpenSettings(r);
        r.ClickUI(r.windows.settings.debugButton!.gameObject);
        r.Frames(2);

        Assert.True(r.debug.panel!.activeInHierarchy, "no debug page");
        var p = r.me.transform.position;
        // Built with the invariant culture, so 3 and -2.5 read "Position: 3.0, -2.5" on a machine
        // with a decimal comma too.
        Assert.Equal(FormattableString.Invariant($"Position: {p.X:0.0}, {p.Y:0.0}"), r.debug.text6!.text);
        Assert.Equal("State: IDLE", r.debug.text7!.text);
        Assert.StartsWith("Target: Alchemist Ysolde at ", r.debug.text8!.text, StringComparison.Ordinal);
    }
}
