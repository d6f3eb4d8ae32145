namespace Tolvenmark.Engine.Navigation;

using System.Numerics;

/// <summary>
/// An agent on the navigation mesh, stepped by its <see cref="NavMeshSystem"/> once per frame
/// before the behaviours update. With a path it follows the corners at up to <see cref="speed"/>,
/// speeding up and (with <see cref="autoBraking"/>) slowing down at <see cref="acceleration"/>,
/// and comes to rest <see cref="stoppingDistance"/> before the end, which clears the path. Without
/// a path it moves by its free <see cref="velocity"/>, which then decays at the acceleration; it
/// never leaves the walkable area by moving. Positions are in the plane; (x, y) is the
/// navigation point (x, 0, y).
/// </summary>
public sealed class NavMeshAgent
{
    readonly NavMeshSystem system;
    Vector2[] corners = [];
    int nextCorner;
    float pathSpeed;
    Vector2 requested;
    bool stopped;
    int pathMeshVersion;
    internal bool queued;

    internal NavMeshAgent(NavMeshSystem system, Vector2 position)
    {
        this.system = system;
        this.position = position;
        if (!system.mesh.IsOnMesh(position) && system.mesh.SamplePosition(position, system.mesh.cellSize * 2, out var hit))
            this.position = hit.position;
    }

    /// <summary>Name of the agent, for logs.</summary>
    public string name { get; set; } = "NAVIGATION2D_AGENT";
    public bool enabled { get; set; } = true;
    public bool isDestroyed { get; private set; }

    public Vector2 position { get; private set; }
    public Vector3 navPosition => new(position.X, 0, position.Y);
    public Vector2 velocity { get; set; }

    public float speed { get; set; } = 3.5f;
    public float angularSpeed { get; set; } = 120f;
    public float acceleration { get; set; } = 8f;
    public float stoppingDistance { get; set; }
    public bool autoBraking { get; set; } = true;
    public float radius { get; set; } = 0.5f;
    public ObstacleAvoidanceType obstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.NoObstacleAvoidance;
    public int avoidancePriority { get; set; } = 50;
    public bool autoRepath { get; set; } = true;

    /// <summary>A stopped agent keeps its path but does not move along it.</summary>
    public bool isStopped
    {
        get => stopped;
        set { stopped = value; if (value) pathSpeed = 0; }
    }

    public bool isOnNavMesh => !isDestroyed && system.mesh.IsOnMesh(position);
    public bool hasPath => corners.Length > 0;
    public bool pathPending => queued;
    /// <summary>The walkable area changed since the path was made.</summary>
    public bool isPathStale => hasPath && pathMeshVersion != system.mesh.version;
    public NavMeshPathStatus pathStatus { get; private set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The point last asked for (or the end of the current path when none was asked).</summary>
    public Vector2 destination
    {
        get => queued || hasPath ? requested : position;
        set => SetDestination(value);
    }

    /// <summary>Along the path from here to its end; infinity while a path is pending, 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (queued && !hasPath) return float.PositiveInfinity;
            if (!hasPath) return 0;
            float sum = Vector2.Distance(position, corners[nextCorner]);
            for (int i = nextCorner + 1; i < corners.Length; i++) sum += Vector2.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public Vector2 steeringTarget => hasPath ? corners[nextCorner] : position;

    /// <summary>The corners still ahead, with the current position first.</summary>
    public Vector2[] pathCorners
    {
        get
        {
            if (!hasPath) return [];
            var list = new Vector2[corners.Length - nextCorner + 1];
            list[0] = position;
            Array.Copy(corners, nextCorner, list, 1, corners.Length - nextCorner);
            return list;
        }
    }

    /// <summary>Asks for a path to the point; it is found at the start of the next frame. False when off the mesh.</summary>
    public bool SetDestination(Vector2 target)
    {
        if (isDestroyed || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !isOnNavMesh) return false;
        requested = target;
        system.Enqueue(this);
        return true;
    }

    public void ResetPath()
    {
        corners = [];
        nextCorner = 0;
        pathSpeed = 0;
        pathStatus = NavMeshPathStatus.PathInvalid;
        system.Dequeue(this);
    }

    /// <summary>Moves the agent to the point at once, dropping its path. False, and nothing moves, off the mesh.</summary>
    public bool Warp(Vector2 target)
    {
        if (isDestroyed || !system.mesh.IsOnMesh(target)) return false;
        ResetPath();
        position = target;
        velocity = Vector2.Zero;
        return true;
    }

    /// <summary>Computes a path from here to the target without following it.</summary>
    public bool CalculatePath(Vector2 target, NavMeshPath path)
    {
        if (isDestroyed) return false;
        return system.CalculatePath(position, target, path);
    }

    /// <summary>Uses a path found elsewhere; false when it is empty or invalid.</summary>
    public bool SetPath(NavMeshPath path)
    {
        if (path.status == NavMeshPathStatus.PathInvalid || path.corners.Length == 0 || !isOnNavMesh) return false;
        system.Dequeue(this);
        requested = path.corners[^1];
        ApplyPath(path.corners, path.status);
        return true;
    }

    internal void Destroy()
    {
        system.Dequeue(this);
        isDestroyed = true;
        corners = [];
    }

    internal void ApplyPath(Vector2[] newCorners, NavMeshPathStatus status)
    {
        pathStatus = status;
        pathMeshVersion = system.mesh.version;
        // A copy: the path the corners came from may be searched again (the system's is, every request).
        if (corners.Length != newCorners.Length) corners = newCorners.Length == 0 ? [] : new Vector2[newCorners.Length];
        newCorners.CopyTo(corners, 0);
        nextCorner = corners.Length > 1 ? 1 : 0;
        if (corners.Length == 0) return;
        // keep the speed we had, so that a new destination does not stop us dead
        pathSpeed = MathF.Min(velocity.Length(), speed);
    }

    internal Vector2 requestedDestination => requested;

    internal void Step(float dt)
    {
        if (!enabled || isDestroyed || dt <= 0) return;
        if (isPathStale && autoRepath && !queued && IsPathBlocked()) system.Enqueue(this);
        if (hasPath) FollowPath(dt);
        else MoveFree(dt);
    }

    bool IsPathBlocked()
    {
        var mesh = system.mesh;
        if (!mesh.LineOfSight(position, corners[nextCorner])) return true;
        for (int i = nextCorner + 1; i < corners.Length; i++)
            if (!mesh.LineOfSight(corners[i - 1], corners[i])) return true;
        pathMeshVersion = mesh.version;
        return false;
    }

    void FollowPath(float dt)
    {
        if (stopped) { velocity = Vector2.Zero; return; }
        float remaining = remainingDistance;
        float toGo = remaining - stoppingDistance;
        if (toGo <= 1e-4f) { Arrive(); return; }

        float target = speed;
        if (autoBraking && acceleration > 0)
            target = MathF.Min(target, MathF.Sqrt(2 * acceleration * toGo));
        pathSpeed = acceleration > 0
            ? (pathSpeed < target ? MathF.Min(target, pathSpeed + acceleration * dt) : MathF.Max(target, pathSpeed - acceleration * dt))
            : target;
        float step = MathF.Min(pathSpeed * dt, toGo);
        if (step <= 0) { velocity = Vector2.Zero; return; }

        var start = position;
        float left = step;
        while (left > 0 && nextCorner < corners.Length)
        {
            var c = corners[nextCorner];
            float d = Vector2.Distance(position, c);
            if (d <= left)
            {
                position = c;
                left -= d;
                if (nextCorner == corners.Length - 1) break;
                nextCorner++;
            }
            else
            {
                position += (c - position) / d * left;
                left = 0;
            }
        }
        var dir = corners[nextCorner] - position;
        float dl = dir.Length();
        velocity = dl > 1e-6f ? dir / dl * pathSpeed : (position - start) / dt;
        if (step >= toGo - 1e-5f) Arrive();
    }

    void Arrive()
    {
        corners = [];
        nextCorner = 0;
        pathSpeed = 0;
        velocity = Vector2.Zero;
    }

    void MoveFree(float dt)
    {
        if (velocity == Vector2.Zero) return;
        var mesh = system.mesh;
        var delta = velocity * dt;
        var to = position + delta;
        if (mesh.IsOnMesh(to)) position = to;
        else if (mesh.IsOnMesh(new Vector2(to.X, position.Y))) position = new Vector2(to.X, position.Y);
        else if (mesh.IsOnMesh(new Vector2(position.X, to.Y))) position = new Vector2(position.X, to.Y);
        float v = velocity.Length();
        float nv = MathF.Max(0, v - acceleration * dt);
        velocity = nv <= 0 ? Vector2.Zero : velocity * (nv / v);
    }
}
