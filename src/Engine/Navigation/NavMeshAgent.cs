using System.Numerics;

namespace RagBrawl.Engine.Navigation;

/// <summary>
/// Walks its object over the active navigation mesh towards a destination. With a <see cref="Rigidbody"/> on
/// the object it steers by setting the body's horizontal velocity (the vertical part stays with gravity and
/// contacts), so the body is never teleported; without one it moves the transform along the surface.
/// Paths are kept while the destination stays put: a moved destination still in sight of the path's last
/// corner only moves that corner, small moves inside <see cref="RepathTolerance"/> keep the path, and a full
/// search runs only beyond that or when the agent loses sight of its next corner.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private const float ArriveEpsilon = 0.05f;

    private float speed = 3.5f;
    private float acceleration = 8f;
    private float radius = 0.5f;
    private float height = 2f;

    [NotCloned] private NavMeshPath path = new();
    [NotCloned] private NavMesh? pathMesh;
    [NotCloned] private NavigationSystem? system;
    [NotCloned] private Rigidbody? body;
    private int cornerIndex;
    private bool following;
    private bool arrived;
    private bool hasTarget;
    private Vector3 destination;
    private Vector3 plannedTarget;
    private int lastCell = -1;
    private Vector3 velocity;
    private Vector3 desiredVelocity;
    private Vector3 nextPosition;
    private bool nextPositionValid;

    // per-frame state, refreshed by Locate
    internal bool OnMesh;
    internal int Cell = -1;
    internal Vector3 MeshPoint;
    internal Vector3 CurrentVelocity;
    internal Vector3 ChosenVelocity;
    internal bool Drives;

    /// <summary>Full path searches so far; lets tests and benchmarks see the cache at work.</summary>
    public int PlanCount { get; private set; }

    public float Speed { get => speed; set => speed = MathF.Max(0f, value); }
    public float Acceleration { get => acceleration; set => acceleration = MathF.Max(0f, value); }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far from the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end of the path instead of running through it.</summary>
    public bool AutoBraking { get; set; } = true;

    public float Radius { get => radius; set => radius = MathF.Max(0f, value); }
    public float Height { get => height; set => height = MathF.Max(0.01f, value); }

    /// <summary>Height of the object's pivot above the agent's feet.</summary>
    public float BaseOffset { get; set; }

    public ObstacleAvoidanceType ObstacleAvoidanceType { get; set; } = ObstacleAvoidanceType.HighQuality;

    /// <summary>0 to 99: an agent makes all the room for others with a lower number, half of it for equals, and ignores higher numbers.</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>A stopped agent keeps its path but brakes to a halt.</summary>
    public bool IsStopped { get; set; }

    /// <summary>When false the agent computes its motion (see <see cref="NextPosition"/>) but leaves the object alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far a destination may move before the path is searched again.</summary>
    public float RepathTolerance { get; set; } = 0.5f;

    /// <summary>How far from a destination the nearest walkable point is looked for.</summary>
    public float DestinationSampleDistance { get; set; } = 4f;

    /// <summary>The destination last asked for.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a route to walk; false once it arrived, failed or was reset.</summary>
    public bool HasPath => following && !arrived;

    /// <summary>Paths are computed at once, so none is ever waiting.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => path.Status;

    /// <summary>The agent's current route; do not change it (use <see cref="SetPath"/>).</summary>
    public NavMeshPath Path => path;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => following && cornerIndex < path.Count ? path.CornerBuffer[cornerIndex] : AgentPosition;

    /// <summary>The ground velocity the agent commands (what it last gave its body or moved its transform by).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = new Vector3(value.X, 0f, value.Z);
            if (body != null && UpdatePosition && IsActiveAndEnabled) body.Velocity = new Vector3(value.X, body.Velocity.Y, value.Z);
        }
    }

    /// <summary>The velocity the path asks for, before avoidance and acceleration.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>Where the agent's simulation puts it; the object's position while <see cref="UpdatePosition"/> is set.</summary>
    public Vector3 NextPosition
    {
        get => UpdatePosition || !nextPositionValid ? Transform.Position : nextPosition;
        set { nextPosition = value; nextPositionValid = true; }
    }

    /// <summary>True when the agent stands on the active mesh (within its radius of it horizontally).</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            Locate();
            return OnMesh;
        }
    }

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!following) return 0f;
            if (arrived || path.Count == 0)
                return path.Count > 0 ? Horizontal(path.CornerBuffer[path.Count - 1] - AgentFeet) : 0f;
            return Remaining(AgentFeet);
        }
    }

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off the mesh or the point cannot be reached at all.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasTarget = true;
        if (!IsActiveAndEnabled) return false;
        var mesh = Mesh;
        if (mesh == null) return false;
        Locate();
        if (!OnMesh) return false;

        if (following && pathMesh == mesh)
        {
            bool same = Vector3.DistanceSquared(target, plannedTarget) < 1e-8f;
            // an agent pushed away from where it arrived walks back
            bool drifted = arrived && path.Count > 0 &&
                Horizontal(path.CornerBuffer[path.Count - 1] - MeshPoint) > MathF.Max(StoppingDistance, ArriveEpsilon) + 0.25f;
            if (same && !drifted) return path.Status != NavMeshPathStatus.Invalid;
            if (!mesh.SamplePosition(target, DestinationSampleDistance, out var hit)) return Fail();
            if (arrived && Horizontal(hit.Position - MeshPoint) <= MathF.Max(StoppingDistance, ArriveEpsilon))
            {
                plannedTarget = target;
                return true;
            }
            if (!arrived && path.Status == NavMeshPathStatus.Complete && path.Count >= 2 &&
                mesh.ComponentOf(hit.Cell) == mesh.ComponentOf(Cell) && Retarget(mesh, hit))
            {
                plannedTarget = target;
                return true;
            }
            if (!arrived && Vector3.Distance(target, plannedTarget) <= RepathTolerance) return true;
            PlanTo(mesh, target, hit);
            return path.Status != NavMeshPathStatus.Invalid;
        }
        if (!mesh.SamplePosition(target, DestinationSampleDistance, out var sample)) return Fail();
        PlanTo(mesh, target, sample);
        return path.Status != NavMeshPathStatus.Invalid;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> into <paramref name="result"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        var mesh = Mesh;
        if (mesh == null || !IsActiveAndEnabled) return false;
        Locate();
        if (!OnMesh || !mesh.SamplePosition(target, DestinationSampleDistance, out var hit)) return false;
        mesh.Plan(MeshPoint, Cell, hit.Position, hit.Cell, result);
        return result.Status != NavMeshPathStatus.Invalid;
    }

    /// <summary>Follows a path computed before (by <see cref="CalculatePath"/> or the mesh).</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        var mesh = Mesh;
        if (mesh == null || newPath.Mesh != mesh || newPath.Count < 2 || newPath.Status == NavMeshPathStatus.Invalid) return false;
        path.CopyFrom(newPath);
        pathMesh = mesh;
        following = true;
        arrived = false;
        cornerIndex = 1;
        lastCell = -1;
        hasTarget = true;
        destination = plannedTarget = path.CornerBuffer[path.Count - 1];
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        following = false;
        arrived = false;
        path.ClearCorners();
        cornerIndex = 0;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = Mesh;
        if (mesh == null || !mesh.SamplePosition(position, MathF.Max(height, radius * 2f), out var hit)) return false;
        var placed = hit.Position + new Vector3(0f, BaseOffset, 0f);
        if (body != null)
        {
            body.Position = placed;
            var v = body.Velocity;
            body.Velocity = new Vector3(0f, v.Y, 0f);
        }
        else Transform.Position = placed;
        nextPosition = placed;
        velocity = Vector3.Zero;
        ResetPath();
        lastCell = -1;
        return true;
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        body ??= GetComponent<Rigidbody>();
        system = NavigationSystem.Of(Runtime.Current);
        system.Register(this);
        lastCell = -1;
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        ResetPath();
        velocity = desiredVelocity = Vector3.Zero;
    }

    protected override void OnCloned(Component source)
    {
        path = new NavMeshPath();
        pathMesh = null;
        system = null;
        body = null;
        following = arrived = false;
        lastCell = Cell = -1;
    }

    // ---- frame work, driven by the navigation system ----

    private NavMesh? Mesh => (system ?? (Runtime.HasCurrent ? Runtime.Current.GetSystem<NavigationSystem>() : null))?.ActiveMesh;

    private Vector3 AgentPosition => UpdatePosition || !nextPositionValid ? Transform.Position : nextPosition;
    private Vector3 AgentFeet => AgentPosition - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Finds the agent's cell; tolerant of the body's radius past the eroded edge and of a pivot above the feet.</summary>
    internal void Locate()
    {
        var mesh = Mesh;
        OnMesh = false;
        Cell = -1;
        if (mesh == null) return;
        var feet = AgentFeet;
        float reach = MathF.Max(radius, mesh.Settings.AgentRadius) * 1.5f + mesh.CellSize;
        // a pivot anywhere up the body counts, so a BaseOffset left at 0 does not take a standing agent off the mesh
        float below = height + mesh.Settings.StepHeight;
        float above = mesh.Settings.StepHeight + 0.1f;
        if (mesh.FindNearest(feet, 0f, below, above, out int c, out var point) ||
            mesh.FindNearest(feet, reach, below, above, out c, out point))
        {
            OnMesh = true;
            Cell = c;
            MeshPoint = point;
        }
    }

    internal void Prepare(float dt)
    {
        var mesh = Mesh;
        bool rebuilt = following && pathMesh != mesh;
        bool wasWalking = rebuilt && !arrived;
        if (rebuilt) ResetPath();
        if (!UpdatePosition && !nextPositionValid) { nextPosition = Transform.Position; nextPositionValid = true; }
        if (UpdatePosition) nextPositionValid = false;
        Locate();
        // a mesh built anew: walk on to the same destination over it
        if (wasWalking && OnMesh && mesh != null && hasTarget && mesh.SamplePosition(plannedTarget, DestinationSampleDistance, out var again))
            PlanTo(mesh, plannedTarget, again);
        // the agent accelerates its own command, not what the body kept of it: friction and slopes take their
        // share within each step, and measuring it back would let them win against the acceleration
        CurrentVelocity = velocity;
        desiredVelocity = Vector3.Zero;
        Drives = OnMesh;
        if (!OnMesh || mesh == null) return;
        if (following && !arrived) FollowCorridor(mesh, dt);
        if (!following || arrived || IsStopped) return;

        var corner = path.CornerBuffer[cornerIndex];
        var to = Flat(corner - MeshPoint);
        float distance = to.Length();
        float wanted = speed;
        if (cornerIndex == path.Count - 1)
        {
            float left = Remaining(MeshPoint);
            if (AutoBraking)
            {
                float brake = left - MathF.Max(0f, StoppingDistance - 0.1f);
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * MathF.Max(0f, brake)));
            }
            if (dt > 0f) wanted = MathF.Min(wanted, distance / dt);
        }
        desiredVelocity = distance > 1e-5f ? to * (wanted / distance) : Vector3.Zero;
    }

    private void FollowCorridor(NavMesh mesh, float dt)
    {
        float reach = MathF.Max(0.1f, speed * dt * 1.5f);
        int last = path.Count - 1;
        while (cornerIndex < last && Horizontal(path.CornerBuffer[cornerIndex] - MeshPoint) < reach) cornerIndex++;
        if (Cell != lastCell)
        {
            lastCell = Cell;
            // take the shortcut to the corner after next when in sight, re-plan when the next one is lost
            if (cornerIndex < last && See(mesh, cornerIndex + 1)) cornerIndex++;
            else if (!See(mesh, cornerIndex))
            {
                if (hasTarget && mesh.SamplePosition(plannedTarget, DestinationSampleDistance, out var hit)) PlanTo(mesh, plannedTarget, hit);
                else { ResetPath(); return; }
                if (!following) return;
            }
        }
        if (cornerIndex == path.Count - 1 && Remaining(MeshPoint) <= MathF.Max(StoppingDistance, ArriveEpsilon)) arrived = true;
    }

    private bool See(NavMesh mesh, int corner)
    {
        var p = path.CornerBuffer[corner];
        return mesh.Walk(Cell, MeshPoint.X, MeshPoint.Z, p.X, p.Z, path.CellBuffer[corner], out _, out _);
    }

    internal void Apply(float dt)
    {
        var mesh = Mesh;
        if (!Drives || mesh == null || dt <= 0f)
        {
            // off the mesh the body is the physics' alone; the command starts afresh on return
            if (!Drives && body != null) velocity = Vector3.Zero;
            return;
        }
        var target = ChosenVelocity;
        var current = CurrentVelocity;
        var v = MathUtil.MoveTowards(current, target, acceleration * dt);
        if (body != null && UpdatePosition)
        {
            // at rest with nothing to do, the body is left to the physics
            bool idle = target == Vector3.Zero && current.LengthSquared() < 1e-4f;
            if (!idle)
            {
                // the vertical part stays the physics', except that a body walking up a slope is lifted along it
                // rather than pushed into it (friction would eat most of a push)
                float vy = body.Velocity.Y;
                if (AgentFeet.Y - MeshPoint.Y < 0.25f) vy = MathF.Max(vy, mesh.Rise(Cell, v));
                body.Velocity = new Vector3(v.X, vy, v.Z);
            }
            velocity = idle ? Vector3.Zero : v;
        }
        else
        {
            var start = MeshPoint;
            var end = start + v * dt;
            if (!mesh.Walk(Cell, start.X, start.Z, end.X, end.Z, -1, out int endCell, out float t))
            {
                // slide along the edge: keep whichever axis still fits
                float along = MathF.Max(0f, t - 0.01f);
                var slideX = new Vector3(end.X, 0f, start.Z);
                var slideZ = new Vector3(start.X, 0f, end.Z);
                if (mesh.Walk(Cell, start.X, start.Z, slideX.X, slideX.Z, -1, out int cx, out _)) { end = slideX; endCell = cx; }
                else if (mesh.Walk(Cell, start.X, start.Z, slideZ.X, slideZ.Z, -1, out int cz, out _)) { end = slideZ; endCell = cz; }
                else { end = start + (end - start) * along; endCell = Cell; }
                v = Flat(end - start) / dt;
            }
            var placed = new Vector3(end.X, mesh.HeightAt(endCell, end.X, end.Z) + BaseOffset, end.Z);
            if (UpdatePosition) Transform.Position = placed;
            else nextPosition = placed;
            velocity = v;
        }

        if (UpdateRotation && UpdatePosition && v.LengthSquared() > 0.01f)
        {
            var facing = Transform.Rotation;
            var look = MathUtil.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
            var turned = MathUtil.RotateTowards(facing, look, AngularSpeed * dt);
            if (body != null) body.MoveRotation(turned);
            else Transform.Rotation = turned;
        }
    }

    // ---- planning ----

    private void PlanTo(NavMesh mesh, Vector3 target, NavMeshHit hit)
    {
        mesh.Plan(MeshPoint, Cell, hit.Position, hit.Cell, path);
        PlanCount++;
        pathMesh = mesh;
        plannedTarget = target;
        following = path.Status != NavMeshPathStatus.Invalid && path.Count >= 2;
        arrived = false;
        cornerIndex = following ? 1 : 0;
        lastCell = Cell;
    }

    /// <summary>Moves the path's end to the new sample when the corner before it still sees it.</summary>
    private bool Retarget(NavMesh mesh, NavMeshHit hit)
    {
        int last = path.Count - 1;
        int before = last - 1;
        bool seen = before >= cornerIndex
            ? mesh.Walk(path.CellBuffer[before], path.CornerBuffer[before].X, path.CornerBuffer[before].Z, hit.Position.X, hit.Position.Z, hit.Cell, out _, out _)
            : mesh.Walk(Cell, MeshPoint.X, MeshPoint.Z, hit.Position.X, hit.Position.Z, hit.Cell, out _, out _);
        if (!seen) return false;
        path.CornerBuffer[last] = hit.Position;
        path.CellBuffer[last] = hit.Cell;
        return true;
    }

    private bool Fail()
    {
        ResetPath();
        path.Status = NavMeshPathStatus.Invalid;
        return false;
    }

    private float Remaining(Vector3 from)
    {
        if (path.Count == 0) return 0f;
        float sum = Horizontal(path.CornerBuffer[cornerIndex] - from);
        for (int i = cornerIndex + 1; i < path.Count; i++) sum += Vector3.Distance(path.CornerBuffer[i - 1], path.CornerBuffer[i]);
        return sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
