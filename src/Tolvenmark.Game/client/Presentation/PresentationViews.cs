namespace Tolvenmark.Game.Client.Presentation;

using System.Numerics;

/// <summary>What the presentation components read of a creature (player, monster, pet or mount).</summary>
public interface ICreatureView
{
    /// <summary>The state machine's state name ("IDLE", "MOVING", "DEAD", ...).</summary>
    string state { get; }
    /// <summary>Facing, one of the four axis directions.</summary>
    Vector2 lookDirection { get; }
}

/// <summary>The zone flags of the local player that choose the music.</summary>
public interface IZoneFlags
{
    bool inSafeZone { get; }
    bool inBossZone { get; }
    bool inPVPZone { get; }
    bool inBeachZone { get; }
    bool inCaveZone { get; }
}
