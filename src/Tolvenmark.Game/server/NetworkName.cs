namespace Tolvenmark.Game.Server;

using Tolvenmark.Net;

/// <summary>
/// Gives a networked object its name on every client: the state carries only the name. Nothing
/// marks it dirty later, so the name travels with the object's initial state.
/// </summary>
public sealed class NetworkName : NetworkBehaviour
{
    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        writer.WriteString(gameObject.name);
        return true;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        string? received = reader.ReadString();
        if (received != null) gameObject.name = received;
    }
}
