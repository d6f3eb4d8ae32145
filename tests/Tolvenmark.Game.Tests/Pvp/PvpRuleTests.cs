/*
 * Checks the rules for fights between players: who may attack whom, what a blow or a kill costs
 * and pays, and how standings, bounties and boosts follow. Tests build a PvpRig with named
 * players, set fields on the server's copies through r["Ana"], act through a client command or the
 * rig's Hit and Kill, then read back player fields, chat lines and log lines. The rig's clock
 * r.h.now moves only when a test sets it or pumps, so expected times are exact. Commands, client
 * copies and expiring buffs need a Pump before they can be checked.
 */
namespace Tolvenmark.Game.Tests.Pvp;

using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel with one another, which
/// matters because players rely on shared static registries.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class PvpRuleTests
{
    [Fact]
    public void The_switch_flips_on_the_owners_request_wherever_the_player_stands()
    {
        using var r = new PvpRig("Ana");
        var ana = r["Ana"];
        ana.PlayerPVPEnabled = false;
        ana.inPVPZone = false;
        // The command goes out from the client, so the server's copy changes only once the pump
        // has delivered it. Sending it twice shows that it toggles and does not merely switch on.
        r.Client("Ana").SendCommand("CmdTogglePVP");
        r.h.Pump();
        Assert.True(ana.PlayerPVPEnabled);
        r.Client("Ana").SendCommand("CmdTogglePVP");
        r.h.Pump();
        Assert.False(ana.PlayerPVPEnabled);
    }

    /// <summary>
    /// The first row is the one allowed attack, and there the victim's own switch is off, so that
    /// switch does not protect him. The other rows turn the victim's switch on and break one
    /// condition, so a refusal can be traced to that condition.
    /// </summary>
    [Theory]
    // own switch, own zone, other's zone, same party, same guild, other's switch -> may attack
    [InlineData(true, true, true, false, false, false, true)]
    [InlineData(false, true, true, false, false, true, false)]
    [InlineData(true, false, true, false, false, true, false)]
    [InlineData(true, true, false, false, false, true, false)]
    [InlineData(true, true, true, true, false, true, false)]
    [InlineData(true, true, true, false, true, true, false)]
    public void Players_fight_only_with_the_switch_on_inside_zones_and_outside_party_and_guild(
        bool pvp, bool zone, bool otherZone, bool party, bool guild, bool otherPvp, bool expected)
    {
        using var r = new PvpRig("Ana", "Bo");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        ana.PlayerPVPEnabled = pvp;
        bo.PlayerPVPEnabled = otherPvp;
        ana.inPVPZone = zone;
        bo.inPVPZone = otherZone;
        // Only the attacker gets the party, and below only the attacker gets the guild, so the
        // refusal has to come from finding Bo's name in Ana's member lists.
        if (party) ana.party = new Party { members = ["Ana", "Bo"] };
        if (guild) ana.guildName = "Wardens";
        if (guild)
            ana.guild = new Guild
            {
                members = [new GuildMember { name = "Ana", rank = GuildRank.General }, new GuildMember { name = "Bo" }],
            };
        Assert.Equal(expected, ana.CanAttack(bo));
        // A dead victim is refused in all six rows, including the first, where the same attack was
        // allowed a moment before.
        bo.health = 0;
        Assert.False(ana.CanAttack(bo));
    }

    /// <summary>
    /// An innocent who strikes an innocent pays 10000 of his 15000, keeps 5000, carries the 10000
    /// as bounty and becomes an offender. One who is already an offender or murderer pays nothing
    /// and keeps his standing, and a blow on an offender or murderer leaves an innocent attacker
    /// innocent.
    /// </summary>
    [Theory]
    // attacker's standing, victim's standing -> bounty, gold, offender, murderer afterwards
    [InlineData("Innocent", "Innocent", 10000, 5000, true, false)]
    [InlineData("Offender", "Innocent", 0, 15000, true, false)]
    [InlineData("Murderer", "Innocent", 0, 15000, false, true)]
    [InlineData("Innocent", "Offender", 0, 15000, false, false)]
    [InlineData("Innocent", "Murderer", 0, 15000, false, false)]
    public void A_blow_on_an_innocent_costs_the_fee_and_sets_bounty_and_offence(
        string attackerStanding, string victimStanding, long bounty, long gold, bool offender, bool murderer)
    {
        using var r = new PvpRig("Ana", "Bo");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        ana.gold = 15000;
        PvpRig.MarkAs(ana, attackerStanding);
        PvpRig.MarkAs(bo, victimStanding);
        // Moving the clock on keeps a combat time stamped during setup from passing for the one
        // the blow must set.
        r.h.now += 5;
        r.Hit(ana, bo);
        Assert.Equal((bounty, gold, offender, murderer), (ana.pvpBounty, ana.gold, ana.IsOffender(), ana.IsMurderer()));
        // Both sides are stamped, the victim as well as the attacker, because the wait before
        // logging out counts from this time.
        Assert.Equal(r.h.now, ana.lastCombatTime);
        Assert.Equal(r.h.now, bo.lastCombatTime);
    }

    [Fact]
    public void On_a_server_that_has_just_started_only_the_players_who_fought_wait_a_minute_to_log_out()
    {
        using var r = new PvpRig(0, "Ana", "Bo", "Cy");
        // Two seconds after a start at zero, a last combat time taken as 0 would leave 60 - 2 = 58
        // seconds to wait. The expected 0 shows that players who have not fought are told apart
        // from that.
        r.h.now = 2;
        r.h.Pump();
        // Each owner's own copy, as its logout prompt reads it.
        foreach (var name in new[] { "Ana", "Bo", "Cy" }) Assert.Equal(0, r.Client(name).remainingLogoutTime);

        r.h.now = 5;
        r.Hit(r["Ana"], r["Bo"]);
        // The blow fell at 5, so at 15 ten of the sixty seconds are gone and 50 remain for both
        // fighters, while Cy, who stood by, has no wait.
        r.h.now = 15;
        r.h.Pump();
        Assert.Equal((50.0, 50.0, 0.0), (r.Client("Ana").remainingLogoutTime, r.Client("Bo").remainingLogoutTime, r.Client("Cy").remainingLogoutTime));

        // Exactly 60 seconds after the blow the wait is over.
        r.h.now = 65;
        r.h.Pump();
        Assert.Equal((0.0, 0.0), (r.Client("Ana").remainingLogoutTime, r.Client("Bo").remainingLogoutTime));
    }

    [Fact]
    public void A_second_blow_changes_neither_bounty_nor_gold_and_a_poor_attacker_pays_what_he_has()
    {
        using var r = new PvpRig("Ana", "Bo", "Cy");
        var (ana, bo, cy) = (r["Ana"], r["Bo"], r["Cy"]);
        ana.gold = 15000;
        r.Hit(ana, bo);
        // The first blow made Ana an offender, so this one is no longer struck by an innocent and
        // takes no second fee.
        r.Hit(ana, bo);
        Assert.Equal((10000L, 5000L), (ana.pvpBounty, ana.gold));

        // With less gold than the fee the purse is emptied to 0 and does not go negative, but the
        // bounty is still set at the full 10000.
        cy.gold = 300;
        r.Hit(cy, bo);
        Assert.Equal((0L, 10000L), (cy.gold, cy.pvpBounty));
        Assert.True(cy.IsOffender());
    }

    /// <summary>
    /// Of 1000 gold the rows expect 5% for an innocent ten levels lower, nothing at equal level, 1%
    /// when the attacker is 21 levels above or one below, 7.5% for an offender five levels lower
    /// and 70% for a murderer twenty levels higher. The payout is the stolen share plus the
    /// victim's bounty, as in 75 + 200 = 275.
    /// </summary>
    [Theory]
    // attacker level, victim level, victim's standing, victim's gold, victim's bounty -> stolen, payout
    [InlineData(30, 20, "Innocent", 1000, 0, 50, 50)]
    [InlineData(30, 30, "Innocent", 1000, 0, 0, 0)]
    [InlineData(20, 40, "Murderer", 1000, 0, 700, 700)]
    [InlineData(20, 20, "Innocent", 0, 1500, 0, 1500)]
    [InlineData(25, 20, "Offender", 1000, 200, 75, 275)]
    [InlineData(41, 20, "Innocent", 1000, 0, 10, 10)]
    [InlineData(19, 20, "Innocent", 1000, 0, 10, 10)]
    public void A_kill_steals_a_share_by_standing_and_level_gap_and_pays_the_bounty(
        int attackerLevel, int victimLevel, string victimStanding, long victimGold, long victimBounty, long stolen, long payout)
    {
        using var r = new PvpRig("Ana", "Bo");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        ana.level = attackerLevel;
        bo.level = victimLevel;
        ana.gold = 100;
        bo.gold = victimGold;
        bo.pvpBounty = victimBounty;
        PvpRig.MarkAs(bo, victimStanding);
        r.Kill(ana, bo);

        // The victim loses only the stolen share, since the bounty is paid on top. In the offender
        // row Bo keeps 925 and Ana ends with 100 + 275 = 375.
        Assert.Equal(victimGold - stolen, bo.gold);
        // Paying the bounty clears it, so a later kill cannot collect it again.
        Assert.Equal(0, bo.pvpBounty);
        Assert.Equal(100 + payout, ana.gold);
        Assert.Equal(1, ana.playerKills);
        Assert.Same(ana, bo.whoKilledMe);
        Assert.Contains("You died and lost " + payout + " coins.", r.Lines("Bo"));
        Assert.Contains("You won and took " + payout + " coins", r.Lines("Ana"));
        // The log calls a murderer "Killer", while the other two standings appear under their own
        // names.
        string word = victimStanding == "Murderer" ? "Killer" : victimStanding;
        Assert.Contains($"[PVP] Ana(lv.{attackerLevel}) has just PKed {word} Bo(lv.{victimLevel}) and stole {payout} coins!", r.LogLines());
    }

    [Fact]
    public void Further_hits_on_a_dead_player_steal_and_count_nothing()
    {
        using var r = new PvpRig("Ana", "Bo");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        ana.level = 30;
        bo.gold = 1000;
        r.Kill(ana, bo);
        long gold = ana.gold;
        // Damage is dealt directly here because the rig's Kill counts as a new kill on each call,
        // as the tests with several kills show.
        ana.DealDamageAt(bo, 100000);
        ana.DealDamageAt(bo, 100000);
        // Bo's 950 is his 1000 less the 50 of a single theft, and both kill counters stay at 1.
        Assert.Equal((1L, 1, gold, 950L), (ana.playerKills, ana.innocentKilled, ana.gold, bo.gold));
    }

    [Fact]
    public void Innocent_kills_make_a_murderer_and_from_the_third_a_growing_announced_bounty()
    {
        using var r = new PvpRig("Ana", "Bo", "Cy");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        ana.gold = 100000;

        // The blow comes first because it is what sets the fee and the bounty. The kill then turns
        // the offender into a murderer and leaves the bounty at 10000.
        r.Hit(ana, bo);
        r.Kill(ana, bo);
        Assert.True(ana.IsMurderer());
        Assert.False(ana.IsOffender());
        Assert.Equal((1, 10000L), (ana.innocentKilled, ana.pvpBounty));

        r.Kill(ana, bo);
        Assert.False(ana.IsKillerBounty());
        // The warning panel is attached only now and starts hidden, so a visible panel with text
        // must come from the third kill.
        var panel = r.h.serverWorld.CreateObject("Warning");
        panel.SetActive(false);
        ana.textPanel = panel;
        ana.tmpMsg = panel.AddComponent<Text>();
        r.Kill(ana, bo);
        Assert.Equal((3, 10000L), (ana.innocentKilled, ana.pvpBounty));
        Assert.True(ana.IsKillerBounty());
        // The killer bounty takes the place of the murderer standing, and its bearer counts as
        // innocent again. That is why the next blow below is charged like a first one.
        Assert.False(ana.IsMurderer());
        Assert.True(ana.IsInnocent());
        const string third = "Ana has killed 3+ innocent players. A bounty reward of 10000 coins has been set.";
        Assert.Contains(third, r.Lines("Cy"));
        Assert.Contains("[PVP] " + third, r.LogLines());
        Assert.Equal((third, Color.red, true), (ana.tmpMsg.text, ana.tmpMsg.color, panel.activeSelf));
        // Pumps enough steps of 0.02 seconds to cover the display time, with five to spare because
        // the division is cut down to a whole number. The message must then be emptied and its
        // panel hidden.
        r.h.Pump((int)(PlayerC.TempMessageSeconds / 0.02f) + 5);
        Assert.Equal(("", false), (ana.tmpMsg.text, panel.activeSelf));

        // Standing innocent again, the first blow sets the bounty anew; the fourth kill doubles it.
        r.Hit(ana, bo);
        r.Kill(ana, bo);
        // The blow set 10000 and the fourth kill raised it to 20000, whereas the third kill had
        // left it at 10000.
        Assert.Equal((4, 20000L), (ana.innocentKilled, ana.pvpBounty));
        Assert.Contains("Ana has killed 3+ innocent players. A bounty reward of 20000 coins has been set.", r.Lines("Bo"));
    }

    [Theory]
    [InlineData("Offender", "On Fire I", "Ana has killed 3+ offenders and has 5m of strength boost")]
    [InlineData("Murderer", "On Fire II", "Ana has killed 3+ killers and has 15m of strength boost")]
    public void Hunting_offenders_and_murderers_earns_a_strength_boost_on_the_third_kill(string standing, string boost, string message)
    {
        using var r = new PvpRig("Ana", "Bo", "Cy");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        int Boosts() => ana.buffs.Count(b => b.name == boost);
        for (int kill = 1; kill <= 3; kill++)
        {
            // Checked before each kill, so it proves that none, one or two kills earn no boost
            // yet.
            Assert.Equal(0, Boosts());
            // Bo is marked again each round so that the kill counts for this standing, whatever
            // his last death did to it.
            PvpRig.MarkAs(bo, standing);
            r.Kill(ana, bo);
            Assert.True(ana.IsInnocent());
        }
        Assert.Equal(1, Boosts());
        Assert.Equal(3, standing == "Offender" ? ana.offenderKilled : ana.killerKilled);
        Assert.Equal(0, ana.innocentKilled);
        Assert.Contains(message, r.Lines("Cy"));
        Assert.Contains("[PVP] " + message, r.LogLines());
    }

    [Fact]
    public void A_death_by_a_player_costs_no_experience_and_clears_the_standing()
    {
        using var r = new PvpRig("Ana", "Bo");
        var (ana, bo) = (r["Ana"], r["Bo"]);
        // A flat requirement of 1000 per level keeps the 80 points from causing a level-up.
        ana._experienceMax = new LevelBasedLong(1000, 0);
        ana._experience = 80;
        ana.gold = 20000;
        r.Hit(ana, bo);
        r.Kill(bo, ana);
        // The kill alone leaves the offender standing in place. It goes, together with the bounty
        // and the record of the killer, when the server tick below handles the death.
        Assert.True(ana.IsOffender());
        ana.state = ana.RunServerTick();
        Assert.Equal(PlayerC.Dead, ana.state);
        Assert.Equal(80, ana.experience);
        Assert.Null(ana.whoKilledMe);
        Assert.Equal(0, ana.pvpBounty);
        Assert.True(ana.IsInnocent());
        // A line ending in " XP." would report lost experience, so its absence backs up the
        // unchanged 80.
        Assert.DoesNotContain(r.Lines("Ana"), l => l.EndsWith(" XP.", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a bounty of 500, an expired "Killer Bounty" pays 1500 and an expired "Killer" pays 500,
    /// and both clear the bounty. An expired "Offender" pays nothing and leaves the 500 standing.
    /// </summary>
    [Theory]
    [InlineData("Killer Bounty", 1500)]
    [InlineData("Killer", 500)]
    [InlineData("Offender", 0)]
    public void A_bounty_buff_that_runs_out_pays_the_escaped_bounty(string buff, long paid)
    {
        using var r = new PvpRig("Ana", "Bo");
        var ana = r["Ana"];
        ana.gold = 0;
        ana.pvpBounty = 500;
        ana.AddOrRefreshBuff(new Buff(PvpRig.Buff(buff), 1, r.h.now));
        // The jump must outlast the buff, and the pump after it lets the server notice the expiry
        // and pay.
        r.h.now += 100000;
        r.h.Pump();
        Assert.Empty(ana.buffs);
        Assert.Equal(paid, ana.gold);
        Assert.Equal(paid == 0 ? 500 : 0, ana.pvpBounty);
        if (paid > 0) Assert.Contains(r.Lines("Bo"), l => l.StartsWith("Ana has escaped a ", StringComparison.Ordinal) && l.EndsWith(" hit with 500 coins.", StringComparison.Ordinal));
    }

    [Fact]
    public void Standing_changes_without_their_templates_add_nothing()
    {
        using var r = new PvpRig("Ana");
        var ana = r["Ana"];
        // With the buff templates missing, the five Start methods must return without throwing and
        // without changing any standing.
        ana.offenderBuff = ana.murdererBuff = ana.killerBountyBuff = ana.onFire1Buff = ana.onFire2Buff = null;
        ana.StartOffender();
        ana.StartMurderer();
        ana.StartBounty();
        ana.StartOffenderKiller();
        ana.StartKillerKiller();
        Assert.Empty(ana.buffs);
        Assert.True(ana.IsInnocent());
        Assert.False(ana.IsKillerBounty());
    }
}
