/*
 * LateUpdate turns the pet's state, running casts and look direction into animator parameters on
 * clients. UpdateOverlays separately writes the owner's name and picks its colour from the owner's
 * standing and the local player's party.
 */
namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using PlayerC = Tolvenmark.Game.Player.Player;

// What clients draw: animation parameters and the owner's name above the pet.
public partial class Pet
{
    protected override void UpdateClient()
    {
        if (!ClientOnly("System.Void Pet::UpdateClient()")) return;
        Utils.InvokeMany(typeof(Pet), this, "UpdateClient_");
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (clientActive && animator != null)
        {
            double now = networkTime;
            // The state alone is not enough: a pet that is MOVING but has zero velocity does not
            // play the walk. The inner agent is checked first because reading velocity without it
            // throws.
            animator.SetBool("MOVING", state == "MOVING" && agent != null && agent.agent != null && agent.velocity != Vector2.Zero);
            animator.SetBool("CASTING", state == "CASTING");
            animator.SetBool("STUNNED", state == "STUNNED");
            animator.SetBool("DEAD", state == "DEAD");
            // Each skill's name doubles as an animator parameter, true while its cast time is
            // still running.
            foreach (var skill in skills) animator.SetBool(skill.name, skill.CastTimeRemaining(now) > 0);
            animator.SetFloat("LookX", lookDirection.X);
            animator.SetFloat("LookY", lookDirection.Y);
        }
        Utils.InvokeMany(typeof(Pet), this, "LateUpdate_");
    }

    /// <summary>The name; then the owner's name, coloured by the owner's standing as the local player sees it.</summary>
    public override void UpdateOverlays()
    {
        base.UpdateOverlays();
        if (ownerNameOverlay == null) return;
        var o = owner;
        ownerNameOverlay.text = o != null ? o.name : "?";
        var local = PlayerC.localPlayer;
        // Without an owner or local player the colour stays as it was.
        if (o == null || local == null) return;
        // First match wins, so a murderer in the local player's party still shows the murderer
        // colour.
        if (o.IsMurderer()) ownerNameOverlay.color = o.nameOverlayMurdererColor;
        else if (o.IsOffender()) ownerNameOverlay.color = o.nameOverlayOffenderColor;
        else if (local.party.GetMemberIndex(o.name) != -1) ownerNameOverlay.color = o.nameOverlayPartyColor;
        else ownerNameOverlay.color = o.nameOverlayDefaultColor;
    }
}
