/*
 * Checks what an NPC's quest list shows to a player: the marker over its head, the list of visible
 * quests and the filled-in tooltip. Tests set quest records on f.ana and the offer on f.npc, then
 * call the method directly, without a command or a world step.
 */
namespace Tolvenmark.Game.Tests.Quests;

using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using static Tolvenmark.Game.Tests.Store.ShopTemplates;

[Collection(PlayerRegistries.Name)]
public class NpcQuestMarkerTests
{
    /// <summary>
    /// The arrangements are actions because the world exists only once the test runs. A completable
    /// quest wins over an acceptable one, and in the second row the scan must get past Second,
    /// which is locked until Wolves is completed, to find Wolves.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, string> Markers => new()
    {
        { "completable first, acceptable second", f => { f.npc.quests = [Cave, Wolves]; f.ana.quests.Add(new Quest(Cave) { field0 = 1 }); }, "!" },
        { "only acceptable", f => f.npc.quests = [Second, Wolves], "?" },
        { "active but not fulfilled", f => { f.npc.quests = [Cave]; f.ana.quests.Add(new Quest(Cave)); }, "" },
        { "all completed", f => { f.npc.quests = [Cave]; f.ana.quests.Add(new Quest(Cave) { completed = true }); }, "" },
        { "no quests", f => f.npc.quests = [], "" },
    };

    [Theory, MemberData(nameof(Markers))]
    public void The_marker_follows_the_local_players_quests(string name, Action<NpcWorld> arrange, string expected)
    {
        _ = name;
        using var f = new NpcWorld();
        var overlay = f.npc.gameObject.AddComponent<WorldText>();
        f.npc.questOverlay = overlay;
        // Old text in the overlay proves that an expected "" was really written.
        overlay.text = "stale";
        arrange(f);
        Tolvenmark.Game.Player.Player.localPlayer = f.ana;
        f.npc.UpdateOverlays();
        Assert.Equal(expected, overlay.text);
    }

    [Fact]
    public void Without_a_local_player_the_marker_is_left_alone()
    {
        using var f = new NpcWorld();
        var overlay = f.npc.gameObject.AddComponent<WorldText>();
        f.npc.questOverlay = overlay;
        overlay.text = "stale";
        // The static Player.localPlayer has to be null here, which the test relies on and does not
        // set.
        f.npc.UpdateOverlays();
        Assert.Equal("stale", overlay.text);
    }

    [Fact]
    public void Visible_quests_are_the_acceptable_and_the_active_ones_in_order()
    {
        using var f = new NpcWorld();
        f.ana.quests.Add(new Quest(Herbs));
        // Cave drops out as completed and Second because Wolves is not completed yet. The rest
        // keep the NPC's order, not the player's.
        f.ana.quests.Add(new Quest(Cave) { completed = true });
        // the level is not part of it, so the veteran quest shows as well
        Assert.Equal([Wolves, Herbs, Veteran, Choice], f.npc.QuestsVisibleFor(f.ana));
    }

    [Fact]
    public void The_players_tooltip_fills_gathered_and_status()
    {
        using var f = new NpcWorld();
        // The template is shared by other tests, so the finally block has to empty the tooltip
        // again.
        Herbs.toolTip = "{NAME} {GATHERED}/{GATHERAMOUNT} {STATUS}";
        try
        {
            f.ana.quests.Add(new Quest(Herbs));
            f.Give(Herb, 3, 0);
            Assert.Equal("QS Herbs 3/5 <i>In Progress</i>", f.ana.quests[0].ToolTip(f.ana));
            f.Give(Herb, 9, 1);
            // Twelve herbs are held by now, but the count shown stops at the required 5.
            Assert.Equal("QS Herbs 5/5 <i>Complete!</i>", f.ana.quests[0].ToolTip(f.ana));
        }
        finally
        {
            Herbs.toolTip = "";
        }
    }
}
