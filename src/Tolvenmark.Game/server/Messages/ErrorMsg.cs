namespace Tolvenmark.Game.Server.Messages;

using Tolvenmark.Net;

/// <summary>Server to client: a lobby refusal; causesDisconnect asks the client to disconnect.</summary>
public sealed class ErrorMsg : INetworkMessage<ErrorMsg>
{
    public static ushort MsgId => 2000;

    public string text = "";
    public bool causesDisconnect;

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteString(text);
        writer.WriteBool(causesDisconnect);
    }

    public void Deserialize(NetworkReader reader)
    {
        text = reader.ReadString()!;
        causesDisconnect = reader.ReadBool();
    }
}
