namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;

/// <summary>
/// Moves a creature on the navigation mesh. It keeps a hidden agent of the world's navigation
/// (never a world object, never networked) and copies its motion into the plane: an object
/// without a body, or with a kinematic one, stands on its agent at the end of every frame; a
/// dynamic body is moved towards the agent through the physics, and if the physics holds it too
/// far from its agent, the agent is pulled back to it.
/// </summary>
public sealed class NavMeshAgent2D : Component
{
    public float _speed = 3.5f;
    public float _angularSpeed = 120f;
    public float _acceleration = 8f;
    public float _stoppingDistance;
    public bool _autoBraking = true;
    public float _radius = 0.5f;
    public ObstacleAvoidanceType _quality = ObstacleAvoidanceType.NoObstacleAvoidance;
    public int _priority = 50;
    public bool _autoRepath = true;

    public NavMeshAgent? agent { get; private set; }
    public Rigidbody2D? rigidbody2D { get; private set; }
    public Collider2D? collider2D { get; private set; }

    NavMeshAgent Agent => agent ?? throw new InvalidOperationException($"'{(isAlive ? name : "?")}' has no navigation agent (no navigation mesh in its world?)");

    public override void Awake()
    {
        var nav = NavMeshSystem.Get(world);
        if (nav == null)
        {
            Log.Error($"NavMeshAgent2D on '{name}': this world has no navigation mesh");
            return;
        }
        agent = nav.CreateAgent(NavMeshUtils2D.ProjectTo2D(NavMeshUtils2D.ProjectTo3D(transform.position)));
        rigidbody2D = GetComponent<Rigidbody2D>();
        collider2D = GetComponent<Collider2D>();
        agent.speed = _speed;
        agent.angularSpeed = _angularSpeed;
        agent.acceleration = _acceleration;
        agent.stoppingDistance = _stoppingDistance;
        agent.autoBraking = _autoBraking;
        agent.radius = _radius;
        agent.obstacleAvoidanceType = _quality;
        agent.avoidancePriority = _priority;
        agent.autoRepath = _autoRepath;
    }

    /// <summary>An object placed after it was created (a template copy, a spawn) starts where it was placed.</summary>
    public override void Start()
    {
        if (agent == null || agent.hasPath || agent.pathPending) return;
        var here = transform.position;
        if (here != agent.position) agent.Warp(here);
    }

    public override void OnEnable() { if (agent != null) agent.enabled = true; }
    public override void OnDisable() { if (agent != null) agent.enabled = false; }

    public override void OnDestroy()
    {
        if (agent == null) return;
        NavMeshSystem.Get(world)?.DestroyAgent(agent);
        agent = null;
    }

    bool FollowsAgent => rigidbody2D == null || !rigidbody2D.isAlive || rigidbody2D.isKinematic || !rigidbody2D.enabled;

    void CopyAgentPosition()
    {
        if (agent != null && FollowsAgent) transform.position = NavMeshUtils2D.ProjectTo2D(agent.navPosition);
    }

    public override void Update()
    {
        if (agent == null) return;
        CopyAgentPosition();

        // A 2D collision may hold the body away from its agent; pull the agent back when it strays too far.
        float tolerance = 2;
        if (collider2D != null && collider2D.isAlive)
        {
            var e = collider2D.bounds.extents;
            tolerance = 2 * MathF.Max(e.X, e.Y);
        }
        var here = transform.position;
        if (Vector2.Distance(here, NavMeshUtils2D.ProjectTo2D(agent.navPosition)) > tolerance)
        {
            agent.ResetPath();
            agent.Warp(NavMeshUtils2D.ProjectTo2D(NavMeshUtils2D.ProjectTo3D(here)));
            Log.Info("stopped agent because of collision in 2D plane");
        }
    }

    public override void LateUpdate() => CopyAgentPosition();

    public override void FixedUpdate()
    {
        if (agent == null || FollowsAgent) return;
        rigidbody2D!.MovePosition(NavMeshUtils2D.ProjectTo2D(agent.navPosition));
    }

    // ---- the agent's operations in the plane --------------------------------------------------

    public float speed { get => Agent.speed; set => Agent.speed = value; }
    public float angularSpeed { get => Agent.angularSpeed; set => Agent.angularSpeed = value; }
    public float acceleration { get => Agent.acceleration; set => Agent.acceleration = value; }
    public float stoppingDistance { get => Agent.stoppingDistance; set => Agent.stoppingDistance = value; }
    public bool autoBraking { get => Agent.autoBraking; set => Agent.autoBraking = value; }
    public float radius { get => Agent.radius; set => Agent.radius = value; }
    public ObstacleAvoidanceType obstacleAvoidanceType { get => Agent.obstacleAvoidanceType; set => Agent.obstacleAvoidanceType = value; }
    public int avoidancePriority { get => Agent.avoidancePriority; set => Agent.avoidancePriority = value; }
    public bool autoRepath { get => Agent.autoRepath; set => Agent.autoRepath = value; }
    public bool isStopped { get => Agent.isStopped; set => Agent.isStopped = value; }

    public Vector2 destination
    {
        get => Agent.destination;
        set => Agent.SetDestination(value);
    }

    public bool SetDestination(Vector2 v) => Agent.SetDestination(v);

    public Vector2 velocity
    {
        get => Agent.velocity;
        set => Agent.velocity = NavMeshUtils2D.ProjectTo2D(new Vector3(value.X, 0, value.Y));
    }

    public bool hasPath => Agent.hasPath;
    public bool pathPending => Agent.pathPending;
    public bool isPathStale => Agent.isPathStale;
    public bool isOnNavMesh => Agent.isOnNavMesh;
    public NavMeshPathStatus pathStatus => Agent.pathStatus;
    public float remainingDistance => Agent.remainingDistance;
    public Vector2 truePosition => NavMeshUtils2D.ProjectTo2D(Agent.navPosition);

    public NavMeshPath2D path => new() { corners = Agent.pathCorners, status = Agent.pathStatus };

    public void ResetPath() => Agent.ResetPath();

    /// <summary>Moves agent and object to the point at once; off the mesh nothing moves.</summary>
    public bool Warp(Vector2 v)
    {
        if (!Agent.Warp(v)) return false;
        transform.position = new Vector2(v.X, v.Y);
        return true;
    }

    /// <summary>A path from the agent to the target, not followed; false (path untouched) when none can be made.</summary>
    public bool CalculatePath(Vector2 target, NavMeshPath2D path)
    {
        var p = new NavMeshPath();
        if (!Agent.CalculatePath(target, p)) return false;
        path.corners = p.corners;
        path.status = p.status;
        return true;
    }
}
