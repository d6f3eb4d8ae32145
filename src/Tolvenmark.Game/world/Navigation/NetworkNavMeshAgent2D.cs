/*
 * Each server update compares the agent with what was last written and marks the object dirty on a
 * difference. Serializing then writes position, speed and either a destination or a velocity, and
 * remembers what it wrote. Clients read the record in the same order and either set the
 * destination on their own agent or store the velocity, which Update reapplies every frame.
 */
namespace Tolvenmark.Game.World;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>
/// Keeps the clients' agents of a creature that the server moves (monster, pet, mount) in step:
/// the server sends its agent's destination, or its free velocity, when it changes; clients walk
/// there themselves. A jump further than the agent's speed within one frame goes out as a warp.
/// </summary>
public sealed class NetworkNavMeshAgent2D : NetworkBehaviour
{
    public NavMeshAgent2D? agent;
    /// <summary>Clients: the velocity to hold while the server moves the creature without a path.</summary>
    public Vector2 requiredVelocity;
    /// <summary>
    /// Position at the previous server update; OnStartServer seeds it so that the spawn point
    /// itself is not taken for a jump.
    /// </summary>
    Vector2 lastUpdatePosition;
    Vector2 lastSerializedDestination;
    Vector2 lastSerializedVelocity;

    /// <summary>Records written since the object was made (spawns included).</summary>
    internal int recordsWritten;

    NavMeshAgent2D Agent => agent ?? throw new InvalidOperationException($"NetworkNavMeshAgent2D on '{name}' has no agent set");

    /// <summary>
    /// A pending path counts too, so a new destination is sent while its path is still being
    /// computed.
    /// </summary>
    bool HasPath() => Agent.hasPath || Agent.pathPending;

    public override void OnStartServer() => lastUpdatePosition = transform.position;

    public override void Update()
    {
        // The inner agent is null when the world has no navigation mesh, and the agent's
        // properties would then throw.
        if (agent == null || agent.agent == null) return;
        if (isServer && serverActive) UpdateServer();
        else if (requiredVelocity != Vector2.Zero)
        {
            agent.ResetMovement();
            agent.velocity = requiredVelocity;
        }
    }

    void UpdateServer()
    {
        var position = transform.position;
        // The jump test is reached only without a path and with an unchanged velocity. At speed
        // 3.5, a shift of 4 units since the last update sends a warp and one of 3 does not.
        if (HasPath())
        {
            if (Agent.destination != lastSerializedDestination) SetDirtyBit(1);
        }
        else if (Agent.velocity != lastSerializedVelocity) SetDirtyBit(1);
        else if (Vector2.Distance(position, lastUpdatePosition) > Agent.speed)
            SendRpc(nameof(RpcWarped), position);
        lastUpdatePosition = position;
    }

    [ClientRpc]
    public void RpcWarped(Vector2 position) => Agent.Warp(position);

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        // Field order and the onPath branch must match OnDeserialize: three floats and a flag,
        // then three more floats on a path or two for a velocity.
        var a = Agent;
        writer.WriteFloat(transform.position.X);
        writer.WriteFloat(transform.position.Y);
        writer.WriteFloat(a.speed);
        bool onPath = HasPath();
        writer.WriteBool(onPath);
        if (onPath)
        {
            var destination = a.destination;
            writer.WriteFloat(destination.X);
            writer.WriteFloat(destination.Y);
            writer.WriteFloat(a.stoppingDistance);
            // Remembering the written value is what stops UpdateServer from setting the dirty bit
            // again.
            lastSerializedDestination = destination;
        }
        else
        {
            var velocity = a.velocity;
            writer.WriteFloat(velocity.X);
            writer.WriteFloat(velocity.Y);
            lastSerializedVelocity = velocity;
        }
        recordsWritten++;
        return true;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var position = new Vector2(reader.ReadFloat(), reader.ReadFloat());
        float speed = reader.ReadFloat();
        bool onPath = reader.ReadBool();
        var a = Agent;
        a.speed = speed;
        if (onPath)
        {
            // Both values are read before the mesh check, so the reader ends up past the record
            // even when the agent cannot use them.
            var destination = new Vector2(reader.ReadFloat(), reader.ReadFloat());
            float stoppingDistance = reader.ReadFloat();
            if (a.isOnNavMesh)
            {
                a.stoppingDistance = stoppingDistance;
                a.destination = destination;
            }
            else Log.Warning("NetworkNavMeshAgent.OnSerialize: agent not on NavMesh, name=" + name + " position=" + Text(transform.position) + " destination=" + Text(destination));
            requiredVelocity = Vector2.Zero;
        }
        else requiredVelocity = new Vector2(reader.ReadFloat(), reader.ReadFloat());

        // Smaller gaps are left for the agent to walk off. The limit uses the speed just received:
        // at 3.5, only a gap above 7 units warps.
        if (Vector2.Distance(transform.position, position) > a.speed * 2 && a.isOnNavMesh) a.Warp(position);
    }

    internal static string Text(Vector2 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ")";
}
