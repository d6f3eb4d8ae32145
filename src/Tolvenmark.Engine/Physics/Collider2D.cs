namespace Tolvenmark.Engine.Physics;

/// <summary>Base of the 2D colliders. The physics layer fills in shapes, queries and triggers.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger { get; set; }
}
