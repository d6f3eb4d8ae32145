namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;

/// <summary>
/// A non-player character: sells items, gives quests, teleports, manages guilds and revives
/// pets. It spawns with full health and mana, never changes state and is never attacked.
/// </summary>
public partial class Npc : Entity
{
    /// <summary>"!" or "?" above the character on the local client.</summary>
    public WorldText? questOverlay;
    public string welcome = "";
    public ScriptableItem[] saleItems = [];
    public ScriptableQuest[] quests = [];
    public Transform? teleportTo;
    public bool offersGuildManagement = true;
    public bool offersPetRevive = true;

    /// <summary>The level the object template gives; the synchronised level starts at it.</summary>
    public int startLevel = 1;

    public override CreatureKind kind => CreatureKind.Npc;

    public override void Awake()
    {
        level = startLevel;
        base.Awake();
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        health = healthMax;
        mana = manaMax;
        Utils.InvokeMany(GetType(), this, "OnStartServer_");
    }

    protected override string UpdateServer()
    {
        if (!ServerOnly("System.String Npc::UpdateServer()")) return null!;
        return state;
    }

    protected override void UpdateClient()
    {
        if (!ClientOnly("System.Void Npc::UpdateClient()")) return;
        Utils.InvokeMany(GetType(), this, "UpdateClient_");
    }

    public override bool HasCastWeapon() => true;

    public override bool CanAttack(Entity entity) => false;

    void OnStartServer_Example() { }
    void UpdateClient_Example() { }
}
