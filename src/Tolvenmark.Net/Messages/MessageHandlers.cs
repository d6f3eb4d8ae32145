namespace Tolvenmark.Net;

using System.Buffers.Binary;
using Tolvenmark.Engine;

/// <summary>
/// One end's table of handlers by message id. Dispatch order: the id must be in this end's
/// table (the role gate), the payload is read with bounds checks, then the handler runs; a
/// read failure counts against the connection, an exception in a handler is logged and the
/// next message is handled as usual.
/// </summary>
internal sealed class MessageHandlers(string endName, Func<ushort, bool> layerIdAllowed)
{
    readonly Dictionary<ushort, Action<NetworkConnection, NetworkReader>> handlers = new();

    public void Register(ushort id, Action<NetworkConnection, NetworkReader> handler, bool layer = false)
    {
        if (NetworkMessageIds.IsLayerId(id) && (!layer || !layerIdAllowed(id)))
            throw new ArgumentException($"message id {id} is reserved by the network layer and cannot be handled on the {endName}");
        handlers[id] = handler;
    }

    public void Register<T>(Action<NetworkConnection, T> handler) where T : INetworkMessage<T>, new() =>
        Register(T.MsgId, (conn, reader) =>
        {
            var message = new T();
            message.Deserialize(reader);
            handler(conn, message);
        });

    public bool Unregister(ushort id) => !NetworkMessageIds.IsLayerId(id) && handlers.Remove(id);

    public bool Has(ushort id) => handlers.ContainsKey(id);

    /// <summary>Handles one message (id and payload). False when it was malformed or not accepted here.</summary>
    public bool Dispatch(NetworkConnection conn, ArraySegment<byte> message, NetworkReader reader)
    {
        if (message.Count < 2)
        {
            Log.Warning($"{endName}: message without an id from {conn}");
            return false;
        }
        ushort id = BinaryPrimitives.ReadUInt16LittleEndian(message);
        if (!handlers.TryGetValue(id, out var handler))
        {
            Log.Warning($"{endName}: message id {id} is not accepted here; from {conn}");
            return false;
        }
        reader.SetBuffer(message[2..]);
        try
        {
            handler(conn, reader);
            return true;
        }
        catch (NetworkReadException e)
        {
            Log.Warning($"{endName}: malformed message {id} from {conn}: {e.Message}");
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"{endName}: handler of message {id} from {conn} failed");
            Log.Exception(e);
            return true;
        }
    }
}
