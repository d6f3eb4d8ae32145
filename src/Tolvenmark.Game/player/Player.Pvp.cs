namespace Tolvenmark.Game.Player;

using System.Globalization;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Player-versus-player rules: the switch, who may attack whom, standing (offender, murderer,
// killer bounty), the fee and bounty of a first blow on an innocent, the gold a kill steals,
// and the standing buffs with their announcements.
public sealed partial class Player
{
    /// <summary>Gold per level that a first blow on an innocent costs and sets as the bounty.</summary>
    public const int PvpFeePerLevel = 500;

    [Command] void CmdTogglePVP() => PlayerPVPEnabled = !PlayerPVPEnabled;

    /// <summary>
    /// Monsters always; another player only with the own switch on, both in a player-versus-player
    /// zone and neither in the own party nor guild; a foreign pet or mount only with both in a
    /// zone and the own switch on.
    /// </summary>
    public override bool CanAttack(Entity entity)
    {
        if (!base.CanAttack(entity)) return false;
        switch (entity)
        {
            case Monster:
                return true;
            case Player other:
                return PlayerPVPEnabled && inPVPZone && other.inPVPZone && !SameParty(other) && !SameGuild(other);
            case Pet when entity.netIdentity != activePet:
            case Mount when entity.netIdentity != activeMount:
                return inPVPZone && entity.inPVPZone && PlayerPVPEnabled;
        }
        return false;
    }

    // ---- standing ----

    /// <summary>An offender while the offender buff runs.</summary>
    public bool IsOffender() => HasActiveBuff(offenderBuff);

    /// <summary>A murderer while the murderer buff runs.</summary>
    public bool IsMurderer() => HasActiveBuff(murdererBuff);

    /// <summary>Carries a killer bounty while the killer-bounty buff runs.</summary>
    public bool IsKillerBounty() => HasActiveBuff(killerBountyBuff);

    /// <summary>Neither offender nor murderer.</summary>
    public bool IsInnocent() => !IsOffender() && !IsMurderer();

    bool HasActiveBuff(ScriptableSkill? template)
    {
        if (template == null) return false;
        int hash = template.name.GetStableHashCode();
        double now = networkTime;
        foreach (var buff in buffs)
            if (buff.hash == hash && buff.buffTimeEnd > now) return true;
        return false;
    }

    enum PvpStanding { Innocent, Offender, Murderer }

    PvpStanding Standing() => IsMurderer() ? PvpStanding.Murderer : IsOffender() ? PvpStanding.Offender : PvpStanding.Innocent;

    static string StandingWord(PvpStanding standing) => standing switch
    {
        PvpStanding.Murderer => "Killer",
        PvpStanding.Offender => "Offender",
        _ => "Innocent",
    };

    /// <summary>The chat component, also when it was added after this one woke.</summary>
    Chat? OwnChat() => chat ?? GetComponent<Chat>();

    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- blows on players ----

    /// <summary>
    /// Standing, fee and bounty after a blow on another player; on the killing blow the gold
    /// stolen, the bounty paid out and the standing the kill earns. Server only.
    /// </summary>
    public void OnDamageDealtToPlayer(Player victim)
    {
        if (!ServerOnly("System.Void Player::OnDamageDealtToPlayer(Player)")) return;
        double now = networkTime;
        lastCombatTime = now;
        victim.lastCombatTime = now;
        var standing = victim.Standing();

        if (victim.health > 0)
        {
            if (standing != PvpStanding.Innocent) return;
            bool murderer = IsMurderer(), offender = IsOffender();
            if (!murderer && !offender) pvpBounty = (long)level * PvpFeePerLevel;
            if (murderer) return;
            if (!offender) gold -= (long)level * PvpFeePerLevel;
            StartOffender();
            return;
        }

        // Only the blow that took the victim's health to 0 is a kill: a further hit on the
        // corpse must not steal, pay out or count again.
        if (!victim.diedFromLastHit) return;
        OnPlayerKilled(victim, standing);
    }

    /// <summary>The share of the victim's gold that a kill steals, by the victim's standing and the level gap.</summary>
    static float StealShare(PvpStanding victimStanding, int attackerLevel, int victimLevel)
    {
        float p = victimStanding switch
        {
            PvpStanding.Murderer => 0.05f,
            PvpStanding.Offender => 0.03f,
            _ => 0.01f,
        };
        if (attackerLevel < victimLevel)
        {
            p *= victimLevel - attackerLevel;
            if (p >= 1) p = 0.7f;
        }
        else if (attackerLevel - victimLevel <= 10)
        {
            p *= (attackerLevel - victimLevel) * 0.5f;
            if (p >= 1) p = 0.5f;
        }
        return p;
    }

    void OnPlayerKilled(Player victim, PvpStanding standing)
    {
        playerKills++;
        victim.whoKilledMe = this;

        long stolen = (long)MathF.Round(StealShare(standing, level, victim.level) * victim.gold, MidpointRounding.ToEven);
        string ending = " coins.";
        if (victim.gold < stolen)
        {
            stolen = victim.gold;
            ending = " coins";
        }
        victim.gold -= stolen;

        long payout = stolen + victim.pvpBounty;
        victim.pvpBounty = 0;
        gold += payout;

        var ownChat = OwnChat();
        if (ownChat != null)
        {
            if (victim.connectionToClient != null)
                ownChat.SendTargetRpc(victim.connectionToClient, nameof(Chat.TargetMsgInfo), "You died and lost " + Number(payout) + ending);
            ownChat.SendInfo("You won and took " + Number(payout) + " coins");
        }

        switch (standing)
        {
            case PvpStanding.Innocent:
                innocentKilled++;
                StartMurderer();
                if (innocentKilled >= 3)
                {
                    pvpBounty *= innocentKilled - 2;
                    StartBounty();
                }
                break;
            case PvpStanding.Murderer:
                killerKilled++;
                if (killerKilled > 2) StartKillerKiller();
                break;
            case PvpStanding.Offender:
                offenderKilled++;
                if (offenderKilled > 2) StartOffenderKiller();
                break;
        }

        WriteServerLog("[PVP] " + name + "(lv." + Number(level) + ") has just PKed " + StandingWord(standing) + " " + victim.name
                       + "(lv." + Number(victim.level) + ") and stole " + Number(payout) + " coins!");
    }

    // ---- standing changes ----

    // Every standing buff is added at level 1, so a repeated start renews its full duration;
    // a template that is not set adds nothing.
    void AddStandingBuff(BuffSkill? template)
    {
        if (template != null) AddOrRefreshBuff(new Buff(template, 1, networkTime));
    }

    void RemoveBuff(BuffSkill? template)
    {
        if (template == null) return;
        int i = GetBuffIndexByName(template.name);
        if (i != -1) buffs.RemoveAt(i);
    }

    /// <summary>Marks the player an offender.</summary>
    public void StartOffender() => AddStandingBuff(offenderBuff);

    /// <summary>Turns the player's offence into murder.</summary>
    public void StartMurderer()
    {
        RemoveBuff(offenderBuff);
        AddStandingBuff(murdererBuff);
    }

    /// <summary>Puts a killer bounty on the player and announces it to everyone.</summary>
    public void StartBounty()
    {
        // The bounty itself is real without the buff, so it is announced either way.
        if (IsMurderer()) RemoveBuff(murdererBuff);
        if (IsOffender()) RemoveBuff(offenderBuff);
        AddStandingBuff(killerBountyBuff);
        string message = name + " has killed 3+ innocent players. A bounty reward of " + Number(pvpBounty) + " coins has been set.";
        ShowTempMessage(message);
        Announce(message);
    }

    /// <summary>The strength boost for hunting offenders.</summary>
    public void StartOffenderKiller()
    {
        if (onFire1Buff == null) return;
        AddStandingBuff(onFire1Buff);
        Announce(name + " has killed 3+ offenders and has 5m of strength boost");
    }

    /// <summary>The strength boost for hunting murderers.</summary>
    public void StartKillerKiller()
    {
        if (onFire2Buff == null) return;
        AddStandingBuff(onFire2Buff);
        Announce(name + " has killed 3+ killers and has 15m of strength boost");
    }

    void Announce(string message)
    {
        WriteServerLog("[PVP] " + message);
        SendEventChatToAll(message);
    }

    /// <summary>A bounty or murderer buff that runs out while alive pays the escaped bounty.</summary>
    protected override void OnBuffExpired(Buff buff) => pvpBounty = PayOutEscapedBounty(buff.name, pvpBounty);
}
