using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Walks a mob from cell centre to cell centre toward the hero's cell over the level's grid. A cell it
/// cannot get into for <see cref="stayNodeTimeout"/> seconds is blocked for a while, so that movers
/// route around each other.
/// </summary>
public sealed class CellularNavigation : Component, IFixedUpdate, ICollisionHandler
{
    /// <summary>Objects on this physics layer hold a mover back while it touches them.</summary>
    public const int BlockingLayer = 10;

    public Node? currentNode, nextNode, targetNode;
    public float moveSpeed = 1f;
    public float rotationSpeed = 1f;
    public float stayNodeTimeout = 1f;
    public float currentNodeTime;
    public bool canMove = true;
    public int x, y;
    public float startDelay = 1f;
    public bool moveToPlayer = true;

    private Routine? updateRoutine;

    protected override void Start()
    {
        var grid = CellsGrid.instance;
        if (grid == null)
        {
            Log.Warning($"CellularNavigation on '{Name}': the level has no CellsGrid, so the mob stands.");
            return;
        }
        currentNode = grid.GetNode(Transform.Position);
        updateRoutine = StartRoutine(UpdateRoutine());
    }

    protected override void OnDestroy() => StopRoutine(updateRoutine);

    private IEnumerator UpdateRoutine()
    {
        if (startDelay > 0f)
        {
            float until = Time.GameTime + startDelay;
            while (Time.GameTime < until) yield return null;
        }
        while (true)
        {
            Step(Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of following: re-target the hero's cell, notice being stuck, advance through the waypoints.</summary>
    public void Step(float dt)
    {
        var grid = CellsGrid.instance;
        var hero = GameController.instance?.MyPlayer;
        if (!moveToPlayer || grid == null || hero == null || !IsActiveAndEnabled)
        {
            nextNode = null;
            return;
        }
        targetNode = grid.GetNode(hero.Transform.Position);
        x = targetNode.x;
        y = targetNode.y;
        var here = grid.GetNode(Transform.Position);
        if (here == currentNode && nextNode != targetNode) currentNodeTime += dt;
        else currentNodeTime = 0f;
        if (currentNodeTime > stayNodeTimeout)
        {
            grid.AddTimedObstacle(nextNode);
            currentNodeTime = 0f;
            currentNode = here;
            nextNode = null;
        }
        if (here != currentNode && here != nextNode)
        {
            // Pushed into another cell: plan again from there.
            currentNode = here;
            nextNode = GetNextWaypoint(here, targetNode);
        }
        else if (nextNode != null)
        {
            if (Vector3.DistanceSquared(Transform.Position, nextNode.nodePos) < 0.01f)
            {
                currentNode = nextNode;
                nextNode = GetNextWaypoint(currentNode, targetNode);
            }
        }
        else if (currentNode != null) nextNode = GetNextWaypoint(currentNode, targetNode);
    }

    /// <summary>The node after <paramref name="current"/> on the way to the target cell, or none.</summary>
    public Node? GetNextWaypoint(Node current, Node targetCell)
    {
        var path = PathFinder.GetPath(current, targetCell);
        CellsGrid.instance?.ResetNodes();
        return path != null && path.Count > 1 ? path[1] : null;
    }

    public void FixedUpdate()
    {
        if (!moveToPlayer || nextNode == null || !canMove) return;
        var position = Transform.Position;
        var target = nextNode.nodePos;
        float speed = WorldController.ScaleWorldVelocity(MathUtil.NormalizedOrZero(position - target) * moveSpeed).Length();
        var moved = MathUtil.MoveTowards(position, target, speed * Time.FixedDeltaTime);
        Transform.Position = moved;
        var d = target - moved;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        var e = Transform.EulerAngles;
        float yaw = MathUtil.ToEuler(MathUtil.LookRotation(d, Vector3.UnitY)).Y;
        Transform.EulerAngles = new Vector3(e.X, LerpAngle(e.Y, yaw, Time.FixedDeltaTime * rotationSpeed), e.Z);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Layer == BlockingLayer) canMove = false;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.Layer == BlockingLayer) canMove = true;
    }

    /// <summary>Degrees from <paramref name="a"/> toward <paramref name="b"/> by the shorter way.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }
}
