namespace Tolvenmark.Game.Data;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.World;

// Distance, picking and navigation helpers for colliders and agents.
public static partial class Utils
{
    /// <summary>The point of the collider's axis-aligned bounding box nearest to the position (the position itself inside).</summary>
    public static Vector2 ClosestPointOnBounds(this Collider2D collider, Vector2 position) => collider.bounds.ClosestPoint(position);

    /// <summary>
    /// The range measure between two objects: from a's box point nearest to b's object to b's box
    /// point nearest to a's object.
    /// </summary>
    public static float ClosestDistance(Collider2D a, Collider2D b)
    {
        var p = a.ClosestPointOnBounds(b.transform.position);
        var q = b.ClosestPointOnBounds(a.transform.position);
        return Vector2.Distance(p, q);
    }

    /// <summary>Clears the agent's path and stops it.</summary>
    public static void ResetMovement(this NavMeshAgent2D agent)
    {
        agent.ResetPath();
        agent.velocity = Vector2.Zero;
    }

    const float MaxDestinationPathLength = 50;

    /// <summary>
    /// A reachable point near the destination: the end of a path there shorter than 50, else the
    /// end of such a path to the mesh point nearest the destination within twice the agent's
    /// speed, else where the agent stands.
    /// </summary>
    public static Vector2 NearestValidDestination(this NavMeshAgent2D agent, Vector2 destination)
    {
        var path = new NavMeshPath2D();
        if (agent.CalculatePath(destination, path) && path.corners.Length > 0 && path.length < MaxDestinationPathLength)
            return path.corners[^1];

        var probe = NavMeshUtils2D.ProjectTo2D(NavMeshUtils2D.ProjectTo3D(destination));
        if (NavMesh2D.SamplePosition(agent.world, probe, out var hit, agent.speed * 2, NavMesh2D.AllAreas))
        {
            var again = new NavMeshPath2D();
            if (agent.CalculatePath(hit.position, again) && again.corners.Length > 0 && again.length < MaxDestinationPathLength)
                return again.corners[^1];
        }
        return agent.transform.position;
    }

    /// <summary>
    /// The start position nearest to the point (straight-line distance in three dimensions, start
    /// positions lying at z 0); among equals the first. Fails when there is none.
    /// </summary>
    public static Transform GetNearestStartPosition(this IReadOnlyList<Transform> startPositions, Vector3 from)
    {
        if (startPositions.Count == 0) throw new InvalidOperationException("there is no start position in the scene");
        Transform best = startPositions[0];
        float bestDistance = float.PositiveInfinity;
        foreach (var t in startPositions)
        {
            var p = t.position;
            float d = Vector3.Distance(new Vector3(p.X, p.Y, 0), from);
            if (d < bestDistance) { best = t; bestDistance = d; }
        }
        return best;
    }

    /// <summary>
    /// The first collider hit by the ray on the default query layers, ignoring the object and all
    /// its children (active or not): they sit on "Ignore Raycast" for the cast and go back after.
    /// </summary>
    public static RaycastHit2D Raycast2DWithout(Ray ray, GameObject ignore)
    {
        ArgumentNullException.ThrowIfNull(ignore);
        var saved = new List<(GameObject go, int layer)>();
        Remember(ignore.transform, saved);
        try
        {
            foreach (var (go, _) in saved) go.layer = Layers.IgnoreRaycast;
            return Physics2D.Get(ignore.world).GetRayIntersection(ray, float.PositiveInfinity, Layers.DefaultQueryMask);
        }
        finally
        {
            foreach (var (go, layer) in saved) go.layer = layer;
        }
    }

    static void Remember(Transform t, List<(GameObject, int)> into)
    {
        into.Add((t.gameObject, t.gameObject.layer));
        foreach (var child in t.Children) Remember(child, into);
    }
}
