namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;

// Trigger areas: zone markers set the zone flags, a quest location tells the quests, and the
// edge of a player-versus-player area holds offenders and murderers back.
public sealed partial class Player
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        base.OnTriggerEnter2D(other);
        if (other.CompareTag("QuestLocation")) QuestsOnLocation(other);
        if (!other.isTrigger) return;
        if (other.GetComponent<SafeZone>() != null) inSafeZone = true;
        else if (other.GetComponent<PVPZone>() != null) inPVPZone = true;
        else if (other.GetComponent<BeachZone>() != null) inBeachZone = true;
        else if (other.GetComponent<CaveZone>() != null) inCaveZone = true;
        else if (other.GetComponent<BossZone>() != null) inBossZone = true;
        else if (other.GetComponent<PVPOut>() != null && (IsMurderer() || IsOffender())) agent?.ResetMovement();
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        base.OnTriggerExit2D(other);
        if (!other.isTrigger) return;
        if (other.GetComponent<SafeZone>() != null) inSafeZone = false;
        else if (other.GetComponent<PVPZone>() != null)
        {
            // Offenders and murderers may not leave the area: they are stopped at its edge.
            if (IsOffender() || IsMurderer()) agent?.ResetMovement();
            else inPVPZone = false;
        }
        else if (other.GetComponent<BeachZone>() != null) inBeachZone = false;
        else if (other.GetComponent<CaveZone>() != null) inCaveZone = false;
        else if (other.GetComponent<BossZone>() != null) inBossZone = false;
    }
}
