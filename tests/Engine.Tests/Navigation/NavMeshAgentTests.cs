/*
 * Drives agents over small built levels and judges them by what can be measured from outside:
 * position, velocity, path state and plan counts. A test lays the floor and blocks first, builds
 * the mesh from them, places its agents and lets the runtime step before it sets a destination,
 * then steps frame by frame while it records extremes such as the closest approach. The loops have
 * a frame limit, so an agent that never arrives fails an assertion instead of hanging the run.
 * Scenery, walkers and flat distances come from NavScene.
 */
using System.Numerics;
using RagBrawl.Engine.Navigation;
using static RagBrawl.Engine.Tests.Navigation.NavScene;

namespace RagBrawl.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void Agent_with_a_body_walks_to_its_destination_by_velocity_without_teleporting()
    {
        using var rt = new Runtime(1);
        Floor();
        var wall = Block("Wall", new Vector3(-1f, 0f, -6f), new Vector3(1f, 2f, 4f), TestLayers.Crate);
        NavMesh.Build(rt, NavScene.Settings());
        var agent = BodyWalker("bot", new Vector3(-6f, 0f, 0f), speed: 3f);
        agent.StoppingDistance = 0.5f;
        var body = agent.GetComponent<Rigidbody>()!;
        // The body gets twenty frames to come to rest on the floor, so that the speeds and steps
        // measured below belong to the walk alone.
        rt.StepFrames(20);
        var target = new Vector3(6f, 0f, 1f);

        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);

        // The minimum starts at the largest float and the maxima at zero, so the first frame
        // replaces them.
        float fastest = 0f, longestStep = 0f, closestToWall = float.MaxValue;
        int frames = 0;
        var before = body.Transform.Position;
        // HasPath turns false on arrival, which ends the loop; 900 frames is the limit for an
        // agent that gets stuck.
        while (agent.HasPath && frames++ < 900)
        {
            rt.Step(Step);
            var now = body.Transform.Position;
            // A teleport would show as one long step between two frames, even if the body ended in
            // the right place.
            longestStep = MathF.Max(longestStep, Flat(before, now));
            fastest = MathF.Max(fastest, new Vector2(body.Velocity.X, body.Velocity.Z).Length());
            closestToWall = MathF.Min(closestToWall, DistanceToFootprint(now, wall));
            before = now;
        }
        // The path ends while the body may still be rolling out, so it is given time to stand
        // still before its final place is judged.
        rt.StepFrames(30);

        Assert.False(agent.HasPath);
        Assert.InRange(Flat(body.Transform.Position, target), 0f, agent.StoppingDistance + 0.1f);
        // Five percent above speed times frame time is allowed; more than that in one frame would
        // mean the position was set rather than reached by velocity.
        Assert.True(longestStep <= agent.Speed * Step * 1.05f, $"moved {longestStep} in one step");
        Assert.True(fastest > agent.Speed * 0.8f, $"top speed {fastest}");
        // This is the distance from the body's pivot to the wall's outline, not the gap between
        // the body's surface and the wall.
        Assert.True(closestToWall > 0.3f, $"came {closestToWall} to the wall");
        // the agent walked, it did not lift or tip the body
        Assert.Equal(1f, body.Transform.Position.Y, 0.1f);
        Assert.True(MathUtil.Angle(Vector3.UnitY, body.Transform.Up) < 1f);
    }

    /// <summary>
    /// The row without avoidance is the control: it shows that these two routes really collide, so
    /// the distance kept in the other rows is due to the steering.
    /// </summary>
    [Theory]
    [InlineData(ObstacleAvoidanceType.HighQuality, true)]
    [InlineData(ObstacleAvoidanceType.MediumQuality, true)]
    [InlineData(ObstacleAvoidanceType.None, false)]
    public void Agents_meeting_head_on_steer_around_each_other(ObstacleAvoidanceType avoidance, bool keepApart)
    {
        using var rt = new Runtime(1);
        Floor();
        NavMesh.Build(rt, NavScene.Settings());
        // Both walk the line x = 0 in opposite directions and swap places, which makes them meet
        // near the middle.
        var a = Walker("a", new Vector3(0f, 0f, -6f), 3f, avoidance);
        var b = Walker("b", new Vector3(0f, 0f, 6f), 3f, avoidance);
        rt.Step(Step);
        Assert.True(a.SetDestination(new Vector3(0f, 0f, 6f)));
        Assert.True(b.SetDestination(new Vector3(0f, 0f, -6f)));

        float closest = float.MaxValue;
        for (int i = 0; i < 600 && (a.HasPath || b.HasPath); i++)
        {
            rt.Step(Step);
            closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position));
        }

        // The sum of the radii is the centre distance at which the two just touch. With radii of
        // 0.5 each, avoidance must keep them more than 0.9 apart, and without it they must come
        // nearer than 0.5.
        float together = a.Radius + b.Radius;
        if (keepApart) Assert.True(closest > together * 0.9f, $"came within {closest}");
        else Assert.True(closest < together * 0.5f, $"kept {closest} apart without avoidance");
        // Stepping aside must not cost either agent its goal, so both have to end at the point
        // they were sent to.
        Assert.Equal(new Vector3(0f, 0f, 6f), a.Transform.Position, new ApproxVector(0.1f));
        Assert.Equal(new Vector3(0f, 0f, -6f), b.Transform.Position, new ApproxVector(0.1f));
    }

    [Fact]
    public void The_less_important_agent_makes_the_room()
    {
        using var rt = new Runtime(1);
        Floor();
        NavMesh.Build(rt, NavScene.Settings());
        var boss = Walker("boss", new Vector3(0f, 0f, -6f));
        var minion = Walker("minion", new Vector3(0f, 0f, 6f));
        // The lower number is the more important agent: the one with 90 is expected to give way to
        // the one with 10.
        boss.AvoidancePriority = 10;
        minion.AvoidancePriority = 90;
        rt.Step(Step);
        boss.SetDestination(new Vector3(0f, 0f, 6f));
        minion.SetDestination(new Vector3(0f, 0f, -6f));

        float bossAside = 0f, minionAside = 0f, closest = float.MaxValue;
        for (int i = 0; i < 600 && (boss.HasPath || minion.HasPath); i++)
        {
            rt.Step(Step);
            // Both routes run along x = 0, so the size of X is how far an agent has stepped aside.
            bossAside = MathF.Max(bossAside, MathF.Abs(boss.Transform.Position.X));
            minionAside = MathF.Max(minionAside, MathF.Abs(minion.Transform.Position.X));
            closest = MathF.Min(closest, Flat(boss.Transform.Position, minion.Transform.Position));
        }

        // The boss may give way a little, but the minion has to move more than twice as far.
        Assert.True(minionAside > bossAside * 2f, $"minion stepped {minionAside} aside, boss {bossAside}");
        Assert.True(closest > 0.9f, $"came within {closest}");
    }

    [Fact]
    public void Five_agents_replanning_every_frame_allocate_nothing_and_reuse_their_paths()
    {
        using var rt = new Runtime(1);
        Floor(30f);
        for (int i = 0; i < 6; i++)
            Block("Bed " + i, new Vector3(-10f + i * 4f, 0f, -2f), new Vector3(-8.5f + i * 4f, 1.2f, 4f), TestLayers.Crate);
        NavMesh.Build(rt, NavScene.Settings());
        var agents = new NavMeshAgent[5];
        for (int i = 0; i < agents.Length; i++) agents[i] = Walker("bot " + i, new Vector3(-10f + i * 5f, 0f, -9f), 3.5f);
        rt.Step(Step);

        int frame = 0;
        // Sets a new destination for all five agents and then steps one frame. In frame 0 agent 0
        // is sent to (9, 0, 9); in frame 90 side turns to -1 and its angle is 1.8, which gives
        // about (-2, 0, -6.1). The 1.3 per index spreads the agents round the circle.
        void Chase()
        {
            // each chases a point circling the room; every 90 frames the circle flips to the far side
            float side = frame / 90 % 2 == 0 ? 1f : -1f;
            for (int i = 0; i < agents.Length; i++)
            {
                float angle = frame * 0.02f + i * 1.3f;
                agents[i].SetDestination(new Vector3(MathF.Cos(angle) * 9f, 0f, side * 9f + MathF.Sin(angle) * 3f));
            }
            rt.Step(Step);
            frame++;
        }
        // Two hundred frames of warm-up, with flips at 90 and 180, so that buffers have grown and
        // code has been compiled before allocation is counted.
        for (int i = 0; i < 200; i++) Chase();

        int plansBefore = 0;
        for (int i = 0; i < agents.Length; i++) plansBefore += agents[i].PlanCount;
        const int frames = 360;
        // The counter covers the current thread only, so the stepping has to stay on this thread
        // for the zero below to mean anything.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Chase();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Starting from the negative of the old total leaves just the plans made during the
        // measured frames.
        int plans = -plansBefore;
        for (int i = 0; i < agents.Length; i++) plans += agents[i].PlanCount;

        Assert.Equal(0, allocated);
        // the far-side flips force real searches, yet most frames reuse or only stretch the path
        Assert.InRange(plans, agents.Length * 2, frames * agents.Length / 4);
        for (int i = 0; i < agents.Length; i++) Assert.True(agents[i].IsOnNavMesh);
    }

    [Fact]
    public void Leaving_the_walkable_area_takes_the_agent_off_the_mesh()
    {
        using var rt = new Runtime(1);
        Floor(10f);
        NavMesh.Build(rt, NavScene.Settings());
        var agent = BodyWalker("bot", new Vector3(0f, 0f, 0f));
        var body = agent.GetComponent<Rigidbody>()!;
        rt.StepFrames(5);
        Assert.True(agent.IsOnNavMesh);

        // pushed to the very edge it still stands on the mesh, and so it does with its pivot taken for its feet
        body.Position = new Vector3(4.6f, 1f, 0f);
        Assert.True(agent.IsOnNavMesh);
        // With an offset of 0 the feet are taken to be at the pivot, one unit above the floor, and
        // the agent must still count as standing on the mesh.
        agent.BaseOffset = 0f;
        Assert.True(agent.IsOnNavMesh);
        // The offset has to go back to 1 for the rest: the warp below expects the pivot one unit
        // above the floor point.
        agent.BaseOffset = 1f;

        // under the floor it does not
        body.Position = new Vector3(0f, -2f, 0f);
        Assert.False(agent.IsOnNavMesh);

        // past the edge and falling it does not, and cannot be given a destination
        body.Position = new Vector3(6f, -1f, 0f);
        rt.StepFrames(10);
        Assert.False(agent.IsOnNavMesh);
        // The refused destination must leave no path behind either.
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.HasPath);

        // warped back onto the floor it walks again
        Assert.True(agent.Warp(new Vector3(1f, 0f, 1f)));
        // No step has run since the warp, so the body has to be moved at once, with its pivot at
        // height 1 over a floor point at height 0.
        Assert.Equal(new Vector3(1f, 1f, 1f), body.Position, new ApproxVector(0.05f));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(-3f, 0f, -3f)));
    }

    [Fact]
    public void Bodies_chasing_each_other_round_furniture_close_in_and_stay_on_the_mesh()
    {
        using var rt = new Runtime(1);
        Floor(24f);
        // a ward: beds along two walls and a trolley in the middle
        for (int i = 0; i < 4; i++)
        {
            // The beds stand at x from -9 to -7, -4 to -2, 1 to 3 and 6 to 8, in a row on each
            // side, with gaps of three units between them.
            Block("Bed A" + i, new Vector3(-9f + i * 5f, 0f, 6f), new Vector3(-7f + i * 5f, 0.9f, 10f), TestLayers.Crate);
            Block("Bed B" + i, new Vector3(-9f + i * 5f, 0f, -10f), new Vector3(-7f + i * 5f, 0.9f, -6f), TestLayers.Crate);
        }
        Block("Trolley", new Vector3(-1f, 0f, -1.5f), new Vector3(1f, 1.1f, 1.5f), TestLayers.Cart);
        NavMesh.Build(rt, NavScene.Settings());
        var bots = new[]
        {
            BodyWalker("bot 0", new Vector3(-8f, 0f, 0f), 3.5f),
            BodyWalker("bot 1", new Vector3(8f, 0f, 3f), 3.5f),
            BodyWalker("bot 2", new Vector3(0f, 0f, -4f), 3.5f),
        };
        rt.StepFrames(10);
        var closest = new float[bots.Length];
        Array.Fill(closest, float.MaxValue);
        // The player is a bare transform, moved only by the assignment in the loop.
        var player = new GameObject("player").Transform;

        for (int frame = 0; frame < 900; frame++)
        {
            // the set-up of three: 0 and 1 go for each other, 2 for the player, who strolls round the trolley
            float t = frame * Step * 0.25f;
            player.Position = new Vector3(MathF.Cos(t) * 4f, 0f, MathF.Sin(t) * 3.5f);
            for (int i = 0; i < bots.Length; i++)
            {
                var me = bots[i].Transform;
                // Targets are read before the step, so the bots aim at where the others stand in
                // this same frame.
                var target = i == 0 ? bots[1].Transform.Position : i == 1 ? bots[0].Transform.Position : player.Position;
                var toward = target - me.Position;
                // Pivots differ in height, so the direction is flattened to keep the goal one unit
                // away along the floor.
                toward.Y = 0f;
                // as the follow move does: one unit short of the target, on this side of it
                var shortBy = toward.LengthSquared() > 1e-4f ? Vector3.Normalize(toward) : me.Forward;
                Assert.True(bots[i].IsOnNavMesh, $"bot {i} left the mesh at {me.Position} in frame {frame}");
                bots[i].SetDestination(target - shortBy);
                // Measured to the target itself, not to the goal one unit short of it, which is
                // why the limit at the end is 1.6 and not near zero.
                closest[i] = MathF.Min(closest[i], Flat(me.Position, target));
            }
            rt.Step(Step);
        }

        for (int i = 0; i < bots.Length; i++) Assert.True(closest[i] < 1.6f, $"bot {i} came no closer than {closest[i]}");
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void A_copied_agent_walks_on_its_own()
    {
        using var rt = new Runtime(1);
        Floor();
        NavMesh.Build(rt, NavScene.Settings());
        var original = Walker("bot", new Vector3(-5f, 0f, -5f));
        rt.Step(Step);
        Assert.True(original.SetDestination(new Vector3(5f, 0f, -5f)));

        // The copy is made while the original is under way, so a path shared by both or carried
        // over would show in the checks that follow.
        var copy = GameObject.Instantiate(original.GameObject, new Vector3(-5f, 0f, 5f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        rt.Step(Step);
        Assert.NotSame(original.Path, copy.Path);
        Assert.False(copy.HasPath);
        Assert.True(copy.SetDestination(new Vector3(5f, 0f, 5f)));
        rt.StepFrames(300);

        // The goals lie ten units apart; if one agent's destination had overwritten the other's,
        // one of them would end on the wrong line.
        Assert.Equal(new Vector3(5f, 0f, -5f), original.Transform.Position, new ApproxVector(0.1f));
        Assert.Equal(new Vector3(5f, 0f, 5f), copy.Transform.Position, new ApproxVector(0.1f));
    }

    [Fact]
    public void Agent_follows_a_computed_path_and_stops_when_disabled_or_stopped()
    {
        using var rt = new Runtime(1);
        Floor();
        Block("Wall", new Vector3(-4f, 0f, -0.25f), new Vector3(4f, 2f, 0.25f), TestLayers.Crate);
        NavMesh.Build(rt, NavScene.Settings());
        var agent = Walker("bot", new Vector3(0f, 0f, -5f));
        rt.Step(Step);
        var route = new NavMeshPath();

        // Calculating only fills the route that is passed in; the agent starts to follow it when
        // SetPath is called.
        Assert.True(agent.CalculatePath(new Vector3(0f, 0f, 5f), route));
        Assert.False(agent.HasPath);
        Assert.True(agent.SetPath(route));
        Assert.True(agent.HasPath);
        float full = agent.RemainingDistance;
        Assert.Equal(route.Length, full, 1);

        rt.StepFrames(60);
        Assert.True(agent.RemainingDistance < full - 1f, $"{agent.RemainingDistance} of {full} left");

        // Sixty frames let the agent come to a halt, and then its position must stay exactly the
        // same for ten more.
        agent.IsStopped = true;
        rt.StepFrames(60);
        var stoppedAt = agent.Transform.Position;
        rt.StepFrames(10);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        // Stopping keeps the path so the walk can go on later, while disabling the agent below
        // drops it.
        Assert.True(agent.HasPath);

        // a rebuilt mesh does not make it forget where it was going
        agent.IsStopped = false;
        NavMesh.Build(rt, NavScene.Settings());
        rt.Step(Step);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(0f, 0f, 5f), agent.Path.GetCorner(agent.Path.CornerCount - 1), new ApproxVector(0.05f));
        // The agent has moved again since it was released, so the reference position must be taken
        // anew before it is disabled.
        stoppedAt = agent.Transform.Position;

        agent.Enabled = false;
        rt.StepFrames(10);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
    }
}
