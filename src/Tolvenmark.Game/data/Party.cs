namespace Tolvenmark.Game.Data;

/// <summary>A party as every member's copy holds it; the first member is the leader.</summary>
public partial struct Party
{
    public const int Capacity = 5;
    public const float BonusExperiencePerMember = 0.1f;

    public readonly int GetMemberIndex(string memberName) =>
        members == null ? -1 : Array.FindIndex(members, m => string.Equals(m, memberName, StringComparison.Ordinal));

    public readonly bool IsFull() => members != null && members.Length == Capacity;

    /// <summary>Any member may invite while the party has room.</summary>
    public readonly bool CanInvite(string requesterName) =>
        GetMemberIndex(requesterName) != -1 && members!.Length < Capacity;

    /// <summary>Appends without a capacity test; callers ask CanInvite or IsFull first.</summary>
    public void AddMember(string memberName) => members = members == null ? [memberName] : [.. members, memberName];

    /// <summary>Gives a member a new name (a renamed character) in a new array, in the same place, so the leader stays leader.</summary>
    public void RenameMember(string oldName, string newName)
    {
        if (members == null || GetMemberIndex(oldName) == -1) return;
        members = members.Select(m => string.Equals(m, oldName, StringComparison.Ordinal) ? newName : m).ToArray();
    }

    /// <summary>Removes every entry of the name; removing the leader makes the next member leader.</summary>
    public void RemoveMember(string memberName)
    {
        if (members == null) return;
        members = members.Where(m => !string.Equals(m, memberName, StringComparison.Ordinal)).ToArray();
    }
}
