namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>
/// A player character's networked component. This file holds its state: the synchronised
/// fields (bits 8 to 51, declared in wire order), the three lists it adds after the creature's
/// four, the fields that never travel and the process-wide registries. Behaviour lives in the
/// partial files beside it, each next to its commands.
/// </summary>
public sealed partial class Player : Entity, IArmorColored
{
    // ---- process-wide registries ----

    /// <summary>Character name to player: on the server the characters in the world, on a client the players it sees.</summary>
    public static readonly Dictionary<string, Player> onlinePlayers = new(StringComparer.Ordinal);
    /// <summary>The client's own player; none on a dedicated server.</summary>
    public static Player? localPlayer;
    // The server-wide event values (specialEventTime, specialEventDuration, specialEventNotified)
    // are the creature base's statics, read here as Player.specialEventTime and so on.

    // ---- synchronised fields, in bit (wire) order ----

    readonly SyncVar<bool> _verified = new(8);
    readonly SyncVar<int> _damageDb = new(9);
    readonly SyncVar<int> _defenseDb = new(10);
    readonly SyncVar<int> _blockRange = new(11);
    readonly SyncVar<int> _energy = new(12);
    readonly SyncVar<int> _stamina = new(13);
    readonly SyncVar<long> _experienceTotal = new(14);
    readonly SyncVar<int> _isAdmin = new(15);
    readonly SyncVar<double> _nextStatResetEnd = new(16);
    readonly SyncVar<long> _mobKills = new(17);
    readonly SyncVar<long> _playerKills = new(18);
    readonly SyncVar<long> _experienceSync = new(19);
    readonly SyncVar<long> _accuracy = new(20);
    readonly SyncVar<string> _skincolor = new(21, "tone2");
    readonly SyncVar<string> _armorcolor = new(22, "#139aef");
    readonly SyncVar<ItemSlot> _trash = new(23);
    readonly SyncVar<double> _weaponChangeTimeEnd = new(24);
    readonly SyncVar<int> _innocentKilled = new(25);
    readonly SyncVar<int> _offenderKilled = new(26);
    readonly SyncVar<int> _killerKilled = new(27);
    readonly SyncVar<long> _pvpBounty = new(28);
    readonly SyncVar<string> _tradeRequestFrom = new(29, "");
    readonly SyncVar<TradeStatus> _tradeStatus = new(30, TradeStatus.Free);
    readonly SyncVar<long> _tradeOfferGold = new(31);
    readonly SyncVar<double> _craftingTimeEnd = new(32);
    readonly SyncVar<long> _coins = new(33);
    readonly SyncVar<string> _guildName = new(34, "");
    readonly SyncVar<string> _guildInviteFrom = new(35, "");
    readonly SyncVar<string> _partyInviteFrom = new(36, "");
    readonly SyncRef _activePetRef = new(37);
    readonly SyncRef _activeMountRef = new(38);
    readonly SyncVar<bool> _sponsor = new(39);
    readonly SyncVar<double> _nextRiskyActionTime = new(40);
    readonly SyncRef _nextTargetRef = new(41);
    readonly SyncVar<int> _totalOnlinePlayers = new(42, -1);
    readonly SyncVar<double> _logonTime = new(43);
    readonly SyncVar<double> _totalTimeOnline = new(44);
    readonly SyncVar<double> _playerEventTimeLeft = new(45);
    readonly SyncVar<double> _playerEventDuration = new(46);
    readonly SyncVar<bool> _playerEventNotified = new(47);
    readonly SyncVar<double> _playerEventTime = new(48);
    readonly SyncVar<double> _playerNewEventTimeLeft = new(49);
    readonly SyncVar<bool> _PlayerPVPEnabled = new(50);
    readonly SyncVar<int> _specialSkill = new(51, -1);

    /// <summary>Account verified flag; using an event ticket needs it.</summary>
    public bool verified { get => _verified.Value; set => _verified.Value = value; }
    public int damageDb { get => _damageDb.Value; set => _damageDb.Value = value; }
    public int defenseDb { get => _defenseDb.Value; set => _defenseDb.Value = value; }
    /// <summary>Points spent on block, at most 500.</summary>
    public int blockRange { get => _blockRange.Value; set => _blockRange.Value = value; }
    public int energy { get => _energy.Value; set => _energy.Value = value; }
    public int stamina { get => _stamina.Value; set => _stamina.Value = value; }
    public long experienceTotal { get => _experienceTotal.Value; set => _experienceTotal.Value = value; }
    /// <summary>Staff level: 0 player, 1 moderator, 2 game master.</summary>
    public int isAdmin { get => _isAdmin.Value; set => _isAdmin.Value = value; }
    public double nextStatResetEnd { get => _nextStatResetEnd.Value; set => _nextStatResetEnd.Value = value; }
    public long mobKills { get => _mobKills.Value; set => _mobKills.Value = value; }
    public long playerKills { get => _playerKills.Value; set => _playerKills.Value = value; }
    /// <summary>Experience towards the next level as stored; <c>experience</c> is the accessor with the levelling rules.</summary>
    public long _experience { get => _experienceSync.Value; set => _experienceSync.Value = value; }
    /// <summary>Points spent on accuracy (at most 500), also the currency of skill upgrades.</summary>
    public long accuracy { get => _accuracy.Value; set => _accuracy.Value = value; }
    public string skincolor { get => _skincolor.Value; set => _skincolor.Value = value; }
    public string armorcolor { get => _armorcolor.Value; set => _armorcolor.Value = value; }
    public ItemSlot trash { get => _trash.Value; set => _trash.Value = value; }
    /// <summary>Combat timer: now + weaponChangeCombatTimeout on every accepted skill use.</summary>
    public double weaponChangeTimeEnd { get => _weaponChangeTimeEnd.Value; set => _weaponChangeTimeEnd.Value = value; }
    public int innocentKilled { get => _innocentKilled.Value; set => _innocentKilled.Value = value; }
    public int offenderKilled { get => _offenderKilled.Value; set => _offenderKilled.Value = value; }
    public int killerKilled { get => _killerKilled.Value; set => _killerKilled.Value = value; }
    public long pvpBounty { get => _pvpBounty.Value; set => _pvpBounty.Value = value; }
    public string tradeRequestFrom { get => _tradeRequestFrom.Value; set => _tradeRequestFrom.Value = value; }
    public TradeStatus tradeStatus { get => _tradeStatus.Value; set => _tradeStatus.Value = value; }
    public long tradeOfferGold { get => _tradeOfferGold.Value; set => _tradeOfferGold.Value = value; }
    public double craftingTimeEnd { get => _craftingTimeEnd.Value; set => _craftingTimeEnd.Value = value; }
    /// <summary>Premium currency balance.</summary>
    public long coins { get => _coins.Value; set => _coins.Value = value; }
    public string guildName { get => _guildName.Value; set => _guildName.Value = value; }
    public string guildInviteFrom { get => _guildInviteFrom.Value; set => _guildInviteFrom.Value = value; }
    public string partyInviteFrom { get => _partyInviteFrom.Value; set => _partyInviteFrom.Value = value; }
    /// <summary>The network id of the summoned pet as stored (0 for none).</summary>
    public uint _activePet => _activePetRef.netId;
    /// <summary>The network id of the summoned mount as stored (0 for none).</summary>
    public uint _activeMount => _activeMountRef.netId;
    public bool sponsor { get => _sponsor.Value; set => _sponsor.Value = value; }
    /// <summary>The shared rate limit of abusable requests.</summary>
    public double nextRiskyActionTime { get => _nextRiskyActionTime.Value; set => _nextRiskyActionTime.Value = value; }
    /// <summary>The network id of the target queued while casting (0 for none).</summary>
    public uint _nextTarget => _nextTargetRef.netId;
    /// <summary>Entries of the server's online registry, refreshed on request; -1 until asked.</summary>
    public int totalOnlinePlayers { get => _totalOnlinePlayers.Value; set => _totalOnlinePlayers.Value = value; }
    public double logonTime { get => _logonTime.Value; set => _logonTime.Value = value; }
    public double totalTimeOnline { get => _totalTimeOnline.Value; set => _totalTimeOnline.Value = value; }
    public double playerEventTimeLeft { get => _playerEventTimeLeft.Value; set => _playerEventTimeLeft.Value = value; }
    public double playerEventDuration { get => _playerEventDuration.Value; set => _playerEventDuration.Value = value; }
    public bool playerEventNotified { get => _playerEventNotified.Value; set => _playerEventNotified.Value = value; }
    public double playerEventTime { get => _playerEventTime.Value; set => _playerEventTime.Value = value; }
    public double playerNewEventTimeLeft { get => _playerNewEventTimeLeft.Value; set => _playerNewEventTimeLeft.Value = value; }
    public bool PlayerPVPEnabled { get => _PlayerPVPEnabled.Value; set => _PlayerPVPEnabled.Value = value; }
    /// <summary>Skill index that interrupts the current cast, -1 for none.</summary>
    public int specialSkill { get => _specialSkill.Value; set => _specialSkill.Value = value; }

    /// <summary>The summoned pet's object, none when there is none or this process does not see it.</summary>
    public NetworkIdentity? activePet { get => _activePetRef.Value; set => _activePetRef.Value = value; }
    /// <summary>The summoned mount's object, none when there is none or this process does not see it.</summary>
    public NetworkIdentity? activeMount { get => _activeMountRef.Value; set => _activeMountRef.Value = value; }

    /// <summary>The target queued while casting, as a creature; none when gone.</summary>
    public Entity? nextTarget
    {
        get => _nextTargetRef.Get<Entity>();
        set => _nextTargetRef.Value = value?.netIdentity;
    }

    // ---- synchronised lists, after the creature's four ----

    public readonly SyncListQuest quests = new();
    public readonly SyncListString friends = new();
    /// <summary>Inventory indices offered in a trade, -1 for an empty offer slot; six entries on the server.</summary>
    public readonly SyncListInt tradeOfferItems = new();

    // ---- fields that do not travel ----

    public string account = "";
    public string className = "";
    public int maxLevel = 1;
    public LevelBasedLong _experienceMax = new(10, 10);
    /// <summary>Number of inventory slots; saved with the character.</summary>
    public int inventorySize = 15;
    public ScriptableItem[] defaultItems = [];
    public int[] defaultItemsAmount = [];
    /// <summary>One entry per equipment slot, in the slot order Weapon, Hands, Implant, Head, Chest, Legs, Shield, Feet, Ammo.</summary>
    public EquipmentInfo[] equipmentInfo =
    [
        new("Weapon"), new("Hands"), new("Implant"), new("Head"), new("Chest"),
        new("Legs"), new("Shield"), new("Feet"), new("Ammo"),
    ];
    /// <summary>Seconds added to the combat timer on an accepted skill use.</summary>
    public int weaponChangeCombatTimeout = 60;
    public SkillbarEntry[] skillbar =
    [
        new("", KeyCode.Alpha1), new("", KeyCode.Alpha2), new("", KeyCode.Alpha3), new("", KeyCode.Alpha4),
    ];
    public int activeQuestLimit = 10;
    public float interactionRange = 1.0f;
    public KeyCode targetNearestKey = KeyCode.Tab;
    public bool localPlayerClickThrough = true;
    public int MaxFriends = 50;
    public BuffSkill? offenderBuff;
    public BuffSkill? murdererBuff;
    public BuffSkill? killerBountyBuff;
    public BuffSkill? onFire1Buff;
    public BuffSkill? onFire2Buff;
    /// <summary>Server only: the player who dealt the killing blow, cleared when the death is handled.</summary>
    public Entity? whoKilledMe;
    public List<int> craftingIndices = Enumerable.Repeat(-1, ScriptableRecipe.recipeSize).ToList();
    public CraftingState craftingState = CraftingState.None;
    /// <summary>Server: a valid crafting request waits for the state machine.</summary>
    public bool craftingRequested;
    public ItemMallCategory[] itemMallCategories = [];
    public ScriptableItem? eventTicketItem;
    public bool eventTicketStatus;
    public float couponWaitSeconds = 5;
    /// <summary>The guild; sent only to its owner.</summary>
    public Guild guild;
    public float guildInviteWaitSeconds = 10;
    /// <summary>The party; sent only to its owner.</summary>
    public Party party;
    public float partyInviteWaitSeconds = 10;
    public float deathExperienceLossPercent = 0.05f;
    public long tmpExp;
    /// <summary>Server: pending one-shot requests "Respawn" and "CancelAction".</summary>
    public readonly HashSet<string> cmdEvents = new(StringComparer.Ordinal);
    public int useSkillWhenCloser = -1;
    public int pendingSkill = -1;
    public System.Numerics.Vector2 pendingDestination;
    public bool pendingDestinationValid;
    public System.Numerics.Vector3 pendingVelocity;
    public bool pendingVelocityValid;
    public GameObject? indicator;
    public GameObject? indicator2;
    public ObjectTemplate? indicatorPrefab;
    public bool leveledup;
    public Chat? chat;
    public WorldText? guildOverlay;
    public string guildOverlayPrefix = "[";
    public string guildOverlaySuffix = "]";
    public Color nameOverlayDefaultColor = new(1, 1, 1, 1);
    public Color nameOverlayOffenderColor = new(1, 0, 1, 1);
    public Color nameOverlayMurdererColor = new(1, 0, 0, 1);
    public Color nameOverlayKillerBountyColor = new(0, 0, 0, 1);
    public Color nameOverlayPartyColor = new(0.341f, 0.965f, 0.702f, 1);
    public string[] armorColors = ["#00CFFF", "#D767FF", "#FF4749", "#76FF5B", "#FFFD51", "#FF56D4", "#FFFFFF"];
    public GameObject? medalPanel;
    public Text? tmpMsg;
    public GameObject? textPanel;
    public Camera? avatarCamera;
    public AudioClip? boomSound;
    public AudioClip? woundSound;
    public Sprite? classIcon;
    public Sprite? portraitIcon;

    /// <summary>
    /// Dirty bits of the fields that only the owning client reads (gold and the progress,
    /// trade, crafting, invitation, rate-limit and event fields); what other clients draw or
    /// test (level, health, standing, appearance, guild, combat timer, pvp switch) goes to all.
    /// </summary>
    static readonly ulong OwnerOnlyBits = BitsOf(7, 8, 14, 16, 17, 18, 19, 20, 23, 25, 26, 27, 28, 30, 31, 32, 33,
        35, 36, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 51);

    static ulong BitsOf(params int[] bits) => bits.Aggregate(0UL, (mask, bit) => mask | 1UL << bit);

    public Player()
    {
        RegisterSyncList(quests);
        RegisterSyncList(friends);
        RegisterSyncList(tradeOfferItems);
        SyncToOwnerOnly(OwnerOnlyBits, inventory, quests, friends, tradeOfferItems);
    }

    /// <summary>The trade partner's window shows this player's offer out of its inventory.</summary>
    public override bool SharesOwnerState(NetworkConnection connection) =>
        state == Trading && target is Player other && other.connectionToClient == connection;
}
