namespace Tolvenmark.Game.World;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Net;

/// <summary>
/// Reaches the chat of every online player with an event line. The server registers one in its
/// world's services; without it event lines go nowhere.
/// </summary>
public interface IOnlinePlayerChat
{
    void SendEventChatToAll(string message);
}

/// <summary>A component that wants to hear that its creature finished a cast (on clients).</summary>
public interface ISkillCastFinishedHandler
{
    void OnSkillCastFinished(Skill skill);
}

// Casting, cooldowns, buff upkeep and the server-wide double-experience notices.
public abstract partial class Entity
{
    // The server-wide double-experience event. Only a process that runs the server sets them;
    // they are read as Player.specialEventTime and so on.
    /// <summary>Network time at which the event starts, 0 for none.</summary>
    public static double specialEventTime;
    /// <summary>Seconds.</summary>
    public static double specialEventDuration;
    /// <summary>Whether the start has been announced.</summary>
    public static bool specialEventNotified;

    public bool CastCheckSelf(Skill skill, bool checkSkillReady = true) => skill.CheckSelf(this, checkSkillReady);

    public bool CastCheckTarget(Skill skill, Entity? target) => skill.CheckTarget(this, target);

    public bool CastCheckDistance(Skill skill, out Vector2 destination) => skill.CheckDistance(this, out destination);

    /// <summary>Begins a cast of the skill at currentSkill.</summary>
    public void StartCastSkill(Skill skill)
    {
        skill.castTimeEnd = networkTime + skill.castTime;
        skills[currentSkill] = skill;
        SendRpc(nameof(RpcSkillCastStarted), skill);
    }

    /// <summary>
    /// Ends the cast of the skill at currentSkill: applies it, spends mana and starts its cooldown
    /// when caster and target still qualify; otherwise only clears currentSkill.
    /// </summary>
    public void FinishCastSkill(Skill skill)
    {
        if (!CastCheckSelf(skill, false) || !CastCheckTarget(skill, target))
        {
            currentSkill = -1;
            return;
        }
        skill.Apply(this);
        SendRpc(nameof(RpcSkillCastFinished), skill);
        mana -= ManaCost(skill.data.manaCosts, level);
        skill.cooldownEnd = networkTime + skill.cooldown;
        skills[currentSkill] = skill;
    }

    /// <summary>What a finished cast spends: the base plus the rounded bonus for every third caster level.</summary>
    public static int ManaCost(LevelBasedInt manaCosts, int casterLevel)
    {
        short bonus = (short)MathF.Round(manaCosts.bonusPerLevel, MidpointRounding.ToEven);
        return manaCosts.baseValue + bonus * (casterLevel / 3);
    }

    [ClientRpc]
    void RpcSkillCastStarted(Skill skill)
    {
        if (health > 0) skill.data.OnCastStarted(this);
    }

    [ClientRpc]
    void RpcSkillCastFinished(Skill skill)
    {
        if (health <= 0) return;
        skill.data.OnCastFinished(this);
        foreach (var handler in GetComponents<ISkillCastFinishedHandler>()) handler.OnSkillCastFinished(skill);
    }

    /// <summary>Adds the buff, or replaces the one of the same name (a shorter one included).</summary>
    public void AddOrRefreshBuff(Buff buff)
    {
        int index = GetBuffIndexByName(buff.name);
        if (index == -1) buffs.Add(buff);
        else buffs[index] = buff;
    }

    /// <summary>Drops every buff that has run out (server, every frame).</summary>
    public void CleanupBuffs()
    {
        double now = networkTime;
        for (int i = 0; i < buffs.Count;)
        {
            var buff = buffs[i];
            if (buff.BuffTimeRemaining(now) > 0)
            {
                i++;
                continue;
            }
            OnBuffExpired(buff);
            buffs.RemoveAt(i);
        }
    }

    /// <summary>A buff has run out and is about to be removed; the player pays out escaped bounties here.</summary>
    protected virtual void OnBuffExpired(Buff buff) { }

    /// <summary>
    /// The payout for a bounty buff that ran out (the target escaped): 3 × the bounty for
    /// "Killer Bounty", the bounty for "Killer", announced in the log and to every online
    /// player. Returns the bounty left: 0 after a payout, else the bounty unchanged.
    /// </summary>
    protected long PayOutEscapedBounty(string buffName, long pvpBounty)
    {
        string escaped;
        if (string.Equals(buffName, "Killer Bounty", StringComparison.Ordinal))
        {
            gold += 3 * pvpBounty;
            escaped = " has escaped a bounty hit with ";
        }
        else if (string.Equals(buffName, "Killer", StringComparison.Ordinal))
        {
            gold += pvpBounty;
            escaped = " has escaped a killer hit with ";
        }
        else return pvpBounty;
        string message = name + escaped + pvpBounty.ToString(CultureInfo.InvariantCulture) + " coins.";
        WriteServerLog("[PVP] " + message);
        SendEventChatToAll(message);
        return 0;
    }

    /// <summary>Announces the start and the end of the server-wide double-experience event (server).</summary>
    public void CheckEvent()
    {
        if (!ServerOnly("System.Void Entity::CheckEvent()")) return;
        double now = networkTime;
        double end = specialEventTime + specialEventDuration;
        if (specialEventTime <= now && now < end && !specialEventNotified)
        {
            string message = "Double XP event is now active for: " + RemainingTimeText(end - now);
            SendEventChatToAll(message);
            specialEventNotified = true;
            WriteServerLog("[event] " + message);
        }
        else if (now > end)
        {
            specialEventTime = 0;
            specialEventDuration = 0;
            SendEventChatToAll("Double XP event has ended.");
            WriteServerLog("[event] Double XP event has ended");
            specialEventNotified = false;
        }
    }

    /// <summary>"{0:D2}h:{1:D2}m:{2:D2}s" of a span of seconds: whole days dropped, seconds truncated.</summary>
    public static string RemainingTimeText(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds)));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>An event chat line to every online player, through the server's registry.</summary>
    protected void SendEventChatToAll(string message) => world.GetService<IOnlinePlayerChat>()?.SendEventChatToAll(message);

    /// <summary>Appends a line to the server log file through this object's log component, or the first in the world.</summary>
    protected internal bool WriteServerLog(string text)
    {
        var log = GetComponent<LogHandler>() ?? world.FindObjectOfType<LogHandler>();
        return log != null ? log.WriteLog(text) : LogHandler.Append(null, text);
    }
}
