using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;
using RagBrawl.Game.Tests.round;

namespace RagBrawl.Game.Tests.level;

public sealed class CraneLevelTests
{
    private static LevelBed Crane(int seed = 5) => new(level: CraneLevel.Number, seed: seed);

    private static CraneTrolley TrolleyOf(int roof)
    {
        var all = GameObject.FindObjectsOfType<CraneTrolley>(true);
        for (int i = 0; i < all.Count; i++)
            if (all[i].roof!.RoofIndex == roof) return all[i];
        throw new InvalidOperationException("no trolley for roof " + roof);
    }

    /// <summary>Stands the character's body (not its spawn root, which stays behind as it walks) with its feet at <paramref name="feet"/>.</summary>
    private static void Put(Brain b, Vector3 feet)
    {
        var behind = b.Root.Position - b.Transform.Position;
        PuppetsManager.MoveCharacter(b.Root, feet + new Vector3(0f, CharacterBuilder.MoverHalfHeight + 0.1f, 0f) + behind);
    }

    private static Vector3 OnRoof(CraneTrolley t) => t.Transform.Position + new Vector3(0f, CraneLevel.ContainerHeight * 0.5f, 0f);

    private static ContainerRider ChildOf(Brain b) => b.GetComponent<ContainerRider>()!;

    [Fact]
    public void The_yard_waits_frozen_for_its_intro_with_every_character_on_a_container()
    {
        using var bed = Crane();
        Assert.Equal("Level_9_Crane", SceneManager.ActiveSceneName);
        Assert.True(SceneCatalog.HasContent(CraneLevel.Number));
        Assert.True(bed.Ai.SpecialActions);
        Assert.Equal(2, GameObject.FindObjectsOfType<CraneTrolley>().Count);
        var data = AiDataCrane.Instance;
        Assert.Equal(4, data.wagonChildren.Count);
        Assert.Same(ChildOf(bed.Player), data.playerWagonChild);

        var o = bed.Opponents;
        Assert.Equal(3, o.Length);
        var before = o[0].Transform.Position;
        var carrier = TrolleyOf(1).Transform.Position;
        bed.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(LevelBed.ActionsOf(o[0]).Enabled);
        Assert.True(Vector3.Distance(before, o[0].Transform.Position) < 0.05f, "nothing moves before the intro");
        Assert.Equal(carrier, TrolleyOf(1).Transform.Position);

        bed.Start();
        bed.Seconds(1.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(data.CranesAreClose, "the containers start together");
        Assert.Equal(0, ChildOf(bed.Player).CurrentWagonIndex);
        Assert.Equal(1, ChildOf(o[0]).CurrentWagonIndex);
        Assert.Equal(0, ChildOf(o[2]).CurrentWagonIndex);
        // roof mates fight each other; the player's roof mate goes for the player
        Assert.Equal(o[1], LevelBed.ActionsOf(o[0]).currentTarget);
        Assert.Equal(o[0], LevelBed.ActionsOf(o[1]).currentTarget);
        Assert.Equal(bed.Player, LevelBed.ActionsOf(o[2]).currentTarget);
    }

    [Fact]
    public void A_rider_moves_with_its_container_as_the_cranes_pull_apart_and_stays_on_the_roof()
    {
        using var bed = Crane();
        bed.Start();
        // the player rides the right container alone, the opponents stand still on the left one
        for (int i = 0; i < bed.Opponents.Length; i++)
        {
            LevelBed.ActionsOf(bed.Opponents[i]).Enabled = false;
            PuppetsManager.MoveCharacter(bed.Opponents[i].Root, new Vector3(-CraneLevel.CloseX, 0.3f, -5f + 5f * i));
        }
        var rider = bed.Player;
        var trolley = TrolleyOf(1);
        Put(rider, OnRoof(trolley));
        bed.Seconds(1f);
        Assert.Equal(1, ChildOf(rider).CurrentWagonIndex);
        var start = rider.Transform.Position - trolley.Transform.Position;
        for (int i = 0; i < 10 * 60; i++)
        {
            bed.Frames(1);
            var offset = rider.Transform.Position - trolley.Transform.Position;
            Assert.True(MathF.Abs(offset.X) < CraneLevel.RoofHalfX, $"frame {i}: the rider slid off its roof ({offset})");
        }
        Assert.False(rider.Dead);
        Assert.False(bed.Events.RoundIsOver);
        Assert.True(trolley.Transform.Position.X > CraneLevel.FarX - 0.05f, "the cranes have pulled apart");
        var end = rider.Transform.Position - trolley.Transform.Position;
        Assert.True(MathF.Abs(end.X - start.X) < 1.5f, $"the rider kept its place on the roof ({start} -> {end})");
        Assert.False(AiDataCrane.Instance.CranesAreClose);
    }

    [Fact]
    public void A_weapon_lying_on_a_container_rides_it_apart_and_the_next_one_comes_down_on_the_roof()
    {
        using var bed = Crane();
        bed.Start();
        foreach (var o in bed.Opponents) LevelBed.ActionsOf(o).Enabled = false;
        var left = TrolleyOf(0);
        var data = AiDataCrane.Instance;
        bed.Seconds(ItemGenerator.FirstDelay + 0.5f);
        var weapon = GameObject.FindObjectOfType<LightObjectPhysics>()!;
        Assert.True(left.roof!.IsOver(weapon.Transform.Position), $"the first weapon came down at {weapon.Transform.Position}");
        var start = weapon.Transform.Position - left.Transform.Position;

        while (data.CranesAreClose) bed.Frames(1);
        bed.Seconds(left.travel);
        Assert.True(left.Transform.Position.X < -CraneLevel.FarX + 0.05f, "the left container hangs out at its farthest");
        Assert.True(weapon.GameObject.ActiveInHierarchy, "the weapon was left behind over the gap");
        var end = weapon.Transform.Position - left.Transform.Position;
        Assert.True(Vector3.Distance(start, end) < 0.3f, $"it slid on the roof ({start} -> {end})");

        // broken while the containers are apart: the next one is handed out over the roof, where it stays
        weapon.DestroyWeapon();
        bed.Seconds(ItemGenerator.Interval + 1f);
        Assert.False(data.CranesAreClose);
        var next = GameObject.FindObjectOfType<LightObjectPhysics>();
        Assert.True(next != null, "the new weapon fell into the gap");
        Assert.True(next.GameObject.ActiveInHierarchy, "the next weapon was handed out");
        Assert.True(left.roof.IsOver(next.Transform.Position), $"the new weapon came down at {next.Transform.Position}");
        Assert.Single(GameObject.FindObjectsOfType<LightObjectPhysics>());
    }

    [Fact]
    public void An_opponent_alone_on_its_container_heads_for_the_player_while_close_and_waits_once_apart()
    {
        using var bed = Crane();
        bed.Start();
        var o = bed.Opponents;
        // the other two step over to the player's container and drop off its far end: the first is left alone
        Put(o[1], OnRoof(TrolleyOf(0)));
        bed.Frames(5);
        Assert.Equal(0, ChildOf(o[1]).CurrentWagonIndex);
        foreach (var gone in new[] { o[1], o[2] }) Put(gone, new Vector3(-CraneLevel.CloseX, -8f, CraneLevel.RoofHalfZ + 4f));
        var data = AiDataCrane.Instance;
        var lone = o[0];
        var actions = LevelBed.ActionsOf(lone);
        var crane = lone.GetComponent<AiSpecialCrane>()!;
        var inner = data.aiBoundaries;

        bed.Seconds(1.2f);
        Assert.True(data.CranesAreClose);
        Assert.All(inner, b => Assert.False(b.ActiveSelf));
        Assert.Equal(1, ChildOf(lone).CurrentWagonIndex);
        Assert.Equal(AiState.HangingAround, actions.MyState);
        Assert.True(Vector3.Distance(lone.GetComponent<AiPhsysicalMove>()!.hangoutTarget!.Position, bed.Player.Transform.Position) < 0.5f);

        // once the cranes part, put it back in the middle of its own roof: it waits there
        while (data.CranesAreClose) bed.Frames(1);
        Assert.All(inner, b => Assert.True(b.ActiveSelf));
        var right = TrolleyOf(1);
        Put(lone, OnRoof(right));
        bed.Frames(10);
        Assert.True(o[1].Dead && o[2].Dead);
        Assert.Equal(AiState.Special, actions.MyState);
        Assert.Null(crane.targetBrain);
        bed.Frames(30);
        Assert.Equal(AiState.Special, actions.MyState);
        var v = lone.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(MathF.Abs(v.X) < 0.5f && MathF.Abs(v.Z) < 0.5f, $"it does not walk while it waits ({v})");

    }

    [Fact]
    public void An_opponent_sent_after_the_player_across_the_parted_containers_stops_at_its_own_edge()
    {
        using var bed = Crane();
        bed.Start();
        var o = bed.Opponents;
        var data = AiDataCrane.Instance;
        var right = TrolleyOf(1);
        var chaser = o[0];
        LevelBed.ActionsOf(chaser).Enabled = false;
        // its roof mate drops off the far end, and so does the player's: a dead mate points it at the player
        Put(o[1], new Vector3(CraneLevel.CloseX, -8f, CraneLevel.RoofHalfZ + 4f));
        Put(o[2], new Vector3(-CraneLevel.CloseX, -8f, CraneLevel.RoofHalfZ + 4f));
        while (data.CranesAreClose) bed.Frames(1);
        Put(chaser, OnRoof(right));
        bed.Frames(10);
        LevelBed.ActionsOf(chaser).Enabled = true;
        bed.Frames(10);
        Assert.True(o[1].Dead && o[2].Dead);
        Assert.Equal(1, ChildOf(chaser).CurrentWagonIndex);
        Assert.Same(bed.Player, LevelBed.ActionsOf(chaser).currentTarget);
        Assert.Equal(AiState.Following, LevelBed.ActionsOf(chaser).MyState);
        // it stalls against the edge for longer than it takes to try a way round; it never steps off
        for (int i = 0; i < 6 * 60 && !data.CranesAreClose; i++)
        {
            bed.Frames(1);
            var offset = chaser.Transform.Position - right.Transform.Position;
            Assert.True(MathF.Abs(offset.X) < CraneLevel.RoofHalfX && MathF.Abs(offset.Z) < CraneLevel.RoofHalfZ, $"frame {i}: it walked off its container ({offset})");
        }
        Assert.False(chaser.Dead);
    }

    [Fact]
    public void Falling_between_the_containers_kills_and_the_round_ends()
    {
        using (var bed = Crane())
        {
            bed.Start();
            foreach (var o in bed.Opponents) PuppetsManager.MoveCharacter(o.Root, new Vector3(0f, -6f, 0f));
            bed.Seconds(4f);
            Assert.All(bed.Opponents, o => Assert.True(o.Dead));
            Assert.True(bed.Events.RoundIsOver);
            Assert.True(bed.Events.won);
        }
        using (var bed = Crane())
        {
            bed.Start();
            PuppetsManager.MoveCharacter(bed.Player.Root, new Vector3(0f, -6f, CraneLevel.RoofHalfZ + 3f));
            bed.Seconds(4f);
            LevelRounds.DeclineReviveAndLose(bed);
        }
    }

    [Fact]
    public void The_yard_makes_no_garbage_while_its_riders_are_carried_through_a_whole_crane_cycle()
    {
        using var bed = Crane();
        bed.Start();
        // everybody rides: the opponents hold still and no weapon is handed out (a new object is no steady frame)
        foreach (var o in bed.Opponents) LevelBed.ActionsOf(o).Enabled = false;
        ItemGenerator.Instance.WeaponToGenerate = null;
        var trolley = TrolleyOf(0);
        var data = AiDataCrane.Instance;
        // the first cycle meets every path once: the parting, the boundaries going up and down, the landing
        bed.Seconds(trolley.Cycle + 1f);
        var physics = PhysicsWorld.Of(bed.Runtime);
        long bytes = 0;
        int switches = 0;
        for (int i = 0; i < (int)(trolley.Cycle * 60f); i++)
        {
            bool close = data.CranesAreClose;
            long jitter = physics.JitterAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            bed.Frames(1);
            long frame = GC.GetAllocatedBytesForCurrentThread() - before - (physics.JitterAllocatedBytes - jitter);
            // the frame the boundaries go up or down rebuilds the container's shapes; every other one is steady
            if (close != data.CranesAreClose) { switches++; continue; }
            bytes += frame;
        }
        Assert.Equal(2, switches);
        Assert.False(bed.Player.Dead);
        Assert.Equal(0, bytes);
    }

    // where the bot stands on the right container, across (x) and along (z) from its middle, and which drop it
    // carries a body to: "gap", "outer" (the far side) or "end"
    public static TheoryData<bool, float, float, string> ThrowSpots => new()
    {
        { false, -1.5f, 0f, "outer" },   // together, the facing side is no drop at all
        { true, -1.5f, 0f, "gap" },
        { true, 1.5f, 0f, "outer" },
        { true, 0f, 6.3f, "end" },
        { true, -1f, 5.5f, "gap" },      // the gap wins a near tie with the end
    };

    [Theory]
    [MemberData(nameof(ThrowSpots))]
    public void The_bot_carries_a_body_to_the_nearest_drop_of_its_own_container_the_gap_first(bool apart, float x, float z, string drop)
    {
        using var bed = Crane();
        bed.Start();
        foreach (var o in bed.Opponents) LevelBed.ActionsOf(o).Enabled = false;
        var guide = GameObject.FindObjectOfType<CraneYardGuide>()!;
        var right = TrolleyOf(1);
        if (apart) while (AiDataCrane.Instance.CranesAreClose || right.Transform.Position.X < CraneLevel.FarX - 0.01f) bed.Frames(1);
        Put(bed.Player, OnRoof(right) + new Vector3(x, 0f, z));
        bed.Frames(3);
        Assert.Equal(1, ChildOf(bed.Player).CurrentWagonIndex);

        Assert.True(guide.TryThrowSpot(bed.Player, out var spot));
        var local = spot - right.Transform.Position;
        string found = local.X < -CraneLevel.RoofHalfX ? "gap" : local.X > CraneLevel.RoofHalfX ? "outer" : MathF.Abs(local.Z) > CraneLevel.RoofHalfZ ? "end" : "none";
        Assert.Equal(drop, found);
        // just past the edge, so the bot lets go at the edge and not out over the drop
        float past = found == "end" ? MathF.Abs(local.Z) - CraneLevel.RoofHalfZ : MathF.Abs(local.X) - CraneLevel.RoofHalfX;
        Assert.InRange(past, 0.1f, AutoplayRunner.EdgeReleaseDistance - 0.3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_never_walks_off_a_container_of_its_own_accord(int seed)
    {
        var (bed, _) = LevelRounds.WithBot(CraneLevel.Number, seed, _ => { });
        using var _b = bed;
        var roofs = GameObject.FindObjectsOfType<ContainerRoof>();
        var player = bed.Player;
        int health = player.Health, calm = 0;
        for (int i = 0; i < 90 * 60 && !bed.Events.RoundIsOver; i++)
        {
            bed.Frames(1);
            // only a body on its own feet, unhurt and free for a second, is walking where it chose to
            bool free = player.IsStanding && !player.Jointed && player.Health >= health;
            health = player.Health;
            calm = free ? calm + 1 : 0;
            if (calm < 60 || player.Dead) continue;
            var at = player.Transform.Position;
            // the body is wider than its middle: standing on the join of the touching containers is standing
            var side = new Vector3(CharacterBuilder.MoverHalfHeight * 0.2f, 0f, 0f);
            bool over = false;
            for (int r = 0; r < roofs.Count; r++) over |= roofs[r].IsOver(at) || roofs[r].IsOver(at + side) || roofs[r].IsOver(at - side);
            Assert.True(over, $"frame {i}: the bot walked off at {at}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_plays_a_crane_round_to_its_end_inside_three_minutes(int seed)
    {
        using var bed = Crane(seed);
        LevelRounds.BotFinishesARound(bed, CraneLevel.Number);
    }
}
