/*
 * Tests the truck convoy: the timetable of the side trucks, their sliding roofs, how opponents
 * move, stop and ride on a roof, how the bot crosses between roofs, and what a fall to the road
 * does. Tests build a LevelBed, start it past the frozen intro and often call StandBy, so the
 * opponents move just when a test makes them. AiDataTruck records which roof a character is on,
 * and that record decides between following the player and wandering. Placement needs some frames
 * afterwards before the record and the physics can be read.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class TrucksLevelTests
{
    private static LevelBed Trucks(int seed = 5) => new(level: TrucksLevel.Number, seed: seed);

    /// <summary>
    /// Searches the loaded scene, so it needs a live bed. Without one the ! merely hides the null.
    /// </summary>
    private static VehicleControls Convoy() => GameObject.FindObjectOfType<VehicleControls>()!;

    [Fact]
    public void The_convoy_waits_frozen_for_its_intro_then_the_side_trucks_arrive_at_6_and_12_s_and_slide_their_roofs_within_5_s()
    {
        using var bed = Trucks();
        Assert.Equal("Level_3_Trucks", SceneManager.ActiveSceneName);
        Assert.True(SceneCatalog.HasContent(TrucksLevel.Number));
        Assert.Equal(3, GameObject.FindObjectsOfType<Vehicle>().Count());
        Assert.Equal(3, GameObject.FindObjectsOfType<VehicleRoof>().Count());
        Assert.NotEmpty(GameObject.FindObjectsOfType<Roads>());

        var convoy = Convoy();
        var b = convoy.b!;
        var parked = b.Position;
        bed.Seconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(parked, b.Position);
        Assert.All(bed.Opponents, o => Assert.False(LevelBed.ActionsOf(o).Enabled));

        bed.Start();
        // the opponents stand by: the round must not end while the convoy is timed
        foreach (var o in bed.Opponents) o.GameObject.GetComponent<AiSpecialTrucks>()!.StopAllRoutines();
        foreach (var o in bed.Opponents) LevelBed.ActionsOf(o).MyState = AiState.Special;
        // Stops at 5.8 s, just before truck B is due at 6. The same step again gives 11.6 s, when
        // B has moved and C, due at 12, has not.
        bed.Seconds(5.8f);
        Assert.Equal(parked, b.Position);
        var cParked = convoy.c!.Position;
        bed.Seconds(5.8f);
        Assert.NotEqual(parked, b.Position);
        Assert.Equal(cParked, convoy.c.Position);
        // Brings the total to 21.6 s, which must hold C's start at 12, its trip, and a first slide
        // up to 5 s after arrival.
        bed.Seconds(10f);
        float arrival = convoy.TimeSpeedToArrive;
        Assert.InRange(convoy.departB, 6f - 0.05f, 6f + 0.05f);
        Assert.InRange(convoy.departC, 12f - 0.05f, 12f + 0.05f);
        Assert.NotEqual(cParked, convoy.c.Position);
        Assert.InRange(convoy.arrivedB, 6f + arrival - 0.1f, 6f + arrival + 0.1f);
        Assert.InRange(convoy.arrivedC, 12f + arrival - 0.1f, 12f + arrival + 0.1f);
        Assert.True(Vector3.Distance(convoy.pointB, b.Position) < 0.05f, "truck B stands beside the middle truck");
        Assert.True(Vector3.Distance(convoy.pointC, convoy.c.Position) < 0.05f, "truck C stands beside the middle truck");
        // The slide must come between 1 and 5 s after the arrival, with 0.05 s of slack at each
        // end.
        Assert.InRange(convoy.firstSlideB - convoy.arrivedB, 1f - 0.05f, 5f + 0.05f);
        Assert.InRange(convoy.firstSlideC - convoy.arrivedC, 1f - 0.05f, 5f + 0.05f);
    }

    [Fact]
    public void A_roof_slides_toward_the_middle_and_back_carrying_its_rider_without_dropping_it()
    {
        using var bed = Trucks();
        bed.Start();
        var convoy = Convoy();
        var roof = convoy.roof_b!;
        var rider = bed.Opponents[2];
        // onto truck B while it still waits behind the convoy
        bed.Seconds(0.5f);
        // Set down 0.3 above the roof. The second that follows lets it land, be registered and
        // become a child of the roof.
        PuppetsManager.MoveCharacter(rider.Root, roof.Transform.Position + new Vector3(0f, 0.3f, 0f));
        bed.Seconds(1f);
        Assert.Equal(roof, AiDataTruck.Instance.GetTargetRoof(rider));
        Assert.True(rider.Root.IsChildOf(roof.Transform), "the rider rides the roof");

        var offset = rider.Transform.Position - roof.Transform.Position;
        roof.GetCloseToMiddlePoint();
        // Longer than the slide takes, since the roof's position is then compared exactly.
        bed.Seconds(1.2f);
        Assert.Equal(roof.CloseToMiddlePointPosition, roof.Transform.LocalPosition);
        roof.GetAwayFromMiddlePoint();
        bed.Seconds(1.2f);
        Assert.Equal(roof.FarFromMiddlePointPosition, roof.Transform.LocalPosition);
        Assert.False(rider.Dead);
        // The rider's offset from the roof now, less its offset before the slides, so the roof's
        // own travel cancels out. Height is dropped because settling on the feet is not sliding.
        var drift = rider.Transform.Position - roof.Transform.Position - offset;
        drift.Y = 0f;
        Assert.True(drift.Length() < 1.5f, $"the rider kept its place on the roof (drift {drift.Length()})");
    }

    [Fact]
    public void An_opponent_landing_on_another_roof_is_registered_there_wanders_it_and_follows_the_player_only_on_the_same_roof()
    {
        using var bed = Trucks();
        bed.Start();
        var convoy = Convoy();
        var o = bed.Opponents[0];
        var move = o.GameObject.GetComponent<AiMoveTruck>()!;
        var a = convoy.a!.GetComponentInChildren<VehicleRoof>()!;
        bed.Seconds(1.5f);
        Assert.Equal(a, move.currentVehicleRoof);
        Assert.Equal(a, AiDataTruck.Instance.GetTargetRoof(o));
        Assert.Equal(AiState.Following, LevelBed.ActionsOf(o).MyState);
        Assert.Equal(bed.Player, LevelBed.ActionsOf(o).currentTarget);

        // About 10.5 s into the round, after truck B's departure at 6, so the opponent is moved to
        // a roof that has left its parking place.
        bed.Seconds(9f);
        var b = convoy.roof_b!;
        // out of whoever's hands the fight left it in
        if (o.Jointed) o.liftedByThis?.Throw();
        bed.Frames(1);
        PuppetsManager.MoveCharacter(o.Root, b.Transform.Position + new Vector3(0f, 0.3f, 0f));
        bed.Seconds(0.5f);
        Assert.Equal(b, AiDataTruck.Instance.GetTargetRoof(o));
        Assert.Equal(b, move.currentVehicleRoof);
        Assert.False(move.NotOnRoof);
        Assert.Equal(b.Transform, move.hangoutTarget!.Parent);
        // The wander target is a child of the roof, so its local position can be compared with
        // roofArea, used here as half the size on X and Z.
        var local = move.hangoutTarget.LocalPosition;
        Assert.InRange(local.X, -b.roofArea.X, b.roofArea.X);
        Assert.InRange(local.Z, -b.roofArea.Z, b.roofArea.Z);
        // The player is still taken to be on the middle roof, so an opponent registered on B
        // wanders instead of following.
        Assert.Equal(AiState.HangingAround, LevelBed.ActionsOf(o).MyState);
    }

    // the opponents stand by: nothing but the test moves them
    private static void StandBy(LevelBed bed)
    {
        foreach (var o in bed.Opponents)
        {
            // The routine is stopped before the state is set, so it cannot replace Special
            // afterwards.
            o.GameObject.GetComponent<AiSpecialTrucks>()!.StopAllRoutines();
            LevelBed.ActionsOf(o).MyState = AiState.Special;
        }
    }

    // carried there whole, and given the time to find its feet again
    private static void PutStanding(LevelBed bed, Brain b, Vector3 at)
    {
        LevelSceneBed.Put(b, at);
        bed.Frames(10);
        var rb = b.GetComponent<Rigidbody>()!;
        // Waits for standing and near rest together, for at most 300 frames, and gives up
        // silently. Callers have to check IsStanding themselves.
        for (int i = 0; i < 300 && !(b.IsStanding && rb.Velocity.Length() < 0.01f); i++) bed.Frames(1);
    }

    private static VehicleRoof MiddleRoof() => Convoy().a!.GetComponentInChildren<VehicleRoof>()!;

    private static bool OnTop(VehicleRoof roof, Brain b)
    {
        // A difference in world axes, which fits as long as the roof is not turned. The character
        // counts as on top within half the box on X and Z and within 0.3 of the roof's height.
        var local = b.Transform.Position - roof.Transform.Position;
        return MathF.Abs(local.X) < TrucksLevel.BoxWidth * 0.5f && MathF.Abs(local.Z) < TrucksLevel.BoxLength * 0.5f && MathF.Abs(local.Y) < 0.3f;
    }

    [Theory]
    [InlineData(4f, true)]     // farther than 3.5: a fresh push of 5 toward the target
    [InlineData(3f, false)]    // closer: the last push stands, the mover glides on
    [InlineData(0.5f, false)]
    public void A_truck_opponent_pushes_at_5_toward_a_target_farther_than_3_5_and_glides_on_closer_in(float ahead, bool pushed)
    {
        using var bed = Trucks();
        bed.Start();
        StandBy(bed);
        var o = bed.Opponents[0];
        LevelSceneBed.Put(o, MiddleRoof().Transform.Position);
        bed.Seconds(0.5f);
        var move = o.GameObject.GetComponent<AiMoveTruck>()!;
        var rb = o.GetComponent<Rigidbody>()!;
        var before = new Vector3(3f, 0f, 0f);
        // The starting velocity is sideways while the target lies straight ahead, so a fresh push
        // and an untouched glide cannot be confused.
        rb.Velocity = before;
        move.VelocityMove(o.Transform.Position + new Vector3(0f, 0f, ahead));
        var v = rb.Velocity;
        // For 4 units ahead the result must be (0, 0, 5), with the sideways 3 gone. For 3 or 0.5
        // it must still be (3, 0, 0). Vertical speed is left out, as gravity may alter it.
        Assert.Equal(pushed ? new Vector3(0f, 0f, AiMoveTruck.Speed) : before, new Vector3(v.X, 0f, v.Z));
    }

    public static readonly TheoryData<string, float, float, float> OffTheRoof = new()
    {
        { "off the left side", -6f, 0f, 0f },
        { "off the right side", 6f, 0f, 0f },
        { "behind the tail", 0f, 0f, -10f },
        { "down on the road ahead", 0.5f, -TrucksLevel.RoofTop, 10f },
    };

    [Theory]
    [MemberData(nameof(OffTheRoof))]
    public void An_opponent_going_for_a_target_beyond_the_roof_stops_on_the_roof(string where, float x, float y, float z)
    {
        using var bed = Trucks();
        bed.Start();
        StandBy(bed);
        var roof = MiddleRoof();
        var o = bed.Opponents[1];
        var move = o.GameObject.GetComponent<AiMoveTruck>()!;
        var target = new GameObject("Beyond").Transform;
        target.Position = roof.Transform.Position + new Vector3(x, y, z);
        for (int i = 0; i < 240; i++)
        {
            // The order is repeated before each frame for 240 frames, so the opponent keeps
            // wanting to leave and a stop cannot come from lack of a target.
            move.MoveToTarget(target);
            bed.Frames(1);
        }
        Assert.False(o.Dead, where);
        Assert.True(OnTop(roof, o), $"{where}: still on the roof at {o.Transform.Position}");
        Assert.True(o.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, where + ": at rest");
    }

    // either glide, left alone with the roof's friction, would run past the side
    [Theory]
    [InlineData(-8f)]
    [InlineData(8f)]
    public void A_standing_opponent_shoved_toward_the_edge_glides_to_a_stop_on_the_roof(float vx)
    {
        using var bed = Trucks();
        bed.Start();
        StandBy(bed);
        var roof = MiddleRoof();
        var o = bed.Opponents[0];
        LevelSceneBed.Put(o, roof.Transform.Position);
        bed.Seconds(0.5f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(vx, 0f, 0f);
        bed.Seconds(2f);
        Assert.True(o.IsStanding, $"knocked over at {o.Transform.Position} {o.Puppet!.State}");
        Assert.True(OnTop(roof, o), $"glided off to {o.Transform.Position}");
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void An_opponent_carrying_a_body_spins_where_it_stands_rather_than_being_shoved_by_it()
    {
        using var bed = Trucks();
        bed.Start();
        StandBy(bed);
        bed.Seconds(0.5f);
        var carrier = bed.Opponents[0];
        var carried = bed.Opponents[1];
        // Placed within about 1.3 units of the carrier, then given two frames to settle before it
        // is knocked down.
        LevelSceneBed.Put(carried, carrier.Transform.Position + new Vector3(0.4f, 0f, 1.2f));
        bed.Frames(2);
        carried.GetHit(Vector3.UnitZ, 10, true, false);
        carried.SetUnpin();
        bed.Frames(5);
        // Measured after the hit and the limp fall but before the grab, so just the shove from
        // carrying counts.
        var start = carrier.Transform.Position;
        carrier.SetGrab(Grabbable.Character, carried.GrabHandleRb, carried);
        Assert.True(carrier.Grabbing);
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            bed.Frames(1);
            var v = carrier.GetComponent<Rigidbody>()!.Velocity;
            // Horizontal speed, kept for the failure message. The verdict rests on the distance
            // moved.
            fastest = MathF.Max(fastest, new Vector2(v.X, v.Z).Length());
        }
        var moved = carrier.Transform.Position - start;
        moved.Y = 0f;
        Assert.True(moved.Length() < 0.5f, $"the carrier was shoved {moved.Length()} units, up to {fastest} a second");
        Assert.True(OnTop(MiddleRoof(), carrier));
    }

    [Fact]
    public void A_standing_rider_moves_with_its_sliding_roof_without_a_tremor()
    {
        using var bed = Trucks();
        bed.Start();
        StandBy(bed);
        var roof = Convoy().roof_b!;
        var rider = bed.Opponents[2];
        bed.Seconds(0.5f);
        PutStanding(bed, rider, roof.Transform.Position + new Vector3(0.5f, 0.05f, 1f));
        Assert.Equal(roof, rider.GameObject.GetComponent<AiMoveTruck>()!.currentVehicleRoof);
        Assert.True(rider.IsStanding, "the rider stands");
        var before = rider.Transform.Position - roof.Transform.Position;
        float worstStep = 0f;
        var last = before;
        roof.GetCloseToMiddlePoint();
        for (int i = 0; i < 140; i++)
        {
            // The roof slides in for the first 70 frames and is sent back for the other 70, so the
            // turn is covered too.
            if (i == 70) roof.GetAwayFromMiddlePoint();
            bed.Frames(1);
            var local = rider.Transform.Position - roof.Transform.Position;
            // Compares this frame's offset from the roof with the last one. A rider moving exactly
            // with the roof gives 0 however fast the roof goes, so what remains is the tremor.
            worstStep = MathF.Max(worstStep, Vector3.Distance(local, last));
            last = local;
        }
        Assert.True(rider.IsStanding, "the rider still stands");
        Assert.True(worstStep < 0.01f, $"the rider shook by {worstStep} in a frame");
        // The per-frame limit would let a slow creep through: 140 steps of 0.009 add up to 1.26
        // units. This one bounds the total.
        Assert.True(Vector3.Distance(before, last) < 0.05f, $"the rider slipped {Vector3.Distance(before, last)} on its roof");
    }

    [Fact]
    public void The_bot_waits_by_the_edge_for_a_side_roof_to_come_close_then_steps_across_to_it()
    {
        using var bed = Trucks();
        bed.Start();
        StandBy(bed);
        var guide = GameObject.FindObjectOfType<TruckRoofGuide>()!;
        var middle = MiddleRoof();
        var convoy = Convoy();
        // The timetable is stopped before truck C is set at its arrival point by hand. Left
        // running, it could move the trucks or slide the roofs during the checks.
        convoy.StopAllRoutines();
        convoy.c!.Position = convoy.pointC;
        var c = convoy.roof_c!;
        var o = bed.Opponents[0];
        LevelSceneBed.Put(o, c.Transform.Position);
        bed.Seconds(0.5f);
        Assert.Equal(c, AiDataTruck.Instance.GetTargetRoof(o));
        var player = bed.Player;
        Assert.Equal(middle, AiDataTruck.Instance.GetTargetRoof(player));
        Assert.True(guide.Detour(player, o) > 0f, "an opponent on another roof comes last");

        // the gap wide open: a point on the middle roof, on the side facing truck C
        var wait = guide.WayTo(player, o);
        Assert.InRange(wait.X, middle.Transform.Position.X, middle.Transform.Position.X + TrucksLevel.BoxWidth * 0.5f);
        // With the gap open, stepping toward +X, where truck C stands, must be refused.
        Assert.False(guide.StepsOver(player, new Vector2(1f, 0f)));

        c.GetCloseToMiddlePoint();
        bed.Seconds(1.2f);
        var across = guide.WayTo(player, o);
        // Once the roof has slid close, the way leads to the half of C nearest the middle truck.
        Assert.InRange(across.X, c.Transform.Position.X - TrucksLevel.BoxWidth * 0.5f, c.Transform.Position.X);
        Assert.True(guide.StepsOver(player, new Vector2(1f, 0f)));
        Assert.False(guide.StepsOver(player, new Vector2(-1f, 0f)), "only the way across");
    }

    [Fact]
    public void Whatever_falls_to_the_road_dies_and_the_round_ends()
    {
        using (var bed = Trucks())
        {
            bed.Start();
            // A point behind the convoy's tail: half a box length back from its centre and 4 units
            // more. The opponents are spread over it at X -3, 0 and 3, so they do not land on each
            // other.
            var aside = new Vector3(0f, 2f, TrucksLevel.ConvoyZ - TrucksLevel.BoxLength * 0.5f - 4f);
            for (int i = 0; i < bed.Opponents.Length; i++)
                PuppetsManager.MoveCharacter(bed.Opponents[i].Root, aside + new Vector3(3f * (i - 1), 0f, 0f));
            for (int i = 0; i < 10 && !bed.Events.RoundIsOver; i++) bed.Seconds(1f);
            Assert.All(bed.Opponents, o => Assert.True(o.Dead));
            // A dead opponent must no longer hang under a roof.
            Assert.All(bed.Opponents, o => Assert.Null(o.Root.Parent));
            Assert.True(bed.Events.RoundIsOver);
            Assert.True(bed.Events.won);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_plays_a_truck_round_to_its_end_inside_three_minutes(int seed)
    {
        using var bed = Trucks(seed);
        // The seed goes into the bed, so the three cases give the bot differently seeded rounds.
        LevelRounds.BotFinishesARound(bed, TrucksLevel.Number);
    }
}
