namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Guild membership. Every change is made on the acting player's copy of the record and then
// copied to every online member, each of whom also gets it on his own client.
public sealed partial class Player
{
    /// <summary>Extra reach beyond the interaction range for guild invitations.</summary>
    public const float GuildInviteRangeAllowance = 10;
    /// <summary>Extra reach beyond the interaction range for the guild manager.</summary>
    public const float GuildManagerRangeAllowance = 2;

    [Command]
    void CmdGuildInviteTarget()
    {
        if (target is not Player other) return;
        if (!InGuild() || other.InGuild()) return;
        if (!guild.CanInvite(name, other.name)) return;
        if (!RiskyActionAllowed()) return;
        if (ReachTo(other) > interactionRange + GuildInviteRangeAllowance) return;

        other.guildInviteFrom = name;
        DelayRiskyActions(guildInviteWaitSeconds);
        Log.Info(name + " invited " + other.name + " to guild");
    }

    [Command]
    void CmdGuildInviteAccept()
    {
        if (!InGuild() && guildInviteFrom != "" &&
            onlinePlayers.TryGetValue(guildInviteFrom, out var inviter) &&
            inviter.InGuild() && inviter.guild.CanInvite(inviter.name, name))
        {
            var joined = inviter.guild;
            joined.AddMember(name, level, GuildRank.Member);
            string joinedName = inviter.guildName;
            BroadcastGuildChanges(joinedName, joined, false);
            GuildDatabase().GuildAddMember(name, joinedName, GuildRank.Member);
            Log.Info(inviter.name + " added " + name + " to guild: " + joinedName);
        }
        guildInviteFrom = "";
    }

    [Command] void CmdGuildInviteDecline() => guildInviteFrom = "";

    [Command]
    void CmdGuildKick(string memberName)
    {
        if (!InGuild() || !guild.CanKick(name, memberName)) return;
        guild.RemoveMember(memberName);
        BroadcastGuildChanges(guildName, guild, false);
        GuildDatabase().GuildRemoveMember(memberName, guildName);
        if (onlinePlayers.TryGetValue(memberName, out var kicked)) kicked.ClearGuild();
        Log.Info(name + " kicked " + memberName + " from guild: " + guildName);
    }

    [Command]
    void CmdGuildPromote(string memberName)
    {
        if (!InGuild() || !guild.CanPromote(name, memberName)) return;
        guild.PromoteMember(memberName);
        BroadcastGuildChanges(guildName, guild, false);
        GuildDatabase().GuildUpdateRank(memberName, guild.members![guild.GetMemberIndex(memberName)].rank);
        Log.Info(name + " promoted " + memberName + " in guild: " + guildName);
    }

    [Command]
    void CmdGuildDemote(string memberName)
    {
        if (!InGuild() || !guild.CanDemote(name, memberName)) return;
        guild.DemoteMember(memberName);
        BroadcastGuildChanges(guildName, guild, false);
        GuildDatabase().GuildUpdateRank(memberName, guild.members![guild.GetMemberIndex(memberName)].rank);
        Log.Info(name + " demoted " + memberName + " in guild: " + guildName);
    }

    [Command]
    void CmdSetGuildNotice(string notice)
    {
        if (!InGuild() || !guild.CanNotify(name)) return;
        // A null text can only come from a malformed request.
        if (notice == null || notice.Length >= Guild.NoticeMaxLength) return;
        if (!RiskyActionAllowed()) return;

        guild.notice = notice;
        DelayRiskyActions(Guild.NoticeWaitSeconds);
        BroadcastGuildChanges(guildName, guild, false);
        GuildDatabase().GuildUpdateNotice(guildName, notice);
        Log.Info(name + " changed guild notice to: " + notice);
    }

    [Command]
    void CmdTerminateGuild()
    {
        if (!InGuild() || !IsGuildManagerNear() || !guild.CanTerminate(name)) return;
        GuildDatabase().RemoveGuild(guildName);
        ClearGuild();
    }

    [Command]
    void CmdCreateGuild(string newGuildName)
    {
        if (health <= 0 || !IsGuildManagerNear() || InGuild()) return;
        if (gold < Guild.CreationPrice) return;
        var db = GuildDatabase();
        if (!Guild.IsValidGuildName(newGuildName) || db.GuildExists(newGuildName))
        {
            GuildInfo("Guild name invalid!");
            return;
        }

        // The guild is stored before anything of the player changes, so a failed write costs
        // no gold, and a name that another server took in the meantime is refused like a taken one.
        var founded = new Guild { notice = "" };
        founded.AddMember(name, level, GuildRank.General);
        if (!BroadcastGuildChanges(newGuildName, founded, true, db))
        {
            GuildInfo("Guild name invalid!");
            return;
        }
        guildName = newGuildName;
        guild = founded;
        gold -= Guild.CreationPrice;
        Log.Info(name + " created guild: " + guildName);
    }

    [Command]
    void CmdLeaveGuild()
    {
        if (!InGuild() || !guild.CanLeave(name)) return;
        string leftName = guildName;
        guild.RemoveMember(name);
        BroadcastGuildChanges(leftName, guild, false);
        GuildDatabase().GuildRemoveMember(name, leftName);
        ClearGuild();
    }

    [TargetRpc] void TargetGuildSync(NetworkConnection connection, Guild guild) => this.guild = guild;

    /// <summary>A guild name is set and the own name is one of the record's members.</summary>
    public bool InGuild() => guildName != "" && guild.GetMemberIndex(name) != -1;

    /// <summary>In a guild whose record lists the other player too.</summary>
    public bool SameGuild(Player other) => InGuild() && guild.GetMemberIndex(other.name) != -1;

    /// <summary>
    /// Server: stores the guild whole first when asked, then gives every online member, in
    /// member order, the name and the record and sends the record to his client. False when
    /// the store refused the name because another guild holds it; nothing is spread then.
    /// </summary>
    public static bool BroadcastGuildChanges(string guildName, Guild guild, bool save, Database? database = null)
    {
        if (save)
        {
            var db = database ?? Database.singleton ?? throw new InvalidOperationException("no database component in this process");
            if (!db.SaveGuild(guildName, guild.notice ?? "", guild.members ?? [])) return false;
        }
        if (guild.members == null) return true;
        foreach (var member in guild.members)
        {
            if (!onlinePlayers.TryGetValue(member.name, out var player)) continue;
            player.guildName = guildName;
            player.guild = guild;
            player.SendSocialSync(nameof(TargetGuildSync), guild);
        }
        return true;
    }

    /// <summary>
    /// Server, after a rename: the guild and party records that name the old name take the new
    /// one, and every online member gets them, so the renamed player stays member and leader.
    /// The database rename has moved the stored guild row already.
    /// </summary>
    void CarryNewNameIntoGroups(string oldName, string newName)
    {
        if (guildName != "" && guild.GetMemberIndex(oldName) != -1)
        {
            var renamed = guild;
            renamed.RenameMember(oldName, newName);
            BroadcastGuildChanges(guildName, renamed, false);
        }
        if (InParty() && party.GetMemberIndex(oldName) != -1)
        {
            var renamed = party;
            renamed.RenameMember(oldName, newName);
            BroadcastPartyChanges(renamed);
        }
    }

    /// <summary>Server: no guild name, the empty record, and the empty record to the own client.</summary>
    public void ClearGuild()
    {
        guildName = "";
        guild = new Guild();
        SendSocialSync(nameof(TargetGuildSync), guild);
    }

    /// <summary>Server: marks this member online or offline in its guild and spreads the record, unsaved.</summary>
    void SetGuildOnline(bool online)
    {
        if (!InGuild()) return;
        guild.SetOnline(name, online);
        BroadcastGuildChanges(guildName, guild, false);
    }

    /// <summary>The target is a character that manages guilds, within the interaction range + 2.</summary>
    public bool IsGuildManagerNear() =>
        target is Npc npc && npc.offersGuildManagement &&
        CanReach(npc, GuildManagerRangeAllowance);

    /// <summary>The database the network manager of this world holds, else the process's one.</summary>
    Database GuildDatabase() =>
        world.GetService<NetworkManagerMMO>()?.database ?? Database.singleton
        ?? throw new InvalidOperationException("no database component in this process");

    void GuildInfo(string message) => (chat ?? GetComponent<Chat>())?.SendInfo(message);

    /// <summary>The range measure between the colliders; objects without one are measured centre to centre.</summary>
    public float ReachTo(Entity other)
    {
        if (collider == null || other.collider == null)
            return System.Numerics.Vector2.Distance(transform.position, other.transform.position);
        return Utils.ClosestDistance(collider, other.collider);
    }

    /// <summary>A target call to the own client, when this player has one.</summary>
    void SendSocialSync(string call, object? argument)
    {
        if (connectionToClient != null) SendTargetRpc(connectionToClient, call, argument);
    }
}
