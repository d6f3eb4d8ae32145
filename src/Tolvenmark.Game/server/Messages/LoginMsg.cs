/*
 * Carries the credentials and client version sent right after connecting; both methods must keep
 * the same field order, and OnServerLogin compares the version before it looks at account or
 * password.
 */
namespace Tolvenmark.Game.Server.Messages;

using Tolvenmark.Net;

/// <summary>Client to server: account, password, client version.</summary>
public sealed class LoginMsg : INetworkMessage<LoginMsg>
{
    public static ushort MsgId => 1000;

    public string account = "";
    public string password = "";
    public string version = "";

    public void Serialize(NetworkWriter writer)
    {
        writer.WriteString(account);
        writer.WriteString(password);
        writer.WriteString(version);
    }

    public void Deserialize(NetworkReader reader)
    {
        account = reader.ReadString()!;
        password = reader.ReadString()!;
        version = reader.ReadString()!;
    }
}
