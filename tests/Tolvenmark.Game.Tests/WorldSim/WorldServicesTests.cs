/*
 * Loads the shipped world and checks what lies within NearStart of a start position. The theory
 * takes a service predicate from Services and looks for a nearby character that satisfies it; the
 * fact checks the signpost by tag, distance and a physics point query. Both build a fresh
 * MonsterSim from the shared template library and measure with FromStart.
 */
namespace Tolvenmark.Game.Tests.WorldSim;

using System.Numerics;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;

/// <summary>What a new player finds around the start: every service of the world's characters, and a signpost with the map.</summary>
[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class WorldServicesTests : IClassFixture<TemplatesFixture>
{
    const float NearStart = 20;
    readonly TemplatesFixture templates;

    public WorldServicesTests(TemplatesFixture templates) => this.templates = templates;

    /// <summary>
    /// The layout sits beside the templates folder: the path goes up to that folder's parent, then
    /// down into Scenes.
    /// </summary>
    static string LayoutFile() =>
        Path.Combine(Path.GetDirectoryName(GameTemplates.FindTemplatesFolder()!)!, "Scenes", "World", "world.layout.json");

    /// <summary>
    /// Distance to the nearest start position, so being close to one of several is enough. Min
    /// throws when the layout has no start positions.
    /// </summary>
    static float FromStart(LoadedWorld w, Vector2 p) => w.layout.startPositions.Min(s => Vector2.Distance(s.position, p));

    /// <summary>
    /// The text completes the failure message "no character near the start ...", and the predicate
    /// decides whether a character counts.
    /// </summary>
    public static TheoryData<string, Func<Npc, bool>> Services => new()
    {
        { "sells wares", n => n.saleItems.Length > 0 },
        { "gives quests from its missions page", n => n.quests.Length > 0 && n.gameObject.tag == Tolvenmark.Game.Player.Player.MissionsTag },
        { "founds guilds", n => n.offersGuildManagement },
        { "ferries", n => n.teleportTo != null },
        { "revives pets", n => n.offersPetRevive },
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void A_character_near_the_start_offers_each_service(string service, Func<Npc, bool> offers)
    {
        var sim = new MonsterSim(templates.library, withMesh: false);
        var loaded = new WorldLoader(templates.library).Load(sim.world, LayoutFile());
        var near = loaded.npcs.Select(go => go.GetComponent<Npc>()!).Where(n => FromStart(loaded, n.transform.position) <= NearStart);
        Assert.True(near.Any(offers), "no character near the start " + service);
    }

    [Fact]
    public void A_signpost_near_the_start_is_a_clickable_map_item()
    {
        var sim = new MonsterSim(templates.library, withMesh: false);
        var loaded = new WorldLoader(templates.library).Load(sim.world, LayoutFile());
        var sign = Assert.Single(loaded.signs);
        Assert.Equal(WorldLoader.MapItemTag, sign.tag);
        Assert.True(FromStart(loaded, sign.transform.position) <= NearStart);
        sim.world.Step(0.02f);
        // A click is modelled as a point query at the sign's position. A miss leaves null, which
        // fails the comparison below instead of throwing.
        var hit = Physics2D.Get(sim.world).OverlapPoint(sign.transform.position);
        Assert.Same(sign, hit?.gameObject);
    }
}
