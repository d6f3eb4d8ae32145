namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

/// <summary>
/// A summoned ride: it sits on its owner's position, carries the owner at its own speed while
/// alive, never fights and dies with its owner. It adds no synchronised field.
/// </summary>
public partial class Mount : Summonable
{
    /// <summary>Seconds the dead mount stays before it is removed.</summary>
    public float deathTime = 2;
    public double deathTimeEnd;
    /// <summary>Where the mount sits relative to its owner.</summary>
    public Vector2 ownerFollowOffset;

    public override CreatureKind kind => CreatureKind.Mount;

    double Now => networkTime;

    public override void Awake()
    {
        base.Awake();
        Utils.InvokeMany(typeof(Mount), this, "Awake_");
    }

    public override void Start()
    {
        base.Start();
        Utils.InvokeMany(typeof(Mount), this, "Start_");
    }

    /// <summary>Server spawn; health comes from the item.</summary>
    public override void OnStartServer()
    {
        base.OnStartServer();
        Utils.InvokeMany(typeof(Mount), this, "OnStartServer_");
    }

    /// <summary>A mount stays with its owner whether or not anybody watches.</summary>
    public override bool IsWorthUpdating() => true;

    public override bool HasCastWeapon() => false;

    public override bool CanAttack(Entity entity) => false;

    /// <summary>Moves the mount onto its owner and faces the owner's way.</summary>
    void PlaceOnOwner()
    {
        var o = owner;
        if (o == null) return;
        WarpTo(o.transform.position + ownerFollowOffset);
        lookDirection = o.lookDirection;
    }

    // ---- server state machine ----

    /// <summary>One run of the server state machine, for tests that step it by hand.</summary>
    internal string RunServerTick() => UpdateServer();

    protected override string UpdateServer()
    {
        if (!ServerOnly("System.String Mount::UpdateServer()")) return null!;
        switch (state)
        {
            case "IDLE": return UpdateServer_IDLE();
            case "DEAD": return UpdateServer_DEAD();
            default:
                Log.Error("invalid state:" + state);
                return "IDLE";
        }
    }

    string UpdateServer_IDLE()
    {
        PlaceOnOwner();
        var o = owner;
        if (o == null) { DestroyForEveryone(); return "IDLE"; }
        if (o.health == 0) health = 0;
        if (health == 0) { OnDeath(); return "DEAD"; }
        return "IDLE";
    }

    string UpdateServer_DEAD()
    {
        if (owner == null || Now >= deathTimeEnd) DestroyForEveryone();
        return "DEAD";
    }

    /// <summary>Death: removed after deathTime; the item keeps health 0. Server only.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly("System.Void Mount::OnDeath()")) return;
        base.OnDeath();
        deathTimeEnd = Now + deathTime;
        SyncToOwnerItem();
        Utils.InvokeMany(typeof(Mount), this, "OnDeath_");
    }

    public override void OnDestroy()
    {
        if (serverActive) SyncToOwnerItem();
        Utils.InvokeMany(typeof(Mount), this, "OnDestroy_");
    }

    // ---- clients ----

    /// <summary>The mount sits on its owner every frame, so it never lags behind the owner's own movement.</summary>
    protected override void UpdateClient()
    {
        if (!ClientOnly("System.Void Mount::UpdateClient()")) return;
        if (state is "IDLE" or "MOVING") PlaceOnOwner();
        Utils.InvokeMany(typeof(Mount), this, "UpdateClient_");
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (clientActive && animator != null)
        {
            var o = owner;
            animator.SetBool("MOVING", health > 0 && o != null && o.IsMoving);
            animator.SetBool("DEAD", state == "DEAD");
            animator.SetFloat("LookX", lookDirection.X);
            animator.SetFloat("LookY", lookDirection.Y);
        }
        Utils.InvokeMany(typeof(Mount), this, "LateUpdate_");
    }

    /// <summary>A mount shows neither its name nor a stun text.</summary>
    public override void UpdateOverlays()
    {
        if (nameOverlay != null) nameOverlay.gameObject.SetActive(false);
        if (stunnedOverlay != null) stunnedOverlay.gameObject.SetActive(false);
    }

    // ---- hook examples ----

    void Awake_Example() { }
    void Start_Example() { }
    void OnStartServer_Example() { }
    void UpdateClient_Example() { }
    void LateUpdate_Example() { }
    void OnDeath_Example() { }
    void OnDestroy_Example() { }
}
