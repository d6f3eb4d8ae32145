/*
 * Pins down the wire format of the lobby messages: their ids, the exact bytes of their payloads
 * and how they react to cut-off input. Payload serialises a message on its own, and the shared
 * Messages table feeds the round-trip and truncation tests. The byte tests spell out expected
 * arrays, because a round trip would still pass if writer and reader changed in the same way.
 */
namespace Tolvenmark.Game.Tests.Wire;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Net;

public class LobbyMessageTests
{
    /// <summary>
    /// Returns the message body alone, without its id or any framing.
    /// </summary>
    static byte[] Payload(INetworkMessage message)
    {
        var w = new NetworkWriter();
        message.Serialize(w);
        return w.ToArray();
    }

    /// <summary>
    /// Both ends must agree on these numbers, so changing one breaks communication with a peer that
    /// still uses the old value.
    /// </summary>
    [Fact]
    public void Message_ids_are_fixed()
    {
        Assert.Equal(1000, LoginMsg.MsgId);
        Assert.Equal(1002, CharacterDeleteMsg.MsgId);
        Assert.Equal(1003, CharacterCreateMsg.MsgId);
        Assert.Equal(2000, ErrorMsg.MsgId);
        Assert.Equal(2001, CharactersAvailableMsg.MsgId);
    }

    static CharactersAvailableMsg SampleList() => new()
    {
        characters =
        [
            new CharactersAvailableMsg.CharacterPreview
            {
                // Covers a negative hash and a default slot; the second preview adds non-ASCII
                // text, empty strings and an empty equipment list.
                level = 12, name = "Hero", armorcolor = "#139aef", skincolor = "tone2", className = "Warrior",
                equipment = [new ItemSlot { item = new Item { hash = -861269325 }, amount = 1 }, default],
            },
            new CharactersAvailableMsg.CharacterPreview { level = 1, name = "Ünïcode", armorcolor = "", skincolor = "", className = "Mage", equipment = [] },
        ],
    };

    /// <summary>Every lobby message with a valid payload, for the byte and truncation tests.</summary>
    public static TheoryData<string, INetworkMessage, Func<INetworkMessage>> Messages => new()
    {
        { "login", new LoginMsg { account = "acc", password = "pw", version = "1.0" }, () => new LoginMsg() },
        { "delete", new CharacterDeleteMsg { index = -1 }, () => new CharacterDeleteMsg() },
        { "create", new CharacterCreateMsg { name = "Hero", classIndex = 300, armorcolor = "#FFFFFF" }, () => new CharacterCreateMsg() },
        { "error", new ErrorMsg { text = "invalid account", causesDisconnect = true }, () => new ErrorMsg() },
        { "characters", SampleList(), () => new CharactersAvailableMsg() },
    };

    [Theory, MemberData(nameof(Messages))]
    public void Messages_round_trip(string name, INetworkMessage message, Func<INetworkMessage> fresh)
    {
        _ = name;
        var bytes = Payload(message);
        var back = fresh();
        var r = new NetworkReader(bytes);
        back.Deserialize(r);
        // Leftover bytes would mean that the reader takes less than the writer wrote.
        Assert.Equal(0, r.Remaining);
        Assert.Equal(bytes, Payload(back));
    }

    [Theory, MemberData(nameof(Messages))]
    public void Every_truncated_prefix_fails_with_a_read_error(string name, INetworkMessage message, Func<INetworkMessage> fresh)
    {
        _ = name;
        var bytes = Payload(message);
        // Runs from the empty payload up to one byte short, so the cut falls at and inside each
        // field. A fresh message is used each time, so no values carry over.
        for (int length = 0; length < bytes.Length; length++)
        {
            var prefix = bytes[..length];
            Assert.Throws<NetworkReadException>(() => fresh().Deserialize(new NetworkReader(prefix)));
        }
    }

    [Fact]
    public void Login_and_error_payload_bytes()
    {
        // A string is a 1, its length and its characters, so "a" gives 1, 1, 'a' and an empty
        // string gives 1, 0.
        Assert.Equal(new byte[] { 1, 1, (byte)'a', 1, 1, (byte)'p', 1, 3, (byte)'1', (byte)'.', (byte)'0' },
            Payload(new LoginMsg { account = "a", password = "p", version = "1.0" }));
        Assert.Equal(new byte[] { 1, 0, 1 }, Payload(new ErrorMsg { text = "", causesDisconnect = true }));
        // -1 takes five bytes, a leading 251 and four of 255, while the class index 2 below fits
        // in one.
        Assert.Equal(new byte[] { 251, 255, 255, 255, 255 }, Payload(new CharacterDeleteMsg { index = -1 }));
        Assert.Equal(new byte[] { 1, 1, (byte)'N', 2, 1, 0 }, Payload(new CharacterCreateMsg { name = "N", classIndex = 2, armorcolor = "" }));
    }

    [Fact]
    public void Character_preview_bytes_follow_field_order()
    {
        var msg = new CharactersAvailableMsg
        {
            characters = [new CharactersAvailableMsg.CharacterPreview { level = 3, name = "A", armorcolor = "B", skincolor = "C", className = "D", equipment = [new ItemSlot { amount = 1 }] }],
        };
        // The list count takes two bytes, low byte first, followed by level 3 and the four
        // strings. Their distinct letters A to D would expose swapped fields. Then come the
        // equipment count 1, 0, five zero bytes for the default item and the amount 1.
        Assert.Equal(new byte[] { 1, 0, 3, 1, 1, 65, 1, 1, 66, 1, 1, 67, 1, 1, 68, 1, 0, 0, 0, 0, 0, 0, 1 }, Payload(msg));
        Assert.Equal(new byte[] { 0, 0 }, Payload(new CharactersAvailableMsg()));
    }
}
