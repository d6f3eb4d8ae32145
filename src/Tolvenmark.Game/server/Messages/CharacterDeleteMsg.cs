namespace Tolvenmark.Game.Server.Messages;

using Tolvenmark.Net;

/// <summary>Client to server: delete the character at this index of the account's list.</summary>
public sealed class CharacterDeleteMsg : INetworkMessage<CharacterDeleteMsg>
{
    public static ushort MsgId => 1002;

    public int index;

    public void Serialize(NetworkWriter writer) => writer.WriteU32(index);

    public void Deserialize(NetworkReader reader) => index = reader.ReadU32AsInt();
}
