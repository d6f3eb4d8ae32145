/*
 * Runs the party, invitation and friends windows on a ClientRig, where r.server is the player on
 * the server and r.own the client's copy of it. A test changes one of the two, lets frames pass
 * and then reads panels, labels and buttons. One frame is enough for a window to draw what r.own
 * already holds; where something has to travel between client and server, the tests give it three
 * or four. Clicks are made through onClick.Invoke, and their effect is looked for on the server,
 * in the client's copy or in the window.
 */
namespace Tolvenmark.Game.Tests.Party;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Party;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Guild;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;

[Collection(PlayerRegistries.Name)]
public class PartyWindowTests
{
    /// <summary>
    /// The row index is the member's index in the party, so row 0 belongs to the master.
    /// </summary>
    static UIPartyMemberSlot Row(UIParty w, int i) => w.memberContent!.GetChild(i).gameObject.GetComponent<UIPartyMemberSlot>()!;

    /// <summary>
    /// Gives the label of the row's action button, or null when the button is hidden, so that one
    /// array can describe both.
    /// </summary>
    static string? Action(UIParty w, int i)
    {
        var b = Row(w, i).actionButton!;
        return b.gameObject.activeSelf ? b.GetComponentInChildren<Text>()!.text : null;
    }

    /// <summary>A party of Ana, Bo and Cy on the server and in the own client's copy.</summary>
    static void PartyOfThree(ClientRig r, params string[] members)
    {
        // Names already online are not spawned a second time, so a test may list players that
        // exist.
        foreach (var n in members) if (!PlayerC.onlinePlayers.ContainsKey(n)) r.f.Spawn(n);
        r.f.Party(members);
        // The client's copy is set by hand, so the window can show the party on the next frame
        // without waiting for the server's copy to arrive.
        r.own.party = new Party { members = members };
    }

    [Fact]
    public void Outside_a_party_only_the_no_party_panel_shows()
    {
        using var r = new ClientRig();
        var w = UIParty.Create(r.world, r.canvas);
        r.Frame();
        Assert.False(w.panel!.activeSelf);
        Assert.True(w.noTeamPanel!.activeSelf);
    }

    /// <summary>
    /// The own player is Ana. In second place she can only leave, and the other rows have no
    /// button; in first place she dismisses on her own row and kicks on the others.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Bo", "Ana", "Cy" }, new[] { null, "Leave", null }, false)]
    [InlineData(new[] { "Ana", "Bo", "Cy" }, new[] { "Dismiss", "Kick", "Kick" }, true)]
    public void Action_buttons_and_switches_follow_the_own_place_in_the_party(string[] members, string?[] actions, bool leader)
    {
        using var r = new ClientRig();
        PartyOfThree(r, members);
        var w = UIParty.Create(r.world, r.canvas);
        r.Frame();
        Assert.True(w.panel!.activeSelf);
        Assert.False(w.noTeamPanel!.activeSelf);
        Assert.Equal(("3", "5"), (w.currentCapacityText!.text, w.maximumCapacityText!.text));
        Assert.Equal(actions, Enumerable.Range(0, 3).Select(i => Action(w, i)));
        // The mark stays on row 0 in both cases, whoever the own player is.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => Row(w, i).masterIndicatorText!.gameObject.activeSelf));
        Assert.Equal(members, Enumerable.Range(0, 3).Select(i => Row(w, i).nameText!.text));
        Assert.Equal(leader, w.experienceShareToggle!.interactable);
        Assert.Equal(leader, w.goldShareToggle!.interactable);
        // A plain member sees this panel too; only the two switches in it are locked for him.
        Assert.True(w.leaderPanel!.activeSelf);
    }

    [Fact]
    public void Kick_on_row_two_kicks_the_third_member_on_the_server()
    {
        using var r = new ClientRig();
        PartyOfThree(r, "Ana", "Bo", "Cy");
        var w = UIParty.Create(r.world, r.canvas);
        r.Frame();
        Row(w, 2).actionButton!.onClick.Invoke();
        // The click has to reach the server and the changed party has to come back before the
        // window can drop Cy's row.
        r.Frame(3);
        Assert.Equal(["Ana", "Bo"], r.server.party.members!);
        Assert.Equal(["Ana", "Bo"], r.own.party.members!);
        Assert.Equal(2, w.memberContent!.childCount);
    }

    [Fact]
    public void A_sharing_flag_from_the_server_moves_the_switch_without_sending_and_a_user_change_sends()
    {
        using var r = new ClientRig();
        PartyOfThree(r, "Ana", "Bo");
        var w = UIParty.Create(r.world, r.canvas);
        r.Frame();
        // Only the client's copy changes: a command sent back would switch the server's on.
        r.own.party = r.own.party with { shareGold = true };
        r.Frame(3);
        Assert.True(w.goldShareToggle!.isOn);
        // Still off, which proves that moving the switch to match the party did not send a
        // command.
        Assert.False(r.server.party.shareGold);

        // Setting isOn while the party still says off counts as a change by the user. It goes to
        // the server, which passes the flag on to Bo as well.
        w.experienceShareToggle!.isOn = true;
        r.Frame(3);
        Assert.True(r.server.party.shareExperience);
        Assert.True(PlayerC.onlinePlayers["Bo"].party.shareExperience);
    }

    [Fact]
    public void A_member_this_client_does_not_receive_keeps_what_its_row_showed()
    {
        using var r = new ClientRig();
        PartyOfThree(r, "Ana", "Bo");
        var bo = PlayerC.onlinePlayers["Bo"];
        bo.level = 7;
        bo.guildName = "Oak";
        bo.health = 50;
        var w = UIParty.Create(r.world, r.canvas);
        r.Frame();
        var row = Row(w, 1);
        Assert.Equal(("7", "Oak"), (row.levelText!.text, row.guildText!.text));
        Assert.Equal(bo.HealthPercent, row.healthSlider!.value);

        // Without an entry in onlinePlayers the window finds no player for the name Bo, so it has
        // no level, guild or health to read and must leave the old texts alone.
        PlayerC.onlinePlayers.Remove("Bo");
        r.own.party = new Party { members = ["Ana", "Bo"] };
        r.Frame();
        Assert.Equal(("7", "Oak"), (row.levelText.text, row.guildText.text));
        // The registry is static, so Bo is put back before the rig is disposed.
        PlayerC.onlinePlayers["Bo"] = bo;
    }

    [Fact]
    public void The_invitation_prompt_accepts_through_the_server_and_goes_when_the_invitation_is_cleared()
    {
        using var r = new ClientRig();
        r.f.Spawn("Bo");
        var w = UIPartyInvite.Create(r.world, r.canvas);
        r.Frame();
        Assert.False(w.panel!.activeSelf);
        // Set on the server only; the prompt opens once the name has reached the client's copy.
        r.server.partyInviteFrom = "Bo";
        r.Frame(3);
        Assert.True(w.panel.activeSelf);
        Assert.Equal("Bo", w.nameText!.text);
        w.acceptButton!.onClick.Invoke();
        // The acceptance travels to the server, and the new party and the cleared invitation
        // travel back. Bo comes first in the party because he invited.
        r.Frame(4);
        Assert.Equal(["Bo", "Ana"], r.own.party.members!);
        Assert.False(w.panel.activeSelf);
    }
}

[Collection(PlayerRegistries.Name)]
public sealed class FriendsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder, and Dispose
    /// deletes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tolvenmark-friends").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Sets the folder before the first frame, because a failing row writes its log there. It runs
    /// no frame itself: the rows are filled by the caller's next r.Frame.
    /// </summary>
    UIFriends Open(ClientRig r)
    {
        var w = UIFriends.Create(r.world, r.canvas);
        w.dataFolder = folder;
        w.panel!.SetActive(true);
        return w;
    }

    static UIFriendsSlot Row(UIFriends w, int i) => w.friendsContent!.GetChild(i).gameObject.GetComponent<UIFriendsSlot>()!;

    [Fact]
    public void An_empty_list_shows_the_no_friends_panel_and_hides_the_list()
    {
        using var r = new ClientRig();
        var w = Open(r);
        r.Frame();
        Assert.True(w.noFriendsPanel!.activeSelf);
        Assert.False(w.friendsScrollPanel!.activeSelf);
        Assert.False(w.descPanel!.activeSelf);
    }

    [Fact]
    public void With_three_friends_fifty_rows_exist_and_the_first_three_are_filled()
    {
        using var r = new ClientRig();
        foreach (var n in new[] { "Bo", "Cy", "Dee" }) r.server.friends.Add(n);
        // The friends must reach the client before the window opens. It reads them at opening and
        // not again for fifteen seconds.
        r.Frame(3);
        var w = Open(r);
        r.Frame();
        Assert.Equal(50, w.friendsContent!.childCount);
        Assert.Equal(["Bo", "Cy", "Dee"], Enumerable.Range(0, 3).Select(i => Row(w, i).playerName!.text));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Row(w, i).slotPanel!.activeSelf));
        Assert.False(Row(w, 3).slotPanel!.activeSelf);
        // Bo is only a name in the list and was never spawned, so his row has the offline colour.
        Assert.Equal(UIFriends.OfflineColor, Row(w, 0).onlineImage!.color);
        Assert.False(w.noFriendsPanel!.activeSelf);
        Assert.True(w.friendsScrollPanel!.activeSelf);
    }

    [Fact]
    public void The_list_is_rebuilt_at_opening_and_then_every_fifteen_seconds_only()
    {
        using var r = new ClientRig();
        r.server.friends.Add("Bo");
        r.Frame(3);
        var w = Open(r);
        r.Frame();
        Assert.Equal(0, w.refreshSeconds);
        r.own.friends.Add("Cy"); // as if it had just arrived
        r.Frame();
        r.Wait(14.5);
        Assert.Equal(0, w.refreshSeconds);
        Assert.Equal("", Row(w, 1).playerName!.text);
        // This makes about 15.5 seconds since opening, so the rebuild falls between 14.5 and 15.5.
        r.Wait(1);
        Assert.Equal("Cy", Row(w, 1).playerName!.text);

        r.own.friends.Add("Dee");
        // About 29.5 seconds since opening, just short of the second rebuild. The two seconds
        // below go past it.
        r.Wait(14);
        Assert.Equal("", Row(w, 2).playerName!.text);
        r.Wait(2);
        Assert.Equal("Dee", Row(w, 2).playerName!.text);
    }

    [Fact]
    public void Remove_in_the_detail_panel_removes_the_friend_on_the_server_and_drops_the_row()
    {
        using var r = new ClientRig();
        r.server.friends.Add("Bo");
        r.server.friends.Add("Cy");
        r.Frame(3);
        var w = Open(r);
        r.Frame();
        // The row is held on to before the click, so that the check below asks about this very row
        // and not whatever stands at index 1 afterwards.
        var row = Row(w, 1);
        row.slotButton!.onClick.Invoke();
        Assert.True(w.descPanel!.activeSelf);
        w.descRemoveButton!.onClick.Invoke();
        r.Frame(3);
        Assert.Equal(["Bo"], r.server.friends);
        Assert.False(row.isAlive);
        w.descCloseButton!.onClick.Invoke();
        Assert.False(w.descPanel.activeSelf);
    }

    [Fact]
    public void A_row_that_fails_is_logged_and_the_others_are_still_filled()
    {
        using var r = new ClientRig();
        // Lowered on the client before the window opens. Bo and Cy fill rows 0 and 1, and Dee at
        // index 2 fails, which is the "i: 2" in the log.
        r.own.MaxFriends = 2;
        foreach (var n in new[] { "Bo", "Cy", "Dee" }) r.server.friends.Add(n);
        r.Frame(3);
        var w = Open(r);
        r.Frame();
        Assert.Equal(["Bo", "Cy"], Enumerable.Range(0, 2).Select(i => Row(w, i).playerName!.text));
        string log = File.ReadAllText(Path.Combine(folder, "clientexceptions.log"));
        // Only the start and the end of the entry are compared, since the exception's own text
        // stands between them.
        Assert.StartsWith("Exception: uifriend:\n", log);
        Assert.EndsWith("\nfriend count: 3\ni: 2\n\n\n" + Environment.NewLine, log.Replace("\r", ""));
    }

    [Fact]
    public void A_hidden_window_hides_its_detail_and_no_friends_panels()
    {
        using var r = new ClientRig();
        var w = Open(r);
        r.Frame();
        w.panel!.SetActive(false);
        // Switched on by hand while the window is hidden, so the next frame has something to hide.
        // The friend list is empty too, yet the panel for that must stay hidden.
        w.descPanel!.SetActive(true);
        r.Frame();
        Assert.False(w.descPanel.activeSelf);
        Assert.False(w.noFriendsPanel!.activeSelf);
    }
}
