namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Creation, spawn, start and destruction of a player object in each kind of process.
public sealed partial class Player
{
    /// <summary>Offer slots a trade holds.</summary>
    public const int TradeOfferSlots = 6;

    /// <summary>This object's identity as it was at wake-up, for the destruction that may outlive it.</summary>
    NetworkIdentity? ownIdentity;

    public override void Awake()
    {
        base.Awake();
        ownIdentity = GetComponent<NetworkIdentity>();
        // Moves are checked against this player; an object template cannot name the component itself.
        var movement = GetComponent<NetworkNavMeshAgentRubberbanding2D>();
        if (movement != null && movement.entity == null) movement.entity = this;
        chat ??= GetComponent<Chat>();
        Utils.InvokeMany(typeof(Player), this, "Awake_");
    }

    public override void OnStartServer()
    {
        base.OnStartServer();
        tradeOfferItems.Clear();
        for (int i = 0; i < TradeOfferSlots; i++) tradeOfferItems.Add(-1);
        CarryOverOfflineEventTime();
        Utils.InvokeMany(typeof(Player), this, "OnStartServer_");
    }

    public override void OnStartClient()
    {
        base.OnStartClient();
        RefreshAppearance();
    }

    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        localPlayer = this;
        var preferences = world.GetService<Preferences>();
        bool fullRate = preferences != null && preferences.HasKey("_OptionLowFPS") &&
                        !string.Equals(preferences.GetString("_OptionLowFPS"), "True", StringComparison.Ordinal);
        world.Time.targetFrameRate = fullRate ? 60 : 30;
        var follow = Camera.Main(world)?.GetComponent<CameraMMO2D>();
        if (follow != null) follow.target = transform;
        if (avatarCamera != null) avatarCamera.enabled = true;
        LoadSkillbar();
        ResumePlayerEvent();
        Utils.InvokeMany(typeof(Player), this, "OnStartLocalPlayer_");
    }

    public override void Start()
    {
        if (!serverActive && !clientActive) return;
        base.Start();
        onlinePlayers[name] = this;
        if (serverActive && isServer)
        {
            foreach (var buff in buffs)
            {
                if (buff.buffTimeEnd > networkTime && ScriptableSkill.dict.TryGetValue(buff.hash, out var data) && data is BuffSkill b)
                    SpawnBuffEffect(b);
            }
            SetGuildOnline(true);
        }
        Utils.InvokeMany(typeof(Player), this, "Start_");
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        Utils.InvokeMany(typeof(Player), this, "LateUpdate_");
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (!serverActive && !clientActive) return;
        // The identity may be destroyed before this component (it comes first on the object),
        // so the one seen at wake-up answers; an object without one never took part in play.
        var identity = ownIdentity ?? GetComponent<NetworkIdentity>();
        if (identity != null && serverActive && identity.isServer)
        {
            LeaveOrDismissParty();
            SetGuildOnline(false);
        }
        if (identity != null && identity.isLocalPlayer)
        {
            if (indicator != null) world.Destroy(indicator);
            if (localPlayer == this) localPlayer = null;
        }
        // Only this object's own entry: a newer copy under the same name may already be registered.
        if (onlinePlayers.TryGetValue(name, out var registered) && registered == this) onlinePlayers.Remove(name);
        Utils.InvokeMany(typeof(Player), this, "OnDestroy_");
    }

    /// <summary>The marker of a buff that was still running when the character was saved, on this player again.</summary>
    void SpawnBuffEffect(BuffSkill buff) => buff.SpawnEffect(this, this);

    void Awake_Example() { }
    void OnStartServer_Example() { }
    void OnStartLocalPlayer_Example() { }
    void Start_Example() { }
    void OnDestroy_Example() { }
}
