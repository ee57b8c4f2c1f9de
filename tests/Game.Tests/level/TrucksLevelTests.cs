using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class TrucksLevelTests
{
    private static LevelBed Trucks(int seed = 5) => new(level: TrucksLevel.Number, seed: seed);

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
        bed.Seconds(5.8f);
        Assert.Equal(parked, b.Position);
        var cParked = convoy.c!.Position;
        bed.Seconds(5.8f);
        Assert.NotEqual(parked, b.Position);
        Assert.Equal(cParked, convoy.c.Position);
        bed.Seconds(10f);
        float arrival = convoy.TimeSpeedToArrive;
        Assert.InRange(convoy.departB, 6f - 0.05f, 6f + 0.05f);
        Assert.InRange(convoy.departC, 12f - 0.05f, 12f + 0.05f);
        Assert.NotEqual(cParked, convoy.c.Position);
        Assert.InRange(convoy.arrivedB, 6f + arrival - 0.1f, 6f + arrival + 0.1f);
        Assert.InRange(convoy.arrivedC, 12f + arrival - 0.1f, 12f + arrival + 0.1f);
        Assert.True(Vector3.Distance(convoy.pointB, b.Position) < 0.05f, "truck B stands beside the middle truck");
        Assert.True(Vector3.Distance(convoy.pointC, convoy.c.Position) < 0.05f, "truck C stands beside the middle truck");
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
        PuppetsManager.MoveCharacter(rider.Root, roof.Transform.Position + new Vector3(0f, 0.3f, 0f));
        bed.Seconds(1f);
        Assert.Equal(roof, AiDataTruck.Instance.GetTargetRoof(rider));
        Assert.True(rider.Root.IsChildOf(roof.Transform), "the rider rides the roof");

        var offset = rider.Transform.Position - roof.Transform.Position;
        roof.GetCloseToMiddlePoint();
        bed.Seconds(1.2f);
        Assert.Equal(roof.CloseToMiddlePointPosition, roof.Transform.LocalPosition);
        roof.GetAwayFromMiddlePoint();
        bed.Seconds(1.2f);
        Assert.Equal(roof.FarFromMiddlePointPosition, roof.Transform.LocalPosition);
        Assert.False(rider.Dead);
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

        bed.Seconds(9f);
        var b = convoy.roof_b!;
        PuppetsManager.MoveCharacter(o.Root, b.Transform.Position + new Vector3(0f, 0.3f, 0f));
        bed.Seconds(0.5f);
        Assert.Equal(b, AiDataTruck.Instance.GetTargetRoof(o));
        Assert.Equal(b, move.currentVehicleRoof);
        Assert.False(move.NotOnRoof);
        Assert.Equal(b.Transform, move.hangoutTarget!.Parent);
        var local = move.hangoutTarget.LocalPosition;
        Assert.InRange(local.X, -b.roofArea.X, b.roofArea.X);
        Assert.InRange(local.Z, -b.roofArea.Z, b.roofArea.Z);
        Assert.Equal(AiState.HangingAround, LevelBed.ActionsOf(o).MyState);
    }

    [Fact]
    public void Whatever_falls_to_the_road_dies_and_the_round_ends()
    {
        using (var bed = Trucks())
        {
            bed.Start();
            var aside = new Vector3(0f, 2f, TrucksLevel.ConvoyZ - TrucksLevel.BoxLength * 0.5f - 4f);
            for (int i = 0; i < bed.Opponents.Length; i++)
                PuppetsManager.MoveCharacter(bed.Opponents[i].Root, aside + new Vector3(3f * (i - 1), 0f, 0f));
            for (int i = 0; i < 10 && !bed.Events.RoundIsOver; i++) bed.Seconds(1f);
            Assert.All(bed.Opponents, o => Assert.True(o.Dead));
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
        LevelRounds.BotFinishesARound(bed, TrucksLevel.Number);
    }
}
