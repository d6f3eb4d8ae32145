/*
 * Plays the own player's dealings with the world on an InteractionRig: a test places a character,
 * corpse, sign or other player at a chosen offset, clicks it, and steps frames until a window
 * opens or the walk ends. Outcomes are read from the windows' panels and from the player's target,
 * gold, inventory, quests and friends. Smaller classes cover buff markers at the start, the friend
 * button, the missions page and a walk cut short by a click. The classes share the
 * PlayerRegistries collection, and their templates come from a class fixture loaded once per
 * class.
 */
namespace Tolvenmark.Game.Tests.Player;

using System.Numerics;
using Tolvenmark.Game.Tests.Monster;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// A click of the own player on a character, a corpse or a sign, through the control code on a
/// host: within reach the window opens at once; out of reach the player walks there first and the
/// window opens on arrival.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class PlayerInteractionTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public PlayerInteractionTests(TemplatesFixture templates) => this.templates = templates;

    /// <summary>
    /// Measured between the colliders and not the centres, so bodies standing apart are nearer by
    /// this measure than their positions suggest.
    /// </summary>
    static float Reach(InteractionRig r, Tolvenmark.Game.World.Entity e) =>
        Tolvenmark.Game.Data.Utils.ClosestDistance(r.me.collider!, e.collider!);

    /// <summary>
    /// The page that a click on a character is expected to open first.
    /// </summary>
    public enum Page { Trading, Missions }

    /// <summary>
    /// Used by both the near and the far test, so a new row is tried within reach and after a walk.
    /// </summary>
    public static TheoryData<string, Page> Characters => new()
    {
        { "Alchemist Ysolde", Page.Trading },
        { "Smith Torvald", Page.Trading },
        { "Registrar Hale", Page.Trading },
        { "Ferryman Olaf", Page.Trading },
        { "Elder Maren", Page.Missions },
        { "Captain Roderic", Page.Missions },
        { "Tanner Gwen", Page.Missions },
    };

    static bool PageShown(InteractionRig r, Page page) => page == Page.Trading
        ? r.windows.npcTrading.panel!.activeInHierarchy
        : r.windows.npcQuests.panel!.activeInHierarchy;

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_click_on_a_character_within_reach_opens_its_trading_or_missions_page(string template, Page page)
    {
        using var r = new InteractionRig(templates);
        // At 2.2 units the character is within reach, so the page must be open right after the
        // click, with no frames run in between.
        var npc = r.Npc(template, r.me.transform.position + new Vector2(2.2f, 0));

        r.Click(npc.transform.position);

        Assert.Same(npc, r.me.target);
        Assert.True(PageShown(r, page), template + ": the " + page + " page did not open");
        // The other page must stay closed, or a click that opened both would pass.
        Assert.False(PageShown(r, page == Page.Trading ? Page.Missions : Page.Trading));
        Assert.True(r.windows.back.panel!.activeInHierarchy, "no back control beside the page");
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_click_on_a_character_out_of_reach_walks_there_and_opens_the_page_on_arrival(string template, Page page)
    {
        using var r = new InteractionRig(templates);
        var start = r.me.transform.position;
        // Nine units away is out of reach, so the click has to start a walk first.
        var npc = r.Npc(template, start + new Vector2(9, 0));

        r.Click(npc.transform.position);

        Assert.False(PageShown(r, page), "opened before walking");
        Assert.True(r.RunUntil(() => PageShown(r, page)), template + ": the page never opened");
        // Checked at the moment the page appears: the player must already have stopped.
        Assert.False(r.me.IsMoving, "opened before the walk ended");
        // Of the 9 units, more than 4 must have been covered. This rules out a page that opened
        // late but without a real walk.
        Assert.True(Vector2.Distance(r.me.transform.position, start) > 4, "opened without walking");
        // The extra 2 allows for a stop somewhat outside the bare interaction range.
        Assert.True(Reach(r, npc) <= r.me.interactionRange + 2);
    }

    [Fact]
    public void A_click_on_a_corpse_with_loot_within_reach_opens_the_loot_window_and_an_item_can_be_taken()
    {
        using var r = new InteractionRig(templates);
        // The corpse holds 30 gold and one item, so the last two assertions can tell taking the
        // item from taking the gold.
        var corpse = r.Corpse(r.me.transform.position + new Vector2(2, 0), 30, "Slime Jelly");
        long gold = r.me.gold;

        r.Click(corpse.transform.position);

        Assert.True(r.windows.loot.panel!.activeInHierarchy, "no loot window");
        Assert.Same(corpse, r.me.target);
        // Gives the window frames to fill its rows before the first one is read.
        r.Frames(2);
        var row = r.windows.loot.content!.GetChild(0).gameObject.GetComponent<Tolvenmark.Game.Client.Windows.Inventory.UILootSlot>()!;
        row.button!.onClick.Invoke();
        r.Frames(3);
        Assert.Contains(r.me.inventory, s => s.amount > 0 && s.item.name == "Slime Jelly");
        // The gold is unchanged: the row's button takes its item and leaves the corpse's 30 gold
        // alone.
        Assert.Equal(gold, r.me.gold);
    }

    [Fact]
    public void A_click_on_a_far_corpse_walks_to_it_and_opens_the_loot_window_on_arrival()
    {
        using var r = new InteractionRig(templates);
        // An offset of (-8, 3) is about 8.5 units, far enough that the window must still be closed
        // right after the click.
        var corpse = r.Corpse(r.me.transform.position + new Vector2(-8, 3), 10);

        r.Click(corpse.transform.position);

        Assert.False(r.windows.loot.panel!.activeInHierarchy);
        Assert.True(r.RunUntil(() => r.windows.loot.panel!.activeInHierarchy), "the loot window never opened");
        Assert.True(Reach(r, corpse) <= r.me.interactionRange + 2);
    }

    [Fact]
    public void A_corpse_without_loot_opens_nothing_even_on_arrival()
    {
        using var r = new InteractionRig(templates);
        var corpse = r.Corpse(r.me.transform.position + new Vector2(5, 0), 0);

        r.Click(corpse.transform.position);
        r.RunUntil(() => Reach(r, corpse) <= r.me.interactionRange + 1.5f, 10);
        // Ten more frames after coming near, so that a window opened on arrival would have shown
        // itself by now.
        r.Frames(10);

        Assert.False(r.windows.loot.panel!.activeInHierarchy);
        Assert.Null(r.me.pendingInteraction);
    }

    [Fact]
    public void Walking_off_by_keys_on_the_way_gives_up_the_interaction()
    {
        using var r = new InteractionRig(templates);
        var npc = r.Npc("Alchemist Ysolde", r.me.transform.position + new Vector2(12, 0));
        r.Click(npc.transform.position);
        // While the player walks, the clicked character waits in pendingInteraction. The keys have
        // to clear this field.
        Assert.Same(npc, r.me.pendingInteraction);

        // The character stands to the right, and the A key takes over from the walk for five
        // frames.
        r.input.SetKey(Tolvenmark.Engine.Input.KeyCode.A, true);
        r.Frames(5);
        r.input.SetKey(Tolvenmark.Engine.Input.KeyCode.A, false);
        r.Frames(2);

        Assert.Null(r.me.pendingInteraction);
        // Runs long enough for a walk that had merely been interrupted to finish and open the page
        // after all.
        r.Frames(200);
        Assert.False(r.windows.npcTrading.panel!.activeInHierarchy);
    }

    [Fact]
    public void A_click_on_a_map_item_opens_the_map_sign()
    {
        using var r = new InteractionRig(templates);
        var sign = r.Sign(r.me.transform.position + new Vector2(3, 2));

        r.Click(sign.transform.position);

        Assert.True(r.mapSign.panel!.activeInHierarchy, "no map sign");
        Assert.False(r.windows.npcTrading.panel!.activeInHierarchy);
    }

    /// <summary>
    /// The second value picks the button and page to expect in the switch below, where anything but
    /// "guild" and "quests" means the pet page.
    /// </summary>
    public static TheoryData<string, string> Services => new()
    {
        { "Registrar Hale", "guild" },
        { "Smith Torvald", "quests" },
        { "Stablemaster Brann", "pet" },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void The_trading_page_offers_the_character_s_other_services_and_opens_them(string template, string service)
    {
        using var r = new InteractionRig(templates);
        var npc = r.Npc(template, r.me.transform.position + new Vector2(2, 0));
        r.Click(npc.transform.position);
        r.Frames(2);
        var services = r.windows.npcTrading.GetComponent<Tolvenmark.Game.Client.Windows.Merchant.UINpcServices>()!;
        var (button, page) = service switch
        {
            "guild" => (services.guildButton!, r.windows.npcGuild.panel!),
            "quests" => (services.questsButton!, r.windows.npcQuests.panel!),
            _ => (services.petReviveButton!, r.windows.petRevive.panel!),
        };
        // The expected button must be shown and the other two hidden. For "guild" the comparison
        // is true for guildButton and false for the rest.
        foreach (var other in new[] { services.guildButton!, services.questsButton!, services.petReviveButton! })
            Assert.Equal(other == button, other.gameObject.activeInHierarchy);

        button.onClick.Invoke();
        r.Frames(2);
        Assert.True(page.activeInHierarchy, service + " page did not open");
        Assert.False(r.windows.npcTrading.panel!.activeInHierarchy);

        // Back closes the page again.
        r.windows.back.ButtonBack!.onClick.Invoke();
        r.Frames(2);
        Assert.False(page.activeInHierarchy);
    }

    [Fact]
    public void The_ferry_s_trading_page_teleports_a_player_who_can_pay()
    {
        using var r = new InteractionRig(templates);
        var npc = r.Npc("Ferryman Olaf", r.me.transform.position + new Vector2(2, 0));
        // The landing is created in the test and assigned to teleportTo before the click, so the
        // destination is already there when the page opens.
        var landing = r.world.CreateObject("Beach Landing");
        landing.transform.position = new Vector2(-5.5f, 60.5f);
        npc.teleportTo = landing.transform;
        long gold = r.me.gold;
        r.Click(npc.transform.position);
        r.Frames(2);

        var trading = r.windows.npcTrading;
        Assert.True(trading.teleportButton!.gameObject.activeInHierarchy, "no teleport offer");
        trading.teleportButton.onClick.Invoke();
        r.Frames();
        // The offer has to be confirmed: the first button asks, and this one sends the player off.
        trading.teleportYesButton!.onClick.Invoke();
        r.Frames(3);

        Assert.True(Vector2.Distance(r.me.transform.position, landing.transform.position) < 1.5f, "not carried over: " + r.me.transform.position);
        // The passage costs 1000 gold, taken once.
        Assert.Equal(gold - 1000, r.me.gold);
    }
}

/// <summary>The object templates with their sprites, as a window's client draws them.</summary>
public sealed class DrawnTemplatesFixture
{
    public readonly Tolvenmark.Engine.Scenes.TemplateLibrary library;

    public DrawnTemplatesFixture()
    {
        // A missing templates folder ends the fixture here with a clear exception, before any test
        // of the class runs.
        string templates = Tolvenmark.Game.World.Loading.GameTemplates.FindTemplatesFolder() ?? throw new DirectoryNotFoundException("assets/Templates");
        var sprites = Tolvenmark.Engine.Rendering.SpriteLibrary.LoadDirectory(Path.Combine(Path.GetDirectoryName(templates)!, "Sprites"));
        var table = new Tolvenmark.Engine.Scenes.AssetTable();
        // Each sprite is entered under its path, the key by which the table finds it.
        foreach (var s in sprites.LoadAll("")) table.Add(s.path, s);
        library = new Tolvenmark.Engine.Scenes.TemplateLibrary(Tolvenmark.Game.World.Loading.GameTemplates.CreateRegistry());
        // Both asset sources are added before the directory is loaded, so they are in place for
        // whatever the templates refer to.
        library.AddAssets(new Tolvenmark.Game.World.Loading.DataAssetResolver(Tolvenmark.Game.Data.Templates.Store));
        library.AddAssets(table);
        library.LoadDirectory(templates);
    }
}

/// <summary>Buffs a character comes back with: their markers are spawned again at its start.</summary>
[Collection(PlayerRegistries.Name)]
public class BuffMarkersAtStartTests : IClassFixture<DrawnTemplatesFixture>
{
    readonly DrawnTemplatesFixture templates;

    public BuffMarkersAtStartTests(DrawnTemplatesFixture templates) => this.templates = templates;
    /// <summary>
    /// The dictionary is keyed by the stable hash of the name. An unknown name or a skill that is
    /// not a buff throws here and so fails the test at its setup.
    /// </summary>
    static Tolvenmark.Game.Data.BuffSkill BuffNamed(string name) =>
        (Tolvenmark.Game.Data.BuffSkill)Tolvenmark.Game.Data.ScriptableSkill.dict[Tolvenmark.Engine.StableHash.Of(name)];

    [Fact]
    public void Running_buffs_loaded_with_the_character_show_their_markers_on_it_and_run_out_ones_do_not()
    {
        // The buffs are added in the rig's callback, so the character already has them when it
        // starts, as if loaded with it.
        using var r = new InteractionRig(templates.library, (p, now) =>
        {
            p.buffs.Add(new Tolvenmark.Game.Data.Buff(BuffNamed("Swiftness"), 1, now));
            // Its end is set one second before now, so this buff has run out before the character
            // appears.
            var spent = new Tolvenmark.Game.Data.Buff(BuffNamed("Fortify"), 1, now) { buffTimeEnd = now - 1 };
            p.buffs.Add(spent);
        });
        r.Frames(3);

        var markers = r.world.FindObjectsOfType<Tolvenmark.Game.World.BuffSkillEffect>();
        // Single covers both halves of the rule: no marker at all fails, and so does a second one
        // for Fortify.
        var marker = Assert.Single(markers);
        Assert.Equal("Swiftness", marker.buffName);
        Assert.Same(r.me, marker.target);
        Assert.True(Vector2.Distance(marker.transform.position, r.me.transform.position) < 1.5f);
    }
}

/// <summary>The target panel's friend button on a host: a click on another player, then on the button.</summary>
[Collection(PlayerRegistries.Name)]
public class FriendButtonTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public FriendButtonTests(TemplatesFixture templates) => this.templates = templates;

    [Theory]
    [InlineData(3f, false, true)]
    // Farther than the interaction range and its allowance of 10, the button is offered but not pressable.
    [InlineData(14f, false, false)]
    // Already a friend: nothing more to add.
    [InlineData(3f, true, false)]
    public void The_friend_button_adds_the_clicked_player_to_the_friend_list(float gap, bool alreadyFriend, bool added)
    {
        using var r = new InteractionRig(templates);
        var bea = r.OtherPlayer("Bea", r.me.transform.position + new Vector2(gap, 0));
        if (alreadyFriend) r.me.friends.Add("Bea");
        // Set before the click, which aims at a world position up to 14 units from the player.
        r.camera.orthographicSize = 10;
        r.Click(bea.transform.position);
        r.Frames(2);
        Assert.Same(bea, r.me.target);

        var button = r.targetPanel.friendButton!;
        Assert.True(button.gameObject.activeInHierarchy, "no friend button on the target panel");
        Assert.Equal(added, button.interactable);
        // Clicked in the disabled cases too, to show that the list then stays as it was.
        r.ClickUI(button.gameObject);
        r.Frames(2);

        // The expected count is 1 for a new friend, 0 from 14 units away, and still 1 for an
        // existing friend, whose name must not be entered twice.
        Assert.Equal(alreadyFriend || added ? 1 : 0, r.me.friends.Count(f => f == "Bea"));
        // The friendship is one-sided: the clicked player's own list stays empty.
        Assert.Empty(bea.friends);
    }
}

/// <summary>The quest giver's missions page on a host, by clicks: a tile, accept, and the quest log lists it.</summary>
[Collection(PlayerRegistries.Name)]
public class MissionsPageTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public MissionsPageTests(TemplatesFixture templates) => this.templates = templates;

    [Fact]
    public void A_quest_accepted_on_the_missions_page_is_the_player_s_and_shows_in_the_quest_log()
    {
        using var r = new InteractionRig(templates);
        var elder = r.Npc("Elder Maren", r.me.transform.position + new Vector2(6, 0));
        r.Click(elder.transform.position);
        var missions = r.windows.npcQuests;
        Assert.True(r.RunUntil(() => missions.panel!.activeInHierarchy), "no missions page");
        // The page walks the player up to the giver before it offers the quests.
        Assert.True(r.RunUntil(() => Tolvenmark.Game.Data.Utils.ClosestDistance(r.me.collider!, elder.collider!) <= 2), "never came close");
        // A quest is taken only by a player standing still.
        Assert.True(r.RunUntil(() => r.me.state == PlayerC.Idle, 10), "still " + r.me.state);

        r.ClickUI(missions.mainSlots[0].slotButton!.gameObject);
        Assert.True(missions.acceptButton!.gameObject.activeInHierarchy, "no accept button");
        Assert.StartsWith("<b>Slime Cleanup</b>", missions.description!.text, StringComparison.Ordinal);
        // A brace left in the text would mean that a placeholder of the description was not filled
        // in.
        Assert.DoesNotContain("{", missions.description.text, StringComparison.Ordinal);
        r.ClickUI(missions.acceptButton.gameObject);
        r.Frames(3);

        var quest = Assert.Single(r.me.quests);
        Assert.Equal("Slime Cleanup", quest.name);
        // The quest log is switched on directly and not by a click. It gets two frames to build
        // its entries before they are searched.
        r.windows.quests.panel!.SetActive(true);
        r.Frames(2);
        Assert.Contains(r.windows.quests.panel.GetComponentsInChildren<Tolvenmark.Engine.UI.Text>(), t => t.text.Contains("Slime Cleanup", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2.6f, false)] // within the click's reach but not the board's: the page walks the rest of the way
    [InlineData(2.6f, true)]  // the same, clicked during a walk along her
    [InlineData(1.5f, true)]  // within the board's reach, clicked during a walk along her
    public void Accept_pressed_as_soon_as_the_board_shows_takes_the_quest_on_the_server(float gap, bool walking)
    {
        using var r = new InteractionRig(templates);
        // The elder's box and the warrior's stand 0.9 units closer than their centres.
        var elder = r.Npc("Elder Maren", r.me.transform.position + new Vector2(gap + 0.9f, 0));
        // Confirms the set-up before anything is clicked. For a gap of 2.6 the centres stand 3.5
        // apart and the boxes between 2.55 and 2.65.
        Assert.InRange(Tolvenmark.Game.Data.Utils.ClosestDistance(r.me.collider!, elder.collider!), gap - 0.05f, gap + 0.05f);
        if (walking)
        {
            // Starts a walk straight up, 8 units long, with no stopping distance, so the player is
            // surely still on the way when the click comes.
            r.me.agent!.stoppingDistance = 0;
            r.me.agent.destination = r.me.transform.position + new Vector2(0, 8);
            r.Frames(3);
            Assert.True(r.me.IsMoving);
        }
        r.Click(elder.transform.position);
        var missions = r.windows.npcQuests;
        // The board shows its quests' pictures once she is within its reach.
        var tile = missions.mainSlots[0];
        // The panel alone is not enough: the tile must already show the first quest's picture,
        // which marks the moment the board offers it.
        Assert.True(r.RunUntil(() => missions.panel!.activeInHierarchy && tile.slotImage!.sprite == elder.quests[0].image, 5), "the board never offered its quests");

        // Tile and accept are clicked one after the other with no frames run by the test in
        // between, as early as a quick player could.
        r.ClickUI(tile.gameObject);
        r.ClickUI(missions.acceptButton!.gameObject);
        r.Frames(2);
        Assert.Equal("Slime Cleanup", Assert.Single(r.me.quests).name);
        // Taking the quest must also end the earlier walk. In the walking cases the player would
        // otherwise go on towards its 8 unit goal.
        Assert.False(r.me.IsMoving, "the player walks on");
    }
}

/// <summary>A walk under way when a character within reach is clicked: the player stops to deal with it.</summary>
[Collection(PlayerRegistries.Name)]
public class InteractionStopsTheWalkTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public InteractionStopsTheWalkTests(TemplatesFixture templates) => this.templates = templates;

    [Fact]
    public void A_merchant_clicked_within_reach_during_a_walk_stops_the_player_and_sells_to_it()
    {
        using var r = new InteractionRig(templates);
        var npc = r.Npc("Alchemist Ysolde", r.me.transform.position + new Vector2(2.5f, 0));
        // A walk past the merchant, as a click on the ground beyond it starts one.
        r.me.agent!.stoppingDistance = 0;
        // The goal lies 8 units along the same line, beyond the merchant at 2.5, so without a stop
        // the player would walk on past it.
        r.me.agent.destination = r.me.transform.position + new Vector2(8, 0);
        r.Frames(3);
        Assert.True(r.me.IsMoving);

        r.Click(npc.transform.position);
        Assert.True(r.windows.npcTrading.panel!.activeInHierarchy, "no trading page");
        // The page may open while the player is still slowing down, so the purchase waits until
        // the state is idle.
        Assert.True(r.RunUntil(() => r.me.state == Tolvenmark.Game.Player.Player.Idle, 5), "still " + r.me.state);

        long gold = r.me.gold;
        // Buys 2 pieces of the merchant's first sale item, so the gold must fall by twice its
        // buyPrice.
        r.me.SendCommand("CmdNpcBuyItem", 0, 2);
        r.Frames(2);
        Assert.Equal(gold - 2 * npc.saleItems[0].buyPrice, r.me.gold);
    }
}
