namespace Tolvenmark.Net;

/// <summary>A typed message: writes its payload and reads it back in the same order.</summary>
public interface INetworkMessage
{
    void Serialize(NetworkWriter writer);
    void Deserialize(NetworkReader reader);
}

/// <summary>A typed message with its explicit 16-bit id.</summary>
public interface INetworkMessage<TSelf> : INetworkMessage where TSelf : INetworkMessage<TSelf>, new()
{
    static abstract ushort MsgId { get; }
}
