/*
 * Drives what a client sees of a monster from its synchronised state, without changing that state.
 * LateUpdate runs the drawing step after the frame's Update, so animator and corpse follow the
 * latest state. Methods found by name prefix run last in UpdateClient and LateUpdate.
 */
namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

// What clients draw: the loot marker, the tappable corpse, animation parameters and the name overlay.
public partial class Monster
{
    protected override void UpdateClient()
    {
        if (!ClientOnly("System.Void Monster::UpdateClient()")) return;
        Utils.InvokeMany(typeof(Monster), this, "UpdateClient_");
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (clientActive && IsWorthUpdating()) LateUpdateClient();
        Utils.InvokeMany(typeof(Monster), this, "LateUpdate_");
    }

    void LateUpdateClient()
    {
        // A corpse can be tapped only while it holds loot and is not hidden. Once alive again, the
        // marker is switched off first; the collider returns on the next pass.
        if (health <= 0)
        {
            bool showLoot = HasLoot() && !IsHidden;
            if (LootIndicator != null) LootIndicator.SetActive(showLoot);
            if (collider != null) collider.enabled = showLoot;
        }
        else if (LootIndicator != null && LootIndicator.activeSelf) LootIndicator.SetActive(false);
        else if (collider != null && !collider.enabled) collider.enabled = true;

        if (animator == null) return;
        double now = networkTime;
        animator.SetBool("MOVING", state == "MOVING" && agent != null && agent.velocity != System.Numerics.Vector2.Zero);
        animator.SetBool("CASTING", state == "CASTING");
        animator.SetBool("STUNNED", state == "STUNNED");
        animator.SetBool("DEAD", state == "DEAD");
        foreach (var skill in skills) animator.SetBool(skill.name, skill.CastTimeRemaining(now) > 0);
        animator.SetFloat("LookX", lookDirection.X);
        animator.SetFloat("LookY", lookDirection.Y);
    }

    public override void UpdateOverlays()
    {
        base.UpdateOverlays();
        if (nameOverlay == null) return;
        // Appending is fine because the base call has just reset the text to the plain name, so
        // levels do not pile up.
        nameOverlay.text += " lv." + level;
        bool hidden = state == "DEAD" || (name == MimicName && state == "IDLE");
        nameOverlay.gameObject.SetActive(!hidden);
    }
}
