namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Game.Data;

/// <summary>One buff as the panels show it.</summary>
public readonly record struct HudBuff(string name, string image, float buffTime, double buffTimeEnd, string toolTip)
{
    public float BuffTimeRemaining(double now) => now >= buffTimeEnd ? 0 : (float)(buffTimeEnd - now);
}

/// <summary>One skill as the cast bar reads it.</summary>
public readonly record struct HudSkill(string name, float castTime, double castTimeEnd, double cooldownEnd, bool showCastBar)
{
    public float CastTimeRemaining(double now) => now >= castTimeEnd ? 0 : (float)(castTimeEnd - now);
}

/// <summary>One quest as the quest status reads it; killAmount is set for kill quests only.</summary>
public readonly record struct HudQuest(string name, bool completed, int field0, int? killAmount);

/// <summary>A creature the panels show: a target, a party member, the local player itself.</summary>
public interface IHudEntity
{
    GameObject gameObject { get; }
    string name { get; }
    int health { get; }
    int healthMax { get; }
    int mana { get; }
    int manaMax { get; }
    IReadOnlyList<HudBuff> buffs { get; }
    Vector2 position { get; }
    /// <summary>The creature's visibility range.</summary>
    float VisRange { get; }
    /// <summary>True for a player creature.</summary>
    bool isPlayer { get; }
    bool InGuild { get; }
    bool InParty { get; }
}

/// <summary>The active pet as its status panel shows it.</summary>
public interface IHudPet
{
    string name { get; }
    int health { get; }
    int healthMax { get; }
    long experience { get; }
    long experienceMax { get; }
    int level { get; }
    bool autoAttack { get; }
    bool defendOwner { get; }
}

/// <summary>What the heads-up panels read of the local player and the commands they send.</summary>
public interface IHudPlayer : IHudEntity
{
    int level { get; }
    float ExperiencePercent();
    string? portraitIcon { get; }
    /// <summary>The state machine's state name ("IDLE", "CASTING", ...).</summary>
    string state { get; }
    int currentSkill { get; }
    IReadOnlyList<HudSkill> skills { get; }

    /// <summary>Start and length (seconds) of the server-wide and the personal double-experience events.</summary>
    double specialEventTime { get; }
    double specialEventDuration { get; }
    double playerEventTime { get; }
    double playerEventDuration { get; }

    IHudEntity? target { get; }
    IHudEntity? nextTarget { get; }
    bool PlayerPVPEnabled { get; }
    bool inPVPZone { get; }
    long pvpBounty { get; }
    double weaponChangeTimeEnd { get; }
    double nextRiskyActionTime { get; }
    float interactionRange { get; }
    Guild guild { get; }
    Party party { get; }
    bool CanStartTradeWith(IHudEntity other);
    /// <summary>The other is not yet a friend, the list has room and the own combat timer has run out.</summary>
    bool CanFriend(IHudEntity other);
    /// <summary>Closest distance between the two creatures' colliders.</summary>
    float ClosestDistance(IHudEntity other);
    bool SameParty(IHudEntity other);
    bool SameGuild(IHudEntity other);
    /// <summary>A player this client sees, by character name.</summary>
    IHudEntity? FindOnlinePlayer(string characterName);

    IHudPet? activePet { get; }
    bool CanUnsummonPet();
    IReadOnlyList<HudQuest> quests { get; }
    bool CanCompleteQuest(string questName);
    int totalOnlinePlayers { get; }
    bool leveledup { get; set; }
    /// <summary>Skill experience.</summary>
    long accuracy { get; }

    void CmdTradeRequestSend();
    void CmdGuildInviteTarget();
    void CmdPartyInvite(string otherName);
    void CmdAddFriend();
    void CmdSetTarget(IHudEntity entity);
    void CmdPetSetAutoAttack(bool value);
    void CmdPetSetDefendOwner(bool value);
    void CmdPetUnsummon();
    void CmdGetTotalUsers();
    void CmdRespawn();
}

/// <summary>
/// Where the heads-up panels of a world find the local player, the network clock, the ping time,
/// the stored preferences and the name of the active scene.
/// </summary>
public sealed class HudContext
{
    public Func<IHudPlayer?> localPlayer { get; init; } = () => null;
    /// <summary>Network time in seconds.</summary>
    public Func<double> networkTime { get; init; } = () => 0;
    /// <summary>Round-trip time to the server in seconds.</summary>
    public Func<double> pingTime { get; init; } = () => 0;
    public Preferences? preferences { get; init; }
    public Func<string> activeSceneName { get; init; } = () => "";

    public static HudContext Of(World world) => world.GetService<HudContext>() ?? Empty;

    static readonly HudContext Empty = new();

    public void Install(World world) => world.SetService(this);
}
