/*
 * On Awake it overwrites the path finding budget of the navigation mesh in its own world with its
 * configured value, and only logs a warning if that world has none.
 */
namespace Tolvenmark.Game.World;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;

/// <summary>Scene component that sets how much path finding the navigation may do in one frame.</summary>
public sealed class NavMeshPathfindingIterationsPerFrame : Component
{
    /// <summary>
    /// Read only in Awake by this component, so a value set later does not reach the navigation.
    /// </summary>
    public int iterations = 100;

    public override void Awake()
    {
        var nav = NavMeshSystem.Get(world);
        if (nav == null)
        {
            Log.Warning("NavMeshPathfindingIterationsPerFrame: this world has no navigation mesh");
            return;
        }
        Log.Info("Setting NavMesh Pathfinding Iterations Per Frame from " + nav.pathfindingIterationsPerFrame.ToString(CultureInfo.InvariantCulture) + " to " + iterations.ToString(CultureInfo.InvariantCulture));
        nav.pathfindingIterationsPerFrame = iterations;
    }
}
