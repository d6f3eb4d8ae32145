namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Party and friends. A party lives only in the online members' player objects: the acting
// player's copy is changed and spread to the others; it is never saved.
public sealed partial class Player
{
    /// <summary>Extra reach beyond the interaction range for friend requests.</summary>
    public const float FriendRangeAllowance = 10;

    [Command]
    void CmdAddFriend()
    {
        if (target is not Player other) return;
        if (!CanFriend(other)) return;
        // A friend request waits for the shared limit but does not move it.
        if (!RiskyActionAllowed()) return;
        if (ReachTo(other) > interactionRange + FriendRangeAllowance) return;
        friends.Add(other.name);
    }

    [Command]
    void CmdRemoveFriend(string name)
    {
        int index = friends.IndexOf(name);
        if (index != -1) friends.RemoveAt(index);
    }

    [Command]
    void CmdPartyInvite(string otherName)
    {
        // A null name can only come from a malformed request.
        if (otherName == null || otherName == name) return;
        if (!onlinePlayers.TryGetValue(otherName, out var other)) return;
        if (!RiskyActionAllowed()) return;
        if (InParty() && !party.CanInvite(name)) return;
        if (other.InParty()) return;

        other.partyInviteFrom = name;
        DelayRiskyActions(partyInviteWaitSeconds);
        Log.Info(name + " invited " + other.name + " to party");
    }

    [Command]
    void CmdPartyInviteAccept()
    {
        if (!InParty() && partyInviteFrom != "" && onlinePlayers.TryGetValue(partyInviteFrom, out var inviter))
        {
            if (inviter.InParty())
            {
                if (inviter.party.CanInvite(inviter.name))
                {
                    var joined = inviter.party;
                    joined.AddMember(name);
                    BroadcastPartyChanges(joined);
                    Log.Info(inviter.name + " added " + name + " to " + joined.members![0] + "'s party");
                }
            }
            else
            {
                var formed = inviter.party;
                formed.AddMember(inviter.name);
                formed.AddMember(name);
                BroadcastPartyChanges(formed);
                Log.Info(inviter.name + " formed a new party with " + name);
            }
        }
        partyInviteFrom = "";
    }

    [Command] void CmdPartyInviteDecline() => partyInviteFrom = "";

    [Command]
    void CmdPartyKick(int memberIndex)
    {
        if (!IsPartyMaster()) return;
        if (memberIndex < 1 || memberIndex >= party.members!.Length) return;

        string kickedName = party.members[memberIndex];
        party.RemoveMember(kickedName);
        // A party of one is no party.
        if (party.members.Length > 1) BroadcastPartyChanges(party);
        else ClearParty();
        if (onlinePlayers.TryGetValue(kickedName, out var kicked)) kicked.ClearParty();
        Log.Info(name + " kicked " + kickedName + " from party");
    }

    [Command] void CmdPartyLeave() => PartyLeave();

    [Command] void CmdPartyDismiss() => PartyDismiss();

    [Command]
    void CmdPartySetExperienceShare(bool value)
    {
        if (!IsPartyMaster()) return;
        party.shareExperience = value;
        BroadcastPartyChanges(party);
    }

    [Command]
    void CmdPartySetGoldShare(bool value)
    {
        if (!IsPartyMaster()) return;
        party.shareGold = value;
        BroadcastPartyChanges(party);
    }

    [TargetRpc] void TargetPartySync(NetworkConnection connection, Party party) => this.party = party;

    /// <summary>Whether the player is in a party (has at least one member name).</summary>
    public bool InParty() => party.members != null && party.members.Length > 0;

    /// <summary>Both are members of this player's party.</summary>
    public bool SameParty(Player other) => InParty() && party.GetMemberIndex(other.name) != -1;

    /// <summary>In a party whose first member, its master, is this player.</summary>
    bool IsPartyMaster() => InParty() && party.members![0] == name;

    /// <summary>Server: every online member, in member order, gets a copy of the record, also on his client.</summary>
    public static void BroadcastPartyChanges(Party party)
    {
        if (party.members == null) return;
        foreach (var member in party.members)
        {
            if (!onlinePlayers.TryGetValue(member, out var player)) continue;
            player.party = party;
            player.SendSocialSync(nameof(TargetPartySync), party);
        }
    }

    /// <summary>Server: the empty record (no notice, no members, no flags), also on the own client.</summary>
    public void ClearParty()
    {
        party = new Party();
        SendSocialSync(nameof(TargetPartySync), party);
    }

    /// <summary>Server: a member who is not the master leaves; a party left with one member ends.</summary>
    public void PartyLeave()
    {
        if (!InParty() || party.members![0] == name) return;
        var rest = party;
        rest.RemoveMember(name);
        if (rest.members!.Length > 1) BroadcastPartyChanges(rest);
        else if (onlinePlayers.TryGetValue(rest.members[0], out var master)) master.ClearParty();
        ClearParty();
        Log.Info(name + " left the party");
    }

    /// <summary>Server: the master ends the party for every online member, himself included.</summary>
    public void PartyDismiss()
    {
        if (!IsPartyMaster()) return;
        foreach (var member in party.members!)
            if (onlinePlayers.TryGetValue(member, out var player)) player.ClearParty();
        Log.Info(name + " dismissed the party");
    }

    /// <summary>Server, after a rename: the online players' friend lists name the character by its new name.</summary>
    static void FriendsFollowRename(string oldName, string newName)
    {
        foreach (var p in onlinePlayers.Values)
        {
            for (int i = 0; i < p.friends.Count; i++)
                if (string.Equals(p.friends[i], oldName, StringComparison.Ordinal)) p.friends[i] = newName;
        }
    }

    /// <summary>Not yet listed, room in the list, and out of combat (the own combat timer has run out).</summary>
    public bool CanFriend(Entity entity) =>
        !friends.Contains(entity.name) && friends.Count < MaxFriends && networkTime >= weaponChangeTimeEnd;

    /// <summary>Server, on destruction: the master dismisses its party, any other member leaves it.</summary>
    void LeaveOrDismissParty()
    {
        if (!InParty()) return;
        if (IsPartyMaster()) PartyDismiss();
        else PartyLeave();
    }
}
