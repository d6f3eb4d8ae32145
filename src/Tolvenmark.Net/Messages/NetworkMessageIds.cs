namespace Tolvenmark.Net;

/// <summary>
/// Ids of the layer's own messages. The first five are fixed by the protocol; the rest are
/// this layer's choice and stay clear of the game's lobby ids (1000-2001).
/// </summary>
public static class NetworkMessageIds
{
    public const ushort Command = 46228;
    public const ushort RemoteCall = 33978;
    public const ushort StateUpdate = 16986;
    public const ushort AddPlayer = 13085;
    public const ushort Ready = 40252;

    public const ushort Spawn = 60101;
    public const ushort Destroy = 60102;
    public const ushort Hide = 60103;
    public const ushort Owner = 60104;
    public const ushort Ping = 60105;
    public const ushort Pong = 60106;
    /// <summary>The state of several objects in one message.</summary>
    public const ushort StateBatch = 60107;
    /// <summary>An object's whole state again, without spawning it.</summary>
    public const ushort Refresh = 60108;

    /// <summary>Layer messages a client may send; the server's table accepts no other layer id.</summary>
    public static bool IsClientToServer(ushort id) => id is Command or AddPlayer or Ready or Ping;

    /// <summary>Layer messages a server may send; the client's table accepts no other layer id.</summary>
    public static bool IsServerToClient(ushort id) => id is RemoteCall or StateUpdate or Spawn or Destroy or Hide or Owner or Pong or StateBatch or Refresh;

    public static bool IsLayerId(ushort id) => IsClientToServer(id) || IsServerToClient(id);
}
