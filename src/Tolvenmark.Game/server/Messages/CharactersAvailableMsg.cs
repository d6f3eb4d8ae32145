/*
 * Carries the account's characters to the selection screen, each as a preview with level, name,
 * looks, class and equipment. A preview's position in the array is the index that later selection
 * and deletion requests send back, so its order has meaning. CharacterPreview's Write and Read are
 * handed to the array helpers as the format of one element.
 */
namespace Tolvenmark.Game.Server.Messages;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>Server to client: the account's characters for the selection screen.</summary>
public sealed class CharactersAvailableMsg : INetworkMessage<CharactersAvailableMsg>
{
    public static ushort MsgId => 2001;

    public struct CharacterPreview
    {
        public int level;
        public string name;
        public string armorcolor;
        public string skincolor;
        public string className;
        public ItemSlot[] equipment;

        public static void Write(NetworkWriter writer, CharacterPreview value)
        {
            writer.WriteU32(value.level);
            writer.WriteString(value.name);
            writer.WriteString(value.armorcolor);
            writer.WriteString(value.skincolor);
            writer.WriteString(value.className);
            writer.WriteArray(value.equipment, RecordSerialization.WriteItemSlot);
        }

        /// <summary>
        /// Initialisers run in the order written, so these reads must follow Write line by line; a
        /// new field needs the same place in both.
        /// </summary>
        public static CharacterPreview Read(NetworkReader reader) => new()
        {
            level = reader.ReadU32AsInt(),
            name = reader.ReadString()!,
            armorcolor = reader.ReadString()!,
            skincolor = reader.ReadString()!,
            className = reader.ReadString()!,
            equipment = reader.ReadArray(RecordSerialization.ReadItemSlot),
        };
    }

    public CharacterPreview[] characters = [];

    public void Serialize(NetworkWriter writer) => writer.WriteArray(characters, CharacterPreview.Write);

    public void Deserialize(NetworkReader reader) => characters = reader.ReadArray(CharacterPreview.Read);
}
