/*
 * Sends characters past the edges of a built level and checks that LevelBounds kills them there,
 * then checks the box it judges by: measured from the geometry, taken from a declared box, or
 * missing. Each test builds its own LevelBed first, because LevelBounds, FollowCamera and the
 * level's objects are reached through that running level. The falling and flinging tests start the
 * round and step frames until the net reacts. The two box tests never start it: they question
 * TryGetBox and IsOutside directly, and call Measure after changing the declared box.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class LevelBoundsTests
{
    // just past each of the ward's four sides, where a character walks or is carried off into the air
    public static TheoryData<bool, float, float> Sides => new()
    {
        { true, 22f, 0f }, { true, -22f, 0f }, { true, 0f, 22f }, { true, 0f, -22f },
        { false, 22f, 0f }, { false, -22f, 0f }, { false, 0f, 22f }, { false, 0f, -22f },
    };

    /// <summary>
    /// Runs once per row of Sides: the player and an opponent each go over all four sides, since
    /// their deaths lead to different follow-ups.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sides))]
    public void A_character_falling_beside_the_ward_with_no_kill_zone_under_it_dies_and_the_round_goes_on(bool player, float x, float z)
    {
        using var bed = new LevelBed(3);
        bed.Start();
        // nothing under the spot: the net alone must catch the fall
        RemoveKillZones();
        var camera = FollowCamera.Instance;
        Brain faller = player ? bed.Player : bed.Opponents[2];
        PuppetsManager.MoveCharacter(faller.Root, new Vector3(x, 0f, z));
        Assert.True(LevelBounds.Instance.TryGetBox(out var box));

        // Starts at the largest float so that the first frame's height replaces it; both loops
        // below keep lowering it.
        float lowestCamera = float.MaxValue;
        // Stops on the frame of death, so the position checked afterwards is where the body died
        // and not where it fell to later.
        for (int i = 0; i < 240 && !faller.Dead; i++)
        {
            bed.Frames(1);
            lowestCamera = MathF.Min(lowestCamera, camera.Transform.Position.Y);
        }
        Assert.True(faller.Dead, $"still falling at {faller.Transform.Position}");
        // The upper end shows that the fall killed it, not merely standing 22 out to the side; the
        // extra 2 below the margin leaves room for the distance a falling body covers between
        // frames.
        Assert.InRange(faller.Transform.Position.Y, box.Min.Y - LevelBounds.FallMargin - 2f, box.Min.Y);
        Assert.False(bed.Events.RoundIsOver);
        if (player)
        {
            bed.Seconds(1.5f);
            Assert.True(bed.Events.onRevivePanelEvents, "the revive offer follows the fall");
        }
        else
        {
            // The cast holds because the rows that are not for the player take their faller from
            // Opponents.
            Assert.True(bed.Events.BrainDeathInfoDictionary[(AiBrain)faller]);
            Assert.DoesNotContain(faller, BrainFinder.Instance.AvailableBrains);
            bed.Seconds(2f);
            Assert.False(bed.Player.Dead);
        }
        // the camera stopped following before the body left the level's floor height
        for (int i = 0; i < 60; i++)
        {
            bed.Frames(1);
            lowestCamera = MathF.Min(lowestCamera, camera.Transform.Position.Y);
        }
        Assert.True(lowestCamera > box.Min.Y, $"camera went down to {lowestCamera}");
    }

    [Fact]
    public void The_box_is_what_the_static_geometry_fills_and_a_declared_box_wins()
    {
        using var bed = new LevelBed(1);
        var net = LevelBounds.Instance;
        Assert.True(net.TryGetBox(out var box));
        // the floor slab and the concrete under it, the walls and the pillar; not the kill zone nor the street
        Assert.InRange(box.Min.Y, -4.5f, -4f);
        Assert.InRange(box.Max.X, 16f, 17f);
        Assert.InRange(box.Min.X, -17.5f, -16.5f);
        // Two points 0.2 apart, one on each side of the fall limit, pin FallMargin exactly.
        Assert.True(net.IsOutside(new Vector3(0f, box.Min.Y - LevelBounds.FallMargin - 0.1f, 0f)));
        Assert.False(net.IsOutside(new Vector3(0f, box.Min.Y - LevelBounds.FallMargin + 0.1f, 0f)));
        // A height of 3 is far above the fall limit, so only the side margin can put this point
        // outside.
        Assert.True(net.IsOutside(new Vector3(box.Max.X + LevelBounds.SideMargin + 0.1f, 3f, 0f)));

        net.declared = new Bounds(Vector3.Zero, new Vector3(100f, 10f, 100f));
        // Measures again so that the declared box takes effect. The point 45 out is well past the
        // measured walls, which end at 16 to 17, yet must now count as inside; the two heights put
        // the new fall limit between -20 and -26.
        net.Measure();
        Assert.False(net.IsOutside(new Vector3(45f, -20f, 0f)));
        Assert.True(net.IsOutside(new Vector3(0f, -26f, 0f)));
    }

    [Fact]
    public void A_level_with_nothing_static_and_no_declared_box_has_no_net_and_does_not_search_for_one_every_frame()
    {
        // the crane yard's floors all move: without its declared box nothing tells where it ends
        using var bed = new LevelBed(level: Scenes.CraneLevel.Number);
        var net = LevelBounds.Instance;
        net.declared = null;
        net.Measure();
        // Read after Measure so that its own work is not counted. The ten rounds of questions must
        // allocate nothing, which a fresh search for colliders would.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Assert.False(net.TryGetBox(out _));
            Assert.False(net.IsOutside(new Vector3(0f, -500f, 0f)));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_character_flung_far_out_to_a_side_dies_at_once_even_high_up()
    {
        using var bed = new LevelBed(3);
        bed.Start();
        var o = bed.Opponents[0];
        PuppetsManager.MoveCharacter(o.Root, new Vector3(0f, 6f, -60f));
        // Two frames are too few to fall from a height of 6 to below the floor, so this death
        // comes from the side limit.
        bed.Frames(2);
        Assert.True(o.Dead);
        Assert.False(bed.Opponents[1].Dead);
        Assert.False(bed.Player.Dead);
    }

    private static void RemoveKillZones()
    {
        // Must run after the level is built. It goes by layer and switches off the whole object,
        // not just the collider.
        var colliders = GameObject.FindObjectsOfType<Collider>();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].GameObject.Layer == GameLayers.Death) colliders[i].GameObject.SetActive(false);
    }
}
