namespace Tolvenmark.Engine.Navigation;

using System.Numerics;

public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }

public enum ObstacleAvoidanceType { NoObstacleAvoidance = 0, LowQualityObstacleAvoidance = 1, MedQualityObstacleAvoidance = 2, GoodQualityObstacleAvoidance = 3, HighQualityObstacleAvoidance = 4 }

/// <summary>A path: its corners (start first, string-pulled) and how far it got.</summary>
public sealed class NavMeshPath
{
    public Vector2[] corners { get; internal set; } = [];
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        corners = [];
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Sum of the straight distances between consecutive corners.</summary>
    public float length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < corners.Length; i++) sum += Vector2.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }
}

/// <summary>Result of a mesh sample or ray cast, in the plane.</summary>
public struct NavMeshHit
{
    public Vector2 position;
    public Vector2 normal;
    public float distance;
    public int mask;
    public bool hit;

    /// <summary>The point in navigation space (x, 0, y).</summary>
    public readonly Vector3 navPosition => new(position.X, 0, position.Y);
}

/// <summary>Area masks: this mesh has one area, "Walkable", bit 0.</summary>
public static class NavMeshAreas
{
    public const int Walkable = 1;
    public const int AllAreas = -1;
}
