/*
 * Tests the HUD panels against a fake player whose values are set by hand. The HudTests
 * constructor installs a HudContext whose functions read the player, clock and ping from fields of
 * the test class. A test then creates a panel, changes those fields or the player, calls rig.Step
 * and reads the panel's texts, colours, sliders and active flags. Commands sent by a panel end up
 * as text in FakePlayer.sent, so requests can be checked without a network.
 */
namespace Tolvenmark.Game.Tests.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Client.UI;

/// <summary>
/// A HUD entity with settable values. The defaults matter: the health and mana test expects exactly
/// 50 / 100 and 10 / 20 without setting them.
/// </summary>
class FakeEntity(GameObject go) : IHudEntity
{
    public GameObject gameObject { get; } = go;
    public string name { get; set; } = go.name;
    public int health { get; set; } = 50;
    public int healthMax { get; set; } = 100;
    public int mana { get; set; } = 10;
    public int manaMax { get; set; } = 20;
    /// <summary>
    /// The writable side of buffs: both names give the same list, so a buff added here is seen by
    /// the HUD at its next read.
    /// </summary>
    public List<HudBuff> buffList { get; } = new();
    public IReadOnlyList<HudBuff> buffs => buffList;
    public Vector2 position { get; set; }
    public float VisRange { get; set; } = 10;
    public bool isPlayer { get; set; } = true;
    public bool InGuild { get; set; }
    public bool InParty { get; set; }
}

/// <summary>
/// The local player as the HUD sees it. Questions such as CanStartTradeWith get fixed or settable
/// answers, and the Cmd methods change no state and only record that they were called.
/// </summary>
sealed class FakePlayer(GameObject go) : FakeEntity(go), IHudPlayer
{
    /// <summary>
    /// Commands in call order, with their argument after a space, for example "party Tomas". Tests
    /// compare whole entries, so changing a wording here breaks them.
    /// </summary>
    public readonly List<string> sent = new();
    public int level { get; set; } = 7;
    public float ExperiencePercent() => 0.25f;
    public string? portraitIcon { get; set; }
    public string state { get; set; } = "IDLE";
    public int currentSkill { get; set; } = -1;
    public List<HudSkill> skillList { get; } = new();
    public IReadOnlyList<HudSkill> skills => skillList;
    public double specialEventTime { get; set; }
    public double specialEventDuration { get; set; }
    public double playerEventTime { get; set; }
    public double playerEventDuration { get; set; }
    public IHudEntity? target { get; set; }
    public IHudEntity? nextTarget { get; set; }
    public bool PlayerPVPEnabled { get; set; }
    public bool inPVPZone { get; set; }
    public long pvpBounty { get; set; }
    public double weaponChangeTimeEnd { get; set; }
    public double nextRiskyActionTime { get; set; }
    public float interactionRange { get; set; } = 1;
    public Guild guild { get; set; }
    public Party party { get; set; }
    public bool canTrade = true;
    public bool CanStartTradeWith(IHudEntity other) => canTrade;
    public bool canFriend;
    public bool CanFriend(IHudEntity other) => canFriend;
    /// <summary>
    /// Measures between the two positions, without any collider size. Entities left at the default
    /// position are at distance 0, inside the default interactionRange of 1.
    /// </summary>
    public float ClosestDistance(IHudEntity other) => Vector2.Distance(position, other.position);
    public bool SameParty(IHudEntity other) => false;
    public bool SameGuild(IHudEntity other) => true;
    public Dictionary<string, IHudEntity> online { get; } = new();
    /// <summary>
    /// Gives null for a name that is not in online, which is how a party member out of sight is
    /// represented.
    /// </summary>
    public IHudEntity? FindOnlinePlayer(string characterName) => online.GetValueOrDefault(characterName);
    public IHudPet? activePet { get; set; }
    public bool CanUnsummonPet() => true;
    public List<HudQuest> questList { get; } = new();
    public IReadOnlyList<HudQuest> quests => questList;
    public bool CanCompleteQuest(string questName) => false;
    public int totalOnlinePlayers { get; set; }
    public bool leveledup { get; set; }
    public long accuracy { get; set; }
    public void CmdTradeRequestSend() => sent.Add("trade");
    public void CmdGuildInviteTarget() => sent.Add("guild");
    public void CmdPartyInvite(string otherName) => sent.Add("party " + otherName);
    public void CmdAddFriend() => sent.Add("friend");
    public void CmdSetTarget(IHudEntity entity) => sent.Add("target " + entity.name);
    public void CmdPetSetAutoAttack(bool value) => sent.Add("auto " + value);
    public void CmdPetSetDefendOwner(bool value) => sent.Add("defend " + value);
    public void CmdPetUnsummon() => sent.Add("unsummon");
    public void CmdGetTotalUsers() => sent.Add("total");
    public void CmdRespawn() => sent.Add("respawn");
}

public sealed class HudTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvenmark-hud").FullName;
    readonly UIRig rig = new();
    readonly FakePlayer player;
    readonly Preferences prefs;
    /// <summary>
    /// Network time in seconds, moved only by the tests. rig.Step does not advance it, so cooldowns
    /// and buffs keep their remaining time until a test changes this field.
    /// </summary>
    double now = 1000;
    double ping;
    bool hasPlayer = true;

    /// <summary>
    /// xUnit creates a new instance for each case, so the world, player, clock and preferences
    /// folder are not shared between cases.
    /// </summary>
    public HudTests()
    {
        player = new FakePlayer(rig.world.CreateObject("Mira")) { name = "Mira" };
        prefs = new Preferences(Path.Combine(folder, Preferences.FileName));
        new HudContext
        {
            // The functions capture the fields, not their present values, so a test can change
            // now, ping or hasPlayer after the context is installed and the next read gets the new
            // value.
            localPlayer = () => hasPlayer ? player : null,
            networkTime = () => now,
            pingTime = () => ping,
            preferences = prefs,
        }.Install(rig.world);
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Both limits belong to the lower band: 0.3 s is still green and 2.0 s still yellow. Ping is
    /// in seconds here, although the text shows milliseconds.
    /// </summary>
    [Theory]
    [InlineData(0.3, "green")]
    [InlineData(0.31, "yellow")]
    [InlineData(2.0, "yellow")]
    [InlineData(2.01, "red")]
    public void Latency_colour_by_ping(double seconds, string colour)
    {
        var latency = UILatency.Create(rig.world, rig.canvas);
        // The latency text stays empty unless this preference is switched on, so it is set before
        // the step.
        prefs.SetInt(UILatency.ShowFpsKey, 1);
        ping = seconds;
        rig.Step(1 / 60f);
        var expected = colour switch { "green" => Color.green, "yellow" => Color.yellow, _ => Color.red };
        Assert.Equal(expected, latency.latencyText!.color);
    }

    /// <summary>
    /// A null stored value leaves the key unset, which must act like 0. A step of 1/60 s gives the
    /// 60fps part, and 0.0125 s is 12.5 ms, shown as 12.
    /// </summary>
    [Theory]
    [InlineData(null, 0.12, "")]
    [InlineData(0, 0.12, "")]
    [InlineData(1, 0.12, "120ms / 60fps")]
    [InlineData(1, 0.0125, "12ms / 60fps")]
    public void Latency_text_only_while_switched_on(int? stored, double seconds, string text)
    {
        var latency = UILatency.Create(rig.world, rig.canvas);
        if (stored is int v) prefs.SetInt(UILatency.ShowFpsKey, v);
        ping = seconds;
        rig.Step(1 / 60f);
        Assert.Equal(text, latency.latencyText!.text);
    }

    /// <summary>
    /// Fractions of a second are dropped and seconds are not padded: 125.7 s is 2 minutes and 5.7
    /// seconds, which reads "2:5" and not "2:05".
    /// </summary>
    [Theory]
    [InlineData(90.2f, "1:30")]
    [InlineData(125.7f, "2:5")]
    [InlineData(0.4f, "0:0")]
    public void Buff_time_reads_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, UIBuffs.RemainingText(seconds));

    [Fact]
    public void Own_buffs_leave_out_potions_and_tapping_shows_the_tooltip()
    {
        var buffs = UIBuffs.Create(rig.world, rig.canvas);
        // Two buffs go in and one slot must come out: the potion is skipped although it is still
        // running for 5 s.
        player.buffList.Add(new HudBuff("Health Potion Boost", "", 10, now + 5, "potion"));
        player.buffList.Add(new HudBuff("Shield", "", 120, now + 90.2, "Blocks hits."));
        rig.Step();
        rig.Step();
        Assert.Equal(1, buffs.transform.childCount);
        var slot = buffs.transform.GetChild(0).gameObject.GetComponent<UIBuffSlot>()!;
        Assert.Equal("Shield", slot.buffName!.text);
        Assert.Equal("1:30", slot.text!.text);
        Assert.Equal(Color.red, slot.text.color);
        // The slider spans the buff's full length of 120 s and stands at what is left, the end
        // time minus now, which is 90.2.
        Assert.Equal(120, slot.slider!.maxValue);
        Assert.Equal(90.2f, slot.slider.value, 3);

        slot.button!.onClick.Invoke();
        Assert.True(buffs.descriptionPanel!.activeSelf);
        Assert.Equal("Blocks hits.\nTap to close", buffs.descriptionText!.text);
    }

    /// <summary>
    /// With a 2 s cast ending 1.5 s from now, 0.5 s has passed, so the bar stands at 0.5 / 2 = 0.25
    /// and the text shows the 1.5 s left. A cast time of 0 would make that division 0 / 0, so the
    /// bar must read 1 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(2.0, 0.25)]
    public void Cast_bar_fills_with_the_cast_and_an_instant_cast_reads_full(double castTime, double expected)
    {
        var bar = UICastBar.Create(rig.world, rig.canvas);
        player.state = "CASTING";
        player.currentSkill = 0;
        player.skillList.Add(new HudSkill("Fireball", (float)castTime, now + castTime * 0.75, 0, true));
        rig.Step();
        Assert.True(bar.panel!.activeSelf);
        Assert.Equal((float)expected, bar.slider!.value, 3);
        Assert.False(float.IsNaN(bar.slider.value));
        Assert.Equal("Fireball", bar.skillNameText!.text);
        Assert.Equal(castTime == 0 ? "0.0s" : "1.5s", bar.progressText!.text);
    }

    /// <summary>
    /// The skill gives only the end of its cooldown, so the bar keeps the remaining time it first
    /// saw in tmp and divides by it. Here tmp is 4; after 3 s, 1 / 4 = 0.25 is left. At 5 s the
    /// cooldown is over, the panel hides and tmp returns to 0, ready to take the length of the next
    /// cooldown.
    /// </summary>
    [Fact]
    public void Cooldown_bar_drains_over_the_cooldown_that_was_running_when_it_appeared()
    {
        var bar = UICastBar.Create(rig.world, rig.canvas);
        player.skillList.Add(new HudSkill("Slash", 0, 0, now + 4, false));
        rig.Step();
        Assert.True(bar.panel!.activeSelf);
        Assert.Equal(4, bar.tmp, 3);
        Assert.Equal(1, bar.slider!.value, 3);
        now += 3;
        rig.Step();
        Assert.Equal(0.25f, bar.slider.value, 3);
        now += 2;
        rig.Step();
        Assert.False(bar.panel.activeSelf);
        Assert.Equal(0, bar.tmp);
    }

    [Fact]
    public void Online_users_asks_once_then_every_few_seconds_and_shows_the_number_once()
    {
        var users = UIOnlineUsers.Create(rig.world, rig.canvas);
        // 50 steps of 0.02 s make 1 s, with a single request so far. The 150 steps below bring the
        // total to 4 s, by which time a second request must have gone out.
        for (int i = 0; i < 50; i++) rig.Step(0.02f);
        Assert.Single(player.sent);
        for (int i = 0; i < 150; i++) rig.Step(0.02f);
        Assert.Equal(2, player.sent.Count);

        // The answer arrives as a changed property on the player, not as a return value of the
        // command.
        player.totalOnlinePlayers = 12;
        rig.Step();
        Assert.Equal("12 players online", users.text!.text);
        Assert.True(users.textPanel!.activeSelf);
        for (int i = 0; i < 300; i++) rig.Step(0.02f);
        Assert.False(users.textPanel.activeSelf);
        Assert.True(users.start);
        // Once a number has been shown, a count back at 0 must not restart the requests: 6 s later
        // there are still only two.
        player.totalOnlinePlayers = 0;
        for (int i = 0; i < 300; i++) rig.Step(0.02f);
        Assert.Equal(2, player.sent.Count);
    }

    /// <summary>
    /// The clock stands at 1000. In the first row the event ends at 900 + 7200 = 8100, so 7100 s
    /// are left: 1 h, 58 min and 20 s. In the second the special event ended at 600 and the
    /// personal one has 90000 s left; that is 25 hours, and the hour field shows what remains past
    /// the whole day. A personal event that starts exactly at 1000 gives no text.
    /// </summary>
    [Theory]
    [InlineData(900, 7200, 0, 0, "Double XP left: 01h:58m:20s")]
    [InlineData(100, 500, 990, 90010, "Double XP left: 01h:00m:00s")]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(0, 0, 1000, 60, "")]
    public void Double_experience_countdown(double specialStart, double specialLength, double personalStart, double personalLength, string text)
    {
        player.specialEventTime = specialStart;
        player.specialEventDuration = specialLength;
        player.playerEventTime = personalStart;
        player.playerEventDuration = personalLength;
        var hm = UIHealthMana.Create(rig.world, rig.canvas);
        rig.Step();
        Assert.Equal(text, hm.eventText!.text);
        // An empty text must also switch its object off, not just draw nothing.
        Assert.Equal(text.Length > 0, hm.eventText.gameObject.activeSelf);
        Assert.Equal("50 / 100", hm.healthStatus!.text);
        Assert.Equal("10 / 20", hm.manaStatus!.text);
    }

    [Fact]
    public void Panels_hide_without_a_local_player()
    {
        hasPlayer = false;
        var hm = UIHealthMana.Create(rig.world, rig.canvas);
        var xp = UIExperienceBar.Create(rig.world, rig.canvas);
        var respawn = UIRespawn.Create(rig.world, rig.canvas);
        // The debug panel is created as shown, so only the missing player can account for it being
        // hidden.
        var debug = UIDebug.Create(rig.world, rig.canvas, shown: true);
        rig.Step();
        Assert.False(hm.panel!.activeSelf || hm.bgPanel!.activeSelf || xp.panel!.activeSelf || respawn.panel!.activeSelf || debug.panel!.activeSelf);
    }

    /// <summary>
    /// Each of the last three rows changes one condition of the first, so a failing row points to
    /// the check that broke: player, alive, or PVP switched off. The panel itself and the name stay
    /// visible in all four.
    /// </summary>
    [Theory]
    [InlineData(true, 50, false, true)]
    [InlineData(false, 50, false, false)]
    [InlineData(true, 0, false, false)]
    [InlineData(true, 50, true, false)]
    public void Target_invitation_buttons_exist_only_for_a_living_player_outside_pvp(bool isPlayer, int health, bool pvp, bool shown)
    {
        var ui = UITarget.Create(rig.world, rig.canvas);
        var other = new FakeEntity(rig.world.CreateObject("Tomas")) { isPlayer = isPlayer, health = health };
        player.target = other;
        player.PlayerPVPEnabled = pvp;
        rig.Step();
        Assert.True(ui.panel!.activeSelf);
        Assert.Equal("Tomas", ui.nameText!.text);
        Assert.Equal(shown, ui.tradeButton!.gameObject.activeSelf);
        Assert.Equal(shown, ui.partyInviteButton!.gameObject.activeSelf);
        Assert.False(ui.guildInviteButton!.gameObject.activeSelf);
        // Rows with hidden buttons end here; the remaining row clicks the party button and expects
        // the target's name in the command.
        if (!shown) return;
        ui.partyInviteButton.onClick.Invoke();
        Assert.Equal(["party Tomas"], player.sent);
    }

    [Fact]
    public void Trade_button_waits_for_the_weapon_change_and_own_target_hides_the_panel()
    {
        var ui = UITarget.Create(rig.world, rig.canvas);
        player.target = new FakeEntity(rig.world.CreateObject("Tomas"));
        // The weapon change ends at 1001. At 1000 the button is hidden and at exactly 1001 it is
        // back, so the end time itself already counts as free.
        player.weaponChangeTimeEnd = now + 1;
        rig.Step();
        Assert.False(ui.tradeButton!.gameObject.activeSelf);
        now += 1;
        rig.Step();
        Assert.True(ui.tradeButton.gameObject.activeSelf);

        // Targeting oneself hides the whole panel, not only the buttons.
        player.target = player;
        rig.Step();
        Assert.False(ui.panel!.activeSelf);
    }

    [Fact]
    public void Party_members_out_of_sight_take_the_curve_alpha_of_an_infinite_ratio()
    {
        var ui = UIPartyHUD.Create(rig.world, rig.canvas);
        player.InParty = true;
        // Mira is the local player and gets no row, so three members make two slots, in list
        // order. Tomas comes first in the list and carries the master mark.
        player.party = new Party { members = ["Tomas", "Mira", "Ines"] };
        // Only Ines is online. She is 1 unit away with a VisRange of 10 and so fully opaque, while
        // the lookup for Tomas gives null.
        player.online["Ines"] = new FakeEntity(rig.world.CreateObject("Ines")) { position = new Vector2(1, 0) };
        rig.Step();
        var content = ui.memberContent!;
        Assert.Equal(2, content.childCount);
        var tomas = content.GetChild(0).gameObject.GetComponent<UIPartyHUDMemberSlot>()!;
        var ines = content.GetChild(1).gameObject.GetComponent<UIPartyHUDMemberSlot>()!;
        Assert.Equal("Tomas", tomas.nameText!.text);
        Assert.True(tomas.masterIndicatorText!.gameObject.activeSelf);
        Assert.False(ines.masterIndicatorText!.gameObject.activeSelf);
        // Reads the expected alpha from the panel's own curve, so the test holds when the curve's
        // shape is changed.
        float far = ui.alphaCurve(float.PositiveInfinity);
        Assert.All(tomas.healthSlider!.GetComponentsInChildren<Tolvenmark.Engine.UI.Image>(true), i => Assert.Equal(far, i.color.a));
        Assert.All(ines.healthSlider!.GetComponentsInChildren<Tolvenmark.Engine.UI.Image>(true), i => Assert.Equal(1, i.color.a));
        ines.backgroundButton!.onClick.Invoke();
        Assert.Equal(["target Ines"], player.sent);
    }

    /// <summary>
    /// An empty custom text falls back to "Level 7!". {SKILLPOINTS} is filled from the player's
    /// accuracy, which is why that is set to 42.
    /// </summary>
    [Theory]
    [InlineData("{NAME}", "Mira")]
    [InlineData("", "Level 7!")]
    [InlineData("{NAME} reached {LEVEL} ({SKILLPOINTS})", "Mira reached 7 (42)")]
    public void Level_up_banner_text(string custom, string text)
    {
        player.accuracy = 42;
        Assert.Equal(text, LevelupUI.BannerText(custom, player));
    }

    [Fact]
    public void Level_up_banner_shows_once_and_clears_the_flag_at_its_end()
    {
        var ui = LevelupUI.Create(rig.world, rig.canvas);
        player.leveledup = true;
        rig.Step();
        Assert.True(ui.panel!.activeSelf);
        Assert.Equal("Level 7!", ui.levelupText!.text);
        // 100 steps of 0.1 s give 10 s, enough for the banner to run out. The fake never resets
        // leveledup itself, so a false flag afterwards must come from the banner.
        for (int i = 0; i < 100; i++) rig.Step(0.1f);
        Assert.False(ui.panel.activeSelf);
        Assert.False(player.leveledup);
        Assert.False(ui.triggered);
    }

    /// <summary>
    /// The finished quest stands first in the list on purpose: taking simply the first entry would
    /// show "Done".
    /// </summary>
    [Fact]
    public void Quest_status_shows_the_first_open_quest_with_its_kills()
    {
        var ui = UIQuestStatus.Create(rig.world, rig.canvas);
        player.questList.Add(new HudQuest("Done", true, 0, null));
        player.questList.Add(new HudQuest("Slimes", false, 3, 10));
        rig.Step();
        Assert.Equal("Slimes (3 / 10)", ui.status!.text);
        Assert.True(ui.textPanel!.activeSelf);
    }
}
