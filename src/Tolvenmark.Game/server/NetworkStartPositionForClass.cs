namespace Tolvenmark.Game.Server;

using Tolvenmark.Engine.Scenes;
using Tolvenmark.Net;

/// <summary>A start position reserved for new characters of one playable class.</summary>
public sealed class NetworkStartPositionForClass : NetworkStartPosition
{
    /// <summary>The player object template of the class whose new characters start here.</summary>
    public ObjectTemplate? playerPrefab;
}
