namespace Tolvenmark.Game.Data;

using System.Text.RegularExpressions;

public partial struct GuildMember
{
    public GuildMember(string name, int level, bool online, GuildRank rank)
    {
        this.name = name;
        this.level = level;
        this.online = online;
        this.rank = rank;
    }
}

/// <summary>
/// A guild as every member's copy holds it. The Can... rules are what the guild requests
/// test; the changes alter this copy only (the player spreads it to the members).
/// </summary>
public partial struct Guild
{
    public const int Capacity = 50;
    public const int NoticeMaxLength = 100;
    public const int NoticeWaitSeconds = 5;
    public const long CreationPrice = 100000;
    public const int NameMaxLength = 16;
    public const GuildRank InviteMinRank = GuildRank.Vice;
    public const GuildRank KickMinRank = GuildRank.Vice;
    public const GuildRank PromoteMinRank = GuildRank.General;
    public const GuildRank NotifyMinRank = GuildRank.Vice;

    // Letters, digits, underscores and the plain blank; at least one letter or digit, so that
    // a name of blanks or of other white space (line breaks, tabs) cannot be registered.
    static readonly Regex validName = new(@"\A[a-zA-Z0-9_ ]+\z", RegexOptions.CultureInvariant);
    static readonly Regex letterOrDigit = new("[a-zA-Z0-9]", RegexOptions.CultureInvariant);

    public static bool IsValidGuildName(string? guildName) =>
        guildName != null && guildName.Length <= NameMaxLength &&
        validName.IsMatch(guildName) && letterOrDigit.IsMatch(guildName);

    public readonly int GetMemberIndex(string memberName)
    {
        if (members == null) return -1;
        for (int i = 0; i < members.Length; i++)
            if (string.Equals(members[i].name, memberName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The first General's name; "" without members, null when no member is General.</summary>
    public readonly string? MasterName()
    {
        if (members == null) return "";
        foreach (var member in members)
            if (member.rank == GuildRank.General) return member.name;
        return null;
    }

    public readonly bool CanInvite(string requesterName, string targetName)
    {
        int requester = GetMemberIndex(requesterName);
        return requester != -1 && members![requester].rank >= InviteMinRank &&
               !string.Equals(targetName, requesterName, StringComparison.Ordinal) &&
               members.Length < Capacity;
    }

    public readonly bool CanKick(string requesterName, string targetName)
    {
        if (!BothMembers(requesterName, targetName, out var requester, out var target)) return false;
        return requester.rank >= KickMinRank && target.rank != GuildRank.General &&
               !string.Equals(requesterName, targetName, StringComparison.Ordinal) &&
               target.rank < requester.rank;
    }

    public readonly bool CanPromote(string requesterName, string targetName)
    {
        if (!BothMembers(requesterName, targetName, out var requester, out var target)) return false;
        return requester.rank >= PromoteMinRank &&
               !string.Equals(requesterName, targetName, StringComparison.Ordinal) &&
               target.rank + 1 < requester.rank;
    }

    public readonly bool CanDemote(string requesterName, string targetName)
    {
        if (!BothMembers(requesterName, targetName, out var requester, out var target)) return false;
        return requester.rank >= PromoteMinRank && target.rank > GuildRank.Member &&
               !string.Equals(requesterName, targetName, StringComparison.Ordinal);
    }

    public readonly bool CanNotify(string requesterName)
    {
        int requester = GetMemberIndex(requesterName);
        return requester != -1 && members![requester].rank >= NotifyMinRank;
    }

    public readonly bool CanTerminate(string requesterName) =>
        GetMemberIndex(requesterName) != -1 && members!.Length == 1 && members[0].rank == GuildRank.General;

    public readonly bool CanLeave(string requesterName)
    {
        int requester = GetMemberIndex(requesterName);
        return requester != -1 && members![requester].rank != GuildRank.General;
    }

    public void AddMember(string memberName, int level, GuildRank rank)
    {
        var member = new GuildMember(memberName, level, true, rank);
        members = members == null ? [member] : [.. members, member];
    }

    public void RemoveMember(string memberName)
    {
        if (members == null) return;
        members = members.Where(m => !string.Equals(m.name, memberName, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Raises a member's rank by one, but never to General.</summary>
    public void PromoteMember(string memberName)
    {
        int index = GetMemberIndex(memberName);
        if (index != -1 && members![index].rank + 1 <= GuildRank.Vice) ChangeMember(index, (ref GuildMember m) => m.rank += 1);
    }

    public void DemoteMember(string memberName)
    {
        int index = GetMemberIndex(memberName);
        if (index != -1 && members![index].rank > GuildRank.Member) ChangeMember(index, (ref GuildMember m) => m.rank -= 1);
    }

    public void SetOnline(string memberName, bool online)
    {
        int index = GetMemberIndex(memberName);
        if (index != -1) ChangeMember(index, (ref GuildMember m) => m.online = online);
    }

    /// <summary>Gives a member a new name (a renamed character), keeping its rank and level.</summary>
    public void RenameMember(string oldName, string newName)
    {
        int index = GetMemberIndex(oldName);
        if (index != -1) ChangeMember(index, (ref GuildMember m) => m.name = newName);
    }

    delegate void MemberChange(ref GuildMember member);

    // The members array is shared by every copy of this record: a change makes a new array, so
    // that no other holder of the old value sees it.
    void ChangeMember(int index, MemberChange change)
    {
        var copy = (GuildMember[])members!.Clone();
        change(ref copy[index]);
        members = copy;
    }

    readonly bool BothMembers(string requesterName, string targetName, out GuildMember requester, out GuildMember target)
    {
        int r = GetMemberIndex(requesterName), t = GetMemberIndex(targetName);
        requester = r != -1 ? members![r] : default;
        target = t != -1 ? members![t] : default;
        return r != -1 && t != -1;
    }
}
