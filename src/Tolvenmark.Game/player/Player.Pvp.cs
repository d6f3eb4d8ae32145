namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Player-versus-player switch. The command body is still to come: until then the request is
// refused silently.
public sealed partial class Player
{
    [Command] void CmdTogglePVP() { }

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
