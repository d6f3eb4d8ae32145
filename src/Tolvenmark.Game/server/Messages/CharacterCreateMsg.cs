/*
 * Carries a character creation request from client to server; Serialize and Deserialize must
 * handle name, class index and colour in the same order, and the values stay unchecked until
 * OnServerCharacterCreate tests them against its rules.
 */
namespace Tolvenmark.Game.Server.Messages;

using Tolvenmark.Net;

/// <summary>Client to server: create a character with this name, class and armour colour.</summary>
public sealed class CharacterCreateMsg : INetworkMessage<CharacterCreateMsg>
{
    public static ushort MsgId => 1003;

    public string name = "";
    public int classIndex;
    public string armorcolor = "";

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteString(name);
        writer.WriteU32(classIndex);
        writer.WriteString(armorcolor);
    }

    public void Deserialize(NetworkReader reader)
    {
        name = reader.ReadString()!;
        classIndex = reader.ReadU32AsInt();
        armorcolor = reader.ReadString()!;
    }
}
