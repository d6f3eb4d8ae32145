namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;

public enum NavMeshObstacleShape { Capsule = 0, Box = 1 }

/// <summary>
/// A box obstacle that follows its object: every frame the hidden obstacle takes the carve flag,
/// centre, size, the object's scale and turn and its position. A carving obstacle cuts its box
/// out of the walkable area.
/// </summary>
public sealed class NavMeshObstacle2D : Component
{
    public Vector2 center = Vector2.Zero;
    public Vector2 size = Vector2.One;
    public bool carve;

    public NavMeshObstacle? obstacle { get; private set; }

    /// <summary>Always a box; any other choice is put back.</summary>
    public NavMeshObstacleShape shape
    {
        get => NavMeshObstacleShape.Box;
        set { }
    }

    /// <summary>The hidden obstacle's turn in navigation space (Euler degrees).</summary>
    public Vector3 hiddenRotation { get; private set; }

    public override void Awake()
    {
        var nav = NavMeshSystem.Get(world);
        if (nav == null)
        {
            Log.Error($"NavMeshObstacle2D on '{name}': this world has no navigation mesh");
            return;
        }
        obstacle = nav.CreateObstacle(NavMeshUtils2D.ProjectTo2D(NavMeshUtils2D.ProjectTo3D(transform.position)));
        Apply();
    }

    public override void OnEnable() { if (obstacle != null) obstacle.enabled = true; }
    public override void OnDisable() { if (obstacle != null) obstacle.enabled = false; }

    public override void OnDestroy()
    {
        if (obstacle == null) return;
        NavMeshSystem.Get(world)?.DestroyObstacle(obstacle);
        obstacle = null;
    }

    public override void Update() => Apply();

    void Apply()
    {
        if (obstacle == null) return;
        hiddenRotation = NavMeshUtils2D.RotationTo3D(transform.rotation);
        var scale = NavMeshUtils2D.ScaleTo3D(transform.localScale);
        var size3 = new Vector3(size.X, 1, size.Y) * scale;
        var center3 = new Vector3(center.X, 0, center.Y) * scale;
        obstacle.carving = carve;
        obstacle.center = NavMeshUtils2D.ProjectTo2D(center3);
        obstacle.size = NavMeshUtils2D.ProjectTo2D(size3);
        obstacle.rotation = NavMeshUtils2D.RotationTo2D(hiddenRotation);
        obstacle.position = NavMeshUtils2D.ProjectTo2D(NavMeshUtils2D.ProjectTo3D(transform.position));
    }

    public Vector2 velocity => obstacle?.velocity ?? Vector2.Zero;
}
