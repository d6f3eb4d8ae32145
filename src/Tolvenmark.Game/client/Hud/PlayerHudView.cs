/*
 * Adapts the game's entities and players to the interfaces the heads-up panels read, so the panels
 * need not touch the game classes. EntityHudView.Of is the way in: it picks the view type and
 * returns the same view for the same creature each time. Most properties read straight through to
 * the entity, so a kept view shows current values. PlayerHudView adds the player's own data,
 * checks against other creatures, and commands that go out through SendCommand.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>Any creature as the heads-up panels read it (a target, a party member).</summary>
public class EntityHudView : IHudEntity
{
    /// <summary>
    /// Keys are compared by reference and held weakly, so a view lasts as long as its creature and
    /// the table does not keep removed creatures in memory.
    /// </summary>
    static readonly ConditionalWeakTable<Entity, EntityHudView> views = new();

    protected EntityHudView(Entity entity) => this.entity = entity;

    public Entity entity { get; }

    /// <summary>One view per creature, so that the panels can compare them by reference.</summary>
    public static IHudEntity? Of(Entity? entity)
    {
        // Only the lookup is refused here: the table entry stays, and a view a panel already holds
        // goes on reading the entity.
        if (entity == null || !entity.isAlive) return null;
        // Every player gets a PlayerHudView, not just the local one; the cast in PlayerHudView.Of
        // and the type tests in the trade, party and guild checks rely on it.
        return views.GetValue(entity, e => e is PlayerComponent p ? new PlayerHudView(p) : new EntityHudView(e));
    }

    public GameObject gameObject => entity.gameObject;
    public string name => entity.name;
    public int health => entity.health;
    public int healthMax => entity.healthMax;
    public int mana => entity.mana;
    public int manaMax => entity.manaMax;
    /// <summary>
    /// Each read builds a new list and every tooltip text, so read it once and keep the result
    /// while looping. The end time is copied as it is; HudBuff.BuffTimeRemaining works out the rest
    /// from the current time.
    /// </summary>
    public IReadOnlyList<HudBuff> buffs =>
        entity.buffs.Select(b => new HudBuff(b.name, b.image, b.buffTime, b.buffTimeEnd, b.ToolTip())).ToList();
    public Vector2 position => entity.transform.position;
    public float VisRange => entity.VisRange;
    public bool isPlayer => entity is PlayerComponent;
    public bool InGuild => entity is PlayerComponent p && p.InGuild();
    public bool InParty => entity is PlayerComponent p && p.InParty();
}

/// <summary>The local player as the heads-up panels read it; their buttons send its commands.</summary>
public sealed class PlayerHudView : EntityHudView, IHudPlayer
{
    internal PlayerHudView(PlayerComponent player) : base(player) => this.player = player;

    public PlayerComponent player { get; }

    /// <summary>
    /// The base class has to be named: a plain Of(player) would pick this same method and recurse
    /// without end. The cast holds because a player's view is a PlayerHudView, and null passes
    /// through.
    /// </summary>
    public static IHudPlayer? Of(PlayerComponent? player) => (IHudPlayer?)EntityHudView.Of(player);

    public int level => player.level;
    public float ExperiencePercent() => player.ExperiencePercent();
    public string? portraitIcon => player.portraitIcon?.path;
    public string state => player.state;
    public int currentSkill => player.currentSkill;
    public IReadOnlyList<HudSkill> skills =>
        player.skills.Select(s => new HudSkill(s.name, s.castTime, s.castTimeEnd, s.cooldownEnd, s.showCastBar)).ToList();
    /// <summary>
    /// The special event's times are static, shared by all players, while the player event's belong
    /// to this one.
    /// </summary>
    public double specialEventTime => PlayerComponent.specialEventTime;
    public double specialEventDuration => PlayerComponent.specialEventDuration;
    public double playerEventTime => player.playerEventTime;
    public double playerEventDuration => player.playerEventDuration;
    public IHudEntity? target => Of(player.target);
    public IHudEntity? nextTarget => Of(player.nextTarget);
    public bool PlayerPVPEnabled => player.PlayerPVPEnabled;
    public bool inPVPZone => player.inPVPZone;
    public long pvpBounty => player.pvpBounty;
    public double weaponChangeTimeEnd => player.weaponChangeTimeEnd;
    public double nextRiskyActionTime => player.nextRiskyActionTime;
    public float interactionRange => player.interactionRange;
    public Guild guild => player.guild;
    public Party party => player.party;

    /// <summary>
    /// Creatures that are not players fail the first test, and the player itself the second. Only
    /// this player's state is checked, not the other's; "is Idle or Moving" is a single pattern, so
    /// the health tests apply to both states.
    /// </summary>
    public bool CanStartTradeWith(IHudEntity other) =>
        other is PlayerHudView o && o.player != player && o.player.health > 0 && player.health > 0 &&
        player.state is PlayerComponent.Idle or PlayerComponent.Moving;

    public bool CanFriend(IHudEntity other) => other is EntityHudView o && o.entity != player && player.CanFriend(o.entity);

    public float ClosestDistance(IHudEntity other)
    {
        // A view of an unknown kind counts as infinitely far, so no range test of the form
        // distance <= range passes.
        if (other is not EntityHudView o) return float.PositiveInfinity;
        if (player.collider != null && o.entity.collider != null) return Utils.ClosestDistance(player.collider, o.entity.collider);
        // Without both colliders the distance runs between the positions and ignores size: (0, 0)
        // to (3, 4) gives 5.
        return Vector2.Distance(player.transform.position, o.entity.transform.position);
    }

    public bool SameParty(IHudEntity other) => other is PlayerHudView o && player.SameParty(o.player);
    public bool SameGuild(IHudEntity other) => other is PlayerHudView o && player.SameGuild(o.player);

    /// <summary>
    /// Null can mean that the name is not in onlinePlayers or that the player was found but is not
    /// alive.
    /// </summary>
    public IHudEntity? FindOnlinePlayer(string characterName) =>
        PlayerComponent.onlinePlayers.TryGetValue(characterName, out var p) ? Of(p) : null;

    // Pets are not offered yet; the panel stays hidden.
    public IHudPet? activePet => null;
    public bool CanUnsummonPet() => false;

    /// <summary>
    /// killAmount is null unless the quest's data is a KillQuest, which lets a reader tell "no kill
    /// goal" from a goal of 0.
    /// </summary>
    public IReadOnlyList<HudQuest> quests =>
        player.quests.Select(q => new HudQuest(q.name, q.completed, q.field0, q.data is KillQuest k ? k.killAmount : null)).ToList();

    public bool CanCompleteQuest(string questName) => false;
    public int totalOnlinePlayers => player.totalOnlinePlayers;
    /// <summary>
    /// Writes through to the player; LevelupUI sets it to false when its banner has finished.
    /// </summary>
    public bool leveledup { get => player.leveledup; set => player.leveledup = value; }
    public long accuracy => player.accuracy;

    /// <summary>
    /// Commands are named by string, so the compiler does not notice a name that no longer matches.
    /// They return nothing, so a caller learns no outcome here.
    /// </summary>
    public void CmdTradeRequestSend() => player.SendCommand("CmdTradeRequestSend");
    public void CmdGuildInviteTarget() => player.SendCommand("CmdGuildInviteTarget");
    public void CmdPartyInvite(string otherName) => player.SendCommand("CmdPartyInvite", otherName);
    public void CmdAddFriend() => player.SendCommand("CmdAddFriend");
    /// <summary>
    /// The target travels as its NetworkIdentity; null, or an entity that is not an EntityHudView,
    /// sends a null argument.
    /// </summary>
    public void CmdSetTarget(IHudEntity entity) =>
        player.SendCommand("CmdSetTarget", (entity as EntityHudView)?.entity.GetComponent<NetworkIdentity>());
    /// <summary>
    /// The value is the state wanted, not a request to flip the current one.
    /// </summary>
    public void CmdPetSetAutoAttack(bool value) => player.SendCommand("CmdPetSetAutoAttack", value);
    public void CmdPetSetDefendOwner(bool value) => player.SendCommand("CmdPetSetDefendOwner", value);
    public void CmdPetUnsummon() => player.SendCommand("CmdPetUnsummon");
    public void CmdGetTotalUsers() => player.SendCommand("CmdGetTotalUsers");
    public void CmdRespawn() => player.SendCommand("CmdRespawn");
}
