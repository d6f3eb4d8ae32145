/*
 * Pins the exact bytes Player writes for the network and checks that a second player can read them
 * back. The initial form carries the lists and then the fields in a fixed order, while an update
 * carries change masks and only the changed values. Players are built without a server or a world
 * step, so the expected bytes rest on the fields' initial values.
 */
namespace Tolvenmark.Game.Tests.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Player;
using Tolvenmark.Net;

[Collection(PlayerRegistries.Name)]
public class PlayerWireTests
{
    /// <summary>
    /// Each player gets a world of its own, so an object known to one cannot be found from another.
    /// </summary>
    static Player NewPlayer()
    {
        var go = new World().CreateObject("Ana");
        go.AddComponent<NetworkIdentity>();
        return go.AddComponent<Player>();
    }

    static byte[] Serialize(Player p, bool initial)
    {
        var w = new NetworkWriter();
        p.OnSerialize(w, initial);
        return w.ToArray();
    }

    static readonly byte[] D = new byte[8];                       // double 0
    /// <summary>
    /// A packed number above the small ranges starts with a byte that tells its width; 251
    /// announces four bytes, so -1 takes five bytes in all.
    /// </summary>
    static readonly byte[] MinusOne = [251, 255, 255, 255, 255];  // u32 of -1
    /// <summary>
    /// Writes a 1, the length, then the text. The length counts characters and is a single byte, so
    /// this helper fits short ASCII text only. An empty string becomes 1, 0.
    /// </summary>
    static byte[] Str(string s) => [1, (byte)s.Length, .. System.Text.Encoding.UTF8.GetBytes(s)];
    static byte[] Zeros(int n) => new byte[n];

    [Fact]
    public void Initial_state_is_the_seven_lists_then_every_field_in_wire_order()
    {
        // The stream holds no field names, so position alone tells a reader what a value is.
        // Moving, adding or retyping a field shifts what follows and must be matched here and in
        // the reading code.
        byte[] expected =
        [
            // seven empty lists: count 0 and no pending changes each
            .. Zeros(7 * 8),
            // creature: state, lastCombatTime, target, level, health, mana, currentSkill, gold
            .. Str("IDLE"), .. D, 0, 1, 1, 1, .. MinusOne, 0,
            // verified, damageDb, defenseDb, blockRange, energy, stamina, experienceTotal, isAdmin
            0, 0, 0, 0, 0, 0, 0, 0,
            .. D, 0, 0, 0, 0,                       // nextStatResetEnd, mobKills, playerKills, _experience, accuracy
            .. Str("tone2"), .. Str("#139aef"),
            .. Zeros(6),                            // trash: empty item record and amount 0
            .. D, 0, 0, 0, 0,                       // weaponChangeTimeEnd, innocent, offender, killer killed, pvpBounty
            1, 0,                                   // tradeRequestFrom ""
            0, 0, 0, 0,                             // tradeStatus as int32
            0, .. D, 0,                             // tradeOfferGold, craftingTimeEnd, coins
            1, 0, 1, 0, 1, 0,                       // guildName, guildInviteFrom, partyInviteFrom
            0, 0, 0,                                // _activePet, _activeMount, sponsor
            .. D, 0,                                // nextRiskyActionTime, _nextTarget
            .. MinusOne,                            // totalOnlinePlayers
            .. D, .. D, .. D, .. D, 0, .. D, .. D,  // logonTime .. playerNewEventTimeLeft
            0,                                      // PlayerPVPEnabled
            .. MinusOne,                            // specialSkill
        ];
        Assert.Equal(expected, Serialize(NewPlayer(), initial: true));
    }

    [Fact]
    public void An_update_of_specialSkill_alone_carries_both_masks_and_one_u32()
    {
        var p = NewPlayer();
        // Clears the marks left from construction, so the update holds only the change made next.
        p.ClearAllDirtyBits();
        p.specialSkill = 3;
        // 254 announces seven bytes, lowest first. Bit 51 is bit 3 of the seventh byte (6 * 8 +
        // 3), hence six zeros and then 8.
        byte[] mask = [254, 0, 0, 0, 0, 0, 0, 8]; // bit 51 as packed
        Assert.Equal([0, .. mask, .. mask, 3], Serialize(p, initial: false));
    }

    [Fact]
    public void An_update_without_player_changes_still_carries_the_second_mask()
    {
        var p = NewPlayer();
        p.ClearAllDirtyBits();
        p.level = 2;
        // The leading 0 stands in the lists' place. Then come mask 8 (bit 3, level), the new level
        // 2, and the mask again, though no Player field follows. A reader must take that second
        // mask too, or it loses its place.
        Assert.Equal(new byte[] { 0, 8, 2, 8 }, Serialize(p, initial: false));
    }

    [Fact]
    public void Fields_survive_the_wire_and_an_unseen_pet_reads_as_none()
    {
        var server = NewPlayer();
        server.specialSkill = -1;
        server.armorcolor = "#FF4749";
        server.tradeStatus = TradeStatus.Accepted;
        // Larger than 32 bits can hold, so a narrower encoding would show up as a different
        // number.
        server.coins = 5_000_000_000;
        var pet = new World().CreateObject("pet").AddComponent<NetworkIdentity>();
        // The pet is never spawned and so has no id of its own; reflection gives it one.
        typeof(NetworkIdentity).GetProperty("netId")!.SetValue(pet, 42u);
        server.activePet = pet;
        var bytes = Serialize(server, initial: true);

        var client = NewPlayer();
        client.OnDeserialize(new NetworkReader(bytes), initialState: true);
        // -1 travels as an unsigned value and must come back negative.
        Assert.Equal(-1, client.totalOnlinePlayers);
        Assert.Equal(-1, client.specialSkill);
        Assert.Equal("#FF4749", client.armorcolor);
        Assert.Equal(TradeStatus.Accepted, client.tradeStatus);
        Assert.Equal(5_000_000_000, client.coins);
        Assert.Equal(42u, client._activePet);
        // The id 42 arrives, but the client knows no object with it, so the property gives null
        // while the raw id stays available.
        Assert.Null(client.activePet);
    }
}
