namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine.Navigation;
using EngineWorld = Tolvenmark.Engine.World;

/// <summary>A path in the plane: corners and status (complete 0, partial 1, invalid 2).</summary>
public sealed class NavMeshPath2D
{
    public Vector2[] corners = [];
    public NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;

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

public struct NavMeshHit2D
{
    public Vector2 position;
    public Vector2 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>
/// Mesh queries in the plane. Each world has its own mesh, so the queries name the world whose
/// mesh they ask.
/// </summary>
public static class NavMesh2D
{
    public const int AllAreas = -1;

    static NavMesh Mesh(EngineWorld world) =>
        NavMeshSystem.Get(world)?.mesh ?? throw new InvalidOperationException("this world has no navigation mesh");

    /// <summary>The mesh ray cast between the two points; when false, hit is all zero.</summary>
    public static bool Raycast(EngineWorld world, Vector2 sourcePosition, Vector2 targetPosition, out NavMeshHit2D hit, int areaMask)
    {
        hit = default;
        if ((areaMask & NavMeshAreas.Walkable) == 0) return false;
        var from3 = NavMeshUtils2D.ProjectTo3D(sourcePosition);
        var to3 = NavMeshUtils2D.ProjectTo3D(targetPosition);
        if (!Mesh(world).Raycast(NavMeshUtils2D.ProjectTo2D(from3), NavMeshUtils2D.ProjectTo2D(to3), out var h)) return false;
        hit = new NavMeshHit2D { position = h.position, normal = h.normal, distance = h.distance, mask = h.mask, hit = h.hit };
        return true;
    }

    /// <summary>The mesh point nearest to the point within maxDistance.</summary>
    public static bool SamplePosition(EngineWorld world, Vector2 sourcePosition, out NavMeshHit2D hit, float maxDistance, int areaMask)
    {
        hit = default;
        if ((areaMask & NavMeshAreas.Walkable) == 0) return false;
        if (!Mesh(world).SamplePosition(sourcePosition, maxDistance, out var h)) return false;
        hit = new NavMeshHit2D { position = h.position, normal = h.normal, distance = h.distance, mask = h.mask, hit = h.hit };
        return true;
    }

    public static bool CalculatePath(EngineWorld world, Vector2 source, Vector2 target, NavMeshPath2D path)
    {
        var p = new NavMeshPath();
        if (!Mesh(world).CalculatePath(source, target, p)) return false;
        path.corners = p.corners;
        path.status = p.status;
        return true;
    }
}
