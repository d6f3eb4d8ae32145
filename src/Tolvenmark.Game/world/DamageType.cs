namespace Tolvenmark.Game.World;

/// <summary>How a hit landed; travels with the damage amount to the clients.</summary>
public enum DamageType { Normal = 0, Block = 1, Crit = 2 }
