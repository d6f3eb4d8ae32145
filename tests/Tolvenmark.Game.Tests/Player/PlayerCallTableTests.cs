/*
 * Pins down the remote calls of Player as a wire contract: their names, kinds, argument types and
 * the stable hash of "Player:" plus the name. Table is the expected list, and the first two tests
 * hold it against what RemoteCalls has registered and against known hash values. The rate limit
 * test ties the riskyActions entries to registered commands. The last two tests send commands
 * through a PlayerHarness and look at what the server accepts. A call that is added, renamed or
 * given other arguments needs its row in Table changed too.
 */
namespace Tolvenmark.Game.Tests.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Net;

[Collection(PlayerRegistries.Name)]
public class PlayerCallTableTests
{
    /// <summary>
    /// Short names that keep the rows of Table readable: call kinds here, argument types below.
    /// </summary>
    const RemoteCallKind C = RemoteCallKind.Command, O = RemoteCallKind.ClientRpc, T = RemoteCallKind.TargetRpc;
    static readonly Type I = typeof(int), B = typeof(bool), S = typeof(string), R = typeof(NetworkIdentity), L = typeof(long);

    // Every command and remote call of the player, in table order, with the arguments that travel.
    static readonly (string name, RemoteCallKind kind, Type[] args)[] Table =
    [
        ("CmdRespawn", C, []), ("CmdCancelAction", C, []), ("CmdIncreaseDamage", C, []), ("CmdIncreaseDefense", C, []),
        ("CmdIncreaseAccuracy", C, []), ("CmdIncreaseStamina", C, []), ("CmdIncreaseEnergy", C, []),
        ("CmdIncreaseBlockRange", C, []), ("CmdBuyEventTicket", C, []), ("CmdBuyInventorySlots", C, []),
        ("CmdIncreaseInventory", C, []), ("CmdResetStats", C, []), ("CmdTakeLootGold", C, [R]),
        ("CmdTakeLootItem", C, [I, R]), ("CmdSwapInventoryTrash", C, [I]), ("CmdSwapTrashInventory", C, [I]),
        ("CmdSwapInventoryInventory", C, [I, I]), ("CmdInventorySplit", C, [I, I]), ("CmdInventoryMerge", C, [I, I]),
        ("CmdUseInventoryItem", C, [I]), ("CmdSwapInventoryEquip", C, [I, I]), ("CmdUseSkill", C, [I, B]),
        ("CmdSetSpecialSkill", C, [I]), ("CmdUpgradeSkill", C, [I]), ("CmdAcceptQuest", C, [I]),
        ("CmdCompleteQuest", C, [I, I]), ("CmdNpcBuyItem", C, [I, I]), ("CmdNpcSellItem", C, [I, I]),
        ("CmdNpcTeleport", C, []), ("CmdTradeRequestSend", C, []), ("CmdTradeRequestAccept", C, []),
        ("CmdTradeRequestDecline", C, []), ("CmdTradeCancel", C, []), ("CmdTradeOfferLock", C, []),
        ("CmdTradeOfferGold", C, [L]), ("CmdTradeOfferItem", C, [I, I]), ("CmdTradeOfferItemClear", C, [I]),
        ("CmdTradeOfferAccept", C, []), ("CmdCraft", C, [typeof(int[])]), ("CmdEnterCoupon", C, [S]),
        ("CmdUnlockItem", C, [I, I]), ("CmdBuyGems", C, [I, S]), ("CmdNameChange", C, [S, S]),
        ("CmdBuyGemsFail", C, [S]), ("CmdAddFriend", C, []), ("CmdRemoveFriend", C, [S]),
        ("CmdGuildInviteTarget", C, []), ("CmdGuildInviteAccept", C, []), ("CmdGuildInviteDecline", C, []),
        ("CmdGuildKick", C, [S]), ("CmdGuildPromote", C, [S]), ("CmdGuildDemote", C, [S]),
        ("CmdSetGuildNotice", C, [S]), ("CmdTerminateGuild", C, []), ("CmdCreateGuild", C, [S]),
        ("CmdLeaveGuild", C, []), ("CmdPartyInvite", C, [S]), ("CmdPartyInviteAccept", C, []),
        ("CmdPartyInviteDecline", C, []), ("CmdPartyKick", C, [I]), ("CmdPartyLeave", C, []),
        ("CmdPartyDismiss", C, []), ("CmdPartySetExperienceShare", C, [B]), ("CmdPartySetGoldShare", C, [B]),
        ("CmdPetSetAutoAttack", C, [B]), ("CmdPetSetDefendOwner", C, [B]), ("CmdPetUnsummon", C, []),
        ("CmdNpcRevivePet", C, [I]), ("CmdSetTarget", C, [R]), ("CmdChangeSkin", C, [S]),
        ("CmdChangeArmor", C, [I]), ("CmdTogglePVP", C, []), ("CmdGetTotalUsers", C, []),
        ("CmdStartPlayerEvent", C, [I, typeof(double)]),
        ("RpcMovePlayer", O, [typeof(Vector2), typeof(Vector2)]), ("RpcUsedItem", O, [typeof(Item)]),
        ("RpcProcessLocalNameChange", O, [S]), ("RpcRefreshSkin", O, [S]), ("RpcRefreshArmor", O, [S]),
        ("TargetBuyEventTicketSuccess", T, []), ("TargetCraftingSuccess", T, []), ("TargetCraftingFailed", T, []),
        ("TargetGuildSync", T, [typeof(Guild)]), ("TargetPartySync", T, [typeof(Party)]), ("TargetLeveledUp", T, []),
        ("TargetBuyGemsCredited", T, [S]),
    ];

    [Fact]
    public void All_86_operations_are_registered_under_their_hash_with_their_arguments()
    {
        // Guards the list itself, so a dropped or doubled row shows up before the comparison with
        // the registered methods.
        Assert.Equal(86, Table.Length);
        var table = RemoteCalls.For(typeof(Player));
        // Methods declared on a base type are left out, since Table lists what Player itself
        // declares.
        var own = table.Methods.Where(m => m.declaringType == typeof(Player)).ToList();
        // Both sides are sorted, so the order of registration does not matter, but a name missing
        // on either side fails.
        Assert.Equal(Table.Select(t => t.name).Order(StringComparer.Ordinal), own.Select(m => m.name).Order(StringComparer.Ordinal));
        foreach (var (name, kind, args) in Table)
        {
            // Looks the call up by hash, which is how a command message names it, so a wrong
            // prefix or a changed name finds nothing.
            var m = table.ByHash(StableHash.Of("Player:" + name));
            Assert.NotNull(m);
            Assert.Equal(name, m!.name);
            Assert.Equal(kind, m.kind);
            // Compares the types in order: CmdTakeLootItem must take the int first and the
            // NetworkIdentity second.
            Assert.Equal(args, m.parameterTypes);
        }
    }

    [Fact]
    public void Hashes_are_the_stable_ones_and_no_two_collide()
    {
        // Fixed numbers catch a change in the hash function itself, which the lookups by hash
        // would miss if the registration changed along with it.
        Assert.Equal(1631738256, StableHash.Of("Player:CmdRespawn"));
        Assert.Equal(-861269325, StableHash.Of("Player:RpcUsedItem"));
        var w = new NetworkWriter();
        w.WriteInt32(RemoteCalls.For(typeof(Player)).ByName("RpcUsedItem")!.hash);
        // As 32 bits, -861269325 is 0xCCAA12B3, and the writer puts the lowest byte first: B3 12
        // AA CC.
        Assert.Equal(new byte[] { 0xB3, 0x12, 0xAA, 0xCC }, w.ToArray());
        // Two calls with the same hash could not be told apart on arrival, so as many different
        // hashes as names are required.
        var hashes = Table.Select(t => StableHash.Of("Player:" + t.name)).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Fact]
    public void Rate_limit_table_names_only_registered_commands()
    {
        var table = RemoteCalls.For(typeof(Player));
        Assert.Equal(11, Player.riskyActions.Count);
        // ByName has to find the entry as well, so a renamed command that is still listed under
        // its old name fails here.
        foreach (var name in Player.riskyActions.Keys) Assert.Equal(RemoteCallKind.Command, table.ByName(name)!.kind);
        Assert.False(Player.riskyActions["CmdTradeRequestSend"].test);
        Assert.Equal(RiskyActionMove.Never, Player.riskyActions["CmdAddFriend"].move);
    }

    [Fact]
    public void A_command_for_a_player_the_sender_does_not_own_is_dropped()
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var bo = h.AddClient("Bo");
        // Bo's client holds a copy of Ana's player under the same netId. It supplies the component
        // index that the message needs.
        var anaOnBo = bo.spawned[ana.localPlayer!.netId].GetComponent<Player>()!;
        int index = anaOnBo.ComponentIndex;
        // Writes the command by hand, in the order target netId, component index, call hash,
        // argument bytes, so that it leaves through Bo's connection while naming Ana's player. The
        // call has no arguments, hence the empty bytes.
        bo.connection!.Send(NetworkMessageIds.Command, w =>
        {
            w.WritePacked(ana.localPlayer!.netId);
            w.WritePacked((ulong)index);
            w.WriteInt32(StableHash.Of("Player:CmdGetTotalUsers"));
            w.WriteBytes([]);
        });
        h.Pump();
        // Still -1, so the command did not run on Ana's server copy.
        Assert.Equal(-1, h.ServerPlayer("Ana").totalOnlinePlayers);

        // The same command from the owner goes through, which shows that the sender, not the call,
        // was the reason it was dropped before.
        h.ClientPlayer(ana).SendCommand("CmdGetTotalUsers");
        h.Pump();
        Assert.Equal(Player.onlinePlayers.Count, h.ServerPlayer("Ana").totalOnlinePlayers);
    }

    [Fact]
    public void An_index_of_minus_one_arrives_as_minus_one_and_is_refused()
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var server = h.ServerPlayer("Ana");
        // One learned skill makes 0 an index that can be set, while -1 points at no skill.
        server.skills.Add(new Skill { hash = 1, level = 1 });
        h.ClientPlayer(ana).SendCommand("CmdSetSpecialSkill", -1);
        h.Pump();
        Assert.Equal(-1, server.specialSkill);
        h.ClientPlayer(ana).SendCommand("CmdSetSpecialSkill", 0);
        h.Pump();
        Assert.Equal(0, server.specialSkill);
    }
}
