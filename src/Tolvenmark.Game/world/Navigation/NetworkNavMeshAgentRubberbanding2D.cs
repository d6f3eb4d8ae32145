namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>What the movement check of a player reads of its creature.</summary>
public interface IMovementState
{
    int health { get; }
    /// <summary>The creature's state name, e.g. "IDLE", "MOVING", "CASTING", "DEAD".</summary>
    string state { get; }
}

/// <summary>
/// Keeps a player's movement in step. The owner reports where it walked (at most once per sync
/// interval, only after moving more than <see cref="epsilon"/>); the server walks its own agent
/// there when the player may move, answers every report with its own position to all
/// observers, and puts the owner back where the server's agent came to rest when that is away
/// from the reported point.
/// </summary>
public sealed class NetworkNavMeshAgentRubberbanding2D : NetworkBehaviour
{
    public const float epsilon = 0.1f;

    public NavMeshAgent2D? agent;
    /// <summary>The player, for the move check; it provides <see cref="IMovementState"/>.</summary>
    public Component? entity;

    Vector2 lastServerPosition;
    Vector2 lastSentPosition;
    Vector2 lastReceivedPosition;
    double lastSentTime;
    bool hadPath;

    /// <summary>Records written and resets received since the object was made.</summary>
    internal int recordsWritten, resetsReceived;

    NavMeshAgent2D Agent => agent ?? throw new InvalidOperationException($"NetworkNavMeshAgentRubberbanding2D on '{name}' has no agent set");

    public bool HasPath() => Agent.hasPath || Agent.pathPending;

    /// <summary>The player may be moved: alive, health above 0, idle or moving. The point itself is not judged.</summary>
    public bool ValidateMove(Vector2 position)
    {
        if (entity == null || !entity.isAlive || entity is not IMovementState s) return false;
        return s.health > 0 && (string.Equals(s.state, "IDLE", StringComparison.Ordinal) || string.Equals(s.state, "MOVING", StringComparison.Ordinal));
    }

    public override void OnStartServer()
    {
        lastServerPosition = transform.position;
        lastReceivedPosition = transform.position;
    }

    public override void Update()
    {
        if (agent == null || agent.agent == null) return;
        if (isServer && serverActive) UpdateServer();
        if (isLocalPlayer) UpdateOwner();
    }

    void UpdateServer()
    {
        var position = transform.position;
        bool path = HasPath();
        if (Vector2.Distance(position, lastServerPosition) > Agent.speed) SetDirtyBit(1);
        if (hadPath && !path && Vector2.Distance(position, lastReceivedPosition) > epsilon)
        {
            SetDirtyBit(1);
            lastReceivedPosition = position;
            var owner = connectionToClient;
            if (owner != null && !owner.isLocal) SendTargetRpc(owner, nameof(TargetResetMovement), position);
        }
        lastServerPosition = position;
        hadPath = path;
    }

    void UpdateOwner()
    {
        double now = networkTime;
        var position = transform.position;
        if (now < lastSentTime + syncInterval || Vector2.Distance(position, lastSentPosition) <= epsilon) return;
        if (isServer && serverActive) SetDirtyBit(1);
        else SendCommand(nameof(CmdMoved), position);
        lastSentTime = now;
        lastSentPosition = position;
    }

    [Command]
    public void CmdMoved(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Warning($"CmdMoved: dropped a point that is not a number from {connectionToClient?.ToString() ?? "?"} for {name}");
            return;
        }
        if (ValidateMove(position))
        {
            Agent.stoppingDistance = 0;
            Agent.destination = position;
            lastReceivedPosition = position;
        }
        SetDirtyBit(1);
    }

    [TargetRpc]
    public void TargetResetMovement(NetworkConnection conn, Vector2 resetPosition)
    {
        resetsReceived++;
        Agent.ResetMovement();
        Agent.Warp(resetPosition);
    }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        writer.WriteFloat(transform.position.X);
        writer.WriteFloat(transform.position.Y);
        writer.WriteFloat(Agent.speed);
        recordsWritten++;
        return true;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var position = new Vector2(reader.ReadFloat(), reader.ReadFloat());
        float speed = reader.ReadFloat();
        var a = Agent;
        if (!a.isOnNavMesh)
        {
            Log.Warning("NetworkNavMeshAgent.OnSerialize: agent not on NavMesh, name=" + name + " position=" + NetworkNavMeshAgent2D.Text(transform.position) + " new position=" + NetworkNavMeshAgent2D.Text(position));
            return;
        }
        if (!isLocalPlayer)
        {
            a.stoppingDistance = 0;
            a.speed = speed;
            a.destination = position;
        }
        if (Vector2.Distance(transform.position, position) > a.speed * 2) a.Warp(position);
    }
}
