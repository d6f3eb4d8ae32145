/*
 * Loads the game's own content and sprites and checks that the names in one resolve in the other:
 * icons, portraits, slot marks, creature sheets and map tiles. The content and the sprite library
 * are loaded once and shared by the tests, which build the objects they inspect in worlds of their
 * own. One test goes the other way and loads a small temporary assets folder, to see that a wrong
 * sprite name is refused with the file that holds it.
 */
namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server.Hosting;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The game's own content against its own sprites: every name that should draw something does.</summary>
public class ContentArtTests
{
    /// <summary>
    /// Static, so the load happens once for the class and not once per test; a failing load
    /// therefore fails all of these tests.
    /// </summary>
    static readonly GameContent content = GameContent.Load();
    static readonly SpriteLibrary sprites = SpriteLibrary.LoadDirectory(Templates.SpriteFolderOf(Templates.CreateStore(ResourceStore.FindResourcesFolder()!)));

    [Fact]
    public void Every_item_skill_and_quest_of_the_game_draws_its_own_icon()
    {
        // Items, skills and quests are put into one list, so an icon shared between two kinds is
        // found as well as one shared within a kind.
        var store = Templates.CreateStore(ResourceStore.FindResourcesFolder()!);
        var drawn = store.LoadAll<ScriptableItem>().Select(t => (t.name, t.image))
            .Concat(store.LoadAll<ScriptableSkill>().Select(t => (t.name, t.image)))
            .Concat(store.LoadAll<ScriptableQuest>().Select(t => (t.name, t.image)))
            .ToList();

        // The pattern does not match null, so a missing sprite fails in the same way as one of the
        // wrong size.
        Assert.All(drawn, t => Assert.True(sprites.Get(t.image) is { rect.width: 16, rect.height: 16 }, $"{t.name}: no 16 x 16 icon '{t.image}'"));
        // One icon per template; only the potion cooldowns share theirs.
        var shared = drawn.GroupBy(t => t.image).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        // Compares the whole list, so it fails on a new shared icon and also if the potion
        // cooldowns stop sharing theirs.
        Assert.Equal(["icon_potion_cooldown"], shared);
    }

    [Fact]
    public void Every_object_template_of_the_game_builds_with_the_sprites_it_names()
    {
        // Effects name their sprites ("Effects/projectile_arrow"); a name that resolves to nothing stops the build.
        Assert.Empty(content.templates.ValidateAll());
        // ValidateAll reports problems but does not show which sprite was bound, so one effect is
        // built and its sprite path compared.
        var arrow = content.templates.Get("Arrow Projectile").Instantiate(new Tolvenmark.Engine.World(new GameRandom(1)));
        Assert.Equal("Effects/projectile_arrow", arrow.GetComponent<SpriteRenderer>()?.sprite?.path);
    }

    [Theory]
    [InlineData("Warrior", "warrior")]
    [InlineData("Ranger", "ranger")]
    [InlineData("Gunner", "gunner")]
    [InlineData("Medic", "medic")]
    public void Each_class_has_a_portrait_the_portrait_panel_finds_and_a_party_icon(string className, string file)
    {
        var world = new Tolvenmark.Engine.World(new GameRandom(1));
        var player = content.templates.Get(className).Instantiate(world).GetComponent<PlayerComponent>()!;

        // The panel shows the path the heads-up view gives; the window looks it up in its sprites.
        string? shown = PlayerHudView.Of(player)!.portraitIcon;
        // The path is compared before the lookup, so a class that shows another class's existing
        // portrait fails too.
        Assert.Equal("Portraits/portrait_" + file, shown);
        Assert.NotNull(sprites.Get(shown!));
        Assert.Equal("Portraits/class_" + file, player.classIcon?.path);
    }

    [Theory]
    [InlineData(Tolvenmark.Game.Client.Windows.Skills.UISkillSlot.NotLearnedSprite)]
    [InlineData(Tolvenmark.Game.Client.Windows.Inventory.UIInventory.TrashSprite)]
    public void The_marks_of_empty_window_slots_are_drawn(string sprite) => Assert.NotNull(sprites.Get(sprite));

    [Theory]
    [InlineData("Wolf Pup", "Pets/wolfpup")]
    [InlineData("Drake Hatchling", "Pets/drake")]
    [InlineData("Horse", "Mounts/horse")]
    [InlineData("Battle Raptor", "Mounts/raptor")]
    [InlineData("Slime", "Monsters/slime")]
    [InlineData("Wolf", "Monsters/wolf")]
    [InlineData("Goblin", "Monsters/goblin")]
    [InlineData("Bandit", "Monsters/goblin")]
    [InlineData("Cave Spider", "Monsters/spider")]
    [InlineData("Skeleton Knight", "Monsters/skeleton")]
    [InlineData("Troll", "Monsters/orc")]
    [InlineData("Lava Golem", "Monsters/orc")]
    [InlineData("Mimic", "Monsters/mimic")]
    [InlineData("King Dragon", "Monsters/kingdragon")]
    [InlineData("Elder Maren", "Npcs/questgiver")]
    [InlineData("Alchemist Ysolde", "Npcs/merchant")]
    [InlineData("Tanner Gwen", "Npcs/merchant")]
    [InlineData("Stablemaster Brann", "Npcs/merchant")]
    [InlineData("Smith Torvald", "Npcs/blacksmith")]
    [InlineData("Captain Roderic", "Npcs/guard")]
    [InlineData("Registrar Hale", "Npcs/guard")]
    [InlineData("Ferryman Olaf", "Npcs/priest")]
    public void Each_creature_draws_from_the_sheet_its_template_names(string template, string sheet)
    {
        var world = new Tolvenmark.Engine.World(new GameRandom(1));
        // The world must have the sprites before the creature is built and attached, since the
        // presentation takes its frames from them.
        world.SetService(sprites);
        var creature = content.templates.Get(template).Instantiate(world).GetComponent<Tolvenmark.Game.World.Entity>()!;

        Assert.True(Tolvenmark.Game.Client.Presentation.CreaturePresentation.Attach(creature));

        var bodies = creature.GetComponentsInChildren<SpriteRenderer>().Where(r => r.name == Tolvenmark.Game.Client.Presentation.CreaturePresentation.BodyLayer).ToList();
        // Exactly one body layer may exist after Attach; a second would draw the creature twice.
        var body = Assert.Single(bodies);
        Assert.Equal(sheet, body.sprite?.folder);
        // The animator must hold as many sprites as the sheet has, so a sheet loaded in part is
        // noticed.
        Assert.Equal(sprites.LoadAll(sheet).Count, creature.animator!.sprites.Count);
        // A walk state without directional clips would leave the creature with nothing to play
        // while it moves.
        Assert.NotEmpty(creature.animator.controller!.GetState("walk")!.directionalClips);
    }

    [Fact]
    public void Every_creature_template_names_its_sheet_and_only_the_lava_golem_is_tinted()
    {
        var world = new Tolvenmark.Engine.World(new GameRandom(1));
        // Builds each template and keeps those with an Entity that is not a player; effects and
        // other objects drop out as null.
        var creatures = content.templates.all
            .Select(t => t.Instantiate(world).GetComponent<Tolvenmark.Game.World.Entity>())
            .Where(e => e != null && e is not PlayerComponent)
            .ToList();
        // Keeps the loop from passing on an empty or shortened list; 22 is the number of creatures
        // named in the theory above.
        Assert.True(creatures.Count >= 22, "only " + creatures.Count + " creature templates");
        foreach (var creature in creatures)
        {
            // Attach is not called here, so the body layer has to come from the template itself.
            var body = creature!.transform.Find(Tolvenmark.Game.Client.Presentation.CreaturePresentation.BodyLayer)?.gameObject.GetComponent<SpriteRenderer>();
            Assert.True(body?.sprite?.folder is { Length: > 0 }, creature.name + " names no sheet");
            // Works both ways: the Lava Golem must have a colour other than white, and the others
            // must be white.
            Assert.Equal(creature.name == "Lava Golem", body!.color != Color.white);
        }
    }

    [Theory]
    [InlineData("Effects/projectile_arrow", null)]
    [InlineData("Effects/projectile_arow", "Effects/Dart.json")]
    [InlineData("projectile_arrow", "Effects/Dart.json")]
    public void The_content_load_refuses_an_object_template_whose_sprite_is_missing_and_names_its_file(string sprite, string? refusedFile)
    {
        // An assets folder whose only template names one sprite of the game's sheets; it has no world.
        var assets = Directory.CreateTempSubdirectory("tolvenmark-assets-").FullName;
        // The finally block removes the folder on each way out, including the early return and a
        // failed assertion.
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "Templates", "Effects"));
            // With two dollar signs, single braces are plain JSON text and the doubled ones insert
            // the sprite name.
            File.WriteAllText(Path.Combine(assets, "Templates", "Effects", "Dart.json"),
                $$"""{ "name": "Dart", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": "{{sprite}}" } } ] }""");
            var store = Templates.CreateStore(ResourceStore.FindResourcesFolder()!);

            // Keeps the exception as a value, because the accepted and refused cases judge it
            // differently.
            var failure = Record.Exception(() => GameContent.Load(assets, store, sprites));

            if (refusedFile == null)
            {
                // It builds; only then is the missing world noticed.
                Assert.IsNotType<Tolvenmark.Engine.Scenes.SceneFormatException>(failure);
                return;
            }
            var refused = Assert.IsType<Tolvenmark.Engine.Scenes.SceneFormatException>(failure);
            // The message must name both the file and the sprite, so that whoever edits the
            // content can find the mistake.
            Assert.Contains(Path.Combine("Templates", refusedFile), refused.Message);
            Assert.Contains($"no Sprite asset named '{sprite}'", refused.Message);
        }
        finally { Directory.Delete(assets, true); }
    }

    [Fact]
    public void Every_tile_kind_of_the_world_map_has_a_sprite()
    {
        // Compares the kinds used by the loaded grid with the sprites; a failure lists the kinds
        // that have none.
        Assert.Empty(new TilemapView(content.grid, sprites).MissingKinds);
    }
}
