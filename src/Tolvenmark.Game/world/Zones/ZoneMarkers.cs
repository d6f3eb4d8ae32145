namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// Base of the zone markers: a marker sits on an object whose collider is a trigger, and a
/// player's own trigger handling looks for it. The two colours are for editors only.
/// </summary>
public abstract class ZoneMarker : Component
{
    public Color gizmoColor = new(1, 1, 1, 0.25f);
    public Color gizmoWireColor = new(1, 1, 1, 0.8f);
}

/// <summary>A player inside has inSafeZone set; a monster that targets it gives up.</summary>
public sealed class SafeZone : ZoneMarker { }

/// <summary>A player inside has inPVPZone set: player-versus-player rules apply.</summary>
public sealed class PVPZone : ZoneMarker { }

/// <summary>A boundary that an offender or murderer cannot cross.</summary>
public sealed class PVPOut : ZoneMarker { }

/// <summary>A player inside has inBeachZone set; zone music follows it.</summary>
public sealed class BeachZone : ZoneMarker { }

/// <summary>A player inside has inCaveZone set; zone music follows it.</summary>
public sealed class CaveZone : ZoneMarker { }

/// <summary>A player inside has inBossZone set; zone music follows it.</summary>
public sealed class BossZone : ZoneMarker { }
