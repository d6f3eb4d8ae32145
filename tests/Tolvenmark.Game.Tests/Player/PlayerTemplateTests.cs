/*
 * Checks that each character class template yields a complete player. A row of Classes names the
 * template and what sets it apart; the test instantiates it into a fresh world and inspects
 * components, their references to each other, skills, equipment slots and level limits. No server
 * is started, so the values seen are those of the template itself.
 */
namespace Tolvenmark.Game.Tests.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

[Collection(PlayerRegistries.Name)]
public class PlayerTemplateTests : IClassFixture<TemplatesFixture>
{
    /// <summary>
    /// xUnit creates one fixture for the class and hands it to each test instance, so rows share
    /// the library and should only instantiate from it.
    /// </summary>
    readonly TemplatesFixture templates;

    public PlayerTemplateTests(TemplatesFixture templates) => this.templates = templates;

    /// <summary>
    /// The position is the slot index, so the extraSlot numbers in Classes refer to this order: 6
    /// is Shield, 8 is Ammo and 2 is Implant.
    /// </summary>
    static readonly string[] Slots = ["Weapon", "Hands", "Implant", "Head", "Chest", "Legs", "Shield", "Feet", "Ammo"];
    /// <summary>
    /// These come before a class's own skills, and the learnDefault check takes the first four, so
    /// its count must match this length.
    /// </summary>
    static readonly string[] DefaultAttacks = ["Slash", "Shoot", "Mortar Shell", "Field Heal"];

    /// <summary>
    /// Columns are the template name, its own skills in order, the weapon, then the slot, name and
    /// amount of the one extra item.
    /// </summary>
    public static TheoryData<string, string[], string, int, string, int> Classes => new()
    {
        { "Warrior", ["Cleave", "Iron Skin", "Battle Roar", "Toughness"], "Rusty Sword", 6, "Wooden Shield", 1 },
        { "Ranger", ["Aimed Shot", "Volley", "Eagle Eye", "Swiftness"], "Short Bow", 8, "Arrows", 200 },
        { "Gunner", ["Cluster Shell", "Concussion Round", "Demolitions", "Fortify"], "Hand Mortar", 8, "Mortar Shells", 100 },
        { "Medic", ["Mass Heal", "Regeneration", "Clarity", "Adrenaline"], "Medic Wand", 2, "Basic Implant", 1 },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_class_template_is_a_networked_player_with_chat_log_skills_and_nine_slots(
        string className, string[] ownSkills, string weapon, int extraSlot, string extraItem, int extraAmount)
    {
        var world = new World(new GameRandom(1));
        var go = templates.library.Get(className).Instantiate(world);

        Assert.Equal(Layers.Player, go.layer);
        var player = go.GetComponent<Player>()!;
        Assert.NotNull(go.GetComponent<NetworkIdentity>());
        Assert.NotNull(go.GetComponent<NetworkProximityChecker>());
        Assert.Same(go.GetComponent<Chat>(), player.chat);
        Assert.Same(player, go.GetComponent<Chat>()!.player);
        Assert.NotNull(go.GetComponent<IChatLog>() as LogHandler);
        Assert.Same(player, go.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!.entity);
        Assert.NotNull(player.agent);
        Assert.NotNull(player.collider);
        Assert.Same(go.GetComponent<NetworkProximityChecker>(), player.proxchecker);

        // Compares order as well as content, since skills are addressed by their index.
        Assert.Equal(DefaultAttacks.Concat(ownSkills), player.skillTemplates.Select(s => s.name));
        Assert.All(player.skillTemplates.Take(4), s => Assert.True(s.learnDefault));

        Assert.Equal(Slots, player.equipmentInfo.Select(e => e.requiredCategory));
        // A slot without a default item gives a null name, which the count below relies on.
        var defaults = player.equipmentInfo.Select(e => (e.defaultItem?.name, e.defaultItemAmount)).ToArray();
        Assert.Equal((weapon, 1), defaults[0]);
        Assert.Equal((extraItem, extraAmount), defaults[extraSlot]);
        Assert.Equal(("Padded Vest", 1), defaults[4]);
        Assert.Equal(("Cloth Trousers", 1), defaults[5]);
        Assert.Equal(("Sandals", 1), defaults[7]);
        // Weapon, class extra, vest, trousers and sandals make five, so the other four slots must
        // be empty.
        Assert.Equal(5, defaults.Count(d => d.name != null));
        // Only the start is compared, so a category may carry a suffix after "Weapon".
        Assert.StartsWith("Weapon", ((Tolvenmark.Game.Data.EquipmentItem)player.equipmentInfo[0].defaultItem!).category, StringComparison.Ordinal);

        Assert.Equal("Killer Bounty", player.killerBountyBuff!.name);
        Assert.Equal(100, player.maxLevel);
        Assert.Equal(700, player._experienceMax.Get(10));
    }
}
