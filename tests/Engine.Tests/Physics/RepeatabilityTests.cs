/*
 * These tests check that collision callbacks, cut-off overlap results and collider ids come out in
 * an order the scene itself fixes. The first two build a row of six bodies and compare what is
 * reported with the order in which they were created. The third builds the same scene twice in one
 * process and compares the ids.
 */
using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

/// <summary>What must not follow Jitter's pair order (a hash seeded per process) or a per-process counter.</summary>
public class RepeatabilityTests
{
    private sealed class EnterOrder : Behaviour, ICollisionEnter
    {
        public readonly List<string> Names = new();
        public void OnCollisionEnter(Collision collision) => Names.Add(collision.GameObject.Name);
    }

    [Fact]
    public void Pairs_that_begin_in_the_same_step_arrive_in_the_order_their_colliders_joined()
    {
        using var rt = new Runtime(1);
        var ground = Ground();
        var log = ground.GameObject.AddComponent<EnterOrder>();
        var names = new List<string>();
        // a row of balls at one height lands in one step; six make a lucky order unlikely
        for (int i = 0; i < 6; i++)
        {
            names.Add("ball" + i);
            Ball(names[i], new Vector3(i * 1.5f - 4f, 0.6f, (i % 2) * 1.5f), 0.5f);
        }
        rt.StepFrames(30);
        Assert.Equal(names, log.Names);
    }

    [Fact]
    public void A_cut_off_overlap_keeps_the_colliders_that_joined_first()
    {
        using var rt = new Runtime(1);
        var boxes = new List<Collider>();
        // X falls as i rises, from 1.5 for box0 to 0 for box5, so join order runs against spatial
        // order. All six overlap the query but the array holds two, so a left-to-right sweep would
        // return box5 and box4.
        for (int i = 0; i < 6; i++)
            boxes.Add(StaticBox("box" + i, new Vector3((5 - i) * 0.3f, 0f, 0f), Vector3.One));
        var results = new Collider[2];
        Assert.Equal(2, Engine.Physics.OverlapBoxNonAlloc(new Vector3(0.75f, 0f, 0f), new Vector3(2f, 1f, 1f), results));
        Assert.Equal(new[] { boxes[0], boxes[1] }, results);
    }

    [Fact]
    public void A_fresh_runtime_numbers_colliders_from_the_start_again()
    {
        static List<int> Build()
        {
            using var rt = new Runtime(1);
            var ids = new List<int> { Ground().Id };
            for (int i = 0; i < 3; i++) ids.Add(Ball("ball" + i, new Vector3(i * 2f, 1f, 0f)).GetComponent<Collider>()!.Id);
            rt.StepFrames(2);
            return ids;
        }
        // Each call disposes its runtime before the next begins, so ids that ran on would differ.
        Assert.Equal(Build(), Build());
    }
}
