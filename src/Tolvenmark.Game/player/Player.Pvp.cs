namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Player-versus-player switch. The command body is still to come: until then the request is
// refused silently.
public sealed partial class Player
{
    [Command] void CmdTogglePVP() { }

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

    /// <summary>Standing, fees and bounties of a blow on another player; the rules are still to come.</summary>
    public void OnDamageDealtToPlayer(Player victim)
    {
        if (!ServerOnly("System.Void Player::OnDamageDealtToPlayer(Player)")) return;
    }

    /// <summary>An offender while the offender buff runs.</summary>
    public bool IsOffender() => HasActiveBuff(offenderBuff);

    /// <summary>A murderer while the murderer buff runs.</summary>
    public bool IsMurderer() => HasActiveBuff(murdererBuff);

    bool HasActiveBuff(ScriptableSkill? template)
    {
        if (template == null) return false;
        int hash = template.name.GetStableHashCode();
        double now = networkTime;
        foreach (var buff in buffs)
            if (buff.hash == hash && buff.buffTimeEnd > now) return true;
        return false;
    }
}
