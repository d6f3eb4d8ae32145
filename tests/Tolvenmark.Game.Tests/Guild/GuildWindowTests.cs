/*
 * Checks the guild window, the invitation prompt and the management window on a headless client
 * built by ClientRig. Tests that only look at display write to the client's own copy of the player
 * and run a frame, since the windows read that copy when the world steps. Tests of the whole path
 * click a button, run several frames so that the command reaches the server and the result
 * returns, and then look at both copies. Changes on the server stay invisible to the client until
 * frames have run.
 */
namespace Tolvenmark.Game.Tests.Guild;

using System.Numerics;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Guild;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;
using static Tolvenmark.Game.Data.GuildRank;

/// <summary>
/// Helpers: Hold sets the guild on the client, Open shows the window and lets it draw once, Row
/// fetches a member's row. Hold comes before Open, or else a further frame is needed before the
/// rows match.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildWindowTests
{
    static UIGuild Open(ClientRig r)
    {
        var w = UIGuild.Create(r.world, r.canvas);
        w.panel!.SetActive(true);
        r.Frame();
        return w;
    }

    /// <summary>The guild as the client's own copy holds it.</summary>
    static void Hold(ClientRig r, params (string name, GuildRank rank, bool online)[] members)
    {
        // Only the client's copy is written; the server's player is not put in a guild by this.
        // All members get level 7, which the row test expects.
        r.own.guildName = "Oak";
        r.own.guild = new Guild { notice = "hello", members = members.Select(m => new GuildMember(m.name, 7, m.online, m.rank)).ToArray() };
    }

    /// <summary>
    /// Row i belongs to member i, as the window lists the members in the order of the array.
    /// </summary>
    static UIGuildMemberSlot Row(UIGuild w, int i) => w.memberContent!.GetChild(i).gameObject.GetComponent<UIGuildMemberSlot>()!;

    [Fact]
    public void Without_a_guild_the_window_is_empty_with_a_locked_notice_and_a_visible_disabled_leave_button()
    {
        using var r = new ClientRig();
        var w = Open(r);
        Assert.Equal("", w.nameText!.text);
        Assert.Equal("", w.masterText!.text);
        Assert.Equal("0", w.currentCapacityText!.text);
        Assert.Equal("50", w.maximumCapacityText!.text);
        Assert.Equal(0, w.memberContent!.childCount);
        Assert.False(w.noticeEditButton!.interactable);
        Assert.False(w.noticeSetButton!.interactable);
        // Without a guild the button is shown but disabled. A general, by contrast, does not see
        // it at all.
        Assert.True(w.leaveButton!.gameObject.activeSelf);
        Assert.False(w.leaveButton.interactable);
    }

    // own rank, other member's rank: notice edit, leave shown, leave enabled, and the other row's promote, demote, kick
    [Theory]
    [InlineData(General, Member, true, false, false, true, false, true)]
    [InlineData(General, Vice, true, false, false, false, true, true)]
    [InlineData(Vice, Member, true, true, true, false, false, true)]
    [InlineData(Vice, General, true, true, true, false, false, false)]
    [InlineData(Member, General, false, true, true, false, false, false)]
    public void Controls_follow_the_guild_rules(GuildRank own, GuildRank other, bool edit, bool leaveShown, bool leave, bool promote, bool demote, bool kick)
    {
        using var r = new ClientRig();
        Hold(r, ("Ana", own, true), ("Bo", other, false));
        // Supplies a general where neither listed member is one, which happens only in the case of
        // a vice and a member. Zed goes to the end, so Bo keeps row 1.
        if (own != General && other != General) r.own.guild = r.own.guild with { members = [.. r.own.guild.members!, new GuildMember("Zed", 1, true, General)] };
        var w = Open(r);
        Assert.Equal(edit, w.noticeEditButton!.interactable);
        // Setting stays locked even for those who may edit, until the edit button has been
        // clicked.
        Assert.False(w.noticeSetButton!.interactable);
        Assert.Equal(leaveShown, w.leaveButton!.gameObject.activeSelf);
        Assert.Equal(leave, w.leaveButton.interactable);
        var row = Row(w, 1);
        Assert.Equal((promote, demote, kick), (row.promoteButton!.interactable, row.demoteButton!.interactable, row.kickButton!.interactable));
        // nobody acts on his own row
        Assert.False(Row(w, 0).kickButton!.interactable || Row(w, 0).promoteButton!.interactable || Row(w, 0).demoteButton!.interactable);
    }

    [Fact]
    public void Rows_show_name_level_rank_and_the_online_colour()
    {
        using var r = new ClientRig();
        Hold(r, ("Ana", General, true), ("Bo", Vice, false));
        var w = Open(r);
        Assert.Equal("Oak", w.nameText!.text);
        // The master shown is the member whose rank is General.
        Assert.Equal("Ana", w.masterText!.text);
        Assert.Equal("2", w.currentCapacityText!.text);
        Assert.Equal(("Bo", "7", "Vice"), (Row(w, 1).nameText!.text, Row(w, 1).levelText!.text, Row(w, 1).rankText!.text));
        Assert.Equal("General", Row(w, 0).rankText!.text);
        // Online members are shown in cyan, offline ones in grey.
        Assert.Equal(new Color(0, 1, 1, 1), Row(w, 0).onlineStatusImage!.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Row(w, 1).onlineStatusImage!.color);
        Assert.Equal("hello", w.noticeInput!.text);
    }

    [Fact]
    public void The_hot_key_shows_and_hides_the_window_unless_a_text_field_has_focus()
    {
        using var r = new ClientRig();
        // Created without Open, so the panel is still hidden and the first key press has to show
        // it.
        var w = UIGuild.Create(r.world, r.canvas);
        r.input.SetKey(KeyCode.G, true);
        r.Frame();
        Assert.True(w.panel!.activeSelf);
        // The key is released for a frame so that the next SetKey counts as a new press; the
        // window toggles once per press.
        r.input.SetKey(KeyCode.G, false);
        r.Frame();
        r.input.SetKey(KeyCode.G, true);
        r.Frame();
        Assert.False(w.panel.activeSelf);
        r.input.SetKey(KeyCode.G, false);
        r.Frame();

        var field = Tolvenmark.Engine.UI.UIFactory.CreateInputField(r.world, "Chat", r.canvas.transform, new Vector2(100, 20));
        // The panel is hidden at this point, so a key press that got past the focused field would
        // show it.
        field.ActivateInputField();
        r.input.SetKey(KeyCode.G, true);
        r.Frame();
        Assert.False(w.panel.activeSelf);
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData("   ")]
    public void Setting_an_unchanged_empty_or_blank_notice_only_locks_the_field(string typed)
    {
        using var r = new ClientRig();
        r.f.Guild("Oak", ("Ana", General));
        // The server starts with the same text, so a notice that was sent by mistake and accepted
        // would replace it or start a wait.
        r.server.guild.notice = "hello";
        Hold(r, ("Ana", General, true));
        var w = Open(r);
        w.noticeEditButton!.onClick.Invoke();
        r.Frame();
        Assert.True(w.noticeInput!.interactable);
        Assert.True(w.noticeSetButton!.interactable);
        w.noticeInput.text = typed;
        w.noticeSetButton.onClick.Invoke();
        // Three frames give a command time to arrive; checking at once would pass even if one had
        // been sent.
        r.Frame(3);
        Assert.False(w.noticeInput.interactable);
        Assert.Equal("hello", r.server.guild.notice);
        // Resending the unchanged text would leave the notice equal, so only this limit reveals
        // it: an accepted notice would have set it to five seconds ahead.
        Assert.Equal(0, r.server.nextRiskyActionTime);
    }

    [GuildDatabaseFact]
    public void The_window_sets_the_notice_and_promotes_through_the_server_and_shows_what_comes_back()
    {
        using var r = new ClientRig(withDatabase: true);
        // Bo exists on the server without a client of his own, which is enough for him to be an
        // online member.
        r.f.Spawn("Bo");
        r.f.Guild("Oak", ("Ana", General), ("Bo", Member));
        // Gives the client the same members at once, so the rows exist when the window opens. Its
        // notice differs from the server's, which is still empty.
        Hold(r, ("Ana", General, true), ("Bo", Member, true));
        var w = Open(r);
        w.noticeEditButton!.onClick.Invoke();
        r.Frame();
        w.noticeInput!.text = "meet at dawn";
        w.noticeSetButton!.onClick.Invoke();
        r.Frame(3);
        Assert.Equal("meet at dawn", r.server.guild.notice);
        Assert.Equal("meet at dawn", w.noticeInput.text);
        // the shared limit now holds the set button back
        w.noticeEditButton.onClick.Invoke();
        r.Frame();
        // The wait lasts five seconds and only four frames of 0.05 s have passed since the click.
        Assert.False(w.noticeSetButton.interactable);

        // The promotion goes through while the notice wait is still running, so rank changes do
        // not depend on it.
        Row(w, 1).promoteButton!.onClick.Invoke();
        r.Frame(3);
        Assert.Equal(Vice, r.server.guild.members![1].rank);
        Assert.Equal("Vice", Row(w, 1).rankText!.text);
    }
}

/// <summary>
/// Covers the two smaller windows: the prompt that follows guildInviteFrom, and the management
/// window, which works only near the manager character.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GuildPromptAndManagementTests
{
    [Fact]
    public void The_invitation_prompt_shows_exactly_while_an_invitation_is_pending()
    {
        using var r = new ClientRig();
        var w = UIGuildInvite.Create(r.world, r.canvas);
        r.Frame();
        Assert.False(w.panel!.activeSelf);
        r.server.guildInviteFrom = "Bo";
        // Synchronised fields travel once per 0.1 s and three frames make 0.15 s, so the
        // invitation has arrived.
        r.Frame(3);
        Assert.True(w.panel.activeSelf);
        Assert.Equal("Bo", w.nameText!.text);
        w.declineButton!.onClick.Invoke();
        Assert.True(w.panel.activeSelf); // it waits for the server
        // The decline has to reach the server and the cleared field has to come back; four frames
        // give 0.2 s for both.
        r.Frame(4);
        Assert.Equal("", r.server.guildInviteFrom);
        Assert.False(w.panel.activeSelf);
    }

    static (UINpcGuildManagement w, Npc npc) Manage(ClientRig r)
    {
        var w = UINpcGuildManagement.Create(r.world, r.canvas);
        w.panel!.SetActive(true);
        // This is the client's copy of the manager, spawned by the server. Single throws unless
        // there is exactly one.
        var npc = r.world.FindObjectsOfType<Npc>().Single();
        // Moves only the client's copy into reach. A test that sends commands must place the
        // server's copy as well.
        r.own.transform.position = npc.transform.position - new Vector2(1, 0);
        r.own.target = npc;
        return (w, npc);
    }

    /// <summary>
    /// The two controls follow different rules: gold unlocks the name field, the name rule enables
    /// the button. With 99999 gold and a valid name the field is locked and the button enabled.
    /// </summary>
    [Theory]
    [InlineData(100000, "Oak Leaf", true, true)]
    [InlineData(99999, "Oak Leaf", false, true)]
    [InlineData(100000, "Oak-Leaf", true, false)]
    [InlineData(100000, "", true, false)]
    public void Founding_controls_follow_gold_and_the_name_rule(long gold, string typed, bool field, bool create)
    {
        using var r = new ClientRig();
        var (w, _) = Manage(r);
        r.own.gold = gold;
        w.createNameInput!.text = typed;
        r.Frame();
        Assert.Equal(field, w.createNameInput.interactable);
        Assert.Equal(create, w.createButton!.interactable);
        Assert.Equal("100000", w.createPriceText!.text);
        Assert.Equal(16, w.createNameInput.characterLimit);
    }

    /// <summary>
    /// The player is general in both cases; a second member is all it takes to hide the button.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_dissolve_button_shows_only_for_the_general_alone(int members, bool shown)
    {
        using var r = new ClientRig();
        var (w, _) = Manage(r);
        r.own.guildName = "Oak";
        r.own.guild = new Guild { members = [new GuildMember("Ana", 1, true, General), .. members == 2 ? new[] { new GuildMember("Bo", 1, true, Member) } : []] };
        r.Frame();
        Assert.Equal(shown, w.dismissButton!.gameObject.activeSelf);
        Assert.False(w.createButton!.interactable);
    }

    [GuildDatabaseFact]
    public void Founding_and_dissolving_from_the_window_reach_the_server()
    {
        using var r = new ClientRig(withDatabase: true);
        var (w, npc) = Manage(r);
        r.server.gold = 100000;
        // The server checks its own objects, so its player needs the server's manager as target
        // and a place beside it.
        r.server.target = r.f.manager;
        r.server.transform.position = r.f.manager.transform.position - new Vector2(1, 0);
        // Brings the gold over to the client, whose window decides by its own copy.
        r.Frame(3);
        w.createNameInput!.text = "Oak";
        r.Frame();
        w.createButton!.onClick.Invoke();
        // The field is cleared by the click itself, before the server has answered.
        Assert.Equal("", w.createNameInput.text);
        r.Frame(4);
        Assert.Equal("Oak", r.server.guildName);
        Assert.Equal("Oak", r.own.guildName);
        Assert.True(w.dismissButton!.gameObject.activeSelf);

        w.dismissButton.onClick.Invoke();
        Assert.True(w.dismissConfirmPanel!.activeSelf);
        // Declining only closes the question; the guild must still be there for the second
        // attempt.
        w.dismissNo!.onClick.Invoke();
        Assert.False(w.dismissConfirmPanel.activeSelf);
        w.dismissButton.onClick.Invoke();
        w.dismissYes!.onClick.Invoke();
        Assert.False(w.dismissConfirmPanel.activeSelf);
        r.Frame(4);
        Assert.Equal("", r.server.guildName);
        Assert.Empty(r.f.testDb!.Guilds());
    }

    [Fact]
    public void Out_of_reach_the_management_window_keeps_what_it_shows()
    {
        using var r = new ClientRig();
        var (w, npc) = Manage(r);
        r.own.gold = 100000;
        r.Frame();
        Assert.True(w.createNameInput!.interactable);
        // A distance of 3.5 is beyond the reach of 3. Within reach, a player without gold would
        // find the field locked after the next frame.
        r.own.transform.position = npc.transform.position - new Vector2(3.5f, 0);
        r.own.gold = 0;
        r.Frame();
        Assert.True(w.createNameInput.interactable);
    }
}
