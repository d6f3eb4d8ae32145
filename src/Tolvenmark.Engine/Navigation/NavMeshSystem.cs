namespace Tolvenmark.Engine.Navigation;

using System.Numerics;

/// <summary>
/// The navigation of one world (a service and a world system): the mesh, its agents and
/// obstacles. At the start of each frame it applies obstacle changes, finds the paths that were
/// asked for (oldest first, within <see cref="pathfindingIterationsPerFrame"/>) and steps every
/// agent by the frame's time, so that behaviours see the agents' new positions in Update.
/// </summary>
public sealed class NavMeshSystem : IWorldSystem
{
    /// <summary>Grid cells one path-finding iteration may expand.</summary>
    public const int CellsPerIteration = 256;

    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshObstacle> obstacles = new();
    readonly Queue<NavMeshAgent> requests = new();
    readonly NavMeshPath scratch = new();

    public NavMeshSystem(NavMesh mesh) => this.mesh = mesh;

    /// <summary>The world's navigation; null until a mesh was set up with <see cref="Install"/>.</summary>
    public static NavMeshSystem? Get(World world) => world.GetService<NavMeshSystem>();

    /// <summary>Sets up the world's navigation with the mesh (replacing an earlier mesh, keeping its agents).</summary>
    public static NavMeshSystem Install(World world, NavMesh mesh)
    {
        var existing = world.GetService<NavMeshSystem>();
        if (existing != null) { existing.mesh = mesh; return existing; }
        var s = new NavMeshSystem(mesh);
        world.SetService(s);
        world.AddSystem(s);
        return s;
    }

    public NavMesh mesh { get; private set; }
    public int pathfindingIterationsPerFrame { get; set; } = 100;
    public IReadOnlyList<NavMeshAgent> Agents => agents;
    public int pendingPathCount => requests.Count;

    public NavMeshAgent CreateAgent(Vector2 position)
    {
        var a = new NavMeshAgent(this, position);
        agents.Add(a);
        return a;
    }

    public void DestroyAgent(NavMeshAgent agent)
    {
        agent.Destroy();
        agents.Remove(agent);
    }

    public NavMeshObstacle CreateObstacle(Vector2 position)
    {
        var o = new NavMeshObstacle(this) { position = position };
        obstacles.Add(o);
        return o;
    }

    public void DestroyObstacle(NavMeshObstacle obstacle)
    {
        obstacle.Remove();
        obstacles.Remove(obstacle);
    }

    public bool CalculatePath(Vector2 from, Vector2 to, NavMeshPath path) => mesh.CalculatePath(from, to, path);

    internal void Enqueue(NavMeshAgent a)
    {
        if (a.queued) return;
        a.queued = true;
        requests.Enqueue(a);
    }

    internal void Dequeue(NavMeshAgent a) => a.queued = false; // left in the queue, skipped when reached

    /// <summary>Applies obstacles and finds queued paths now (the frame loop does this each frame).</summary>
    public void UpdatePaths(float dt)
    {
        foreach (var o in obstacles) o.Update(dt);
        long budget = (long)Math.Max(1, pathfindingIterationsPerFrame) * CellsPerIteration;
        long spent = 0;
        while (requests.Count > 0 && spent < budget)
        {
            var a = requests.Dequeue();
            if (!a.queued || a.isDestroyed) continue;
            a.queued = false;
            if (mesh.CalculatePath(a.position, a.requestedDestination, scratch))
                a.ApplyPath(scratch.corners, scratch.status);
            else a.ResetPath();
            spent += Math.Max(1, mesh.lastExpansions);
        }
    }

    public void EarlyUpdate(World world)
    {
        float dt = world.Time.deltaTime;
        UpdatePaths(dt);
        StepAgents(dt);
    }

    public void StepAgents(float dt)
    {
        foreach (var a in agents) a.Step(dt);
    }
}
